namespace Vantor.Core;

/// <summary>The level-complete menu ("LevelCompleteCanvas" below the level's UI parent); shown by the level state with the game paused.</summary>
public sealed class LevelCompleteCanvas : BehaviourCaller
{
    private GameState? gameState;

    private GameState State => gameState ??= GameState.Instance;

    public void OnContinue()
    {
        State.Resume();
        OnBack();
    }

    public void OnRestart() => State.RestartCurrentLevel();

    public void OnNextLevel() => State.LoadNextLevel();

    public void OnExit() => State.LoadMenu();

    public void OnLobby() => State.LoadLobby();

    protected override void OnCreated() => gameState = GameState.Instance;
}
