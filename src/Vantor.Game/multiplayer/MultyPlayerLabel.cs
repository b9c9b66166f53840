using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Multiplayer;

/// <summary>Keeps a world-space label facing the main camera.</summary>
public sealed class MultyPlayerLabel : Behaviour
{
    protected override void Update()
    {
        if (Camera.Main is { } camera)
        {
            Transform.LookAt(camera.Transform.Position);
        }
    }
}
