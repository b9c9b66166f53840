using System.Numerics;
using Vantor.Engine.Scenes;

namespace Vantor.Content;

/// <summary>
/// A point of the bot's route with the speed to hold towards it, whether to fire the jets, and whether to steer
/// on the way (false holds the wheel straight, as through a loop, where the ground is not below the car).
/// </summary>
[SharedByCopies]
public sealed record BotWaypoint(Vector3 Position, float Speed, bool Jets, bool Steer = true);
