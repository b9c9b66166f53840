/*
 * Pins down the conventions of Transform and Mathx: axis directions, the sign and order of
 * rotations, parenting and conversion between spaces. Objects are created in an empty loaded
 * scene, then moved or turned, and the resulting poses are compared. Vectors go through Near and
 * rotations through the angle between quaternions, since float results are rarely bit-equal.
 */
using System.Numerics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Passes when the points lie less than the tolerance apart, by default 0.0001 units; the
    /// message shows both vectors on failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void AxesYawAndOwnAxisRotation()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        var car = new SceneObject("Car");
        Near(Vector3.UnitZ, car.Transform.Forward);
        car.Transform.Rotate(Vector3.UnitY, 90f);
        Near(Vector3.UnitX, car.Transform.Forward); // positive yaw turns right
        Near(-Vector3.UnitZ, car.Transform.Right);
        Assert.Equal(90f, car.Transform.EulerAngles.Y, 3);
        car.Transform.Rotate(Vector3.UnitY, -180f);
        // 90 - 180 is -90, which EulerAngles reports as 270.
        Assert.Equal(270f, car.Transform.EulerAngles.Y, 3);

        // Pitching about the own X axis after a yaw tips the nose down towards world -Y.
        car.Transform.Rotation = Mathx.Euler(0, 90, 0);
        // The turn is about the car's own X axis. About the world's X axis the nose, already
        // pointing along +X, would not move at all.
        car.Transform.Rotate(Vector3.UnitX, 90f);
        Near(-Vector3.UnitY, car.Transform.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, 5f)]
    [InlineData(80f, 359f, 181f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        Quaternion q = Mathx.Euler(x, y, z);
        Quaternion back = Mathx.Euler(Mathx.ToEuler(q));
        // Compares rotations and not the three angles, because different triples can describe one
        // orientation, such as a yaw of 359 and one of -1.
        Assert.True(Mathx.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void ReparentingKeepsOrResetsTheWorldPose()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        var platform = new SceneObject("Platform");
        platform.Transform.Position = new Vector3(10, 0, 0);
        platform.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(10, 1, 5);

        car.Transform.SetParent(platform.Transform, worldPositionStays: true);
        Near(new Vector3(10, 1, 5), car.Transform.Position);
        // The car keeps its offset from the platform, so a shift of 2 along Z takes it from Z 5 to
        // 7.
        platform.Transform.Position += new Vector3(0, 0, 2);
        Near(new Vector3(10, 1, 7), car.Transform.Position);

        var other = new SceneObject("Other");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(platform.Transform, worldPositionStays: false);
        // The local offset (0, 0, 1) is turned by the platform's 90 degree yaw into (1, 0, 0) and
        // added to its position (10, 0, 2).
        Near(new Vector3(11, 0, 2), other.Transform.Position);
        Near(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        // The car is already a child of the platform, so this would close a cycle in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => platform.Transform.SetParent(car.Transform));
    }

    [Fact]
    public void PointAndDirectionConversionsAreInverse()
    {
        using GameEngine engine = TestEngine.WithScene(_ => { });
        var root = new SceneObject("Root");
        // Offset, rotation and scale are all set, so an inverse that dropped one of them would
        // miss the starting point.
        root.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), Mathx.Euler(30, 60, 10));
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var point = new Vector3(-4, 5, 0.5f);
        Near(point, root.Transform.InverseTransformPoint(root.Transform.TransformPoint(point)));
        Near(Vector3.Normalize(point), root.Transform.InverseTransformDirection(root.Transform.TransformDirection(Vector3.Normalize(point))));
    }
}
