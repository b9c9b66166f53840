/*
 * Turns sizes, anchors and colours into ready-made UI objects under a given parent, for the
 * control layouts to arrange. A hold control reports finger down and finger up through an event
 * trigger and passes its plate to Decorate for the pictogram and label; a round button instead
 * leaves its click listeners to the caller. Textures come from the shared HudTextures instance,
 * sized from the element where the shape depends on it. The class keeps no state beyond its anchor
 * constants.
 */
using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;

namespace Vantor.Content;

/// <summary>Builds the parts the control layouts are made of. Sizes and positions are canvas units at 1280x720.</summary>
internal static class HudKit
{
    /// <summary>
    /// Anchors are fractions of the parent with Y pointing up, so positions given with a right or
    /// top anchor need negative offsets to move inward, such as (-36, 36) from BottomRight.
    /// </summary>
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>An empty element stretched over its parent.</summary>
    public static RectTransform Layer(Transform parent, string name) => UiFactory.Element(parent, name).Stretch();

    /// <summary>
    /// A control that calls <paramref name="press"/> when a finger goes down on it and <paramref name="release"/> when
    /// it comes up: a tinted plate with a pictogram and/or a label; it lights while held.
    /// </summary>
    public static Image HoldControl(Transform parent, string name, string? label, HudIcon? icon, Vector2 anchor, Vector2 position, Vector2 size,
        Vector4 colour, Action<BaseEventData> press, Action<BaseEventData> release, int fontSize = 22)
    {
        Image plate = UiFactory.Image(parent, name, colour, size);
        plate.RectTransform.Place(anchor, anchor, position, size);
        // The last argument is a quarter of the shorter side, capped at 28: a 150x150 plate gets
        // 28 (37.5 capped), a 110x56 plate gets 14.
        plate.Texture = HudTextures.Shared.Plate((int)size.X, (int)size.Y, (int)MathF.Min(28f, MathF.Min(size.X, size.Y) * 0.25f));
        // The trigger stays on the returned plate's object, where a caller can add further
        // listeners, as the jets control does for its virtual button.
        EventTrigger trigger = plate.SceneObject.AddComponent<EventTrigger>();
        trigger.AddListener(PointerEventType.PointerDown, press);
        trigger.AddListener(PointerEventType.PointerUp, release);
        PressFeedback feedback = plate.SceneObject.AddComponent<PressFeedback>();
        feedback.plate = plate;
        feedback.normalColor = colour;
        // Moves the colour 35% of the way to white, so a channel of 0.4 becomes 0.61, and forces
        // alpha to 1, so even a faint plate turns opaque while pressed.
        feedback.pressedColor = Vector4.Lerp(colour, Vector4.One, 0.35f) with { W = 1f };
        Decorate(plate.Transform, label, icon, size, fontSize);
        return plate;
    }

    /// <summary>A round button (pause, info, video) with a pictogram or a letter.</summary>
    public static Button RoundButton(Transform parent, string name, HudIcon? icon, string? letter, Vector2 anchor, Vector2 position, float size)
    {
        Image disc = UiFactory.Image(parent, name, HudPalette.Small, new Vector2(size, size));
        disc.RectTransform.Place(anchor, anchor, position, new Vector2(size, size));
        disc.Texture = HudTextures.Shared.Disc((int)size);
        Button button = disc.SceneObject.AddComponent<Button>();
        button.TargetGraphic = disc;
        // Icon and letter are independent: either may be null, and if both are given they overlap
        // in the middle of the disc.
        if (icon is HudIcon pictogram)
        {
            Image image = UiFactory.Image(disc.Transform, "Icon", HudPalette.Cream, new Vector2(size * 0.6f, size * 0.6f));
            image.Texture = HudTextures.Shared.Icon(pictogram);
            image.RaycastTarget = false;
        }
        if (letter is not null)
        {
            Label(disc.Transform, "Text", letter, (int)(size * 0.5f), TextAnchor.MiddleCenter, HudPalette.Cream).RectTransform.Stretch();
        }
        return button;
    }

    /// <summary>A text that lets the pointer through, with a soft shadow so it reads over the scenery.</summary>
    public static Text Label(Transform parent, string name, string content, int fontSize, TextAnchor alignment, Vector4 colour, Vector2? size = null)
    {
        Text text = UiFactory.Text(parent, name, content, fontSize, alignment, size);
        text.Color = colour;
        Outline shadow = text.SceneObject.AddComponent<Outline>();
        shadow.EffectColor = HudPalette.Shadow;
        // With Y up, this offset puts the shadow to the right of the text and below it.
        shadow.EffectDistance = new Vector2(1.5f, -1.5f);
        return text;
    }

    /// <summary>
    /// Splits the plate when it has both parts: a 160x200 plate gets an 80-unit icon centred at 124
    /// from the bottom, spanning 84 to 164, above a label that ends at 64. A part on its own is
    /// centred on the plate.
    /// </summary>
    private static void Decorate(Transform plate, string? label, HudIcon? icon, Vector2 size, int fontSize)
    {
        bool both = label is not null && icon is not null;
        if (icon is HudIcon pictogram)
        {
            float side = MathF.Min(size.X, size.Y) * (both ? 0.5f : 0.62f);
            Image image = UiFactory.Image(plate, "Icon", HudPalette.Ink with { W = 0.85f }, new Vector2(side, side));
            image.Texture = HudTextures.Shared.Icon(pictogram);
            // Keeps the pictogram from taking the pointer, so the press lands on the plate that
            // holds the trigger.
            image.RaycastTarget = false;
            image.RectTransform.Place(new Vector2(0.5f, both ? 0.62f : 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        }
        if (label is not null)
        {
            Text text = UiFactory.Text(plate, "Text", label, fontSize, TextAnchor.MiddleCenter);
            text.Color = HudPalette.Ink;
            if (both)
            {
                text.RectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0.32f), new Vector2(4f, 4f), new Vector2(-4f, 0f));
            }
            else
            {
                text.RectTransform.Stretch();
            }
        }
    }
}
