/*
 * At start, matches the current game to one of three background objects, then activates that one
 * and deactivates the others.
 */
using Vantor.Core;
using Vantor.Engine.Scenes;

namespace Vantor.Frontend;

/// <summary>Shows the main-menu background of the build's edition; editions without one leave the backgrounds as they are.</summary>
public sealed class MainMenuBackground : Behaviour
{
    public SceneObject? solmara;
    public SceneObject? vaultrix;
    public SceneObject? cindral;

    protected override void Start()
    {
        SceneObject? shown;
        switch (Settings.CurrentGame)
        {
            case Game.Solmara:
                shown = solmara;
                break;
            case Game.Vaultrix:
                shown = vaultrix;
                break;
            case Game.Cindral:
                shown = cindral;
                break;
            default:
                // Leaves before the loop, since a null choice there would switch every assigned
                // background off.
                return;
        }
        foreach (SceneObject? background in new[] { solmara, vaultrix, cindral })
        {
            // If the chosen background is unassigned, the other two are still hidden.
            background?.SetActive(background == shown);
        }
    }
}
