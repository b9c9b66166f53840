/*
 * Checks what VantorController.JetTurbines does with its two arguments, the jet and the air brake.
 * Most tests call it directly on a track put in manual mode, so the number of calls is known
 * exactly; the last one goes through the Fire2 axis instead. Thrust is read from the velocity
 * after a physics step, the flames from their start colour, and the air brake from the body's
 * drag.
 */
using System.Numerics;
using Vantor.Content;
using Vantor.Engine;
using Vantor.Engine.Rendering;
using Vantor.Vehicle;

namespace Vantor.Game.Tests.Vehicle;

public sealed class JetTurbineTests
{
    /// <summary>Forward speed gained over one physics step after one jet call, in the air without gravity.</summary>
    private static float ForwardGain(float jets, Quaternion heading)
    {
        using CarTrack track = CarTrack.Create(ground: false, rotation: heading).Manual(1);
        // Without gravity, drag or starting speed, the jet is the only thing left that should
        // change the velocity, so the result can be compared with a plain formula.
        track.Body.UseGravity = false;
        track.Body.Drag = 0f;
        track.Body.Velocity = Vector3.Zero;
        track.Frames(1);
        track.Controller.JetTurbines(jets, 0f);
        track.Frames(1);
        // Projecting onto the car's forward axis gives the same figure for any heading, which lets
        // the east-facing case share the expected value.
        return Vector3.Dot(track.Body.Velocity, track.Car.Transform.Forward);
    }

    [Fact]
    public void AnyPositiveJetValueGivesTheFullImpulseAlongTheCarsHeading()
    {
        // An impulse changes speed by force divided by mass, with no time step in the formula. A
        // jet value of 0.01 must give as much as 1, while 0 and -1 give nothing.
        float expected = CarTemplates.Original.JetThrustForce / CarTemplates.Original.Mass;
        Quaternion east = Mathx.Euler(0f, 90f, 0f);
        Assert.Equal(expected, ForwardGain(1f, Quaternion.Identity), 3);
        Assert.Equal(expected, ForwardGain(0.01f, Quaternion.Identity), 3);
        Assert.Equal(expected, ForwardGain(1f, east), 3);
        Assert.Equal(0f, ForwardGain(0f, Quaternion.Identity), 5);
        Assert.Equal(0f, ForwardGain(-1f, Quaternion.Identity), 5);
    }

    [Fact]
    public void FlamesSwellSlowlyTowardsFullThrottleAndFadeFastToResting()
    {
        using CarTrack track = CarTrack.Create().Manual(1);
        VantorController car = track.Controller;
        Vector4 resting = car.afterburnerResting, full = car.afterburnerFullThrottle;
        Assert.NotEqual(resting, full);
        Assert.All(car.afterburners, f => Assert.Equal(resting, f.StartColor));

        for (int i = 0; i < 60; i++)
        {
            car.JetTurbines(1f, 0f);
        }
        // Each call closes 3% of the remaining gap to full throttle, so 0.97^60, about 16%, is
        // left after 60 calls. No frame runs in between: the change goes by calls, not by time.
        Vector4 swelled = resting + ((full - resting) * (1f - MathF.Pow(0.97f, 60f)));
        foreach (ParticleSystem flame in car.afterburners)
        {
            AssertClose(swelled, flame.StartColor);
        }
        Assert.Equal(car.afterburners[0].StartColor.W, car.AfterburnerThrottle);

        for (int i = 0; i < 10; i++)
        {
            car.JetTurbines(0f, 0f);
        }
        // Fading removes 20% of the gap to resting per call, so ten calls leave 0.8^10, about 11%,
        // of the swelled part.
        AssertClose(resting + ((swelled - resting) * MathF.Pow(0.8f, 10f)), car.afterburners[0].StartColor);
        Assert.Equal(car.afterburners[0].StartColor.W, car.AfterburnerThrottle);
    }

    private static void AssertClose(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The threshold is exclusive: 5.01 m/s brakes and 5 does not. Reversing at 8 m/s must not
    /// brake either, so the sign of the speed matters, not only its size.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, true)]
    [InlineData(5.01f, 1f, true)]
    [InlineData(5f, 1f, false)]
    [InlineData(2f, 1f, false)]
    [InlineData(-8f, 1f, false)]
    [InlineData(20f, 0f, false)]
    public void TheAirBrakeRaisesDragOnlyAboveFiveMetresPerSecondForwards(float forwardSpeed, float airbrake, bool braking)
    {
        using CarTrack track = CarTrack.Create(rotation: Mathx.Euler(0f, 30f, 0f)).Manual();
        VantorController car = track.Controller;
        float initial = track.Body.Drag;
        Assert.True(car.airBrakeDrag > initial);

        // Start from a held air brake, so releasing and slowing down are both seen returning the drag.
        track.Body.Velocity = car.Transform.Forward * 20f;
        car.JetTurbines(0f, 1f);
        Assert.Equal(car.airBrakeDrag, track.Body.Drag);

        // The car is turned 30°, so this velocity has both X and Z parts; a check against world Z
        // alone would misjudge the speed near the threshold.
        track.Body.Velocity = car.Transform.Forward * forwardSpeed;
        car.JetTurbines(0f, airbrake);
        Assert.Equal(braking ? car.airBrakeDrag : initial, track.Body.Drag);
    }

    [Fact]
    public void TheAirBrakeSlowsTheCarNoticeablyAtSpeed()
    {
        float[] speeds = new float[2];
        for (int brake = 0; brake < 2; brake++)
        {
            using CarTrack track = CarTrack.Create();
            track.Frames(50);
            track.Body.Velocity = new Vector3(0f, 0f, 8f);
            // The loop index doubles as the axis value: run 0 coasts and run 1 holds the air
            // brake, from the same starting speed.
            CarTrack.Axes(fire2: brake);
            track.Seconds(1f);
            speeds[brake] = track.Controller.ZVelocity;
        }
        Assert.True(speeds[0] - speeds[1] > 1f, $"coasting {speeds[0]} m/s, air-braked {speeds[1]} m/s after a second");
    }
}
