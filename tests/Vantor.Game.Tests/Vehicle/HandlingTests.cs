/*
 * Tests handling from pressed key to moving car: a lane change at 90 km/h, a straight start
 * without skid marks or smoke, and the jump in City_1. The lane change runs on the proving ground
 * through Keyed, which adds the HUD that turns keys into driving input. The other two load the
 * real level, with the car's name set in Settings beforehand, and find the player by tag. In all
 * of them a key stays down until it is released, and counters gathered frame by frame are judged
 * at the end.
 */
using System.Numerics;
using Vantor.App;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Rendering;
using Vantor.Engine.Input;
using Vantor.Engine.Scenes;
using Vantor.Engine.UI;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Vehicle;

/// <summary>Every car driven through the real keys and the HUD's desktop controls at 60 frames per second.</summary>
public sealed class HandlingTests
{
    public static TheoryData<string> Cars() => new(CarTemplates.Names);

    /// <summary>The car on the proving ground with the level's HUD (its desktop controls read the keys).</summary>
    private static CarTrack Keyed(string name)
    {
        // The HUD is built in the extra callback and so exists before the car is instantiated. The
        // half second afterwards lets the car settle before a test presses a key.
        CarTrack track = CarTrack.Create(CarTemplates.Tunings.Single(t => t.Name == name), extra: () =>
        {
            Canvas canvas = UiFactory.Canvas("UiParent", new Vector2(1280f, 720f), 0.7f);
            canvas.SceneObject.Tag = "UiParent";
            HudLayouts.Build(UiFactory.Element(canvas.Transform, "UiCanvas").Stretch().Transform, HudLayouts.SimpleVintage);
        });
        track.Seconds(0.5f);
        return track;
    }

    /// <summary>
    /// Shares its name with the key enum, so the tests in this class have to write Engine.Input.Key
    /// for the enum's members.
    /// </summary>
    private static void Key(CarTrack track, Key key, bool down) => track.Engine.RawInput.SetKey(key, down);

    /// <summary>
    /// Uses the full velocity, sideways and vertical parts included: 25 m/s reads as 90.
    /// </summary>
    private static float Kmh(CarTrack track) => track.Body.Velocity.Length() * 3.6f;

    [Theory]
    [MemberData(nameof(Cars))]
    public void AShortSteerTapAtNinetyChangesLaneWithoutSpinning(string name)
    {
        using CarTrack track = Keyed(name);
        Key(track, Engine.Input.Key.W, true);
        for (int i = 0; i < 60 * 20 && Kmh(track) < 90f; i++)
        {
            track.Seconds(1f / 60f);
        }
        // Fails when the 20 s ran out below 90, and also when the last frame overshot, so each car
        // is steered at nearly the same speed. The throttle stays down during the tap.
        Assert.InRange(Kmh(track), 90f, 92f);
        Vector3 start = track.Car.Transform.Position;
        Vector3 heading = Vector3.Normalize(track.Car.Transform.Forward with { Y = 0f });
        // Horizontal and at right angles to the heading: driving along +Z gives +X. Both inputs
        // are perpendicular unit vectors, so the product with it further down is in metres.
        Vector3 side = Vector3.Cross(Vector3.UnitY, heading);

        // A lane's width over the tap and the second after it; upright and no longer turning by the end.
        Key(track, Engine.Input.Key.Right, true);
        float off = 0f, worstTilt = 1f;
        for (int i = 0; i < 60 * 3; i++)
        {
            // The release comes before step 21, so the key is down for 21 steps, 0.35 s.
            if (i == 21)
            {
                Key(track, Engine.Input.Key.Right, false);
            }
            track.Seconds(1f / 60f);
            if (i < 21 + 60)
            {
                off = MathF.Max(off, MathF.Abs(Vector3.Dot(track.Car.Transform.Position - start, side)));
            }
            // The product is the cosine of the tilt: 1 is upright, and the 0.95 demanded below
            // allows about 18°.
            worstTilt = MathF.Min(worstTilt, Vector3.Dot(track.Car.Transform.Up, Vector3.UnitY));
        }
        Vector3 now = Vector3.Normalize(track.Car.Transform.Forward with { Y = 0f });
        // Rounding can lift the product of two unit vectors just above 1, where Acos would return
        // NaN; the clamp prevents that.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(now, heading), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(worstTilt > 0.95f, $"the car tilted: up·y {worstTilt:0.00}");
        Assert.True(off < 3.5f, $"{off:0.00} m off the straight path");
        Assert.True(turned < 10f && MathF.Abs(track.Body.AngularVelocity.Y) < 0.05f, $"turned {turned:0}°, yaw rate {track.Body.AngularVelocity.Y:0.00} rad/s");
        Assert.True(track.Controller.WheelsOnGround);
    }

    public static TheoryData<string, bool> CarsWithAndWithoutJets()
    {
        var data = new TheoryData<string, bool>();
        foreach (string name in CarTemplates.Names)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CarsWithAndWithoutJets))]
    public void AcceleratingStraightOnCityAsphaltLeavesNoSkidMarksOrSmoke(string name, bool jets)
    {
        using GameEngine engine = TestGame.Create();
        GameSetup.Register(engine, bot: false);
        Settings.Instance.SelectedCarName = name;
        engine.Scenes.LoadNow("City_1");
        // A second of standing keeps the car's arrival on the road out of the count.
        engine.StepFrames(60);
        VantorController car = SceneObject.FindWithTag("Player")!.GetComponent<VantorController>()!;
        ParticleSystem smoke = car.SceneObject.FindChild("SkidSmoke")!.GetComponent<ParticleSystem>()!;

        // Full throttle from a standstill down the start straight, through the keys.
        engine.RawInput.SetKey(jets ? Engine.Input.Key.Space : Engine.Input.Key.Up, true);
        // Skidding adds up wheels over frames, so two wheels for three frames make 6, while puffs
        // keeps the highest particle count seen.
        int skidding = 0, puffs = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            engine.Step();
            skidding += car.wheelEffects.Count(e => e.Skidding || e.PlayingAudio);
            puffs = Math.Max(puffs, smoke.ParticleCount);
        }
        // Without this check, a car that never moved would pass as free of smoke.
        Assert.True(car.ZVelocity * 3.6f > 60f, "the car got going");
        Assert.True(skidding == 0 && puffs == 0, $"{skidding} wheel-frames skidding, {puffs} smoke particles");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void FlooredFromTheStartAndOffCityOnesJumpTheCarNeitherSmokesAtTheStartNorAfterLanding(string name)
    {
        using GameEngine engine = TestGame.Create();
        GameSetup.Register(engine, bot: false);
        Settings.Instance.SelectedCarName = name;
        engine.Scenes.LoadNow("City_1");
        VantorController car = SceneObject.FindWithTag("Player")!.GetComponent<VantorController>()!;
        ParticleSystem smoke = car.SceneObject.FindChild("SkidSmoke")!.GetComponent<ParticleSystem>()!;
        Transform body = car.Transform;

        // Throttle held from the first frame: through the drop onto the road at the start, straight down the start
        // road and off the jump ramp onto the landing road, in the air with the wheels driven all the way.
        engine.RawInput.SetKey(Engine.Input.Key.Up, true);
        // A sinceLanding of -1 means not yet landed. It becomes 0 on the first landing frame, and
        // the loop ends at 90, 1.5 s later.
        int startSkids = 0, landingSkids = 0, flightFrames = 0, sinceLanding = -1, lastPuffs = 0;
        Vector3 landedAt = default;
        for (int i = 0; i < 60 * 20 && sinceLanding < 90; i++)
        {
            engine.Step();
            bool anyWheelDown = car.wheelColliders.Any(w => w.IsGrounded);
            // Adds only the growth in particles: from 5 to 8 counts 3, from 8 to 6 counts 0. Smoke
            // left over from earlier is therefore not charged to the landing.
            int skids = car.wheelEffects.Count(e => e.Skidding || e.PlayingAudio) + Math.Max(0, smoke.ParticleCount - lastPuffs);
            lastPuffs = smoke.ParticleCount;
            // Sorts frames by place: the start below Z 30, flight beyond 100 with no wheel down,
            // and landing once a flight has been seen. Ground frames in between belong to no
            // group, and a bounce after touchdown counts as flight again.
            if (body.Position.Z < 30f)
            {
                startSkids += skids;
            }
            else if (body.Position.Z > 100f && !anyWheelDown)
            {
                flightFrames++;
            }
            else if (flightFrames > 0)
            {
                if (sinceLanding < 0)
                {
                    landedAt = body.Position;
                }
                sinceLanding++;
                landingSkids += skids;
            }
        }
        // Proves that the jump took place, with over half a second in the air, before the skid
        // counts are judged.
        Assert.True(flightFrames > 30 && sinceLanding >= 90, $"{flightFrames} frames in the air, {sinceLanding} after landing");
        Assert.True(landedAt.Z is > 128f and < 250f && MathF.Abs(landedAt.X) < 4f, $"landed at {landedAt}, not on the landing road");
        Assert.True(startSkids == 0, $"{startSkids} wheel-frames of smoke or skidding at the start");
        Assert.True(landingSkids == 0, $"{landingSkids} wheel-frames of smoke or skidding in the 1.5 s after landing");
    }
}
