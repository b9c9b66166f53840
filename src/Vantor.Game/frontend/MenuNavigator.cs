using System.Collections;
using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Frontend;

/// <summary>
/// Keyboard and gamepad for the menus of a scene. The shown <see cref="MenuScreen"/> with the highest order has the
/// keys: Up/Down (also Tab and Shift+Tab, the d-pad and the left stick) move the focus over its interactable
/// controls in hierarchy order, Enter (gamepad A) presses the focused one, Left/Right change a focused slider or
/// drop-down and otherwise go to the screen, and Escape (gamepad B) is the screen's back key. The focused control
/// carries a bright outline; pointing at a control with the mouse moves the focus there.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.35f;
    public const float SliderStep = 0.05f;

    public static readonly Vector4 FocusColor = new(1f, 0.93f, 0.35f, 1f);
    public static readonly Vector2 FocusDistance = new(5f, 5f);

    [NotCopied]
    private readonly Dictionary<MenuScreen, Selectable> remembered = new();
    private MenuScreen? screen;
    private Selectable? focused;
    private Outline? outline;
    private Selectable? hovered;
    private int stickY;
    private int stickX;

    /// <summary>The screen that has the keys, or null.</summary>
    public MenuScreen? CurrentScreen => screen;

    /// <summary>The control the keys act on, or null.</summary>
    public Selectable? Focused => focused is { IsDestroyed: false } ? focused : null;

    protected override void Update()
    {
        RawInput raw = GameEngine.Current.RawInput;
        MenuScreen? now = TopScreen();
        if (now != screen)
        {
            if (screen is { IsDestroyed: false } && Focused is { } last)
            {
                remembered[screen] = last;
            }
            screen = now;
            if (now is not null)
            {
                Log.Info("MenuNavigator - Screen " + now.SceneObject.Name);
            }
            Focus(now is not null && remembered.TryGetValue(now, out Selectable? back) && Focusable(now).Contains(back) ? back : null);
        }
        if (screen is null)
        {
            Focus(null);
            return;
        }
        List<Selectable> controls = Focusable(screen);
        if (Focused is null || !controls.Contains(focused!))
        {
            Focus(controls.Count > 0 ? controls[0] : null);
        }
        FollowPointer(controls);

        int vertical = VerticalPress(raw);
        if (vertical != 0 && controls.Count > 0)
        {
            int at = Focused is { } f ? controls.IndexOf(f) : -1;
            int next = at < 0 ? 0 : (at + vertical + controls.Count) % controls.Count;
            Focus(controls[next]);
        }
        int sideways = HorizontalPress(raw);
        if (sideways != 0 && !Adjust(Focused, sideways))
        {
            screen.horizontal?.Invoke(sideways);
        }
        if (raw.WasKeyPressed(Key.Enter) || raw.WasGamepadButtonPressed(GamepadButton.South))
        {
            Press(Focused);
        }
        else if ((raw.WasKeyPressed(Key.Escape) || raw.WasKeyPressed(Key.Back) || raw.WasGamepadButtonPressed(GamepadButton.East)) &&
            screen.back is { } goBack)
        {
            // Next frame, so no other key handler of this frame sees the screen it returns to (the driving
            // controls would take the same Escape as "continue" on a pause menu that just came back).
            StartRoutine(NextFrame(goBack));
        }
    }

    protected override void Start() => Log.Info("MenuNavigator - Scene " + SceneManager.ActiveSceneName);

    protected override void OnDisabled() => Focus(null);

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    private MenuScreen? TopScreen()
    {
        // The shown screens are kept as they are enabled and disabled, so a frame need not walk the scenes for them.
        // Of screens with the same order the first in the hierarchy wins: only a tie needs the walk.
        MenuScreen? top = null;
        bool tied = false;
        foreach (MenuScreen candidate in MenuScreen.Shown(Engine))
        {
            if (!candidate.IsActiveAndEnabled)
            {
                continue;
            }
            if (top is null || candidate.order > top.order)
            {
                top = candidate;
                tied = false;
            }
            else if (candidate.order == top.order)
            {
                tied = true;
            }
        }
        MenuScreen? found = tied ? TopScreenInHierarchy() : top;
#if DEBUG
        // The tests run this build: any case where the kept list and the walk disagree fails them.
        if (found != TopScreenInHierarchy())
        {
            throw new InvalidOperationException($"Shown screens disagree with the scene: {found?.Name ?? "none"} against {TopScreenInHierarchy()?.Name ?? "none"}.");
        }
#endif
        return found;
    }

    private static MenuScreen? TopScreenInHierarchy()
    {
        MenuScreen? top = null;
        foreach (MenuScreen candidate in SceneObject.FindObjectsOfType<MenuScreen>())
        {
            if (candidate.IsActiveAndEnabled && (top is null || candidate.order > top.order))
            {
                top = candidate;
            }
        }
        return top;
    }

    private static List<Selectable> Focusable(MenuScreen screen)
    {
        var list = new List<Selectable>();
        foreach (Selectable s in screen.GetComponentsInChildren<Selectable>(includeInactive: false))
        {
            if (s.IsInteractable() && !screen.skipped.Contains(s.SceneObject))
            {
                list.Add(s);
            }
        }
        return list;
    }

    /// <summary>A control the mouse has just come over takes the focus.</summary>
    private void FollowPointer(List<Selectable> controls)
    {
        Selectable? under = controls.Find(c => c.CurrentState is SelectionState.Highlighted or SelectionState.Pressed);
        if (under is not null && under != hovered)
        {
            Focus(under);
        }
        hovered = under;
    }

    private void Focus(Selectable? control)
    {
        if (control == focused && (control is null || outline is { IsDestroyed: false }))
        {
            return;
        }
        if (outline is { IsDestroyed: false })
        {
            Destroy(outline);
        }
        outline = null;
        focused = control;
        if (control is null)
        {
            return;
        }
        Log.Info("MenuNavigator - Focus " + control.SceneObject.Name);
        SceneObject target = control.TargetGraphic?.SceneObject ?? control.SceneObject;
        outline = target.GetComponent<Outline>() is null ? target.AddComponent<Outline>() : null;
        if (outline is not null)
        {
            outline.EffectColor = FocusColor;
            outline.EffectDistance = FocusDistance;
        }
    }

    private static void Press(Selectable? control)
    {
        switch (control)
        {
            case Button button:
                button.Press();
                break;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                break;
            case Dropdown dropdown:
                Step(dropdown, 1);
                break;
        }
    }

    /// <summary>Left and right on a slider or drop-down; false when the focused control has no use for them.</summary>
    private static bool Adjust(Selectable? control, int direction)
    {
        switch (control)
        {
            case Slider slider:
                float range = slider.MaxValue - slider.MinValue;
                float step = slider.WholeNumbers ? 1f : range * SliderStep;
                slider.Value = Math.Clamp(slider.Value + (direction * step), slider.MinValue, slider.MaxValue);
                return true;
            case Dropdown dropdown:
                Step(dropdown, direction);
                return true;
            default:
                return false;
        }
    }

    private static void Step(Dropdown dropdown, int direction)
    {
        int count = dropdown.Options.Count;
        if (count > 0)
        {
            dropdown.Value = ((Math.Max(dropdown.Value, 0) + direction) % count + count) % count;
        }
    }

    private int VerticalPress(RawInput raw)
    {
        bool shift = raw.IsKeyDown(Key.LeftShift) || raw.IsKeyDown(Key.RightShift);
        if (raw.WasKeyPressed(Key.Down) || raw.WasGamepadButtonPressed(GamepadButton.DPadDown) || (raw.WasKeyPressed(Key.Tab) && !shift))
        {
            return 1;
        }
        if (raw.WasKeyPressed(Key.Up) || raw.WasGamepadButtonPressed(GamepadButton.DPadUp) || (raw.WasKeyPressed(Key.Tab) && shift))
        {
            return -1;
        }
        // The stick moves the focus once per push; it must come back towards the middle before the next.
        return StickEdge(-raw.GamepadLeftStick.Y, ref stickY);
    }

    private int HorizontalPress(RawInput raw)
    {
        if (raw.WasKeyPressed(Key.Right) || raw.WasGamepadButtonPressed(GamepadButton.DPadRight))
        {
            return 1;
        }
        if (raw.WasKeyPressed(Key.Left) || raw.WasGamepadButtonPressed(GamepadButton.DPadLeft))
        {
            return -1;
        }
        return StickEdge(raw.GamepadLeftStick.X, ref stickX);
    }

    private static int StickEdge(float value, ref int held)
    {
        if (held != 0)
        {
            if (MathF.Abs(value) < StickRelease)
            {
                held = 0;
            }
            return 0;
        }
        if (MathF.Abs(value) >= StickPress)
        {
            held = value > 0 ? 1 : -1;
            return held;
        }
        return 0;
    }
}
