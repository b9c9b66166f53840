namespace Vantor.Rooms.Server;

/// <summary>A network-instantiated view and the message that created it, replayed to players who join later.</summary>
internal sealed record ServerView(int ViewId, int OwnerActor, byte[] InstantiatedMessage);
