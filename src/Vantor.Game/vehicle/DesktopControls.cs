using System.Numerics;
using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Vehicle;

/// <summary>
/// Keyboard and gamepad for the desktop, bound by the <see cref="BindingTable"/> (keys as the player set them in
/// <see cref="KeyBindings"/>). Throttle, brake, jets and the handbrakes press and release the same
/// <see cref="GenericInput"/> handlers the on-screen controls call. They press only while the controls are shown (a
/// hidden button cannot be pressed either); a release always goes through. When a key is let go while another held
/// key drives the same axis, the held one is pressed again, so rolling from jets back to throttle keeps driving.
/// Steering goes through the <see cref="SteeringRamp"/> and writes "Horizontal" itself, or with tilt steering tilts
/// the stand-in accelerometer (<see cref="Tilt"/>). The pause key opens the pause menu, or presses its "Continue"
/// button while it is open, or closes the info overlay ("InfoOverlay") while that is open; the info key presses the
/// shown "Info" button of the controls, the reset key the shown "ResetCar" button.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>The name of the layouts' reset button, which the reset key presses.</summary>
    public const string HudResetButton = "ResetCar";

    /// <summary>Stick or trigger deflection that presses a control.</summary>
    public const float AnalogPress = 0.5f;

    /// <summary>Deflection below which a pressed control is let go (a little lower, so a wavering stick does not chatter).</summary>
    public const float AnalogRelease = 0.35f;

    private static readonly string[] ThrottleAxis = { DrivingAxes.Throttle };
    private static readonly string[] JetAxes = { DrivingAxes.Throttle, DrivingAxes.Jets };
    private static readonly string[] HandbrakeAxis = { DrivingAxes.Handbrake };
    private static readonly string[] JetHandbrakeAxes = { DrivingAxes.Handbrake, DrivingAxes.AirBrake, DrivingAxes.Throttle };

    [NotCopied]
    private readonly Binding[] bindings =
    {
        new(ControlAction.Throttle, g => g.OnThrottlePress(), g => g.OnThrottleRelease(), ThrottleAxis),
        new(ControlAction.Brake, g => g.OnBreakPress(), g => g.OnBreakRelease(), ThrottleAxis),
        new(ControlAction.Jets, PressJets, ReleaseJets, JetAxes),
        new(ControlAction.Handbrake, g => g.OnHandbrakePress(), g => g.OnHandbrakeRelease(), HandbrakeAxis),
        new(ControlAction.JetHandbrake, g => g.OnJetOnlyHandbrakePress(), g => g.OnJetOnlyHandbrakeRelease(), JetHandbrakeAxes),
    };

    [NotCopied]
    private readonly HashSet<string> releasedAxes = new(StringComparer.Ordinal);
    [NotCopied]
    private readonly SteeringRamp ramp = new();
    private int pressCounter;
    private int leftOrder;
    private int rightOrder;
    private bool leftHeld;
    private bool rightHeld;

    /// <summary>The ramp wrote a steering value other than 0 last frame, so it still owns the axis.</summary>
    private bool steering;
    private VantorController? car;
    private BehaviourCaller? pauseMenu;

    /// <summary>The desktop controls of the running engine, if a level has them.</summary>
    public static DesktopControls? Instance => EngineSlot<DesktopControls>.Value;

    /// <summary>The stand-in accelerometer that the steer keys and the stick tilt, as of this frame's update.</summary>
    public Vector3 Tilt { get; private set; } = TiltStandIn.FromX(0f);

    /// <summary>The action and whether the bridge holds it pressed now.</summary>
    public IEnumerable<(ControlAction Action, bool Pressed)> Controls => bindings.Select(b => (b.action, b.down));

    protected override void OnCreated() => EngineSlot<DesktopControls>.Value = this;

    protected override void Update()
    {
        RawInput raw = GameEngine.Current.RawInput;
        KeyBindings keys = KeyBindings.Current;
        GenericInput? input = GenericInput.Instance;
        if (input is { IsDestroyed: true })
        {
            input = null;
        }
        bool shown = input?.SceneObject.ActiveInHierarchy ?? false;
        Steer(keys, raw, input, shown);
        if (input is null)
        {
            return;
        }

        releasedAxes.Clear();
        foreach (Binding binding in bindings)
        {
            if (binding.down && !Held(keys, raw, binding.action, true))
            {
                binding.down = false;
                binding.release(input);
                releasedAxes.UnionWith(binding.writes);
            }
        }
        foreach (Binding binding in bindings)
        {
            if (!binding.down && shown && Held(keys, raw, binding.action, false))
            {
                binding.down = true;
                binding.order = ++pressCounter;
                binding.press(input);
            }
        }
        if (releasedAxes.Count > 0 && shown)
        {
            // Oldest first, so the most recently pressed control has the last word.
            foreach (Binding binding in bindings.Where(b => b.down && b.writes.Any(releasedAxes.Contains)).OrderBy(b => b.order))
            {
                binding.press(input);
            }
        }

        if (Pressed(keys, raw, ControlAction.Pause))
        {
            Pause(input, shown);
        }
        if (Pressed(keys, raw, ControlAction.Info) && shown)
        {
            ShownButton(input.SceneObject, "Info")?.Press();
        }
        if (Pressed(keys, raw, ControlAction.ResetCar) && shown)
        {
            ShownButton(input.SceneObject, HudResetButton)?.Press();
        }
    }

    protected override void OnDisabled()
    {
        // Nothing stays pressed by a bridge that has gone away.
        ramp.Reset();
        Tilt = TiltStandIn.FromX(0f);
        if (steering)
        {
            VirtualInput.SetAxis(DrivingAxes.Steering, 0f);
            steering = false;
        }
        if (GenericInput.Instance is { IsDestroyed: false } input)
        {
            foreach (Binding binding in bindings.Where(b => b.down))
            {
                binding.release(input);
            }
        }
        foreach (Binding binding in bindings)
        {
            binding.down = false;
        }
    }

    /// <summary>
    /// Steer keys and the stick through the ramp: the later-pressed of two held keys wins, keys beat the stick, and
    /// hidden controls steer back to centre. The result writes "Horizontal" (only while it is not centred, so touch
    /// controls are not overridden) or, with tilt steering, tilts the stand-in accelerometer.
    /// </summary>
    private void Steer(KeyBindings keys, RawInput raw, GenericInput? input, bool shown)
    {
        bool left = keys.AnyKeyDown(raw, ControlAction.SteerLeft) || AnyButtonDown(raw, ControlAction.SteerLeft);
        bool right = keys.AnyKeyDown(raw, ControlAction.SteerRight) || AnyButtonDown(raw, ControlAction.SteerRight);
        if (left && !leftHeld)
        {
            leftOrder = ++pressCounter;
        }
        if (right && !rightHeld)
        {
            rightOrder = ++pressCounter;
        }
        leftHeld = left;
        rightHeld = right;
        float target = (left, right) switch
        {
            (true, true) => leftOrder > rightOrder ? -1f : 1f,
            (true, false) => -1f,
            (false, true) => 1f,
            _ => TiltStandIn.Stick(raw.GamepadConnected ? raw.GamepadLeftStick.X : 0f),
        };
        if (!shown)
        {
            target = 0f;
        }
        float value = ramp.Step(target, Time.DeltaTime) * SteeringRamp.LockAt(CarSpeed());
        Tilt = TiltStandIn.FromX(value);
        if (input is not null && !input.isUsingAccelerometer && (value != 0f || steering))
        {
            VirtualInput.SetAxis(DrivingAxes.Steering, value);
        }
        steering = value != 0f && input is not null && !input.isUsingAccelerometer;
    }

    /// <summary>The player's car's speed in metres per second, 0 without a car.</summary>
    private float CarSpeed()
    {
        if (car is null || car.IsDestroyed)
        {
            car = SceneObject.FindWithTag("Player")?.GetComponent<VantorController>();
        }
        return car is null ? 0f : car.CurrentSpeed / VantorController.MetresPerSecondToMph;
    }

    private void Pause(GenericInput input, bool shown)
    {
        if (shown)
        {
            if (ShownObject(input.SceneObject.Transform, "InfoOverlay") is not null)
            {
                ShownButton(input.SceneObject, "Info")?.Press();
                return;
            }
        }
        BehaviourCaller? menu = PauseMenu;
        if (menu is null)
        {
            return;
        }
        if (menu.SceneObject.ActiveInHierarchy)
        {
            ShownButton(menu.SceneObject, "Continue")?.Press();
        }
        else if (shown)
        {
            input.OnPausePress(menu);
        }
    }

    private BehaviourCaller? PauseMenu
    {
        get
        {
            if (pauseMenu is null || pauseMenu.IsDestroyed)
            {
                pauseMenu = SceneObject.FindWithTag("UiParent")?.FindDescendant("PauseMenuCanvas")?.GetComponent<BehaviourCaller>();
            }
            return pauseMenu;
        }
    }

    private static Button? ShownButton(SceneObject root, string name)
    {
        foreach (Button button in root.GetComponentsInChildren<Button>())
        {
            if (button.SceneObject.Name == name && button.SceneObject.ActiveInHierarchy)
            {
                return button;
            }
        }
        return null;
    }

    /// <summary>The first object of that name below <paramref name="root"/> that is shown (layouts reuse names).</summary>
    private static SceneObject? ShownObject(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform child = root.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
            {
                continue;
            }
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }
            if (ShownObject(child, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A key, button or analog input of the action is held; analog ones let go a little lower than they press.</summary>
    private static bool Held(KeyBindings keys, RawInput raw, ControlAction action, bool held)
    {
        if (keys.AnyKeyDown(raw, action) || AnyButtonDown(raw, action))
        {
            return true;
        }
        float value = BindingTable.Row(action).Analog switch
        {
            PadAnalog.StickLeft => -raw.GamepadLeftStick.X,
            PadAnalog.StickRight => raw.GamepadLeftStick.X,
            PadAnalog.LeftTrigger => raw.GamepadLeftTrigger,
            PadAnalog.RightTrigger => raw.GamepadRightTrigger,
            _ => 0f,
        };
        return value >= (held ? AnalogRelease : AnalogPress);
    }

    private static bool AnyButtonDown(RawInput raw, ControlAction action) => BindingTable.Row(action).Buttons.Any(raw.IsGamepadButtonDown);

    private static bool Pressed(KeyBindings keys, RawInput raw, ControlAction action) =>
        keys.AnyKeyPressed(raw, action) || BindingTable.Row(action).Buttons.Any(raw.WasGamepadButtonPressed);

    private static void PressJets(GenericInput input)
    {
        input.OnJetsPress();
        VirtualInput.SetButtonDown(DrivingAxes.Jets);
    }

    private static void ReleaseJets(GenericInput input)
    {
        input.OnJetsRelease();
        VirtualInput.SetButtonUp(DrivingAxes.Jets);
    }

    private sealed class Binding
    {
        public readonly ControlAction action;
        public readonly Action<GenericInput> press;
        public readonly Action<GenericInput> release;

        /// <summary>The axes its press and its release write.</summary>
        public readonly string[] writes;
        public bool down;
        public int order;

        public Binding(ControlAction action, Action<GenericInput> press, Action<GenericInput> release, string[] writes)
        {
            this.action = action;
            this.press = press;
            this.release = release;
            this.writes = writes;
        }
    }
}
