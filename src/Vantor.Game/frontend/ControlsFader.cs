using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Frontend;

/// <summary>
/// Fades the on-screen driving controls out while the keyboard or a gamepad drives, and back in on the first touch
/// or mouse press over the HUD. Only their opacity changes: the layouts stay active, keys still press their
/// buttons, and a press on an invisible control works.
/// </summary>
public sealed class ControlsFader : Behaviour
{
    /// <summary>Seconds (real time) a full fade takes.</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>Stick or trigger deflection that counts as driving with the gamepad.</summary>
    public const float AnalogUse = 0.5f;

    /// <summary>The control layouts (the HUD's).</summary>
    public List<SceneObject> layouts = new();
    private bool hidden;
    private float alpha = 1f;

    /// <summary>The controls' current opacity, 0..1.</summary>
    public float Alpha => alpha;

    protected override void Update()
    {
        GameEngine engine = GameEngine.Current;
        if (PointerPressedOverHud(engine))
        {
            hidden = false;
        }
        else if (KeysOrPadUsed(engine.RawInput))
        {
            hidden = true;
        }
        // The help overlay sits inside its layout; opened (by its key, too) it shows at full strength.
        float target = hidden && !InfoShown() ? 0f : 1f;
        float step = engine.Clock.UnscaledDeltaTime / FadeSeconds;
        alpha = alpha < target ? Math.Min(target, alpha + step) : Math.Max(target, alpha - step);
        foreach (SceneObject layout in layouts)
        {
            if (layout.IsDestroyed)
            {
                continue;
            }
            CanvasGroup group = layout.GetComponent<CanvasGroup>() ?? layout.AddComponent<CanvasGroup>();
            group.Alpha = alpha;
        }
    }

    private bool InfoShown()
    {
        foreach (SceneObject layout in layouts)
        {
            if (!layout.IsDestroyed && layout.ActiveSelf && layout.FindChild("InfoOverlay") is { ActiveSelf: true })
            {
                return true;
            }
        }
        return false;
    }

    private static bool KeysOrPadUsed(RawInput raw)
    {
        if (raw.KeysPressedThisFrame.Count > 0)
        {
            return true;
        }
        foreach (GamepadButton button in Enum.GetValues<GamepadButton>())
        {
            if (raw.WasGamepadButtonPressed(button))
            {
                return true;
            }
        }
        return raw.GamepadLeftStick.Length() >= AnalogUse || raw.GamepadLeftTrigger >= AnalogUse || raw.GamepadRightTrigger >= AnalogUse;
    }

    private bool PointerPressedOverHud(GameEngine engine)
    {
        foreach (PointerEventData pointer in engine.Ui.Events.ActivePointers)
        {
            if (pointer.Pressed && pointer.PointerCurrent is { IsDestroyed: false } over && over.Transform.IsChildOf(Transform))
            {
                return true;
            }
        }
        return false;
    }
}
