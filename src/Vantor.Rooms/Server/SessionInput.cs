namespace Vantor.Rooms.Server;

/// <summary>A message or the disconnect of a session, waiting for the session's loop; <see cref="Data"/> is pooled.</summary>
internal readonly record struct SessionInput(byte[]? Data, int Length, bool Reliable, string? Disconnect);
