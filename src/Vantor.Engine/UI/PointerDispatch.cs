using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>Finds the components that handle a pointer event and calls them.</summary>
internal static class PointerDispatch
{
    public static bool Handles(Component component, PointerEventType kind)
    {
        if (!component.IsLive || component.IsDestroyed)
        {
            return false;
        }
        if (component is EventTrigger trigger)
        {
            return trigger.HasListeners(kind);
        }
        return kind switch
        {
            PointerEventType.PointerEnter => component is IPointerEnterHandler,
            PointerEventType.PointerExit => component is IPointerExitHandler,
            PointerEventType.PointerDown => component is IPointerDownHandler,
            PointerEventType.PointerUp => component is IPointerUpHandler,
            PointerEventType.PointerClick => component is IPointerClickHandler,
            PointerEventType.BeginDrag => component is IBeginDragHandler,
            PointerEventType.Drag => component is IDragHandler,
            PointerEventType.EndDrag => component is IEndDragHandler,
            _ => false,
        };
    }

    /// <summary>True when a component of the object handles the kind.</summary>
    public static bool ObjectHandles(SceneObject obj, PointerEventType kind)
    {
        foreach (Component component in obj.Components)
        {
            if (Handles(component, kind))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The object itself or the nearest ancestor with a handler of the kind.</summary>
    public static SceneObject? FindHandler(SceneObject? start, PointerEventType kind)
    {
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyed)
            {
                return null;
            }
            if (ObjectHandles(t.SceneObject, kind))
            {
                return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>True when the object or an ancestor handles any of the three drag kinds.</summary>
    public static SceneObject? FindDragHandler(SceneObject? start)
    {
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            SceneObject obj = t.SceneObject;
            if (ObjectHandles(obj, PointerEventType.Drag) || ObjectHandles(obj, PointerEventType.BeginDrag) ||
                ObjectHandles(obj, PointerEventType.EndDrag))
            {
                return obj;
            }
        }
        return null;
    }
}
