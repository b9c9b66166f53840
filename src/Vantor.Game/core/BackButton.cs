using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>A button that goes straight to the main menu: no resume, no scene-changed event, no music change.</summary>
public sealed class BackButton : Behaviour
{
    public void OnBackClick() => SceneManager.LoadScene(Settings.MainMenuSceneName);
}
