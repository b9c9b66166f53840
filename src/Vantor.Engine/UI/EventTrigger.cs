using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// Binds pointer events of its object to listeners (touch zones, press-and-release controls). It handles only
/// the kinds it has listeners for, so other events go on to the objects above it. Listeners get the
/// <see cref="PointerEventData"/> as <see cref="BaseEventData"/>; method listeners follow instantiated copies.
/// </summary>
public sealed class EventTrigger : Behaviour
{
    private readonly List<PointerEventType> kinds = new();
    private readonly List<Delegate> listeners = new();

    public void AddListener(PointerEventType kind, Action<BaseEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        kinds.Add(kind);
        listeners.Add(listener);
    }

    /// <summary>Adds a listener that does not need the event data.</summary>
    public void AddListener(PointerEventType kind, Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        kinds.Add(kind);
        listeners.Add(listener);
    }

    public void RemoveListener(PointerEventType kind, Action<BaseEventData> listener) => Remove(kind, listener);

    public void RemoveListener(PointerEventType kind, Action listener) => Remove(kind, listener);

    public void RemoveAllListeners()
    {
        kinds.Clear();
        listeners.Clear();
    }

    public bool HasListeners(PointerEventType kind) => kinds.Contains(kind);

    internal void Fire(PointerEventType kind, BaseEventData data)
    {
        var matching = new List<Delegate>();
        for (int i = 0; i < kinds.Count; i++)
        {
            if (kinds[i] == kind)
            {
                matching.Add(listeners[i]);
            }
        }
        UiListeners.Invoke(this, kind.ToString(), matching, null, true, data);
    }

    private void Remove(PointerEventType kind, Delegate listener)
    {
        for (int i = kinds.Count - 1; i >= 0; i--)
        {
            if (kinds[i] == kind && listeners[i].Equals(listener))
            {
                kinds.RemoveAt(i);
                listeners.RemoveAt(i);
            }
        }
    }
}
