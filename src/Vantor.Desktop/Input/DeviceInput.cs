using System.Numerics;
using Raylib_cs;
using Vantor.Engine.Input;
using EngineButton = Vantor.Engine.Input.GamepadButton;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Vantor.Desktop.Input;

/// <summary>
/// Polls keyboard and gamepad into the engine's raw input once per frame. Only raw device state: what the keys do
/// (and the tilt a desktop lacks) is the game's binding table.
/// </summary>
internal sealed class DeviceInput
{
    private const int Pad = 0;

    private static readonly (RaylibButton Device, EngineButton Button)[] Buttons =
    {
        (RaylibButton.RightFaceDown, EngineButton.South),
        (RaylibButton.RightFaceRight, EngineButton.East),
        (RaylibButton.RightFaceLeft, EngineButton.West),
        (RaylibButton.RightFaceUp, EngineButton.North),
        (RaylibButton.LeftTrigger1, EngineButton.LeftShoulder),
        (RaylibButton.RightTrigger1, EngineButton.RightShoulder),
        (RaylibButton.MiddleRight, EngineButton.Start),
        (RaylibButton.MiddleLeft, EngineButton.Select),
        (RaylibButton.LeftFaceUp, EngineButton.DPadUp),
        (RaylibButton.LeftFaceDown, EngineButton.DPadDown),
        (RaylibButton.LeftFaceLeft, EngineButton.DPadLeft),
        (RaylibButton.LeftFaceRight, EngineButton.DPadRight),
        (RaylibButton.LeftThumb, EngineButton.LeftStick),
        (RaylibButton.RightThumb, EngineButton.RightStick),
    };

    // Editing keys that repeat while held, for text fields.
    private static readonly KeyboardKey[] Repeating =
    {
        KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Home, KeyboardKey.End,
    };

    private readonly List<Key> typed = new();
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] wentDown = new bool[Enum.GetValues<Key>().Length];

    /// <summary>Keys that went down (or repeated) in the last poll, in order, for the UI's key events.</summary>
    public IReadOnlyList<Key> Typed => typed;

    public void Poll(RawInput raw)
    {
        PollKeys(raw);
        PollGamepad(raw);
    }

    private void PollKeys(RawInput raw)
    {
        Array.Clear(held);
        Array.Clear(wentDown);
        typed.Clear();
        foreach ((KeyboardKey device, Key key) in KeyMap.Pairs)
        {
            held[(int)key] |= Raylib.IsKeyDown(device);
        }
        // The press queue has every key that went down since the last poll, also those no longer held.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            Key key = KeyMap.ToKey((KeyboardKey)code);
            if (key == Key.None)
            {
                continue;
            }
            typed.Add(key);
            wentDown[(int)key] = true;
        }
        foreach (KeyboardKey device in Repeating)
        {
            if (Raylib.IsKeyPressedRepeat(device))
            {
                typed.Add(KeyMap.ToKey(device));
            }
        }
        // Escape is the device's back key as well.
        held[(int)Key.Back] = held[(int)Key.Escape];
        wentDown[(int)Key.Back] = wentDown[(int)Key.Escape];
        for (int i = 1; i < held.Length; i++)
        {
            Report(raw, (Key)i, held[i], wentDown[i]);
        }
    }

    /// <summary>
    /// One key's poll into the engine. A key that went down since the last poll is a press even when the held state
    /// shows no change: a tap shorter than a frame (up again), or a release and a new press within one frame (down
    /// before and now; a quick second press of the same key on a slow frame).
    /// </summary>
    internal static void Report(RawInput raw, Key key, bool held, bool wentDown)
    {
        if (wentDown)
        {
            raw.SetKey(key, false);
            raw.SetKey(key, true);
        }
        raw.SetKey(key, held);
    }

    private static void PollGamepad(RawInput raw)
    {
        bool present = Raylib.IsGamepadAvailable(Pad);
        raw.GamepadConnected = present;
        if (!present)
        {
            raw.GamepadLeftStick = Vector2.Zero;
            raw.GamepadRightStick = Vector2.Zero;
            raw.GamepadLeftTrigger = 0f;
            raw.GamepadRightTrigger = 0f;
            foreach ((_, EngineButton button) in Buttons)
            {
                raw.SetGamepadButton(button, false);
            }
            return;
        }
        // raylib's stick y grows downwards; the engine's grows upwards.
        var left = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        raw.GamepadLeftStick = left;
        raw.GamepadRightStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
        bool analogTriggers = Raylib.GetGamepadAxisCount(Pad) > (int)GamepadAxis.RightTrigger;
        raw.GamepadLeftTrigger = analogTriggers ? TriggerValue(GamepadAxis.LeftTrigger) : (Raylib.IsGamepadButtonDown(Pad, RaylibButton.LeftTrigger2) ? 1f : 0f);
        raw.GamepadRightTrigger = analogTriggers ? TriggerValue(GamepadAxis.RightTrigger) : (Raylib.IsGamepadButtonDown(Pad, RaylibButton.RightTrigger2) ? 1f : 0f);
        foreach ((RaylibButton device, EngineButton button) in Buttons)
        {
            raw.SetGamepadButton(button, Raylib.IsGamepadButtonDown(Pad, device));
        }
    }

    // Triggers rest at -1 and read +1 fully pulled.
    private static float TriggerValue(GamepadAxis axis) => Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, axis) + 1f) * 0.5f, 0f, 1f);
}
