using System.Numerics;

namespace Vantor.Engine.Input;

/// <summary>
/// Device state as the host (or a test) reports it: keys, gamepad, accelerometer. Edges (pressed and released
/// this frame) are worked out when the frame starts from what was set since the last frame.
/// </summary>
public sealed class RawInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private readonly bool[] keysNow = new bool[KeyCount];
    private readonly bool[] keysBefore = new bool[KeyCount];
    private readonly bool[] keysPressed = new bool[KeyCount];
    private readonly bool[] keysReleased = new bool[KeyCount];
    private readonly bool[] padNow = new bool[ButtonCount];
    private readonly bool[] padBefore = new bool[ButtonCount];
    private readonly bool[] padPressed = new bool[ButtonCount];
    private readonly List<Key> pressedQueue = new();
    private readonly List<Key> framePressed = new();

    /// <summary>Reports a key as held or released (host polling or a test).</summary>
    public void SetKey(Key key, bool down)
    {
        if (down && !keysNow[(int)key])
        {
            pressedQueue.Add(key);
        }
        keysNow[(int)key] = down;
    }

    public bool IsKeyDown(Key key) => keysNow[(int)key];

    public bool WasKeyPressed(Key key) => keysPressed[(int)key];

    public bool WasKeyReleased(Key key) => keysReleased[(int)key];

    /// <summary>Keys that went down since the last frame, in order.</summary>
    public IReadOnlyList<Key> KeysPressedThisFrame => framePressed;

    public bool GamepadConnected { get; set; }

    /// <summary>Left stick, -1..1 each, +Y up.</summary>
    public Vector2 GamepadLeftStick { get; set; }

    public Vector2 GamepadRightStick { get; set; }

    public float GamepadLeftTrigger { get; set; }

    public float GamepadRightTrigger { get; set; }

    public void SetGamepadButton(GamepadButton button, bool down) => padNow[(int)button] = down;

    public bool IsGamepadButtonDown(GamepadButton button) => padNow[(int)button];

    public bool WasGamepadButtonPressed(GamepadButton button) => padPressed[(int)button];

    /// <summary>Device acceleration in g along the device's axes (x right, y up, z towards the user).</summary>
    public Vector3 Acceleration { get; set; }

    /// <summary>True when a host feeds <see cref="Acceleration"/>.</summary>
    public bool AccelerometerPresent { get; set; }

    internal void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            keysPressed[i] = !keysBefore[i] && keysNow[i];
            keysReleased[i] = keysBefore[i] && !keysNow[i];
            keysBefore[i] = keysNow[i];
        }
        // A press and release between two frames still counts as pressed.
        foreach (Key key in pressedQueue)
        {
            keysPressed[(int)key] = true;
        }
        framePressed.Clear();
        framePressed.AddRange(pressedQueue);
        pressedQueue.Clear();
        for (int i = 0; i < ButtonCount; i++)
        {
            padPressed[i] = !padBefore[i] && padNow[i];
            padBefore[i] = padNow[i];
        }
    }
}
