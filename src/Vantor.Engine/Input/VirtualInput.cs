/*
 * Forwards each call to the VirtualInputState of the current engine, so callers need no engine
 * reference; values and press or release edges live there, not here.
 */
using Vantor.Engine.Timing;

namespace Vantor.Engine.Input;

/// <summary>Static access to the running engine's virtual axes and buttons.</summary>
public static class VirtualInput
{
    /// <summary>
    /// Looked up on each call rather than cached, so a change of GameEngine.Current takes effect at
    /// once.
    /// </summary>
    private static VirtualInputState State => GameEngine.Current.Input;

    public static float GetAxis(string name) => State.GetAxis(name);

    public static void SetAxis(string name, float value) => State.SetAxis(name, value);

    public static void SetAxisZero(string name) => State.SetAxisZero(name);

    public static void SetButtonDown(string name) => State.SetButtonDown(name);

    public static void SetButtonUp(string name) => State.SetButtonUp(name);

    public static bool GetButton(string name) => State.GetButton(name);

    public static bool GetButtonDown(string name) => State.GetButtonDown(name);

    public static bool GetButtonUp(string name) => State.GetButtonUp(name);
}
