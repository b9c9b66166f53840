using Vantor.Engine.Scenes;

namespace Vantor.Frontend;

/// <summary>
/// Marks a screen that the keyboard and gamepad can drive (see <see cref="MenuNavigator"/>): what its back key does
/// and what left and right do when the focused control has no use for them.
/// </summary>
public sealed class MenuScreen : Behaviour
{
    /// <summary>The back key (Escape, gamepad B); null leaves the key alone.</summary>
    public Action? back;

    /// <summary>Left (-1) or right (+1) when the focused control does not take it.</summary>
    public Action<int>? horizontal;

    /// <summary>Of two shown screens, the one with the higher order has the keys.</summary>
    public int order;

    /// <summary>Objects below the screen that keys never focus (hidden buttons).</summary>
    public List<SceneObject> skipped = new();
}
