using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Vehicle;

namespace Vantor.Content;

/// <summary>
/// The pause button's link to the pause menu: the menu given when the HUD was built, else the "PauseMenuCanvas"
/// below the level's UI parent, looked up when first pressed (the level may build its menus after the HUD).
/// </summary>
public sealed class PauseButton : Behaviour
{
    public BehaviourCaller? pauseMenu;
    public GenericInput? controls;

    public void Press()
    {
        if (pauseMenu is null || pauseMenu.IsDestroyed)
        {
            pauseMenu = SceneObject.FindWithTag("UiParent")?.FindDescendant("PauseMenuCanvas")?.GetComponent<BehaviourCaller>();
        }
        (controls ?? GenericInput.Instance)?.OnPausePress(pauseMenu);
    }
}
