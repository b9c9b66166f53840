using System.Numerics;

namespace Vantor.Content;

/// <summary>A point of the bot's route with the speed to hold towards it and whether to fire the jets.</summary>
public sealed record BotWaypoint(Vector3 Position, float Speed, bool Jets);
