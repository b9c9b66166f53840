using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Testing;

namespace Vantor.Engine.Tests.Physics;

public class CompoundHullTests
{
    /// <summary>
    /// A frictionless block slides at 25 m/s round the inside of a curved wall built of short convex blocks (the
    /// way a car meets a loop's wall), without gravity. Each block's start edge lies just ahead of the slider, where a
    /// swept contact would catch it and stop it dead; with the blocks' inner faces as their facing it keeps its speed
    /// and stays against the wall; the same blocks without a facing catch it.
    /// </summary>
    [Fact]
    public void ABodySlidingAlongFacedPiecesIsNotCaughtAtTheirSeams()
    {
        (float speed, float fromCentre, float degrees) = Slide(faced: true);
        Assert.True(speed > Speed * 0.9f, $"slowed to {speed:0.0} m/s");
        Assert.InRange(fromCentre, Radius - 1.5f, Radius);
        Assert.True(degrees > 60f, $"came round to {degrees:0}°");

        (speed, _, _) = Slide(faced: false);
        Assert.True(speed < Speed * 0.8f, $"unfaced blocks let it slide at {speed:0.0} m/s: the fixture no longer shows the catch");
    }

    private const float Radius = 30f, Speed = 25f;

    private static (float Speed, float FromCentre, float Degrees) Slide(bool faced)
    {
        const float radius = Radius, speed = Speed;
        Rigidbody? slider = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            var wall = new SceneObject("Wall");
            var pieces = new List<ConvexPiece>();
            for (int k = 0; k < 36; k++)
            {
                float a0 = k * 10f * Mathx.Deg2Rad, a1 = (k + 1) * 10f * Mathx.Deg2Rad;
                var corners = new List<Vector3>();
                foreach (float a in new[] { a0, a1 })
                {
                    foreach (float r in new[] { radius, radius + 0.3f })
                    {
                        corners.Add(new Vector3(r * MathF.Cos(a), -1f, r * MathF.Sin(a)));
                        corners.Add(new Vector3(r * MathF.Cos(a), 1f, r * MathF.Sin(a)));
                    }
                }
                float mid = (a0 + a1) * 0.5f;
                pieces.Add(new ConvexPiece(corners.ToArray(), faced ? -new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid)) : Vector3.Zero));
            }
            CompoundHullCollider collider = wall.AddComponent<CompoundHullCollider>();
            collider.Friction = 0f;
            collider.Pieces = pieces;
            slider = PhysicsFixtures.DynamicBox(new Vector3(radius - 0.6f, 0f, 0f), new Vector3(1f, 1f, 4f), mass: 1000f);
            slider.GetComponent<BoxCollider>()!.Friction = 0f;
            slider.UseGravity = false;
        });
        slider!.Velocity = new Vector3(0f, 0f, speed);
        PhysicsFixtures.Run(engine, 1.5f);

        Vector3 at = slider.Transform.Position;
        return (slider.Velocity.Length(), new Vector2(at.X, at.Z).Length(), MathF.Atan2(at.Z, at.X) * Mathx.Rad2Deg);
    }
}
