using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Vehicle;

namespace Vantor.Content;

/// <summary>
/// The in-level control layouts. <see cref="Build"/> puts every layout under the level's controls object (each
/// named exactly like its entry in the options) as its only new children, shows the selected one, and adds what
/// all of them share: the control handlers (<see cref="GenericInput"/> on the controls object) and, beside the
/// controls object, the desktop keyboard and gamepad. Each layout carries its own speedometer. Two name rules matter to code: "Accelerometer" steers by tilt, "Minimalist" limits the
/// UI scale.
/// </summary>
public static partial class HudLayouts
{
    public const string SimpleVintage = ControlLayoutNames.SimpleVintage;
    public const string Accelerometer = ControlLayoutNames.Accelerometer;
    public const string Minimalist = ControlLayoutNames.Minimalist;
    public const string Gestures = ControlLayoutNames.Gestures;

    /// <summary>The layout names in the order the options list them; the first is the default.</summary>
    public static IReadOnlyList<string> Names => ControlLayoutNames.All;

    private static readonly Vector2 TopButtonsStart = new(-24f, -24f);

    /// <summary>
    /// Builds the layouts below <paramref name="uiCanvas"/> (the "UiCanvas" object below the UI parent) and returns
    /// them in <see cref="Names"/> order, only the one named <paramref name="selectedUi"/> active. The pause buttons
    /// open <paramref name="pauseMenu"/>, or the "PauseMenuCanvas" below the UI parent when none is given.
    /// </summary>
    public static IReadOnlyList<SceneObject> Build(Transform uiCanvas, string selectedUi, BehaviourCaller? pauseMenu = null)
    {
        ArgumentNullException.ThrowIfNull(uiCanvas);
        SceneObject host = uiCanvas.SceneObject;
        GenericInput input = host.GetComponent<GenericInput>() ?? host.AddComponent<GenericInput>();
        pauseMenu ??= uiCanvas.Parent?.SceneObject.FindDescendant("PauseMenuCanvas")?.GetComponent<BehaviourCaller>();

        var layouts = new List<SceneObject>
        {
            BuildSimpleVintage(uiCanvas, input, pauseMenu),
            BuildAccelerometer(uiCanvas, input, pauseMenu),
            BuildMinimalist(uiCanvas, input, pauseMenu),
            BuildGestures(uiCanvas, input, pauseMenu),
        };
        foreach (SceneObject layout in layouts)
        {
            layout.SetActive(layout.Name == selectedUi);
        }

        // Beside the controls rather than on them, so the pause key still reaches the pause menu while they are hidden.
        new SceneObject("DesktopControls", uiCanvas.Parent ?? uiCanvas).AddComponent<DesktopControls>();
        return layouts;
    }

    private static SceneObject BuildSimpleVintage(Transform uiCanvas, GenericInput input, BehaviourCaller? pauseMenu)
    {
        Transform layout = HudKit.Layer(uiCanvas, SimpleVintage).Transform;
        Speedometer(layout);
        HudKit.HoldControl(layout, "SteerLeft", null, HudIcon.ArrowLeft, HudKit.BottomLeft, new Vector2(36f, 36f), new Vector2(150f, 150f),
            HudPalette.Steer, input.OnLeftPress, input.OnLeftRelease);
        HudKit.HoldControl(layout, "SteerRight", null, HudIcon.ArrowRight, HudKit.BottomLeft, new Vector2(206f, 36f), new Vector2(150f, 150f),
            HudPalette.Steer, input.OnRightPress, input.OnRightRelease);
        HudKit.HoldControl(layout, "Throttle", "GAS", HudIcon.ArrowUp, HudKit.BottomRight, new Vector2(-36f, 36f), new Vector2(160f, 200f),
            HudPalette.Throttle, input.OnThrottlePress, input.OnThrottleRelease);
        HudKit.HoldControl(layout, "Brake", "BRAKE", HudIcon.ArrowDown, HudKit.BottomRight, new Vector2(-216f, 36f), new Vector2(140f, 140f),
            HudPalette.Brake, input.OnBreakPress, input.OnBreakRelease);
        Jets(layout, input, new Vector2(-36f, 256f), new Vector2(160f, 110f), 30);
        HudKit.HoldControl(layout, "Handbrake", "HANDBRAKE", null, HudKit.BottomRight, new Vector2(-216f, 196f), new Vector2(140f, 80f),
            HudPalette.Handbrake, input.OnHandbrakePress, input.OnHandbrakeRelease, 18);
        HudKit.HoldControl(layout, "JetHandbrake", "AIR BRAKE", null, HudKit.BottomRight, new Vector2(-216f, 296f), new Vector2(140f, 70f),
            HudPalette.AirBrake, input.OnJetOnlyHandbrakePress, input.OnJetOnlyHandbrakeRelease, 18);
        TopButtons(layout, input, pauseMenu, 76f, video: true, SimpleVintage, FullSizeHelp("Arrows"));
        return layout.SceneObject;
    }

    private static SceneObject BuildAccelerometer(Transform uiCanvas, GenericInput input, BehaviourCaller? pauseMenu)
    {
        Transform layout = HudKit.Layer(uiCanvas, Accelerometer).Transform;
        Speedometer(layout);
        HudKit.HoldControl(layout, "Brake", "BRAKE", HudIcon.ArrowDown, HudKit.BottomLeft, new Vector2(36f, 36f), new Vector2(160f, 160f),
            HudPalette.Brake, input.OnBreakPress, input.OnBreakRelease);
        HudKit.HoldControl(layout, "Handbrake", "HANDBRAKE", null, HudKit.BottomLeft, new Vector2(36f, 216f), new Vector2(160f, 80f),
            HudPalette.Handbrake, input.OnHandbrakePress, input.OnHandbrakeRelease, 18);
        HudKit.HoldControl(layout, "Throttle", "GAS", HudIcon.ArrowUp, HudKit.BottomRight, new Vector2(-36f, 36f), new Vector2(160f, 200f),
            HudPalette.Throttle, input.OnThrottlePress, input.OnThrottleRelease);
        Jets(layout, input, new Vector2(-36f, 256f), new Vector2(160f, 110f), 30);
        HudKit.HoldControl(layout, "JetHandbrake", "AIR BRAKE", null, HudKit.BottomRight, new Vector2(-216f, 36f), new Vector2(140f, 100f),
            HudPalette.AirBrake, input.OnJetOnlyHandbrakePress, input.OnJetOnlyHandbrakeRelease, 18);
        Text hint = HudKit.Label(layout, "TiltHint", "TILT TO STEER", 20, TextAnchor.MiddleCenter, HudPalette.Cream with { W = 0.75f },
            new Vector2(300f, 30f));
        hint.RectTransform.Place(HudKit.BottomCentre, new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(300f, 30f));
        TopButtons(layout, input, pauseMenu, 76f, video: true, Accelerometer, FullSizeHelp("Tilt"));
        return layout.SceneObject;
    }

    private static SceneObject BuildMinimalist(Transform uiCanvas, GenericInput input, BehaviourCaller? pauseMenu)
    {
        Transform layout = HudKit.Layer(uiCanvas, Minimalist).Transform;
        Speedometer(layout);
        Vector4 steer = HudPalette.WithAlpha(HudPalette.Steer, 0.4f);
        HudKit.HoldControl(layout, "SteerLeft", null, HudIcon.ArrowLeft, HudKit.BottomLeft, new Vector2(24f, 24f), new Vector2(110f, 110f),
            steer, input.OnLeftPress, input.OnLeftRelease);
        HudKit.HoldControl(layout, "SteerRight", null, HudIcon.ArrowRight, HudKit.BottomLeft, new Vector2(146f, 24f), new Vector2(110f, 110f),
            steer, input.OnRightPress, input.OnRightRelease);
        HudKit.HoldControl(layout, "Throttle", null, HudIcon.ArrowUp, HudKit.BottomRight, new Vector2(-24f, 24f), new Vector2(110f, 130f),
            HudPalette.WithAlpha(HudPalette.Throttle, 0.45f), input.OnThrottlePress, input.OnThrottleRelease);
        HudKit.HoldControl(layout, "Brake", null, HudIcon.ArrowDown, HudKit.BottomRight, new Vector2(-146f, 24f), new Vector2(110f, 110f),
            HudPalette.WithAlpha(HudPalette.Brake, 0.45f), input.OnBreakPress, input.OnBreakRelease);
        Jets(layout, input, new Vector2(-24f, 166f), new Vector2(110f, 70f), 22, 0.5f);
        HudKit.HoldControl(layout, "JetHandbrake", "AIR", null, HudKit.BottomRight, new Vector2(-146f, 146f), new Vector2(110f, 56f),
            HudPalette.WithAlpha(HudPalette.AirBrake, 0.45f), input.OnJetOnlyHandbrakePress, input.OnJetOnlyHandbrakeRelease, 18);
        TopButtons(layout, input, pauseMenu, 60f, video: false, Minimalist, new[]
        {
            ("Arrows", "steer left / right"),
            ("Up", "throttle"),
            ("Down", "brake, then reverse"),
            ("JETS", "jets at full throttle"),
            ("AIR", "air brake fast, reverse slow"),
            ("Top right", "pause, help"),
        });
        return layout.SceneObject;
    }

    private static SceneObject BuildGestures(Transform uiCanvas, GenericInput input, BehaviourCaller? pauseMenu)
    {
        Transform layout = HudKit.Layer(uiCanvas, Gestures).Transform;
        Speedometer(layout);

        // Left: the steering zone. Slide sideways to steer; double-tap (and hold) for handbrake with air brake.
        Image steeringZone = UiFactory.Image(layout, "SteeringZone", HudPalette.Zone);
        steeringZone.RectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(0.5f, 0.82f), new Vector2(12f, 12f), new Vector2(-6f, 0f));
        SlideSteering steering = steeringZone.SceneObject.AddComponent<SlideSteering>();
        GestureZone steerGestures = steeringZone.SceneObject.AddComponent<GestureZone>();
        steerGestures.quickPressSeconds = steering.doubleTapTime;
        steerGestures.onPress.Add(steering.DoubleTapAirBrake);
        steerGestures.onSlide.Add(steering.HorizontalSlideSteering);
        steerGestures.onRelease.Add(steering.ReleaseSteeringAndAirbrakes);
        ZoneHint(steeringZone.Transform, "SLIDE LEFT / RIGHT TO STEER", "double-tap: handbrake + air brake");

        // Right: the driving zone. Slide up for throttle, down to brake; tap for a burst of jets, double-tap and hold
        // for jets alone, hold still for the air brake (or reverse when slow).
        Image drivingZone = UiFactory.Image(layout, "DrivingZone", HudPalette.Zone);
        drivingZone.RectTransform.SetAnchors(new Vector2(0.5f, 0f), new Vector2(1f, 0.82f), new Vector2(6f, 12f), new Vector2(-12f, 0f));
        JetControl jets = drivingZone.SceneObject.AddComponent<JetControl>();
        VirtualButton fire = drivingZone.SceneObject.AddComponent<VirtualButton>();
        GestureZone driveGestures = drivingZone.SceneObject.AddComponent<GestureZone>();
        driveGestures.quickPressSeconds = jets.doubleTapTime;
        driveGestures.onPress.Add(jets.DoubleTapJets);
        driveGestures.onSlide.Add(jets.VerticalSlideDriving);
        driveGestures.onHold.Add(jets.HoldAirBrakeAndReverse);
        driveGestures.onRelease.Add(jets.ReleaseThrottleJetsAndAirbrake);
        driveGestures.onTap.Add(jets.TapJets);
        driveGestures.onTap.Add(fire.Press);
        driveGestures.onTapEnd.Add(jets.ReleaseThrottleAndJets);
        driveGestures.onTapEnd.Add(fire.Release);
        ZoneHint(drivingZone.Transform, "SLIDE UP: GAS   DOWN: BRAKE", "tap: jets   double-tap: jets only   hold: air brake");

        TopButtons(layout, input, pauseMenu, 76f, video: false, Gestures, new[]
        {
            ("Left side", "slide to steer"),
            ("2 taps left", "handbrake + air brake"),
            ("Right side", "slide up: gas, down: brake"),
            ("Tap right", "a burst of jets"),
            ("2 taps right", "jets only, while held"),
            ("Hold right", "air brake fast, reverse slow"),
            ("Top right", "pause, help"),
        });
        return layout.SceneObject;
    }

    /// <summary>
    /// Help rows of the two full-size layouts: they carry the same labelled buttons and differ only in how they steer.
    /// </summary>
    private static (string Control, string Effect)[] FullSizeHelp(string steering) => new[]
    {
        (steering, "steer left / right"),
        ("GAS", "throttle"),
        ("BRAKE", "brake, then reverse"),
        ("JETS", "jets at full throttle"),
        ("HANDBRAKE", "lock the rear wheels"),
        ("AIR BRAKE", "air brake fast, reverse slow"),
        ("Top right", "pause, help, reset car, video"),
    };

    /// <summary>A jets control: the jets handlers, and the "Fire1" virtual button that widens the camera while held.</summary>
    private static void Jets(Transform layout, GenericInput input, Vector2 position, Vector2 size, int fontSize, float alpha = 0.9f)
    {
        Image jets = HudKit.HoldControl(layout, "Jets", "JETS", null, HudKit.BottomRight, position, size, HudPalette.WithAlpha(HudPalette.Jets, alpha),
            input.OnJetsPress, input.OnJetsRelease, fontSize);
        jets.SceneObject.GetComponent<PressFeedback>()!.litWhileAxis = DrivingAxes.Jets;
        VirtualButton fire = jets.SceneObject.AddComponent<VirtualButton>();
        EventTrigger trigger = jets.SceneObject.GetComponent<EventTrigger>()!;
        trigger.AddListener(PointerEventType.PointerDown, fire.Press);
        trigger.AddListener(PointerEventType.PointerUp, fire.Release);
    }

    private static void ZoneHint(Transform zone, string headline, string detail)
    {
        Text top = HudKit.Label(zone, "Hint", headline, 20, TextAnchor.MiddleCenter, HudPalette.Cream with { W = 0.7f });
        top.RectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(10f, 120f), new Vector2(-10f, 150f));
        Text bottom = HudKit.Label(zone, "Detail", detail, 17, TextAnchor.MiddleCenter, HudPalette.Cream with { W = 0.55f });
        bottom.RectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(10f, 96f), new Vector2(-10f, 120f));
    }

    /// <summary>The speedometer, bottom centre.</summary>
    private static void Speedometer(Transform layout)
    {
        var size = new Vector2(230f, 62f);
        Image plate = UiFactory.Image(layout, "Speedometer", HudPalette.Small, size);
        plate.RectTransform.Place(HudKit.BottomCentre, new Vector2(0.5f, 0f), new Vector2(0f, 30f), size);
        plate.Texture = HudTextures.Shared.Plate((int)size.X, (int)size.Y, 18);
        plate.RaycastTarget = false;
        Text speed = HudKit.Label(plate.Transform, "Speed", "000 km/h", 34, TextAnchor.MiddleCenter, HudPalette.Cream);
        speed.RectTransform.Stretch();
        speed.SceneObject.AddComponent<DisplaySpeed>();
    }
}
