using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Vehicle;

/// <summary>
/// Gesture handlers of a driving zone: slide up and down for throttle and brake, tap for jets with throttle,
/// double-tap for jets alone, hold for air brake (fast) or reverse (slow). Times are real time, so double taps
/// behave the same while the game is paused.
/// </summary>
public sealed class JetControl : Behaviour
{
    /// <summary>Pixels of finger travel for full throttle or full brake.</summary>
    public const float FullSlidePixels = 100f;

    public float doubleTapTime = 0.5f;
    public string throttleAxis = DrivingAxes.Throttle;
    public string handbrakeAxis = DrivingAxes.Handbrake;
    public string jetAxis = DrivingAxes.Jets;
    public string airbrakeAxis = DrivingAxes.AirBrake;
    public VantorController? playerController;

    /// <summary>Real time of the last <see cref="DoubleTapJets"/> call.</summary>
    public float lastTapTime;

    public void TapJets(BaseEventData? data)
    {
        VirtualInput.SetAxis(throttleAxis, 1f);
        VirtualInput.SetAxis(jetAxis, 1f);
    }

    /// <summary>The second of two calls less than <see cref="doubleTapTime"/> apart fires the jets; every call becomes the previous one.</summary>
    public void DoubleTapJets(BaseEventData? data)
    {
        float now = Time.RealtimeSinceStartup;
        if (data is PointerEventData && now - lastTapTime < doubleTapTime)
        {
            VirtualInput.SetAxis(jetAxis, 1f);
        }
        lastTapTime = now;
    }

    /// <summary>Decides once, as it is called: handbrake and air brake above 5 m/s forward, else brake and reverse.</summary>
    public void HoldAirBrakeAndReverse(BaseEventData? data)
    {
        if (playerController is { IsDestroyed: false } car)
        {
            JetModeBrake.Apply(car, throttleAxis, handbrakeAxis, airbrakeAxis);
        }
    }

    /// <summary>Throttle from how far the finger moved up (or down, braking) from where it first touched.</summary>
    public void VerticalSlideDriving(BaseEventData? data)
    {
        if (data is PointerEventData pointer)
        {
            VirtualInput.SetAxis(throttleAxis, Mathx.Clamp((pointer.Position.Y - pointer.PressPosition.Y) / FullSlidePixels, -1f, 1f));
        }
    }

    public void ReleaseThrottleAndJets(BaseEventData? data)
    {
        VirtualInput.SetAxis(jetAxis, 0f);
        VirtualInput.SetAxis(throttleAxis, 0f);
    }

    public void ReleaseThrottleJetsAndAirbrake(BaseEventData? data)
    {
        VirtualInput.SetAxis(jetAxis, 0f);
        VirtualInput.SetAxis(throttleAxis, 0f);
        VirtualInput.SetAxis(handbrakeAxis, 0f);
        VirtualInput.SetAxis(airbrakeAxis, 0f);
    }

    protected override void Start()
    {
        playerController = SceneObject.FindWithTag("Player")?.GetComponent<VantorController>();
    }
}
