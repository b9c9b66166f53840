using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;

namespace Vantor.Vehicle;

/// <summary>Brake lights: the renderer on this object shows exactly while the player's car brakes (footbrake or handbrake).</summary>
public sealed class TailLight : Behaviour
{
    public VantorController? playerController;
    public Renderer? lightsRenderer;

    protected override void Start()
    {
        playerController = SceneObject.FindWithTag("Player")?.GetComponent<VantorController>();
        lightsRenderer = GetComponent<Renderer>();
    }

    protected override void Update()
    {
        if (playerController is not null && lightsRenderer is not null)
        {
            lightsRenderer.Enabled = playerController.BrakeInput > 0f;
        }
    }
}
