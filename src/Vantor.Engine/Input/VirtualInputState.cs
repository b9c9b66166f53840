namespace Vantor.Engine.Input;

/// <summary>
/// Named float axes and buttons. Controls write them and game code reads them. In touch mode (the default) the
/// values come only from what code sets; no device is mapped onto them.
/// </summary>
public sealed class VirtualInputState
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);

    /// <summary>Values come only from the game's controls; always true in this engine, kept for callers that ask.</summary>
    public bool TouchMode { get; set; } = true;

    /// <summary>The axis value, 0 for an axis never set.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out float value) ? value : 0f;

    public void SetAxis(string name, float value) => axes[name] = value;

    public void SetAxisZero(string name) => axes[name] = 0f;

    public bool AxisExists(string name) => axes.ContainsKey(name);

    /// <summary>Marks the button held; it reads as pressed for the rest of this frame.</summary>
    public void SetButtonDown(string name)
    {
        ButtonState state = Get(name);
        if (!state.held)
        {
            state.pressed = true;
        }
        state.held = true;
    }

    /// <summary>Marks the button released; it reads as released for the rest of this frame.</summary>
    public void SetButtonUp(string name)
    {
        ButtonState state = Get(name);
        if (state.held)
        {
            state.released = true;
        }
        state.held = false;
    }

    public bool GetButton(string name) => buttons.TryGetValue(name, out ButtonState? s) && s.held;

    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out ButtonState? s) && s.pressed;

    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out ButtonState? s) && s.released;

    /// <summary>Zeroes every axis and releases every button.</summary>
    public void ResetAll()
    {
        foreach (string key in axes.Keys.ToArray())
        {
            axes[key] = 0f;
        }
        foreach (ButtonState state in buttons.Values)
        {
            state.held = false;
            state.pressed = false;
            state.released = false;
        }
    }

    internal void EndFrame()
    {
        foreach (ButtonState state in buttons.Values)
        {
            state.pressed = false;
            state.released = false;
        }
    }

    private ButtonState Get(string name)
    {
        if (!buttons.TryGetValue(name, out ButtonState? state))
        {
            state = new ButtonState();
            buttons[name] = state;
        }
        return state;
    }

    private sealed class ButtonState
    {
        public bool held;
        public bool pressed;
        public bool released;
    }
}
