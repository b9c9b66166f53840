using Vantor.Engine.Input;

namespace Vantor.Vehicle;

/// <summary>
/// The jet-mode handbrake shared by the on-screen control and the gesture hold: handbrake and air brake while the car
/// is fast enough for the air brake to act, else let go of both and brake, then reverse, through the wheels.
/// </summary>
internal static class JetModeBrake
{
    public static void Apply(VantorController car, string throttleAxis, string handbrakeAxis, string airbrakeAxis)
    {
        if (car.ZVelocity > VantorController.AirBrakeMinSpeed)
        {
            VirtualInput.SetAxis(handbrakeAxis, 1f);
            VirtualInput.SetAxis(airbrakeAxis, 1f);
        }
        else
        {
            VirtualInput.SetAxis(handbrakeAxis, 0f);
            VirtualInput.SetAxis(airbrakeAxis, 0f);
            VirtualInput.SetAxis(throttleAxis, -1f);
        }
    }
}
