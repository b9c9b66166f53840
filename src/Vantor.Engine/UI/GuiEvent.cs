using Vantor.Engine.Input;
using Vantor.Engine.Timing;

namespace Vantor.Engine.UI;

/// <summary>
/// One event of the GUI event stream. GUI handlers see it before text fields do and may change it: setting
/// <see cref="Character"/> to '\0' keeps the character from every field, <see cref="Use"/> the whole event.
/// </summary>
public sealed class GuiEvent
{
    public GuiEvent(GuiEventType type, Key key = Key.None, char character = '\0')
    {
        Type = type;
        Key = key;
        Character = character;
    }

    /// <summary>
    /// The event being handled in the GUI pass, or null outside it. A handler may also replace it with another
    /// event for the rest of the pass; text fields then see the replacement.
    /// </summary>
    public static GuiEvent? Current
    {
        get => GameEngine.TryCurrent?.Ui.CurrentGuiEvent;
        set => GameEngine.Current.Ui.ReplaceGuiEvent(value);
    }

    public GuiEventType Type { get; private set; }

    /// <summary>The key, or <see cref="Key.None"/> for a plain typed character.</summary>
    public Key Key { get; set; }

    /// <summary>The typed character, '\0' for none.</summary>
    public char Character { get; set; }

    /// <summary>Marks the event as dealt with; text fields skip it.</summary>
    public void Use() => Type = GuiEventType.Used;

    internal void Reset(GuiEventType type)
    {
        Type = type;
        Key = Key.None;
        Character = '\0';
    }

    public override string ToString() => Character == '\0' ? $"{Type} {Key}" : $"{Type} {Key} '{Character}'";
}
