/*
 * Checks how slides, taps, double taps and holds become driving axes, either by touching the
 * layout's zones or by calling the handlers of JetControl and SlideSteering. A touch sequence is a
 * series of level.Touch calls with one finger number, and their optional last argument is the time
 * that passes, which decides between tap, double tap and hold. Tests that depend on tap timing
 * first run the engine for 1 s, since the last tap starts out as if at time 0. Results are read
 * from the static VirtualInput axes, which several handlers write.
 */
using System.Numerics;
using Vantor.Content;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Vehicle;
using static Vantor.Game.Tests.Controls.ControlsFixture;

namespace Vantor.Game.Tests.Controls;

/// <summary>The gesture handlers and the "Swipe Gestures" layout's zones, driven by injected touches.</summary>
public class GestureTests
{
    /// <summary>
    /// The floating car is enough for most gestures, which need no more than a body with a speed.
    /// </summary>
    private static ControlsFixture Gestures(TestCar car = TestCar.Floating) => Create(HudLayouts.Gestures, car);

    /// <summary>
    /// A slide of 100 is full travel, measured from the press point: 50 gives 0.5, and -250 is cut
    /// to -1. Moving back to -20 gives -0.2, which summed movements would not. Each zone reads one
    /// direction, so the stray 3 and 4 on the other axis change nothing.
    /// </summary>
    [Fact]
    public void SlidesSetThrottleAndSteeringFromThePressPointAndDoNotAccumulate()
    {
        using ControlsFixture level = Gestures();
        level.Steps(1);
        Vector2 drive = level.CentreOf("DrivingZone");
        level.Touch(0, drive, true);
        level.Touch(0, drive + new Vector2(0f, 50f), true);
        Assert.Equal(0.5f, Axis(DrivingAxes.Throttle), 5);
        level.Touch(0, drive + new Vector2(0f, -250f), true);
        Assert.Equal(-1f, Axis(DrivingAxes.Throttle));
        level.Touch(0, drive + new Vector2(3f, -20f), true); // back towards the start: less brake
        Assert.Equal(-0.2f, Axis(DrivingAxes.Throttle), 5);

        Vector2 steer = level.CentreOf("SteeringZone");
        level.Touch(1, steer, true); // a second finger steers meanwhile
        level.Touch(1, steer + new Vector2(-35f, 4f), true);
        Assert.Equal(-0.35f, Axis(DrivingAxes.Steering), 5);
        Assert.Equal(-0.2f, Axis(DrivingAxes.Throttle), 5);
        level.Touch(1, steer + new Vector2(180f, 0f), true);
        Assert.Equal(1f, Axis(DrivingAxes.Steering));

        level.Touch(1, steer + new Vector2(180f, 0f), false);
        Assert.Equal(0f, Axis(DrivingAxes.Steering));
        level.Touch(0, drive + new Vector2(3f, -20f), false);
        Assert.Equal(0f, Axis(DrivingAxes.Throttle));
    }

    /// <summary>
    /// Taps on the test zone: the first in a frame ending at a whole quarter second after the 1 s warm-up (so times
    /// are exact), each next one <paramref name="gaps"/> seconds later.
    /// </summary>
    private static void TapsOnZone(ControlsFixture level, params float[] gaps)
    {
        Vector2 at = RectTransform.Of(level.UiCanvas).ScreenRect.Center;
        for (int i = 0; i <= gaps.Length; i++)
        {
            // Both events go in before the step, so a tap takes up a single frame and the step
            // lengths alone set the time between taps. Finger 5 is apart from those used on the
            // layout's zones.
            level.Engine.Ui.InjectPointer(5, at, true);
            level.Engine.Ui.InjectPointer(5, at, false);
            level.Engine.Step(i == 0 ? 0.25f : gaps[i - 1]);
        }
    }

    /// <summary>
    /// Binds one handler to a panel of its own, so a tap at the canvas centre runs that handler
    /// without the rest of the driving zone's gestures.
    /// </summary>
    private static EventTrigger Zone(ControlsFixture level, Action<BaseEventData> onPress)
    {
        Image zone = UiFactory.Panel(level.UiCanvas.Transform, "TestZone", Vector4.One);
        EventTrigger trigger = zone.SceneObject.AddComponent<EventTrigger>();
        trigger.AddListener(PointerEventType.PointerDown, onPress);
        return trigger;
    }

    /// <summary>
    /// The limit is exclusive. After the warm-up the first tap falls at 1.25 s; the second at 1.74
    /// s fires, but at 1.75 s the gap is exactly 0.5 and does not. These quarter-second times have
    /// no rounding error to blur the boundary.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 1f)]
    [InlineData(0.5f, 0f)]
    public void TwoTapsLessThanHalfASecondApartFireTheJetsWithoutTouchingTheThrottle(float gap, float jets)
    {
        using ControlsFixture level = Gestures();
        level.Engine.Step(1f); // well clear of the start, where the last tap counts as at 0
        JetControl control = level.ActiveLayout.GetComponentInChildren<JetControl>()!;
        Zone(level, control.DoubleTapJets);
        VirtualInput.SetAxis(DrivingAxes.Throttle, 0.3f);
        TapsOnZone(level, gap);
        Assert.Equal(jets, Axis(DrivingAxes.Jets));
        Assert.Equal(0.3f, Axis(DrivingAxes.Throttle));
    }

    [Fact]
    public void ThreeQuickTapsMakeTwoDoubleTapsBecauseEveryTapIsTheNewPreviousOne()
    {
        using ControlsFixture level = Gestures();
        level.Engine.Step(1f);
        SlideSteering steering = level.ActiveLayout.GetComponentInChildren<SlideSteering>()!;
        var fired = new List<float>();
        Zone(level, data =>
        {
            // Clearing the axis before each call makes the value read afterwards belong to this
            // tap; otherwise the second tap's 1 would still be there at the third.
            VirtualInput.SetAxis(DrivingAxes.Handbrake, 0f);
            steering.DoubleTapAirBrake(data);
            fired.Add(VirtualInput.GetAxis(DrivingAxes.Handbrake));
        });
        TapsOnZone(level, 0.3f, 0.3f); // first to third: 0.6 s, each to the next: 0.3 s
        Assert.Equal(new[] { 0f, 1f, 1f }, fired);
        Assert.Equal(1f, Axis(DrivingAxes.AirBrake));
    }

    [Fact]
    public void HandlersThatNeedAPointerIgnoreOtherEventData()
    {
        using ControlsFixture level = Gestures();
        level.Engine.Step(1f);
        JetControl jets = level.ActiveLayout.GetComponentInChildren<JetControl>()!;
        SlideSteering steering = level.ActiveLayout.GetComponentInChildren<SlideSteering>()!;
        var other = new BaseEventData();
        // Each double-tap handler is called twice, because a first tap sets nothing even with
        // valid data. Only the second call could show that the event had been counted.
        jets.DoubleTapJets(other);
        jets.DoubleTapJets(other);
        steering.DoubleTapAirBrake(other);
        steering.DoubleTapAirBrake(other);
        jets.VerticalSlideDriving(other);
        steering.HorizontalSlideSteering(other);
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (Axis(DrivingAxes.Jets), Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle), Axis(DrivingAxes.Steering)));
    }

    /// <summary>
    /// The second press comes a little over 0.2 s after the first, inside the half second. Braking
    /// starts on that press, and the same finger can then slide 60 to steer 0.6. Its release clears
    /// both brakes and the steering together.
    /// </summary>
    [Fact]
    public void DoubleTapOnTheSteeringZoneSetsHandbrakeAndAirBrakeAndLiftingTheFingerClearsThemAndCentres()
    {
        using ControlsFixture level = Gestures();
        level.Engine.Step(1f);
        Vector2 steer = level.CentreOf("SteeringZone");
        level.Touch(0, steer, true);
        level.Touch(0, steer, false, 0.2f);
        level.Touch(0, steer, true);
        Assert.Equal((1f, 1f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake)));
        level.Touch(0, steer + new Vector2(60f, 0f), true); // drifting: steer while braking
        Assert.Equal(0.6f, Axis(DrivingAxes.Steering), 5);
        Assert.Equal((1f, 1f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake)));
        level.Touch(0, steer + new Vector2(60f, 0f), false);
        Assert.Equal((0f, 0f, 0f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Steering)));
    }

    /// <summary>
    /// After about 0.2 s of holding nothing is set; after about 0.4 s the speed is compared with 5.
    /// Above it come handbrake and air brake, otherwise reverse at -1. The car is frozen by time
    /// scale 0, so the axes must be written outside the physics step.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, -1f)] // exactly 5: not above it, so reverse
    [InlineData(5.5f, 1f, 1f, 0f)]
    public void HoldingStillOnTheDrivingZoneDecidesByForwardSpeedAtThatMoment(float forward, float jump, float airBrake, float vertical)
    {
        using ControlsFixture level = Gestures();
        level.Engine.Step(1f);
        level.Body!.Velocity = new Vector3(0f, 0f, forward);
        Assert.Equal(forward, level.Controller!.ZVelocity);
        level.Engine.Clock.TimeScale = 0f; // hold the car at that speed: the hold runs on real time
        Vector2 drive = level.CentreOf("DrivingZone");
        level.Touch(0, drive, true);
        level.Touch(0, drive, true, 0.2f);
        Assert.Equal((0f, 0f, 0f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle))); // not held long enough yet
        level.Touch(0, drive, true, 0.2f);
        Assert.Equal((jump, airBrake, vertical), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle)));

        level.Touch(0, drive, false);
        Assert.Equal((0f, 0f, 0f, 0f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake), Axis(DrivingAxes.Throttle), Axis(DrivingAxes.Jets)));
    }

    [Fact]
    public void ATapOnTheDrivingZoneGivesABurstOfJetsWithThrottleThatEndsByItself()
    {
        using ControlsFixture level = Gestures();
        level.Engine.Step(1f);
        Vector2 drive = level.CentreOf("DrivingZone");
        level.Touch(0, drive, true);
        level.Touch(0, drive, false, 0.1f);
        Assert.Equal((1f, 1f), (Axis(DrivingAxes.Jets), Axis(DrivingAxes.Throttle)));
        Assert.True(VirtualInput.GetButton(DrivingAxes.Jets));
        // The burst is still on 0.3 s after the tap and over by 0.7 s, with no further touch to
        // end it. Jets, throttle and the camera's button must all end together.
        level.Engine.Step(0.3f);
        Assert.Equal(1f, Axis(DrivingAxes.Jets));
        level.Engine.Step(0.4f);
        Assert.Equal((0f, 0f), (Axis(DrivingAxes.Jets), Axis(DrivingAxes.Throttle)));
        Assert.False(VirtualInput.GetButton(DrivingAxes.Jets));
    }

    [Fact]
    public void DoubleTapAndHoldOnTheDrivingZoneKeepsJetsAloneUntilTheFingerLifts()
    {
        using ControlsFixture level = Gestures();
        level.Engine.Step(1f);
        // At 12, an ordinary hold would bring on handbrake and air brake, so their staying at 0
        // shows that the double tap rules that out. The 0.8 s of holding also outlasts the first
        // tap's burst, whose end must not switch off the jets.
        level.Body!.Velocity = new Vector3(0f, 0f, 12f);
        Vector2 drive = level.CentreOf("DrivingZone");
        level.Touch(0, drive, true);
        level.Touch(0, drive, false, 0.1f);
        level.Touch(0, drive, true, 0.2f); // second press 0.3 s after the first: jets alone
        Assert.Equal((1f, 0f), (Axis(DrivingAxes.Jets), Axis(DrivingAxes.Throttle)));
        level.Touch(0, drive, true, 0.6f); // held still: stays jets, no air brake
        level.Touch(0, drive, true, 0.2f);
        Assert.Equal((1f, 0f, 0f, 0f), (Axis(DrivingAxes.Jets), Axis(DrivingAxes.Throttle), Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake)));
        level.Touch(0, drive, false);
        Assert.Equal(0f, Axis(DrivingAxes.Jets));
    }

    [Fact]
    public void ReleaseHandlersClearWhatTheyList()
    {
        using ControlsFixture level = Gestures();
        level.Steps(1);
        JetControl jets = level.ActiveLayout.GetComponentInChildren<JetControl>()!;
        SlideSteering steering = level.ActiveLayout.GetComponentInChildren<SlideSteering>()!;
        // With every axis at 1, each handler shows both what it clears and what it leaves. Order
        // matters: the last one is checked on the brakes alone, because throttle and jets are
        // already 0 by then.
        foreach (string axis in new[] { DrivingAxes.Throttle, DrivingAxes.Steering, DrivingAxes.Handbrake, DrivingAxes.Jets, DrivingAxes.AirBrake })
        {
            VirtualInput.SetAxis(axis, 1f);
        }
        jets.ReleaseThrottleAndJets(new BaseEventData());
        Assert.Equal((0f, 0f, 1f, 1f), (Axis(DrivingAxes.Jets), Axis(DrivingAxes.Throttle), Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake)));
        steering.ReleaseSteering(new BaseEventData());
        Assert.Equal((0f, 1f, 1f), (Axis(DrivingAxes.Steering), Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake)));
        jets.ReleaseThrottleJetsAndAirbrake(new BaseEventData());
        Assert.Equal((0f, 0f), (Axis(DrivingAxes.Handbrake), Axis(DrivingAxes.AirBrake)));
    }

    [Fact]
    public void HidingTheLayoutMidSlideLetsGoOfTheThrottle()
    {
        using ControlsFixture level = Gestures();
        level.Steps(1);
        Vector2 drive = level.CentreOf("DrivingZone");
        level.Touch(0, drive, true);
        level.Touch(0, drive + new Vector2(0f, 80f), true);
        Assert.Equal(0.8f, Axis(DrivingAxes.Throttle), 5);
        // Hiding the layout must itself zero the throttle, since no release reaches the zone
        // before the check; the axis would otherwise stay at 0.8 with the controls gone.
        level.UiCanvas.SetActive(false);
        Assert.Equal(0f, Axis(DrivingAxes.Throttle));
        level.Touch(0, drive + new Vector2(0f, 80f), false); // the late release changes nothing
        level.UiCanvas.SetActive(true);
        level.Steps(1);
        Assert.Equal(0f, Axis(DrivingAxes.Throttle));
        // The zone must forget the finger too, or it would come back believing a slide was still
        // in progress.
        Assert.False(level.Control("DrivingZone").GetComponent<GestureZone>()!.IsPressed);
    }
}
