using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Frontend;

namespace Vantor.Content;

/// <summary>Makes the in-level menus keyboard and gamepad screens.</summary>
public static class MenuKeys
{
    /// <summary>
    /// The in-level menus get focus, Enter and the gamepad's A; their back key stays with the driving controls,
    /// which already pause and continue on Escape.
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
                if (menu.FindDescendant("AdTest") is { } hidden)
                {
                    screen.skipped.Add(hidden);
                }
            }
        }
    }
}
