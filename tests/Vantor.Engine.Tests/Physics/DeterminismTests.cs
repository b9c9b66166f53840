using System.Numerics;
using Vantor.Engine.Testing;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>
    /// The pose hash of the fixed replay below. It changes when the physics changes on purpose (then update it
    /// here, from the failure message) and must never change between runs, machines or processes.
    /// </summary>
    private const ulong GoldenHash = 0xA78CA84385E80934UL;

    [Fact]
    public void IdenticalRunsGiveIdenticalPoses()
    {
        Assert.Equal(Replay(), Replay());
    }

    [Fact]
    public void TheReplayEndsInTheKnownPoseHash()
    {
        ulong hash = Replay();
        Assert.True(hash == GoldenHash, $"pose hash 0x{hash:X16}UL, expected 0x{GoldenHash:X16}UL");
    }

    /// <summary>A chassis driven by a fixed input script over bumpy mesh ground among falling boxes; returns the pose hash.</summary>
    private static ulong Replay()
    {
        TestChassis? car = null;
        var boxes = new List<Rigidbody>();
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            PhysicsFixtures.StaticMesh(PhysicsFixtures.Grid(40, 2f, (x, z) => 0.15f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f)), Vector3.Zero, "Ground");
            car = TestChassis.Create(new Vector3(0f, 1f, -20f));
            for (int i = 0; i < 6; i++)
            {
                boxes.Add(PhysicsFixtures.DynamicBox(new Vector3((i % 3) - 1f, 2f + (i * 1.1f), 5f), new Vector3(0.8f, 0.8f, 0.8f), 5f, "Box" + i));
            }
        });
        ulong hash = 14695981039346656037UL;
        for (int frame = 0; frame < 420; frame++)
        {
            float t = frame / 60f;
            car!.Drive(t < 4f ? 350f : 0f);
            car.Steer(12f * MathF.Sin(t * 1.3f));
            car.Brake(t >= 4f && t < 5f ? 800f : 0f);
            if (frame % 60 == 30)
            {
                car.Body.AddForce(new Vector3(0f, 0f, 400f), ForceMode.Impulse);
            }
            engine.Step();
            if (frame % 30 == 29)
            {
                hash = Mix(hash, car.Body.Transform);
                foreach (Rigidbody box in boxes)
                {
                    hash = Mix(hash, box.Transform);
                }
            }
        }
        return hash;
    }

    private static ulong Mix(ulong hash, Transform t)
    {
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
        {
            hash ^= BitConverter.SingleToUInt32Bits(f);
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
