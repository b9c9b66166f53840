using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>The look shared by the game's menu screens: a shaded backdrop, a panel with a title, orange buttons.</summary>
public static class MenuKit
{
    public static readonly Vector2 Reference = new(1280f, 720f);
    public static readonly Vector4 TextColour = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 Shade = new(0.03f, 0.05f, 0.09f, 0.78f);
    public static readonly Vector4 Panel = new(0.12f, 0.16f, 0.24f, 0.96f);
    public static readonly Vector4 ButtonFace = new(0.95f, 0.62f, 0.12f, 1f);

    /// <summary>A screen-space canvas at the reference size below <paramref name="parent"/>.</summary>
    public static Canvas CanvasUnder(SceneObject parent, string name, int order)
    {
        Canvas canvas = UiFactory.Canvas(name, Reference, 0.5f, order);
        canvas.Transform.SetParent(parent.Transform, false);
        return canvas;
    }

    /// <summary>The shaded backdrop and a centred panel with <paramref name="title"/>; returns the panel.</summary>
    public static Transform PanelUnder(Canvas canvas, string title, float height = 420f, float width = 520f)
    {
        UiFactory.Panel(canvas.Transform, "Shade", Shade);
        Image panel = UiFactory.Image(canvas.Transform, "Panel", Panel, new Vector2(width, height));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height));
        Text heading = UiFactory.Text(panel.Transform, "Title", title, 38, TextAnchor.MiddleCenter, new Vector2(width - 40f, 60f));
        heading.Color = TextColour;
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(width - 40f, 60f));
        return panel.Transform;
    }

    /// <summary>A menu button in the panel's column of buttons, <paramref name="row"/> from the top.</summary>
    public static Button Button(Transform panel, string name, string label, int row) =>
        Button(panel, name, label, new Vector2(0f, -100f - (row * 70f)), new Vector2(300f, 54f), 26);

    /// <summary>A menu button placed by its top-centre offset from the panel's top centre.</summary>
    public static Button Button(Transform panel, string name, string label, Vector2 position, Vector2 size, int fontSize)
    {
        Button button = UiFactory.Button(panel, name, label, size, fontSize);
        button.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, size);
        if (button.TargetGraphic is { } face)
        {
            face.Color = ButtonFace;
        }
        return button;
    }

    /// <summary>A left-aligned caption whose centre sits at <paramref name="position"/> from the panel's top centre.</summary>
    public static Text Label(Transform panel, string name, string caption, Vector2 position, Vector2 size, int fontSize = 22)
    {
        Text label = UiFactory.Text(panel, name, caption, fontSize, TextAnchor.MiddleLeft, size);
        label.Color = TextColour;
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), position, size);
        return label;
    }
}
