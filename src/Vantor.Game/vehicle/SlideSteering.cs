using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Vehicle;

/// <summary>
/// Gesture handlers of a steering zone: slide left and right to steer, double-tap for handbrake with air brake.
/// Times are real time, so double taps behave the same while the game is paused.
/// </summary>
public sealed class SlideSteering : Behaviour
{
    /// <summary>Pixels of finger travel for full lock.</summary>
    public const float FullSlidePixels = 100f;

    public float doubleTapTime = 0.5f;
    public string steeringAxis = DrivingAxes.Steering;
    public string handbrakeAxis = DrivingAxes.Handbrake;
    public string airbrakeAxis = DrivingAxes.AirBrake;

    /// <summary>Real time of the last <see cref="DoubleTapAirBrake"/> call.</summary>
    public float lastTapTime;

    /// <summary>The second of two calls less than <see cref="doubleTapTime"/> apart applies handbrake and air brake.</summary>
    public void DoubleTapAirBrake(BaseEventData? data)
    {
        float now = Time.RealtimeSinceStartup;
        if (data is PointerEventData && now - lastTapTime < doubleTapTime)
        {
            VirtualInput.SetAxis(handbrakeAxis, 1f);
            VirtualInput.SetAxis(airbrakeAxis, 1f);
        }
        lastTapTime = now;
    }

    /// <summary>Steering from how far the finger moved right (or left) from where it first touched.</summary>
    public void HorizontalSlideSteering(BaseEventData? data)
    {
        if (data is PointerEventData pointer)
        {
            VirtualInput.SetAxis(steeringAxis, Mathx.Clamp((pointer.Position.X - pointer.PressPosition.X) / FullSlidePixels, -1f, 1f));
        }
    }

    public void ReleaseSteeringAndAirbrakes(BaseEventData? data)
    {
        VirtualInput.SetAxis(handbrakeAxis, 0f);
        VirtualInput.SetAxis(airbrakeAxis, 0f);
        VirtualInput.SetAxis(steeringAxis, 0f);
    }

    public void ReleaseSteering(BaseEventData? data) => VirtualInput.SetAxis(steeringAxis, 0f);
}
