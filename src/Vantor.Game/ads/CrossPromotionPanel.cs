using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.UI;
using Vantor.Frontend;

namespace Vantor.Ads;

/// <summary>
/// The full-screen offer shown in an interstitial's place: a heading, the offer's picture scaled to the canvas,
/// an open button that counts the click and opens the offer's link, and a close button.
/// </summary>
public sealed class CrossPromotionPanel : Behaviour
{
    public RectTransform? canvasRectTransform;
    public Image? headingTextBackgroundImage;
    public Text? headingText;
    public RectTransform? crossPromotionImageRectTransform;
    public RawImage? crossPromotionImage;

    /// <summary>Address the open button opens.</summary>
    public string? Url { get; set; }

    /// <summary>Address requested to count a click; empty for none.</summary>
    public string? CountUrl { get; set; }

    /// <summary>The heading; an empty one hides its background strip (and a later text does not bring it back).</summary>
    public string? Text
    {
        get => headingText?.Content;
        set
        {
            if (headingText is not null)
            {
                headingText.Content = value ?? string.Empty;
            }
            if (string.IsNullOrEmpty(value))
            {
                headingTextBackgroundImage?.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>The picture; setting it scales the picture element by canvas width ÷ picture width, then to 95%.</summary>
    public Texture? Texture
    {
        get => crossPromotionImage?.Texture;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (crossPromotionImage is not null)
            {
                crossPromotionImage.Texture = value;
            }
            if (canvasRectTransform is not null && crossPromotionImageRectTransform is not null)
            {
                float factor = canvasRectTransform.Rect.Width / (float)value.Width;
                Vector2 size = crossPromotionImageRectTransform.SizeDelta * factor;
                crossPromotionImageRectTransform.SizeDelta = size * 0.95f;
            }
        }
    }

    public void OnOpenUrlButtonPressed()
    {
        if (!string.IsNullOrEmpty(CountUrl))
        {
            AdManager.CountClick(CountUrl);
        }
        App.OpenUrl(Url);
    }

    public void OnCloseButtonPressed()
    {
        Destroy(SceneObject);
        if (Settings.CurrentPlatform == Platform.iOS)
        {
            Music.Instance?.UnPause();
        }
    }
}
