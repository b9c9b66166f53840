/*
 * Holds one table of device and engine key pairs, built when the type is initialised and read in
 * two directions of use: DeviceInput walks Pairs to collect held keys, and calls ToKey for codes
 * from the press queue. Several device keys may map to one engine key, so the table cannot be
 * inverted into a single device key per engine key.
 */
using Raylib_cs;
using Vantor.Engine.Input;

namespace Vantor.Desktop.Input;

/// <summary>raylib key codes and the engine keys they report as.</summary>
internal static class KeyMap
{
    /// <summary>Every mapped pair; keypad Enter reports as Enter, so both keys confirm.</summary>
    public static readonly (KeyboardKey Device, Key Key)[] Pairs = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        var pairs = new List<(KeyboardKey, Key)>();
        // Adding an offset relies on both enums listing the letters consecutively: i = 25 pairs Z
        // with Z. The digit and function key loops lean on the same rule, ending at 9 and F12.
        for (int i = 0; i < 26; i++)
        {
            pairs.Add((KeyboardKey.A + i, Key.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            pairs.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }
        for (int i = 0; i < 12; i++)
        {
            pairs.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }
        pairs.AddRange(new[]
        {
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.KpSubtract, Key.Minus),
            (KeyboardKey.Equal, Key.Equals),
        });
        return pairs.ToArray();
    }

    /// <summary>The engine key of a raylib key code, <see cref="Key.None"/> when it has none.</summary>
    public static Key ToKey(KeyboardKey device)
    {
        // A linear scan returning the first match, so a device key entered twice would report as
        // its earlier pair.
        foreach ((KeyboardKey d, Key k) in Pairs)
        {
            if (d == device)
            {
                return k;
            }
        }
        // Unmapped keys end up here, and DeviceInput drops them from the press queue on seeing
        // None.
        return Key.None;
    }
}
