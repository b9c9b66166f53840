using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Engine.Tests.UI;

/// <summary>Pointer helpers and a recording zone for UI tests. Canvases built here map one unit to one pixel.</summary>
internal static class UiKit
{
    /// <summary>A screen canvas without a scaler (scale 1) on the default 1280x720 screen.</summary>
    public static Canvas PlainCanvas(string name = "Canvas", int order = 0)
    {
        var obj = new SceneObject(name);
        RectTransform.Of(obj);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>An image at a pixel rectangle (x, y from the bottom-left) under <paramref name="parent"/>.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        Image image = UiFactory.Image(parent, name, Vector4.One);
        image.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return image;
    }

    /// <summary>An event trigger on the object that writes "name:kind" (and drag positions) into <paramref name="log"/>.</summary>
    public static EventTrigger Record(SceneObject obj, List<string> log, List<PointerEventData>? drags = null)
    {
        EventTrigger trigger = obj.AddComponent<EventTrigger>();
        foreach (PointerEventType kind in Enum.GetValues<PointerEventType>())
        {
            PointerEventType k = kind;
            trigger.AddListener(k, (BaseEventData data) =>
            {
                log.Add(obj.Name + ":" + k);
                if (k == PointerEventType.Drag && drags is not null && data is PointerEventData p)
                {
                    drags.Add(new PointerEventData(p.PointerId) { Position = p.Position, PressPosition = p.PressPosition, Delta = p.Delta });
                }
            });
        }
        return trigger;
    }

    public static void Click(GameEngine engine, Vector2 at)
    {
        engine.Ui.InjectMouse(at, true);
        engine.Ui.InjectMouse(at, false);
        engine.Step();
    }

    public static void Click(GameEngine engine, Graphic element) => Click(engine, element.RectTransform.ScreenRect.Center);

    public static void Click(GameEngine engine, SceneObject element) => Click(engine, RectTransform.Of(element).ScreenRect.Center);

    /// <summary>A frame with one mouse sample.</summary>
    public static void Mouse(GameEngine engine, float x, float y, bool pressed)
    {
        engine.Ui.InjectMouse(new Vector2(x, y), pressed);
        engine.Step();
    }
}
