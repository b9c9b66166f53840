using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// Value-change listeners of a UI component (a slider's value, a drop-down's index, an input field's text). As
/// with <see cref="UiEvent"/>, the list lives in the component and method listeners follow instantiated copies.
/// </summary>
public readonly struct UiEvent<T>
{
    private readonly Component owner;
    private readonly List<Delegate> methods;
    private readonly string what;

    internal UiEvent(Component owner, List<Delegate> methods, string what)
    {
        this.owner = owner;
        this.methods = methods;
        this.what = what;
    }

    public int ListenerCount => methods.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        methods.Add(listener);
    }

    /// <summary>Adds a listener that does not need the value.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        methods.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => UiListeners.RemoveAll(methods, null, listener);

    public void RemoveListener(Action listener) => UiListeners.RemoveAll(methods, null, listener);

    public void RemoveAllListeners() => methods.Clear();

    /// <summary>Calls the listeners with <paramref name="value"/> in the order they were added.</summary>
    public void Invoke(T value) => UiListeners.Invoke(owner, what, methods, null, true, value);
}
