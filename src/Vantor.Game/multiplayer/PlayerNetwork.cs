using Vantor.Core;
using Vantor.Engine.Scenes;

namespace Vantor.Multiplayer;

/// <summary>
/// The run-long network play object. Minimal for now: what the level state needs (the connection check, the
/// local player's score properties and the start position); connecting and the race-start handshake come with
/// the multiplayer subsystem, which wires these members to the room client.
/// </summary>
public sealed class PlayerNetwork : Behaviour
{
    internal bool connectedAndReady;
    internal double serverTime;
    internal readonly List<IReadOnlyDictionary<string, object>> publishedProperties = new();

    /// <summary>The live instance; set each time the component is enabled.</summary>
    public static PlayerNetwork? Instance => EngineSlot<PlayerNetwork>.Value;

    /// <summary>Connected to the room service and ready for operations; false without a network play object.</summary>
    public static bool IsConnectedAndReady => Instance is { IsDestroyed: false } network && network.connectedAndReady;

    /// <summary>The room service's shared clock in seconds.</summary>
    public static double ServerTime => Instance?.serverTime ?? 0d;

    /// <summary>The start-position object at which the local car was created.</summary>
    public SceneObject? CurrentStartPosition { get; set; }

    /// <summary>Publishes custom properties of the local network player in one update.</summary>
    public static void SetLocalPlayerProperties(IReadOnlyDictionary<string, object> properties)
    {
        if (IsConnectedAndReady)
        {
            Instance!.publishedProperties.Add(properties);
        }
    }

    protected override void OnEnabled() => EngineSlot<PlayerNetwork>.Value = this;
}
