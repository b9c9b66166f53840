using System.Numerics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Vehicle;

namespace Vantor.Content;

/// <summary>
/// The glowing core of a jet's flame: shown while the afterburner burns, it grows out of the nozzle with the
/// flame's throttle (the particles around it carry the flicker).
/// </summary>
public sealed class JetFlame : Behaviour
{
    public VantorController? controller;
    public MeshRenderer? core;

    /// <summary>Length of the core at full throttle, in the mesh's units along Z.</summary>
    public float fullLength = 1f;

    protected override void Update()
    {
        if (controller is null || core is null)
        {
            return;
        }
        float throttle = Math.Clamp(controller.AfterburnerThrottle, 0f, 1f);
        core.Enabled = throttle > 0.05f;
        float width = 0.6f + (0.4f * throttle);
        core.Transform.LocalScale = new Vector3(width, width, MathF.Max(0.05f, fullLength * throttle));
    }
}
