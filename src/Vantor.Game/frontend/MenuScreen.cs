using Vantor.Engine;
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

    /// <summary>The engine's enabled screens on active objects, as they were enabled; the menu reads it every frame.</summary>
    internal static List<MenuScreen> Shown(GameEngine engine) => engine.Singleton(() => new ShownScreens()).screens;

    protected override void OnEnabled() => Shown(Engine).Add(this);

    protected override void OnDisabled() => Shown(Engine).Remove(this);

    private sealed class ShownScreens
    {
        public readonly List<MenuScreen> screens = new();
    }
}
