using Vantor.Core;
using Vantor.Engine.Scenes;

namespace Vantor.Multiplayer;

/// <summary>The screen the lobby shows when the room service is full; its button returns to the main menu.</summary>
public sealed class CheckServerCanvas : Behaviour
{
    public void OnFullServer() => SceneManager.LoadScene(Settings.MainMenuSceneName);
}
