using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>
/// The connection-lost screen, the child "ConnectionErrorCanvas" of the object tagged "UiParent": shown while the
/// room client is disconnected, hidden once it is connected again; its button goes back to the menu.
/// </summary>
public sealed class ConnectionErrorCanvas : Behaviour
{
    public const string ObjectName = "ConnectionErrorCanvas";

    public GameState? gameState;

    public static ConnectionErrorCanvas? Instance
    {
        get
        {
            ConnectionErrorCanvas? cached = EngineSlot<ConnectionErrorCanvas>.Value;
            if (cached is null || cached.IsDestroyed)
            {
                cached = SceneObject.FindWithTag("UiParent")?.FindDescendant(ObjectName)?.GetComponent<ConnectionErrorCanvas>();
                EngineSlot<ConnectionErrorCanvas>.Value = cached;
            }
            return cached;
        }
    }

    protected override void OnCreated() => gameState = GameState.Instance;

    /// <summary>Shows the screen when disconnected, hides it when connected; the states between leave it as it is.</summary>
    public static void UpdateConnection()
    {
        if (Instance is not { } screen)
        {
            return;
        }
        ConnectionState state = PlayerNetwork.Client?.ConnectionState ?? ConnectionState.Disconnected;
        if (state == ConnectionState.Disconnected && !screen.SceneObject.ActiveSelf)
        {
            screen.SceneObject.SetActive(true);
        }
        if (state == ConnectionState.Connected && screen.SceneObject.ActiveSelf)
        {
            screen.SceneObject.SetActive(false);
        }
    }

    public void OnMenuPress() => (gameState ?? GameState.Instance).LoadMultyplayerMenu();
}
