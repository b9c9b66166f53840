using Vantor.Core;
using Vantor.Engine.Scenes;
using Vantor.Rooms;
using Vantor.Rooms.Client;

namespace Vantor.Multiplayer;

/// <summary>
/// The run-long network play object. Minimal for now: what the level state and the menus ask (the room client and
/// its connection state, the start position); connecting and the race-start handshake come with the multiplayer
/// subsystem.
/// </summary>
public sealed class PlayerNetwork : Behaviour
{
    /// <summary>The live instance; set each time the component is enabled.</summary>
    public static PlayerNetwork? Instance => EngineSlot<PlayerNetwork>.Value;

    /// <summary>The room client of this run, or null before the network play object made one.</summary>
    public static RoomClient? Client
    {
        get => EngineSlot<RoomClient>.Value;
        internal set => EngineSlot<RoomClient>.Value = value;
    }

    /// <summary>Connected to the room service and ready for operations.</summary>
    public static bool IsConnectedAndReady => Client?.IsConnectedAndReady ?? false;

    /// <summary>Connected to the room service (possibly busy joining or leaving).</summary>
    public static bool IsConnected => Client?.IsConnected ?? false;

    /// <summary>The start-position object at which the local car was created.</summary>
    public SceneObject? CurrentStartPosition { get; set; }

    protected override void OnEnabled() => EngineSlot<PlayerNetwork>.Value = this;
}
