using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// Routes pointer samples to UI elements (frame step 4). The topmost element under the pointer that catches it
/// is the hit; an event goes to the hit or its nearest ancestor that handles that event. A press goes down to
/// that element; drag, up and end-drag go to the element that took the press (or the drag) wherever the
/// pointer is then, and up and end-drag arrive even if that element was hidden meanwhile; a click follows only
/// if the release is over the element that took the press. Enter and exit follow the hit as it changes.
/// Elements under a canvas group that is not interactable catch the pointer but get no events.
/// </summary>
public sealed class EventSystem
{
    private readonly UiSystem ui;
    private readonly Dictionary<int, PointerState> pointers = new();

    internal EventSystem(UiSystem ui)
    {
        this.ui = ui;
    }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds (real time) within which presses on the same object count as one multi-click.</summary>
    public float MultiClickSeconds { get; set; } = 0.3f;

    /// <summary>True when the pointer is known and over an element that catches it.</summary>
    public bool IsPointerOverElement(int pointerId = PointerSample.MouseId) =>
        pointers.TryGetValue(pointerId, out PointerState? state) && state.Data.PointerCurrent is { IsDestroyed: false };

    /// <summary>The pointers the system knows (the mouse once it moved, touch points while down).</summary>
    public IEnumerable<PointerEventData> ActivePointers => pointers.Values.Select(p => p.Data);

    internal void Process(PointerSample sample)
    {
        if (!pointers.TryGetValue(sample.PointerId, out PointerState? state))
        {
            state = new PointerState(sample.PointerId);
            state.Data.Position = sample.Position;
            pointers[sample.PointerId] = state;
        }
        PointerEventData data = state.Data;
        ui.UpdateLayout();
        SceneObject? hit = ui.Raycast(sample.Position);
        SceneObject? target = hit is not null && CanvasGroup.AllowsInteraction(hit) ? hit : null;
        data.Reset();
        data.Delta = sample.Position - data.Position;
        data.Position = sample.Position;
        data.PointerCurrent = hit;

        UpdateHover(state, target);
        if (sample.Pressed && !data.Pressed)
        {
            Press(state, target);
        }
        else if (sample.Pressed)
        {
            Move(state);
        }
        else if (data.Pressed)
        {
            Release(state, target);
        }
        if (!sample.Pressed && !sample.IsMouse)
        {
            data.PointerCurrent = null;
            UpdateHover(state, null);
            pointers.Remove(sample.PointerId);
        }
    }

    private void Press(PointerState state, SceneObject? target)
    {
        PointerEventData data = state.Data;
        data.Pressed = true;
        data.PressPosition = data.Position;
        data.Dragging = false;
        data.PressHit = target;
        SceneObject? down = PointerDispatch.FindHandler(target, PointerEventType.PointerDown);
        SceneObject? click = PointerDispatch.FindHandler(target, PointerEventType.PointerClick);
        SceneObject? press = down ?? click;
        if (ui.FocusedField is { } field && (press is null || press != field.SceneObject))
        {
            Safely(field.DeactivateInputField, "Ending the edit of an input field");
        }
        double now = ui.Engine.Clock.RealtimeSinceStartup;
        data.ClickCount = press is not null && press == state.LastPress && now - state.LastPressTime < MultiClickSeconds
            ? data.ClickCount + 1
            : 1;
        state.LastPress = press;
        state.LastPressTime = now;
        data.PointerPress = press;
        data.PointerDrag = PointerDispatch.FindDragHandler(target);
        if (down is not null)
        {
            Send(down, PointerEventType.PointerDown, data, evenIfInactive: false);
        }
    }

    private void Move(PointerState state)
    {
        PointerEventData data = state.Data;
        SceneObject? drag = data.PointerDrag;
        if (drag is null || drag.IsDestroyed)
        {
            return;
        }
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Send(drag, PointerEventType.BeginDrag, data, evenIfInactive: false);
        }
        if (data.Dragging && data.IsPointerMoving)
        {
            Send(drag, PointerEventType.Drag, data, evenIfInactive: false);
        }
    }

    private void Release(PointerState state, SceneObject? target)
    {
        PointerEventData data = state.Data;
        data.Pressed = false;
        SceneObject? press = data.PointerPress;
        if (press is not null)
        {
            Send(press, PointerEventType.PointerUp, data, evenIfInactive: true);
            SceneObject? clickHere = PointerDispatch.FindHandler(target, PointerEventType.PointerClick);
            if (clickHere is not null && clickHere == press)
            {
                Send(press, PointerEventType.PointerClick, data, evenIfInactive: false);
            }
        }
        if (data.Dragging && data.PointerDrag is { } drag)
        {
            Send(drag, PointerEventType.EndDrag, data, evenIfInactive: true);
        }
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    /// <summary>Exit for objects no longer under the pointer (deepest first), then enter for the new ones (deepest first).</summary>
    private void UpdateHover(PointerState state, SceneObject? target)
    {
        List<SceneObject> old = state.Hovered;
        var now = new List<SceneObject>();
        for (Transform? t = target?.Transform; t is not null; t = t.Parent)
        {
            now.Add(t.SceneObject);
        }
        if (old.SequenceEqual(now))
        {
            return;
        }
        state.Hovered = now;
        foreach (SceneObject obj in old)
        {
            if (!now.Contains(obj) && !obj.IsDestroyed)
            {
                Send(obj, PointerEventType.PointerExit, state.Data, evenIfInactive: true);
            }
        }
        foreach (SceneObject obj in now)
        {
            if (!old.Contains(obj))
            {
                Send(obj, PointerEventType.PointerEnter, state.Data, evenIfInactive: false);
            }
        }
    }

    /// <summary>Calls every component of the object that handles the kind.</summary>
    private void Send(SceneObject obj, PointerEventType kind, PointerEventData data, bool evenIfInactive)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        foreach (Component component in obj.Components.ToArray())
        {
            if (component.IsDestroyed || !(evenIfInactive ? HandlesEvenIfInactive(component, kind) : PointerDispatch.Handles(component, kind)))
            {
                continue;
            }
            try
            {
                Deliver(component, kind, data);
            }
            catch (Exception e) when (!ui.Rethrow)
            {
                ui.Log(e, $"{kind} on {component.GetType().Name} of '{obj.Name}'");
            }
        }
    }

    private static bool HandlesEvenIfInactive(Component component, PointerEventType kind)
    {
        if (component is EventTrigger trigger)
        {
            return trigger.HasListeners(kind);
        }
        return kind switch
        {
            PointerEventType.PointerUp => component is IPointerUpHandler,
            PointerEventType.EndDrag => component is IEndDragHandler,
            PointerEventType.PointerExit => component is IPointerExitHandler,
            _ => PointerDispatch.Handles(component, kind),
        };
    }

    private static void Deliver(Component component, PointerEventType kind, PointerEventData data)
    {
        if (component is EventTrigger trigger)
        {
            trigger.Fire(kind, data);
            return;
        }
        switch (kind)
        {
            case PointerEventType.PointerEnter:
                ((IPointerEnterHandler)component).OnPointerEnter(data);
                break;
            case PointerEventType.PointerExit:
                ((IPointerExitHandler)component).OnPointerExit(data);
                break;
            case PointerEventType.PointerDown:
                ((IPointerDownHandler)component).OnPointerDown(data);
                break;
            case PointerEventType.PointerUp:
                ((IPointerUpHandler)component).OnPointerUp(data);
                break;
            case PointerEventType.PointerClick:
                ((IPointerClickHandler)component).OnPointerClick(data);
                break;
            case PointerEventType.BeginDrag:
                ((IBeginDragHandler)component).OnBeginDrag(data);
                break;
            case PointerEventType.Drag:
                ((IDragHandler)component).OnDrag(data);
                break;
            case PointerEventType.EndDrag:
                ((IEndDragHandler)component).OnEndDrag(data);
                break;
        }
    }

    private void Safely(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e) when (!ui.Rethrow)
        {
            ui.Log(e, what);
        }
    }

    private sealed class PointerState
    {
        public PointerState(int id)
        {
            Data = new PointerEventData(id);
        }

        public PointerEventData Data { get; }

        public List<SceneObject> Hovered { get; set; } = new();

        public SceneObject? LastPress { get; set; }

        public double LastPressTime { get; set; } = double.NegativeInfinity;
    }
}
