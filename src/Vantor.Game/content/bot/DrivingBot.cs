using Vantor.Engine.Scenes;
using Vantor.Vehicle;

namespace Vantor.Content;

/// <summary>
/// A control like the on-screen ones: it presses and releases the very handlers the HUD's buttons call,
/// following the level's route. It reads only the car's pose and what the car reports.
/// </summary>
public sealed class DrivingBot : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The route from the level file.</summary>
    public List<BotWaypoint> route = new();
    private BotPilot? pilot;
    private BotInput held;

    public BotPilot? Pilot => pilot;

    protected override void Start() => pilot = new BotPilot(route);

    protected override void Update()
    {
        GenericInput? controls = GenericInput.Instance;
        SceneObject? car = SceneObject.FindWithTag(PlayerTag);
        VantorController? controller = car?.GetComponent<VantorController>();
        if (pilot is null || controls is null || car is null || controller is null)
        {
            return;
        }
        BotInput want = pilot.Decide(car.Transform.Position, car.Transform.Forward, controller.ZVelocity, controller.WheelsOnGround);
        Apply(controls, want);
    }

    protected override void OnDisabled()
    {
        if (GenericInput.Instance is { } controls)
        {
            Apply(controls, default);
        }
    }

    private void Apply(GenericInput controls, BotInput want)
    {
        BotInput was = held;
        held = want;
        // Releases first: a released pedal writes 0, so what is still held is pressed again afterwards.
        if (was.Left && !want.Left)
        {
            controls.OnLeftRelease();
        }
        if (was.Right && !want.Right)
        {
            controls.OnRightRelease();
        }
        // A pedal the controls dropped meanwhile (a control layout switched on releases its buttons) is pressed again.
        bool verticalReleased = (want.Throttle || want.Brake || want.Jets) &&
            Vantor.Engine.Input.VirtualInput.GetAxis(controls.throttleAxis) == 0f;
        if (was.Jets && !want.Jets)
        {
            controls.OnJetsRelease();
            verticalReleased = true;
        }
        if (was.Throttle && !want.Throttle)
        {
            controls.OnThrottleRelease();
            verticalReleased = true;
        }
        if (was.Brake && !want.Brake)
        {
            controls.OnBreakRelease();
            verticalReleased = true;
        }
        if (want.Left && !was.Left)
        {
            controls.OnLeftPress();
        }
        if (want.Right && !was.Right)
        {
            controls.OnRightPress();
        }
        if (want.Brake && (!was.Brake || verticalReleased))
        {
            controls.OnBreakPress();
        }
        if (want.Throttle && (!was.Throttle || verticalReleased))
        {
            controls.OnThrottlePress();
        }
        if (want.Jets && (!was.Jets || verticalReleased))
        {
            controls.OnJetsPress();
        }
    }
}
