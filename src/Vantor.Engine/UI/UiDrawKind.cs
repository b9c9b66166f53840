namespace Vantor.Engine.UI;

/// <summary>What a canvas draw item is.</summary>
public enum UiDrawKind
{
    Text,
    Image,
    RawImage,
}
