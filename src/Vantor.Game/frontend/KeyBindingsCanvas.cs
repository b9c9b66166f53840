using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;
using Vantor.Vehicle;

namespace Vantor.Frontend;

/// <summary>
/// The key-binding screen: one row per action of the <see cref="BindingTable"/> with two key boxes. Clicking a box
/// waits for the next key, which takes the box (and leaves any other action it belonged to); Delete or Backspace
/// empties it, Escape cancels. Every change is stored at once.
/// </summary>
public sealed class KeyBindingsCanvas : BehaviourCaller
{
    public const string ChooseHint = "Click a box, then press the key for it.";
    public const string WaitingHint = "Press a key (Delete clears, Escape cancels).";
    public const string ReservedHint = "That key is taken by the game. Press another.";

    public readonly List<Row> rows = new();
    public Text? hint;

    /// <summary>The screen's menu keys, off while a box waits (the key pressed is the new binding, not a menu move).</summary>
    public MenuScreen? menuScreen;

    private int waitingSlot = -1;
    private int waitingSince;

    /// <summary>The box (row × 2 + slot) waiting for a key, or -1.</summary>
    public int WaitingSlot => waitingSlot;

    public void OnSlotClicked(int index)
    {
        if (index < 0 || index >= rows.Count * BindingTable.KeysPerAction)
        {
            return;
        }
        waitingSlot = index;
        // The key or click that chose the box is not the key for it.
        waitingSince = Time.FrameCount;
        if (menuScreen is not null)
        {
            menuScreen.Enabled = false;
        }
        Refresh();
        SetHint(WaitingHint);
    }

    public void OnDefaults()
    {
        waitingSlot = -1;
        KeyBindings.Current.ResetToDefaults();
        Refresh();
        SetHint(ChooseHint);
    }

    public override void OnBack()
    {
        waitingSlot = -1;
        if (menuScreen is not null)
        {
            menuScreen.Enabled = true;
        }
        base.OnBack();
    }

    protected override void OnEnabled()
    {
        waitingSlot = -1;
        Refresh();
        SetHint(ChooseHint);
    }

    protected override void Update()
    {
        if (waitingSlot < 0)
        {
            // Back a frame after the key was taken, so the menu keys never act on it too.
            if (menuScreen is { Enabled: false } && Time.FrameCount > waitingSince)
            {
                menuScreen.Enabled = true;
            }
            return;
        }
        if (Time.FrameCount == waitingSince)
        {
            return;
        }
        RawInput raw = GameEngine.Current.RawInput;
        foreach (Key key in raw.KeysPressedThisFrame)
        {
            Row row = rows[waitingSlot / BindingTable.KeysPerAction];
            int slot = waitingSlot % BindingTable.KeysPerAction;
            if (key == Key.Escape)
            {
                waitingSlot = -1;
                SetHint(ChooseHint);
            }
            else if (key is Key.Delete or Key.Backspace)
            {
                KeyBindings.Current.Clear(row.action, slot);
                waitingSlot = -1;
                SetHint(ChooseHint);
            }
            else if (KeyBindings.Current.Rebind(row.action, slot, key))
            {
                waitingSlot = -1;
                SetHint(ChooseHint);
            }
            else
            {
                SetHint(ReservedHint);
                continue;
            }
            Refresh();
            waitingSince = Time.FrameCount;
            return;
        }
    }

    /// <summary>Writes every box's key name.</summary>
    private void Refresh()
    {
        KeyBindings bindings = KeyBindings.Current;
        for (int r = 0; r < rows.Count; r++)
        {
            IReadOnlyList<Key> keys = bindings.KeysOf(rows[r].action);
            for (int slot = 0; slot < rows[r].slots.Length; slot++)
            {
                string text = (r * BindingTable.KeysPerAction) + slot == waitingSlot ? "..." : slot < keys.Count ? KeyBindings.KeyName(keys[slot]) : "-";
                if (rows[r].slots[slot].SceneObject.GetComponentInChildren<Text>() is { } label)
                {
                    label.Content = text;
                }
            }
        }
    }

    private void SetHint(string text)
    {
        if (hint is not null)
        {
            hint.Content = text;
        }
    }

    /// <summary>An action's row: its caption and key boxes.</summary>
    public sealed class Row
    {
        public readonly ControlAction action;
        public readonly Text label;
        public readonly Button[] slots;

        public Row(ControlAction action, Text label, Button[] slots)
        {
            this.action = action;
            this.label = label;
            this.slots = slots;
        }
    }
}
