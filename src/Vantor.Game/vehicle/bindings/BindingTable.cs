using Vantor.Engine.Input;

namespace Vantor.Vehicle;

/// <summary>The desktop's keyboard and gamepad bindings, in the order the options list them.</summary>
public static class BindingTable
{
    /// <summary>Keys per action the options let a player set.</summary>
    public const int KeysPerAction = 2;

    public static readonly IReadOnlyList<ActionBinding> Rows = new ActionBinding[]
    {
        new(ControlAction.SteerLeft, "Steer left", new[] { Key.Left, Key.A }, new[] { GamepadButton.DPadLeft }, PadAnalog.StickLeft),
        new(ControlAction.SteerRight, "Steer right", new[] { Key.Right, Key.D }, new[] { GamepadButton.DPadRight }, PadAnalog.StickRight),
        new(ControlAction.Throttle, "Throttle", new[] { Key.Up, Key.W }, new[] { GamepadButton.South }, PadAnalog.RightTrigger),
        new(ControlAction.Brake, "Brake / reverse", new[] { Key.Down, Key.S }, new[] { GamepadButton.West }, PadAnalog.LeftTrigger),
        new(ControlAction.Jets, "Jets", new[] { Key.Space }, new[] { GamepadButton.RightShoulder, GamepadButton.North }),
        new(ControlAction.Handbrake, "Handbrake", new[] { Key.LeftShift, Key.RightShift }, new[] { GamepadButton.East }),
        new(ControlAction.JetHandbrake, "Air brake / reverse", new[] { Key.E }, new[] { GamepadButton.LeftShoulder }),
        new(ControlAction.Pause, "Pause (and Escape)", new[] { Key.P }, new[] { GamepadButton.Start }, FixedKeys: new[] { Key.Escape }),
        new(ControlAction.Info, "Help", new[] { Key.I }, new[] { GamepadButton.Select }),
        new(ControlAction.ResetCar, "Reset car", new[] { Key.R }, new[] { GamepadButton.DPadUp }),
    };

    /// <summary>Keys no action may take: Escape cancels a rebinding and pauses; F3 and F11 belong to the window.</summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key> { Key.None, Key.Escape, Key.Back, Key.F3, Key.F11, Key.F12 };

    public static ActionBinding Row(ControlAction action)
    {
        foreach (ActionBinding row in Rows)
        {
            if (row.Action == action)
            {
                return row;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(action), action, "no binding row");
    }
}
