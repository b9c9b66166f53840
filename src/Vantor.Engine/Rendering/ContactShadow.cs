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

    /// <summary>Rows of <see cref="Drape"/>'s grid, from the back of the footprint to the front.</summary>
    public const int DrapeRows = 5;

    /// <summary>Columns of <see cref="Drape"/>'s grid, from the left of the footprint to the right.</summary>
    public const int DrapeColumns = 3;

    private const float DrapeReach = 0.5f;

    /// <summary>
    /// The footprint of <paramref name="spot"/> as a grid of points (row by row, <see cref="DrapeRows"/> ×
    /// <see cref="DrapeColumns"/>), each moved onto the surface found within half a metre of the flat patch. A flat
    /// patch cuts into a loop's curve and floats over a kerb's edge; the draped one follows both. A point with no
    /// surface near it stays on the flat patch.
    /// </summary>
    public void Drape(in ShadowSpot spot, Span<Vector3> points)
    {
        if (points.Length < DrapeRows * DrapeColumns)
        {
            throw new ArgumentException($"Needs room for {DrapeRows * DrapeColumns} points.", nameof(points));
        }
        PhysicsWorld? physics = SceneObject.Engine?.PhysicsWorld;
        Jitter2.Dynamics.RigidBody? own = SceneObject.GetComponentInParent<Rigidbody>()?.state.body;
        Vector3 across = Vector3.Normalize(Vector3.Cross(spot.Normal, spot.Forward));
        for (int row = 0; row < DrapeRows; row++)
        {
            for (int column = 0; column < DrapeColumns; column++)
            {
                Vector3 p = spot.Center
                    + (across * ((((float)column / (DrapeColumns - 1)) - 0.5f) * spot.Size.X))
                    + (spot.Forward * ((((float)row / (DrapeRows - 1)) - 0.5f) * spot.Size.Y));
                Vector3 from = p + (spot.Normal * DrapeReach);
                if (physics is not null &&
                    physics.CastRay(from, -spot.Normal, 2f * DrapeReach, PhysicsWorld.AllLayers, own, out _, out Vector3 normal, out float distance) &&
                    Vector3.Dot(normal, spot.Normal) > 0.5f * normal.Length())
                {
                    p = from - (spot.Normal * distance);
                }
                points[(row * DrapeColumns) + column] = p;
            }
        }
    }

    internal override void OnLive() => World?.Add(this);

    internal override void OnNotLive() => World?.Remove(this);
}
