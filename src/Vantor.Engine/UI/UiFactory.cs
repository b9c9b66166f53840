using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// Builds the standard elements with their usual parts, for scene builders and tests. Each element gets a
/// rectangle (centred, with the size given or a default); place it through its <see cref="RectTransform"/>.
/// </summary>
public static class UiFactory
{
    private static readonly Vector4 DarkText = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>A screen canvas scaled with the screen size from a reference resolution.</summary>
    public static Canvas Canvas(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        RectTransform.Of(obj);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        CanvasScaler scaler = obj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = referenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An empty element (a container) of the given size.</summary>
    public static RectTransform Element(Transform? parent, string name, Vector2? size = null)
    {
        var obj = new SceneObject(name, parent);
        RectTransform rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = size ?? new Vector2(100f, 100f);
        return rt;
    }

    /// <summary>An image stretched over its parent.</summary>
    public static Image Panel(Transform? parent, string name, Vector4 color)
    {
        Image image = Image(parent, name, color);
        image.RectTransform.Stretch();
        return image;
    }

    public static Image Image(Transform? parent, string name, Vector4 color, Vector2? size = null)
    {
        Image image = Element(parent, name, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static RawImage RawImage(Transform? parent, string name, Texture? texture, Vector2? size = null)
    {
        RawImage raw = Element(parent, name, size).SceneObject.AddComponent<RawImage>();
        raw.Texture = texture;
        return raw;
    }

    /// <summary>A text that does not catch the pointer (labels let presses through to their control).</summary>
    public static Text Text(Transform? parent, string name, string content, int fontSize = 14, TextAnchor alignment = TextAnchor.MiddleCenter,
        Vector2? size = null)
    {
        Text text = Element(parent, name, size ?? new Vector2(160f, 30f)).SceneObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = DarkText;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button: an image, the button on it, and a child text named "Text" stretched over it.</summary>
    public static Button Button(Transform? parent, string name, string label, Vector2? size = null, int fontSize = 14)
    {
        Image background = Image(parent, name, Vector4.One, size ?? new Vector2(160f, 30f));
        Button button = background.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        Text(background.Transform, "Text", label, fontSize).RectTransform.Stretch();
        return button;
    }

    /// <summary>A horizontal slider with "Background", "Fill Area/Fill" and "Handle Slide Area/Handle" parts.</summary>
    public static Slider Slider(Transform? parent, string name, float min = 0f, float max = 1f, float value = 0f, Vector2? size = null)
    {
        RectTransform root = Element(parent, name, size ?? new Vector2(160f, 20f));
        Panel(root.Transform, "Background", new Vector4(0.7f, 0.7f, 0.7f, 1f));
        RectTransform fillArea = Element(root.Transform, "Fill Area").Stretch();
        Image fill = Panel(fillArea.Transform, "Fill", Vector4.One);
        RectTransform handleArea = Element(root.Transform, "Handle Slide Area").Stretch();
        Image handle = Image(handleArea.Transform, "Handle", Vector4.One, new Vector2(20f, 0f));
        Slider slider = root.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A toggle: "Background" with a "Checkmark", and a "Label" to the right.</summary>
    public static Toggle Toggle(Transform? parent, string name, string label, bool isOn = true, Vector2? size = null)
    {
        RectTransform root = Element(parent, name, size ?? new Vector2(160f, 20f));
        Image background = Image(root.Transform, "Background", Vector4.One, new Vector2(20f, 20f));
        background.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
        Image check = Image(background.Transform, "Checkmark", DarkText, new Vector2(14f, 14f));
        check.RaycastTarget = false;
        Text text = Text(root.Transform, "Label", label, 14, TextAnchor.MiddleLeft);
        text.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(26f, 0f), Vector2.Zero);
        text.RaycastTarget = true; // a press on the label flips the toggle too
        Toggle toggle = root.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.SetIsOnWithoutNotify(isOn);
        toggle.Graphic = check;
        return toggle;
    }

    /// <summary>A drop-down: an image, the drop-down on it and a caption text named "Label"; value 0 selected.</summary>
    public static Dropdown Dropdown(Transform? parent, string name, IEnumerable<string> options, Vector2? size = null, int fontSize = 14)
    {
        Image background = Image(parent, name, Vector4.One, size ?? new Vector2(160f, 30f));
        Text caption = Text(background.Transform, "Label", string.Empty, fontSize, TextAnchor.MiddleLeft);
        caption.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(10f, 0f), new Vector2(-25f, 0f));
        Dropdown dropdown = background.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = background;
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }

    /// <summary>An input field: an image, the field on it, a "Placeholder" text and a "Text" text.</summary>
    public static InputField InputField(Transform? parent, string name, string placeholder = "", Vector2? size = null, int fontSize = 14)
    {
        Image background = Image(parent, name, Vector4.One, size ?? new Vector2(160f, 30f));
        Text hint = Text(background.Transform, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        hint.Color = new Vector4(0.2f, 0.2f, 0.2f, 0.5f);
        hint.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(10f, 0f), new Vector2(-10f, 0f));
        Text shown = Text(background.Transform, "Text", string.Empty, fontSize, TextAnchor.MiddleLeft);
        shown.RectTransform.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(10f, 0f), new Vector2(-10f, 0f));
        InputField field = background.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = shown;
        field.Placeholder = hint;
        return field;
    }
}
