using Vantor.Engine.UI;
using Vantor.Multiplayer;

namespace Vantor.Core;

/// <summary>
/// The pause menu ("PauseMenuCanvas" below the level's UI parent). It needs buttons named "Continue", "Options",
/// "Menu" and "Restart"; "Restart" shows only outside a network race.
/// </summary>
public sealed class PauseCanvas : BehaviourCaller
{
    private GameState? gameState;
    private readonly Dictionary<string, Button> buttons = new(StringComparer.Ordinal);

    private GameState State => gameState ??= GameState.Instance;

    public void OnContinue()
    {
        State.Resume();
        OnBack();
    }

    public void OnRestart() => State.RestartCurrentLevel();

    /// <summary>Opens the options screen in place of this menu; its back action returns here.</summary>
    public void OnOptions(BehaviourCaller optionsCanvas) => optionsCanvas.Activate(SceneObject);

    public void OnExit() => State.LoadMenu();

    protected override void OnCreated()
    {
        gameState = GameState.Instance;
        if (buttons.Count == 0)
        {
            foreach (Button button in GetComponentsInChildren<Button>())
            {
                buttons[button.SceneObject.Name] = button;
            }
        }
    }

    protected override void OnEnabled()
    {
        Show("Continue", true);
        Show("Options", true);
        Show("Menu", true);
        Show("Restart", !PlayerNetwork.IsConnected);
    }

    private void Show(string name, bool visible)
    {
        if (buttons.TryGetValue(name, out Button? button) && !button.IsDestroyed)
        {
            button.SceneObject.SetActive(visible);
        }
    }
}
