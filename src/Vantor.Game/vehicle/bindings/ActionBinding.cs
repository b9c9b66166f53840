using Vantor.Engine.Input;

namespace Vantor.Vehicle;

/// <summary>
/// One row of the binding table: the action, how the options list it, its default keys, and the gamepad inputs
/// (fixed) that drive it. <paramref name="FixedKeys"/> always drive it and cannot be rebound (Escape pauses whatever
/// the player chose).
/// </summary>
public sealed record ActionBinding(
    ControlAction Action,
    string Label,
    IReadOnlyList<Key> DefaultKeys,
    IReadOnlyList<GamepadButton> Buttons,
    PadAnalog Analog = PadAnalog.None,
    IReadOnlyList<Key>? FixedKeys = null)
{
    /// <summary>The preference key its keys are stored under.</summary>
    public string PreferenceKey => KeyBindings.PreferencePrefix + Action;
}
