namespace Vantor.Engine.UI;

/// <summary>What a GUI draw command draws.</summary>
public enum GuiDrawKind
{
    /// <summary>A background in the style's colour with the text inside its padding.</summary>
    Box,

    /// <summary>Text only.</summary>
    Label,
}
