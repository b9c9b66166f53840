using Vantor.Engine.Scenes;

namespace Vantor.Engine.UI;

/// <summary>
/// The click (or similar) listeners of a UI component. The listeners live in the component, so an instantiated
/// copy gets its own list, and a listener that is a method of a component inside the copied hierarchy is bound
/// to the copy's component (a lambda that captures locals is kept as it is).
/// </summary>
public readonly struct UiEvent
{
    private readonly Component owner;
    private readonly List<Delegate> methods;
    private readonly List<object?> arguments;
    private readonly string what;

    internal UiEvent(Component owner, List<Delegate> methods, List<object?> arguments, string what)
    {
        this.owner = owner;
        this.methods = methods;
        this.arguments = arguments;
        this.what = what;
    }

    public int ListenerCount => methods.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        methods.Add(listener);
        arguments.Add(null);
    }

    /// <summary>
    /// Adds a listener called with a fixed argument (such as the screen a menu button opens). A component or
    /// scene object argument inside a copied hierarchy is redirected to the copy, like the listener itself.
    /// </summary>
    public void AddListener<T>(Action<T> listener, T argument)
    {
        ArgumentNullException.ThrowIfNull(listener);
        methods.Add(listener);
        arguments.Add(argument);
    }

    /// <summary>Removes every registration of this listener (equal target and method).</summary>
    public void RemoveListener(Action listener) => UiListeners.RemoveAll(methods, arguments, listener);

    /// <summary>Removes every registration of this listener, whatever its argument.</summary>
    public void RemoveListener<T>(Action<T> listener) => UiListeners.RemoveAll(methods, arguments, listener);

    public void RemoveAllListeners()
    {
        methods.Clear();
        arguments.Clear();
    }

    /// <summary>Calls the listeners in the order they were added.</summary>
    public void Invoke() => UiListeners.Invoke(owner, what, methods, arguments, false, null);
}
