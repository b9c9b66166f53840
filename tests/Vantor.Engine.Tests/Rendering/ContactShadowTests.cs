using System.Numerics;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Tests.Physics;

namespace Vantor.Engine.Tests.Rendering;

public class ContactShadowTests
{
    private const float LoopRadius = 10f;

    public static TheoryData<string> Surfaces() => new() { "up a loop", "half off a kerb" };

    /// <summary>
    /// A flat patch would cut 0.2 m into the loop's curve at its ends and float 0.15 m over the road beside the kerb;
    /// every draped point lies on the surface under it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Surfaces))]
    public void TheDrapedShadowLiesOnTheSurfaceUnderEachPoint(string surface)
    {
        bool loop = surface == "up a loop";
        ContactShadow? shadow = null;
        using GameEngine engine = TestEngine.WithScene(_ =>
        {
            var car = new SceneObject("Car");
            if (loop)
            {
                PhysicsFixtures.StaticMesh(MeshLibrary.LoopTube(LoopRadius, 8f), Vector3.Zero);
                // 30 degrees up the loop, standing on its surface.
                float a = 30f * Mathx.Deg2Rad;
                Vector3 inward = new(0f, MathF.Cos(a), -MathF.Sin(a));
                car.Transform.SetPositionAndRotation(new Vector3(0f, LoopRadius, 0f) - (inward * (LoopRadius - 0.5f)),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a));
            }
            else
            {
                PhysicsFixtures.Ground();
                // The car on a kerb 0.15 m high, its right side out over the road.
                var kerb = new SceneObject("Kerb");
                kerb.Transform.Position = new Vector3(-5f, 0.075f, 0f);
                kerb.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.15f, 20f);
                car.Transform.Position = new Vector3(-0.2f, 0.75f, 0f);
            }
            shadow = car.AddComponent<ContactShadow>();
        });
        engine.StepFrames(1);

        Assert.True(shadow!.TryLocate(out ShadowSpot spot));
        var points = new Vector3[ContactShadow.DrapeRows * ContactShadow.DrapeColumns];
        shadow.Drape(spot, points);
        foreach (Vector3 p in points)
        {
            float off = loop
                ? new Vector2(p.Y - LoopRadius, p.Z).Length() - LoopRadius
                : p.Y - (p.X < 0f ? 0.15f : 0f);
            Assert.True(MathF.Abs(off) < 0.03f, $"{surface}: the point {p} is {off:0.00} m off the surface");
        }
    }
}
