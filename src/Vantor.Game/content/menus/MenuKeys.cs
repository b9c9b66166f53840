using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Frontend;

namespace Vantor.Content;

/// <summary>Makes the in-level menus keyboard and gamepad screens.</summary>
public static class MenuKeys
{
    /// <summary>
    /// The in-level menus get focus, Enter and the gamepad's A. The pause and level-complete menus leave Escape to the
    /// driving controls, which pause and continue with it; the options go back to the pause menu.
    /// </summary>
    public static void AddLevelScreens(SceneObject uiParent)
    {
        new SceneObject("MenuInput", uiParent.Transform).AddComponent<MenuNavigator>();
        foreach ((string name, int order) in new[] { ("PauseMenuCanvas", 10), ("LevelCompleteCanvas", 10), (OptionsScreen.CanvasName, 20) })
        {
            if (uiParent.FindDescendant(name) is { } menu)
            {
                MenuScreen screen = menu.AddComponent<MenuScreen>();
                screen.order = order;
                if (menu.GetComponent<OptionsCanvas>() is { } options)
                {
                    screen.back = options.OnBack;
                }
                if (menu.FindDescendant("AdTest") is { } hidden)
                {
                    screen.skipped.Add(hidden);
                }
            }
        }
    }
}
