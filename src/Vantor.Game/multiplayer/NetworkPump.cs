using Vantor.Engine;
using Vantor.Engine.Services;

namespace Vantor.Multiplayer;

/// <summary>
/// Delivers the room client's queue in the engine's input phase, and lets go of a queue held for a synchronized
/// scene load once the new scene's scene-loaded listeners (the race-start handshake among them) have run.
/// </summary>
internal sealed class NetworkPump : IMessagePump
{
    /// <summary>Registers the pump with an engine once.</summary>
    public static void Install(GameEngine engine)
    {
        if (engine.FindSingleton<NetworkPump>() is null)
        {
            engine.MessagePumps.Add(engine.Singleton(() => new NetworkPump()));
        }
    }

    public void Pump() => PlayerNetwork.Client?.DeliverQueued();

    public void SceneLoadCompleted()
    {
        if (PlayerNetwork.Client is { IsIncomingHeld: true } client)
        {
            client.ReleaseIncoming();
        }
    }
}
