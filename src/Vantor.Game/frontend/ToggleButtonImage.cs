using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Frontend;

/// <summary>Makes a button's image and label transparent and brings the image back.</summary>
public sealed class ToggleButtonImage : Behaviour
{
    public Image? buttonImage;
    public Text? buttonText;
    public Vector4 originalColor;

    /// <summary>Image and label become transparent; the label takes the image's tint.</summary>
    public void HideImage(BaseEventData? data = null)
    {
        if (buttonImage is null)
        {
            return;
        }
        Vector4 c = buttonImage.Color;
        buttonImage.Color = c with { W = 0f };
        if (buttonText is not null)
        {
            buttonText.Color = c with { W = 0f };
        }
    }

    /// <summary>The image gets its colour back; the label stays as it is.</summary>
    public void ShowImage(BaseEventData? data = null)
    {
        if (buttonImage is not null)
        {
            buttonImage.Color = originalColor;
        }
    }

    protected override void Start()
    {
        if (buttonImage is not null)
        {
            originalColor = buttonImage.Color;
        }
    }
}
