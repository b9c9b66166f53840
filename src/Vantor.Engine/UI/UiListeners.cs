using System.Reflection;
using System.Runtime.ExceptionServices;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.UI;

/// <summary>Calls a UI component's listeners on a snapshot, so listeners may add or remove listeners while called.</summary>
internal static class UiListeners
{
    /// <summary>
    /// Calls every listener. A listener bound to a destroyed component is skipped. An exception is logged (or
    /// rethrown when the engine is configured so) and the remaining listeners still run.
    /// </summary>
    public static void Invoke(Component owner, string what, List<Delegate> methods, List<object?>? arguments, bool hasValue, object? value)
    {
        if (methods.Count == 0)
        {
            return;
        }
        Delegate[] snapshot = methods.ToArray();
        object?[]? args = arguments?.ToArray();
        GameEngine? engine = owner.SceneObject?.Engine;
        bool rethrow = engine is null || engine.Options.RethrowCallbackExceptions;
        for (int i = 0; i < snapshot.Length; i++)
        {
            Delegate listener = snapshot[i];
            if (listener.Target is Component { IsDestroyed: true })
            {
                continue;
            }
            try
            {
                Call(listener, args is not null && i < args.Length ? args[i] : null, hasValue, value);
            }
            catch (Exception e) when (!rethrow)
            {
                engine!.Logger.Error($"{what} listener {listener.Method.Name} of {owner.GetType().Name} on '{owner.SceneObject?.Name}' failed: {e}");
            }
        }
    }

    private static void Call(Delegate listener, object? argument, bool hasValue, object? value)
    {
        switch (listener)
        {
            case Action action:
                action();
                return;
        }
        object? passed = hasValue ? value : argument;
        try
        {
            listener.DynamicInvoke(passed);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }

    public static void RemoveAll(List<Delegate> methods, List<object?>? arguments, Delegate listener)
    {
        for (int i = methods.Count - 1; i >= 0; i--)
        {
            if (methods[i].Equals(listener))
            {
                methods.RemoveAt(i);
                arguments?.RemoveAt(i);
            }
        }
    }
}
