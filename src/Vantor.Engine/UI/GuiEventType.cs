namespace Vantor.Engine.UI;

/// <summary>Kinds of GUI events.</summary>
public enum GuiEventType
{
    /// <summary>A key went down; <see cref="GuiEvent.Character"/> holds the typed character, if any.</summary>
    KeyDown,

    /// <summary>The drawing pass at the end of the GUI pass.</summary>
    Repaint,

    /// <summary>An event a handler has dealt with; text fields ignore it.</summary>
    Used,
}
