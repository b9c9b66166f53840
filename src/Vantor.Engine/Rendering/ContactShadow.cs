using System.Numerics;
using Vantor.Engine.Physics;

namespace Vantor.Engine.Rendering;

/// <summary>
/// A soft dark patch on the surface under an object (a car): found by a ray along the object's own down axis
/// (so it follows the car round a loop), else straight down. It stays while the object flies, shrinking and
/// fading with height, so a jump's landing point can be read.
/// </summary>
public sealed class ContactShadow : Renderer
{
    /// <summary>Footprint (width across, length along the object's forward axis) in metres.</summary>
    public Vector2 Size { get; set; } = new(2f, 4.2f);

    /// <summary>Height above which no shadow is drawn, in metres.</summary>
    public float MaxHeight { get; set; } = 40f;

    /// <summary>Darkness right under the object (0..1).</summary>
    public float Opacity { get; set; } = 0.75f;

    /// <summary>
    /// Where the shadow lies now: centre on the surface, the surface normal, the footprint's forward direction
    /// along that surface, and its scale and opacity for the height. False when nothing solid is close enough below.
    /// </summary>
    public bool TryLocate(out ShadowSpot spot)
    {
        spot = default;
        PhysicsWorld? physics = SceneObject.Engine?.PhysicsWorld;
        if (physics is null)
        {
            return false;
        }
        Vector3 origin = Transform.Position;
        Vector3 down = -Transform.Up;
        Jitter2.Dynamics.RigidBody? own = SceneObject.GetComponentInParent<Rigidbody>()?.state.body;
        bool hit = physics.CastRay(origin, down, 3f, PhysicsWorld.AllLayers, own, out _, out Vector3 normal, out float distance);
        if (!hit || Vector3.Dot(normal, -down) < 0.3f)
        {
            down = -Vector3.UnitY;
            hit = physics.CastRay(origin, down, MaxHeight, PhysicsWorld.AllLayers, own, out _, out normal, out distance);
        }
        if (!hit || distance <= 0f)
        {
            return false;
        }
        normal = Mathx.Normalized(normal);
        Vector3 forward = Transform.Forward;
        forward -= normal * Vector3.Dot(forward, normal);
        if (forward.LengthSquared() < 1e-6f)
        {
            forward = Vector3.Cross(normal, Vector3.UnitX);
        }
        float t = Math.Clamp(distance / MaxHeight, 0f, 1f);
        spot = new ShadowSpot(origin + (down * distance), normal, Vector3.Normalize(forward), Size * (1f + t),
            Opacity * (1f - t) * (1f - t));
        return spot.Opacity > 0.01f;
    }

    internal override void OnLive() => World?.Add(this);

    internal override void OnNotLive() => World?.Remove(this);
}
