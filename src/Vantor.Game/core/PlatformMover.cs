using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;

namespace Vantor.Core;

/// <summary>
/// A platform that jumps toward the car whenever the car is far from it along x or z, sinking with each jump, and
/// rises back to its target height the faster the car moves.
/// </summary>
public sealed class PlatformMover : Behaviour
{
    /// <summary>Distance along x or z beyond which the platform jumps toward the car.</summary>
    public float maxDistance = 25.0f;

    /// <summary>Length of one jump.</summary>
    public float moveDistance = 30.0f;

    /// <summary>How far the platform sinks with each jump.</summary>
    public float yDisplacement = 5.0f;

    /// <summary>The height the platform rises back to.</summary>
    public float yTarget;

    /// <summary>Car speed (metres per second) at which the platform reaches its target height in one step.</summary>
    private const float FullRiseSpeed = 70f;

    private Transform? player;
    private Rigidbody? playerRigidbody;

    protected override void OnPhysicsStep()
    {
        if (player is null || player.SceneObject.IsDestroyed)
        {
            SceneObject? car = SceneObject.FindWithTag("Player");
            player = car?.Transform;
            playerRigidbody = car?.GetComponent<Rigidbody>();
            if (player is null)
            {
                return;
            }
        }
        Vector3 p = player.Position;
        Vector3 s = Transform.Position;
        if (p.Z - s.Z > maxDistance)
        {
            Transform.Position = new Vector3(s.X, s.Y - yDisplacement, s.Z + moveDistance);
        }
        else if (p.Z - s.Z < -maxDistance)
        {
            Transform.Position = new Vector3(s.X, s.Y - yDisplacement, s.Z - moveDistance);
        }
        if (p.X - s.X > maxDistance)
        {
            Transform.Position = new Vector3(s.X + moveDistance, s.Y - yDisplacement, s.Z);
        }
        else if (p.X - s.X < -maxDistance)
        {
            Transform.Position = new Vector3(s.X - moveDistance, s.Y - yDisplacement, s.Z);
        }
        Vector3 q = Transform.Position;
        if (q.Y == yTarget)
        {
            return;
        }
        float speed = playerRigidbody is { IsDestroyed: false } body ? body.Velocity.Length() : 0f;
        float t = Mathx.Clamp01(speed / FullRiseSpeed);
        Transform.Position = new Vector3(q.X, q.Y + ((yTarget - q.Y) * t), q.Z);
    }
}
