using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Services;

namespace Vantor.Vehicle;

/// <summary>
/// The keys each action of the <see cref="BindingTable"/> has now: the defaults, or what the player chose in the
/// options, stored with the preferences under "KeyBinding:&lt;action&gt;" as key names joined by commas (an empty
/// value is an action the player left without a key). One per engine.
/// </summary>
public sealed class KeyBindings
{
    public const string PreferencePrefix = "KeyBinding:";

    private readonly Dictionary<ControlAction, Key[]> keys = new();

    private KeyBindings()
    {
        foreach (ActionBinding row in BindingTable.Rows)
        {
            keys[row.Action] = Load(row);
        }
    }

    /// <summary>The bindings of the running engine, read from the preferences on first use.</summary>
    public static KeyBindings Current => GameEngine.Current.Singleton(() => new KeyBindings());

    /// <summary>The keys the player can change, at most <see cref="BindingTable.KeysPerAction"/>.</summary>
    public IReadOnlyList<Key> KeysOf(ControlAction action) => keys[action];

    /// <summary>Whether a key of the action (its rebindable or fixed keys) is held.</summary>
    public bool AnyKeyDown(RawInput raw, ControlAction action)
    {
        foreach (Key key in keys[action])
        {
            if (raw.IsKeyDown(key))
            {
                return true;
            }
        }
        return BindingTable.Row(action).FixedKeys?.Any(raw.IsKeyDown) ?? false;
    }

    /// <summary>Whether a key of the action went down this frame.</summary>
    public bool AnyKeyPressed(RawInput raw, ControlAction action)
    {
        foreach (Key key in keys[action])
        {
            if (raw.WasKeyPressed(key))
            {
                return true;
            }
        }
        return BindingTable.Row(action).FixedKeys?.Any(raw.WasKeyPressed) ?? false;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in the action's slot (0 or 1) and takes it from any other action, so one key never
    /// does two things. Reserved keys are refused. Returns whether the binding changed.
    /// </summary>
    public bool Rebind(ControlAction action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, BindingTable.KeysPerAction);
        if (BindingTable.Reserved.Contains(key) || BindingTable.Rows.Any(r => r.FixedKeys?.Contains(key) == true))
        {
            return false;
        }
        foreach (ActionBinding row in BindingTable.Rows)
        {
            if (row.Action != action && keys[row.Action].Contains(key))
            {
                Store(row.Action, keys[row.Action].Where(k => k != key).ToArray());
            }
        }
        var mine = keys[action].Where(k => k != key).ToList();
        mine.Insert(Math.Min(slot, mine.Count), key);
        if (mine.Count > BindingTable.KeysPerAction)
        {
            // The key pushed the one in its slot out.
            mine.RemoveAt(slot + 1);
        }
        Store(action, mine.ToArray());
        return true;
    }

    /// <summary>Empties the action's slot; the other key moves up.</summary>
    public void Clear(ControlAction action, int slot)
    {
        Key[] mine = keys[action];
        if (slot >= 0 && slot < mine.Length)
        {
            Store(action, mine.Where((_, i) => i != slot).ToArray());
        }
    }

    /// <summary>Back to the table's defaults; the stored choices are deleted.</summary>
    public void ResetToDefaults()
    {
        foreach (ActionBinding row in BindingTable.Rows)
        {
            Preferences.DeleteKey(row.PreferenceKey);
            keys[row.Action] = row.DefaultKeys.ToArray();
        }
    }

    /// <summary>How the options show a key.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    private void Store(ControlAction action, Key[] value)
    {
        keys[action] = value;
        Preferences.SetString(BindingTable.Row(action).PreferenceKey, string.Join(',', value));
    }

    private static Key[] Load(ActionBinding row)
    {
        if (!Preferences.HasKey(row.PreferenceKey))
        {
            return row.DefaultKeys.ToArray();
        }
        string stored = Preferences.GetString(row.PreferenceKey);
        var parsed = new List<Key>();
        foreach (string part in stored.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!char.IsLetter(part[0]) || !Enum.TryParse(part, ignoreCase: false, out Key key) || !Enum.IsDefined(key) || BindingTable.Reserved.Contains(key) ||
                parsed.Contains(key) || parsed.Count == BindingTable.KeysPerAction)
            {
                // A hand-edited or damaged value: the defaults rather than a half-read binding.
                Log.Warning($"KeyBindings - Ignoring the stored keys \"{stored}\" of {row.Action}; using the defaults");
                return row.DefaultKeys.ToArray();
            }
            parsed.Add(key);
        }
        return parsed.ToArray();
    }
}
