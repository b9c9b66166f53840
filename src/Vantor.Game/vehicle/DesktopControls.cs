using Vantor.Engine;
using Vantor.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Vehicle;

/// <summary>
/// Keyboard and gamepad for the desktop: presses and releases the same <see cref="GenericInput"/> handlers the
/// on-screen controls call, so the driving axes still come only from the game's controls. Driving keys press only
/// while the controls are shown (a hidden button cannot be pressed either); a release always goes through. When a
/// key is let go while another held key drives the same axis, the held one is pressed again, so rolling from one
/// steer key to the other (or from jets back to throttle) keeps driving. With tilt steering the steer keys press
/// nothing: the host's tilt steers. The pause key opens the pause menu, or
/// presses its "Continue" button while it is open, or closes the info overlay ("InfoOverlay") while that is open;
/// the info key presses the shown "Info" button of the controls.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    /// <summary>Stick or trigger deflection that presses a control.</summary>
    public const float AnalogPress = 0.5f;

    /// <summary>Deflection below which a pressed control is let go (a little lower, so a wavering stick does not chatter).</summary>
    public const float AnalogRelease = 0.35f;

    private static readonly string[] SteeringAxis = { DrivingAxes.Steering };
    private static readonly string[] ThrottleAxis = { DrivingAxes.Throttle };
    private static readonly string[] JetAxes = { DrivingAxes.Throttle, DrivingAxes.Jets };
    private static readonly string[] HandbrakeAxis = { DrivingAxes.Handbrake };
    private static readonly string[] JetHandbrakeAxes = { DrivingAxes.Handbrake, DrivingAxes.AirBrake, DrivingAxes.Throttle };

    [NotCopied]
    private readonly Binding[] bindings =
    {
        new("steer left", (raw, held) => raw.IsKeyDown(Key.Left) || raw.IsKeyDown(Key.A) || raw.IsGamepadButtonDown(GamepadButton.DPadLeft) ||
                Analog(-raw.GamepadLeftStick.X, held),
            g => g.OnLeftPress(), g => g.OnLeftRelease(), SteeringAxis, SteeringAxis),
        new("steer right", (raw, held) => raw.IsKeyDown(Key.Right) || raw.IsKeyDown(Key.D) || raw.IsGamepadButtonDown(GamepadButton.DPadRight) ||
                Analog(raw.GamepadLeftStick.X, held),
            g => g.OnRightPress(), g => g.OnRightRelease(), SteeringAxis, SteeringAxis),
        new("throttle", (raw, held) => raw.IsKeyDown(Key.Up) || raw.IsKeyDown(Key.W) || raw.IsGamepadButtonDown(GamepadButton.South) ||
                Analog(raw.GamepadRightTrigger, held),
            g => g.OnThrottlePress(), g => g.OnThrottleRelease(), ThrottleAxis, ThrottleAxis),
        new("brake", (raw, held) => raw.IsKeyDown(Key.Down) || raw.IsKeyDown(Key.S) || raw.IsGamepadButtonDown(GamepadButton.West) ||
                Analog(raw.GamepadLeftTrigger, held),
            g => g.OnBreakPress(), g => g.OnBreakRelease(), ThrottleAxis, ThrottleAxis),
        new("jets", (raw, _) => raw.IsKeyDown(Key.Space) || raw.IsGamepadButtonDown(GamepadButton.RightShoulder) ||
                raw.IsGamepadButtonDown(GamepadButton.North),
            PressJets, ReleaseJets, JetAxes, JetAxes),
        new("handbrake", (raw, _) => raw.IsKeyDown(Key.LeftShift) || raw.IsKeyDown(Key.RightShift) || raw.IsGamepadButtonDown(GamepadButton.East),
            g => g.OnHandbrakePress(), g => g.OnHandbrakeRelease(), HandbrakeAxis, HandbrakeAxis),
        new("jet-mode handbrake", (raw, _) => raw.IsKeyDown(Key.E) || raw.IsGamepadButtonDown(GamepadButton.LeftShoulder),
            g => g.OnJetOnlyHandbrakePress(), g => g.OnJetOnlyHandbrakeRelease(), JetHandbrakeAxes, JetHandbrakeAxes),
    };

    [NotCopied]
    private readonly HashSet<string> releasedAxes = new(StringComparer.Ordinal);
    private int pressCounter;
    private BehaviourCaller? pauseMenu;

    /// <summary>The control's name and whether the bridge holds it pressed now.</summary>
    public IEnumerable<(string Name, bool Pressed)> Controls => bindings.Select(b => (b.name, b.down));

    protected override void Update()
    {
        RawInput raw = GameEngine.Current.RawInput;
        GenericInput? input = GenericInput.Instance;
        if (input is null || input.IsDestroyed)
        {
            return;
        }
        bool shown = input.SceneObject.ActiveInHierarchy;

        releasedAxes.Clear();
        foreach (Binding binding in bindings)
        {
            if (binding.down && !binding.source(raw, true))
            {
                binding.down = false;
                binding.release(input);
                releasedAxes.UnionWith(binding.releaseWrites);
            }
        }
        foreach (Binding binding in bindings)
        {
            // With tilt steering the layout has no steer buttons: the host's tilt (which the steer keys and the stick
            // feed on the desktop) steers instead.
            bool steers = ReferenceEquals(binding.pressWrites, SteeringAxis);
            if (!binding.down && shown && !(steers && input.isUsingAccelerometer) && binding.source(raw, false))
            {
                binding.down = true;
                binding.order = ++pressCounter;
                binding.press(input);
            }
        }
        if (releasedAxes.Count > 0 && shown)
        {
            // Oldest first, so the most recently pressed control has the last word.
            foreach (Binding binding in bindings.Where(b => b.down && b.pressWrites.Any(releasedAxes.Contains)).OrderBy(b => b.order))
            {
                binding.press(input);
            }
        }

        if (raw.WasKeyPressed(Key.Escape) || raw.WasKeyPressed(Key.P) || raw.WasGamepadButtonPressed(GamepadButton.Start))
        {
            Pause(input, shown);
        }
        if ((raw.WasKeyPressed(Key.I) || raw.WasGamepadButtonPressed(GamepadButton.Select)) && shown)
        {
            ShownButton(input.SceneObject, "Info")?.Press();
        }
    }

    protected override void OnDisabled()
    {
        // Nothing stays pressed by a bridge that has gone away.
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

    private static bool Analog(float value, bool held) => value >= (held ? AnalogRelease : AnalogPress);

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
        public readonly string name;
        public readonly Func<RawInput, bool, bool> source;
        public readonly Action<GenericInput> press;
        public readonly Action<GenericInput> release;
        public readonly string[] pressWrites;
        public readonly string[] releaseWrites;
        public bool down;
        public int order;

        public Binding(string name, Func<RawInput, bool, bool> source, Action<GenericInput> press, Action<GenericInput> release,
            string[] pressWrites, string[] releaseWrites)
        {
            this.name = name;
            this.source = source;
            this.press = press;
            this.release = release;
            this.pressWrites = pressWrites;
            this.releaseWrites = releaseWrites;
        }
    }
}
