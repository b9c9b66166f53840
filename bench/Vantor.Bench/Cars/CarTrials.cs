/*
 * Puts cars through scripted manoeuvres and prints one or more result lines for each. Run picks
 * the tunings and calls the trials in order; a trial gets a fresh engine and a settled car from
 * Track, steers through Axes, advances the simulation in fixed frames and reads the car's body and
 * wheels after each step. Axes writes to the static VirtualInput, so a setting is not tied to one
 * engine and holds for later steps until the next call. Whoever calls Track owns the engine and
 * has to dispose it.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Content;
using Vantor.Engine;
using Vantor.Engine.Input;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;
using Vantor.Vehicle;

namespace Vantor.Bench.Cars;

/// <summary>
/// Headless driving trials of every car on the real physics at 60 frames per second, printing the tuning figures:
/// rest, acceleration, jets, air brake, brakes, cornering, a ramp jump and a loop after a ramp's run-up.
/// Run: <c>dotnet run -c Release --project bench/Vantor.Bench -- cars [name]</c>.
/// </summary>
public static class CarTrials
{
    /// <summary>
    /// The trials step by this fixed amount and count time in it, so the figures do not depend on
    /// how fast the machine runs.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Multiply m/s by this to get km/h and divide to go back: 100 km/h / 3.6 is 27.8 m/s.
    /// </summary>
    private const float Kmh = 3.6f;

    public static void Run(string[] args)
    {
        // The first argument is the command word itself, so the optional car name is the second;
        // without it every tuning runs.
        string? only = args.Length > 1 ? args[1] : null;
        foreach (CarTuning tuning in CarTemplates.Tunings)
        {
            // The name has to match exactly, including case; a name that matches nothing prints
            // nothing.
            if (only is not null && tuning.Name != only)
            {
                continue;
            }
            Console.WriteLine($"== {tuning.Name} ({tuning.DriveType}, {tuning.Mass:0} kg)");
            Rest(tuning);
            Acceleration(tuning);
            Jets(tuning);
            AirBrake(tuning);
            Braking(tuning);
            Cornering(tuning);
            Jump(tuning, new Vector3(8f, 2.2f, 12f), jets: false);
            Jump(tuning, new Vector3(8f, 2.2f, 12f), jets: true);
            Jump(tuning, new Vector3(8f, 1.2f, 8f), jets: true);
            Loop(tuning);
        }
    }

    /// <summary>
    /// The label is padded to 12 characters so that the figures line up in a column.
    /// </summary>
    private static void Print(string label, string text) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label,-12} {text}"));

    /// <summary>A scene with flat ground (and whatever <paramref name="extra"/> adds) and the car at the origin.</summary>
    private static (GameEngine, VantorController) Track(CarTuning tuning, Action? extra = null, Vector3? start = null)
    {
        var options = EngineOptions.ForTemporaryFolder();
        options.AnalyticsToFile = false;
        var engine = new GameEngine(options);
        CarTemplates.RegisterAll(engine);
        CarTemplates.Register(engine, tuning);
        // Filled in by the scene callback below, which runs while the scene loads; that is why it
        // can be returned as non-null afterwards.
        VantorController? car = null;
        engine.Scenes.Add(new SceneDefinition("Trial", "Scenes/Trial.scene", _ =>
        {
            ProvingGround.Flat(4000f);
            // Ramps and loops are built before the car is placed, so the whole track exists by the
            // first step.
            extra?.Invoke();
            SceneObject template = engine.Templates.Load(CarTemplates.PathOf(tuning.Name))!;
            Vector3 at = start ?? Vector3.Zero;
            // The car starts 5 cm above its computed ride height, so it drops gently on to its
            // wheels instead of starting inside the ground.
            car = SceneObject.Instantiate(template, at + new Vector3(0f, CarBuilderRide(tuning) + 0.05f, 0f), Quaternion.Identity)
                .GetComponent<VantorController>();
        }));
        engine.Scenes.LoadNow("Trial");
        // One second of settling before the trial gets the car. With a start high in the air the
        // car is already falling by then.
        Seconds(engine, 1f);
        return (engine, car!);
    }

    /// <summary>
    /// Estimates the height of the car's origin at rest from a quarter of the weight on each
    /// spring. With 1200 kg, a 30000 N/m spring, 0.3 m of travel and a target of 0.3, the load is
    /// 2943 N, the compression 0.09 + 0.098 = 0.188 m, and the result 0.112 m plus the wheel
    /// radius. The clamp keeps the remaining travel between fully compressed and fully extended.
    /// </summary>
    private static float CarBuilderRide(CarTuning t)
    {
        float load = t.Mass * 9.81f / 4f;
        float compression = (t.SuspensionDistance * t.SuspensionTargetPosition) + (load / t.SuspensionSpring);
        return Math.Clamp(t.SuspensionDistance - compression, 0f, t.SuspensionDistance) + t.WheelRadius;
    }

    /// <summary>
    /// Sets all five axes on each call, so an argument left out releases that control. A call is
    /// the complete input state, not a change to the previous one.
    /// </summary>
    private static void Axes(float horizontal = 0f, float vertical = 0f, float jump = 0f, float fire1 = 0f, float fire2 = 0f)
    {
        VirtualInput.SetAxis(DrivingAxes.Steering, horizontal);
        VirtualInput.SetAxis(DrivingAxes.Throttle, vertical);
        VirtualInput.SetAxis(DrivingAxes.Handbrake, jump);
        VirtualInput.SetAxis(DrivingAxes.Jets, fire1);
        VirtualInput.SetAxis(DrivingAxes.AirBrake, fire2);
    }

    private static void Seconds(GameEngine engine, float seconds)
    {
        // Rounding matters because seconds / Frame is a float division that can land just under a
        // whole number; 0.3 s has to give 18 steps, not 17.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            engine.Step(Frame);
        }
    }

    private static Rigidbody Body(VantorController car) => car.GetComponent<Rigidbody>()!;

    /// <summary>
    /// Measures how still a parked car stays. Drift compares only the first and last positions,
    /// while the maxima catch jitter in between that cancels out.
    /// </summary>
    private static void Rest(CarTuning tuning)
    {
        (GameEngine engine, VantorController car) = Track(tuning);
        using GameEngine owned = engine;
        Seconds(engine, 2f);
        Vector3 start = car.Transform.Position;
        float maxSpeed = 0f, maxSpin = 0f;
        // 180 frames are the 3 s named in the printed line.
        for (int i = 0; i < 180; i++)
        {
            engine.Step(Frame);
            maxSpeed = MathF.Max(maxSpeed, Body(car).Velocity.Length());
            maxSpin = MathF.Max(maxSpin, Body(car).AngularVelocity.Length());
        }
        float drift = Vector3.Distance(start, car.Transform.Position);
        Print("rest", $"ride {car.Transform.Position.Y:0.000} m, drift {drift * 1000f:0.0} mm in 3 s, max speed {maxSpeed * 1000f:0.0} mm/s, max spin {maxSpin:0.0000} rad/s, all wheels {car.WheelsOnGround}");
    }

    /// <summary>
    /// Holds full throttle for 20 s from standstill and picks the figures out of that single run.
    /// </summary>
    private static void Acceleration(CarTuning tuning)
    {
        (GameEngine engine, VantorController car) = Track(tuning);
        using GameEngine owned = engine;
        Axes(vertical: 1f);
        // NaN marks 100 km/h as not reached yet, and is what gets printed if the car never gets
        // there.
        float t = 0f, to100 = float.NaN, at6 = 0f, maxSlip = 0f;
        while (t < 20f)
        {
            engine.Step(Frame);
            t += Frame;
            float kmh = Body(car).Velocity.Length() * Kmh;
            if (float.IsNaN(to100) && kmh >= 100f)
            {
                to100 = t;
            }
            // The summed time seldom equals 6 exactly, so the frame within half a step of it is
            // taken.
            if (MathF.Abs(t - 6f) < Frame / 2f)
            {
                at6 = kmh;
            }
            // Samples one driven wheel: index 0 for front-wheel drive, index 2 for any other drive
            // type.
            car.wheelColliders[tuning.DriveType == CarDriveType.FrontWheelDrive ? 0 : 2].GetGroundHit(out WheelHit hit);
            // Starting from 0 keeps only positive slip; negative values never show.
            maxSlip = MathF.Max(maxSlip, hit.ForwardSlip);
        }
        float top = Body(car).Velocity.Length() * Kmh;
        float yawDrift = Mathx.DeltaAngle(0f, car.Transform.EulerAngles.Y);
        Print("throttle", $"0-100 km/h {to100:0.00} s, {at6:0} km/h at 6 s, {top:0} km/h at 20 s, max driven slip {maxSlip:0.00}, heading drift {yawDrift:0.0}°, revs {car.Revs:0.00}");
    }

    /// <summary>
    /// Measures the jets twice: as a sprint to 100 km/h with full throttle, and as the speed they
    /// add in free flight, where the wheels cannot help.
    /// </summary>
    private static void Jets(CarTuning tuning)
    {
        (GameEngine engine, VantorController car) = Track(tuning);
        using GameEngine owned = engine;
        Axes(vertical: 1f, fire1: 1f);
        float t = 0f, to100 = float.NaN;
        // Stops at the first frame at or above 100 km/h, or after 8 s with the result still NaN.
        while (t < 8f && float.IsNaN(to100))
        {
            engine.Step(Frame);
            t += Frame;
            if (Body(car).Velocity.Length() * Kmh >= 100f)
            {
                to100 = t;
            }
        }

        // In the air: the same launch with and without jets for one second.
        float[] gain = new float[2];
        // The loop index doubles as the axis value: 0 is the run without jets, 1 the run with
        // them. Subtracting the two gains removes whatever both flights share, such as drag.
        for (int jets = 0; jets < 2; jets++)
        {
            (GameEngine air, VantorController flying) = Track(tuning, start: new Vector3(0f, 200f, 0f));
            using GameEngine ownedAir = air;
            // Replaces the whole velocity, including the fall speed gathered while Track was
            // settling. From 200 m the car falls about 5 m in each of the two seconds, so it stays
            // far above the ground.
            Body(flying).Velocity = new Vector3(0f, 0f, 20f);
            Axes(fire1: jets);
            float before = Body(flying).Velocity.Z;
            Seconds(air, 1f);
            gain[jets] = Body(flying).Velocity.Z - before;
        }
        Print("jets", $"0-100 km/h with jets {to100:0.00} s; in the air +{gain[1] - gain[0]:0.0} m/s per second of jets (push {tuning.JetThrustForce * 60f / tuning.Mass:0.0} m/s²), flame alpha after 1 s {car.AfterburnerThrottle:0.00}");
    }

    /// <summary>
    /// Compares coasting with air braking from four starting speeds. Every combination gets its own
    /// engine and car, so no run inherits speed or pose from another.
    /// </summary>
    private static void AirBrake(CarTuning tuning)
    {
        var results = new List<string>();
        foreach (float speed in new[] { 25f, 10f, 6f, 4.5f })
        {
            float[] after = new float[2];
            for (int brake = 0; brake < 2; brake++)
            {
                (GameEngine engine, VantorController car) = Track(tuning);
                using GameEngine owned = engine;
                Body(car).Velocity = new Vector3(0f, 0f, speed);
                Axes(fire2: brake);
                Seconds(engine, 1f);
                after[brake] = Body(car).Velocity.Z;
            }
            // Reads as start speed, then coasting / braked, so the gap between the last two
            // numbers is what the brake itself did.
            results.Add($"{speed:0.#}→{after[0]:0.0}/{after[1]:0.0}");
        }
        Print("air brake", "m/s after 1 s coasting/braked: " + string.Join(", ", results));
    }

    /// <summary>
    /// Sets the car to 100 km/h, measures the stop, then keeps the same input to see how fast it
    /// reverses.
    /// </summary>
    private static void Braking(CarTuning tuning)
    {
        (GameEngine engine, VantorController car) = Track(tuning);
        using GameEngine owned = engine;
        Body(car).Velocity = new Vector3(0f, 0f, 100f / Kmh);
        // 18 frames without a new braking command let the car take up the imposed speed; distance
        // and time are counted only from here.
        Seconds(engine, 0.3f);
        Vector3 from = car.Transform.Position;
        Axes(vertical: -1f);
        float t = 0f;
        // Ends at 0.5 m/s instead of zero because the held axis goes on to drive the car
        // backwards; 10 s is the cap for a car that does not stop.
        while (car.ZVelocity > 0.5f && t < 10f)
        {
            engine.Step(Frame);
            t += Frame;
        }
        float distance = Vector3.Distance(from, car.Transform.Position);
        Axes(vertical: -1f);
        Seconds(engine, 3f);
        Print("brakes", $"100-0 km/h in {distance:0.0} m, {t:0.00} s; then reversing at {car.ZVelocity * Kmh:0} km/h after 3 s");
    }

    /// <summary>
    /// Holds full steering and 40% throttle for 3 s at each of three entry speeds. Tilt and rolling
    /// are watched throughout, lateral grip only in the last second.
    /// </summary>
    private static void Cornering(CarTuning tuning)
    {
        var results = new List<string>();
        foreach (float kmh in new[] { 40f, 80f, 120f })
        {
            (GameEngine engine, VantorController car) = Track(tuning);
            using GameEngine owned = engine;
            Body(car).Velocity = new Vector3(0f, 0f, kmh / Kmh);
            Seconds(engine, 0.2f);
            Axes(horizontal: 1f, vertical: 0.4f);
            float maxTilt = 0f;
            bool rolled = false;
            float headingBefore = 0f, speedSum = 0f;
            for (int i = 0; i < 180; i++)
            {
                engine.Step(Frame);
                maxTilt = MathF.Max(maxTilt, Mathx.Angle(car.Transform.Up, Vector3.UnitY));
                rolled |= car.FlippedOver;
                Vector3 v = Body(car).Velocity;
                // Frame 119 ends the second second, so this is the heading from which the last 60
                // frames turn.
                if (i == 119)
                {
                    headingBefore = MathF.Atan2(v.X, v.Z);
                }
                if (i >= 120)
                {
                    speedSum += new Vector2(v.X, v.Z).Length();
                }
            }
            // Over the last second: how fast the direction of travel turned, times the speed.
            Vector3 final = Body(car).Velocity;
            // Travel direction is used, not the car's nose, so a sliding car is not credited with
            // its spin. The angle goes through DeltaAngle in degrees and returns to radians.
            float turned = MathF.Abs(Mathx.DeltaAngle(headingBefore * Mathx.Rad2Deg, MathF.Atan2(final.X, final.Z) * Mathx.Rad2Deg)) * Mathx.Deg2Rad;
            // Turn rate times mean speed is the sideways acceleration. The 60 samples cover one
            // second, so turned is already in rad/s: 0.5 rad at 20 m/s gives 10 m/s², or about
            // 1.02 g.
            float lateral = turned * (speedSum / 60f) / 9.81f;
            Vector3 vel = Body(car).Velocity;
            // Angle between the nose and the horizontal velocity on the final frame only.
            float slipAngle = Mathx.Angle(car.Transform.Forward, new Vector3(vel.X, 0f, vel.Z));
            results.Add($"{kmh:0}: {lateral:0.00} g, tilt {maxTilt:0}°, drift {slipAngle:0}°{(rolled ? " ROLLED" : string.Empty)}");
        }
        Print("cornering", string.Join("; ", results));
    }

    /// <summary>
    /// Drives off a ramp and follows the flight in three phases: run-up until airborne, flight
    /// until each wheel has touched, then up to 3 s of settling.
    /// </summary>
    private static void Jump(CarTuning tuning, Vector3 ramp, bool jets)
    {
        // A 100 m run-up (the first level's) to a ramp, full throttle, with or without jets.
        float lip = 100f + ramp.Z;
        (GameEngine engine, VantorController car) = Track(tuning, () => ProvingGround.Ramp(new Vector3(0f, 0f, 100f + (ramp.Z * 0.5f)), ramp));
        using GameEngine owned = engine;
        Axes(vertical: 1f, fire1: jets ? 1f : 0f);
        float t = 0f, launch = 0f, highest = 0f, landTilt = 0f, spread = 0f, takeOff = 0f;
        bool airborne = false, landed = false;
        var touch = new float[4];
        while (t < 14f && !landed)
        {
            engine.Step(Frame);
            t += Frame;
            Vector3 p = car.Transform.Position;
            bool anyDown = car.wheelColliders.Any(w => w.IsGrounded);
            // Being past the lip as well as off the ground keeps a bounce on the run-up or ramp
            // from counting as the take-off.
            if (!airborne && p.Z > lip && !anyDown)
            {
                airborne = true;
                launch = Body(car).Velocity.Length() * Kmh;
                takeOff = p.Z;
                // All controls are released at take-off, so the flight and landing show the launch
                // alone.
                Axes();
            }
            if (airborne)
            {
                highest = MathF.Max(highest, p.Y);
                for (int i = 0; i < 4; i++)
                {
                    // Zero means this wheel has not touched yet, which works because t is above
                    // zero by now. Only the first contact is stored, so later bounces do not move
                    // it.
                    if (touch[i] == 0f && car.wheelColliders[i].IsGrounded)
                    {
                        touch[i] = t;
                    }
                }
                // The wheels need not be down together: each must have touched once. The tilt is
                // read on the frame of the last one.
                if (touch.All(x => x > 0f))
                {
                    landed = true;
                    spread = touch.Max() - touch.Min();
                    landTilt = Mathx.Angle(car.Transform.Up, Vector3.UnitY);
                }
            }
        }
        float landZ = car.Transform.Position.Z;
        bool settled = false;
        float worstTilt = 0f;
        // Stops at the first settled frame, so the worst tilt covers only the time until then.
        for (int i = 0; i < 180 && !settled; i++)
        {
            engine.Step(Frame);
            worstTilt = MathF.Max(worstTilt, Mathx.Angle(car.Transform.Up, Vector3.UnitY));
            settled = car.HorizontalOnGround && car.WheelsOnGround && MathF.Abs(Body(car).Velocity.Y) < 0.3f;
        }
        Print(jets ? "jump+jets" : "jump", $"{ramp.Y:0.0} m ramp: take-off {launch:0} km/h, peak {highest:0.0} m, flight {landZ - takeOff:0} m, wheels down within {spread:0.00} s at tilt {landTilt:0}°, worst tilt after {worstTilt:0}°, settled {(settled ? "yes" : "NO")}");
    }

    /// <summary>
    /// Drives through a loop whose exit lies 12 m to the side of its entry, at two radii with
    /// steering and once with straight wheels. Progress is tracked as an angle around the circle,
    /// and the exit is watched for another 3 s.
    /// </summary>
    private static void Loop(CarTuning tuning)
    {
        foreach ((float radius, bool steered) in new[] { (9f, true), (10f, true), (10f, false) })
        {
            const float offset = 12f, entry = 100f;
            (GameEngine engine, VantorController car) = Track(tuning, () => ProvingGround.Loop(new Vector3(0f, 0f, entry), radius, 8f, offset));
            using GameEngine owned = engine;
            float t = 0f, progress = 0f, entrySpeed = 0f, minTopSpeed = float.MaxValue;
            bool allWheelsOverTop = false;
            while (t < 25f && progress < 360f)
            {
                Vector3 p = car.Transform.Position;
                // Angle around the loop's centre at height radius: 0° at the bottom, 90° on the
                // far side, 180° at the top. The way down gives negative angles, which are raised
                // by 360 below.
                float angle = MathF.Atan2(p.Z - entry, radius - p.Y) * Mathx.Rad2Deg;
                // Before the entry the angle is negative and would unwrap to nearly 360, so
                // tracking waits until the car has passed it once.
                if (p.Z > entry || progress > 0f)
                {
                    if (entrySpeed == 0f)
                    {
                        entrySpeed = Body(car).Velocity.Length() * Kmh;
                    }
                    float unwrapped = angle < 0f ? angle + 360f : angle;
                    // Progress only grows, so a car that drops off keeps the angle it reached.
                    // Passing the bottom again makes the angle jump from about 350 to 5; that case
                    // is read as a full 360.
                    progress = progress > 300f && unwrapped < 60f ? 360f : MathF.Max(progress, unwrapped);
                }
                // Keep to the middle of the drifting track, as a player would (or leave the wheels straight).
                float target = offset * Mathx.Clamp01(progress / 360f);
                // Steers towards the target and damps sideways speed: 0.5 m off with no sideways
                // speed asks for 3°. The limit is 10°, and the division below turns degrees into
                // an axis value.
                float steer = !steered ? 0f : Mathx.Clamp((6f * (target - p.X)) - (4f * Body(car).Velocity.X), -10f, 10f);
                Axes(horizontal: steer / tuning.MaximumSteerAngle, vertical: 1f);
                engine.Step(Frame);
                t += Frame;
                // Only the part near the top is sampled, where a slow car would leave the track.
                if (progress is > 160f and < 200f)
                {
                    minTopSpeed = MathF.Min(minTopSpeed, Body(car).Velocity.Length());
                    allWheelsOverTop |= car.WheelsOnGround;
                }
            }
            Vector3 exitVelocity = Body(car).Velocity;
            float exitHeading = MathF.Atan2(exitVelocity.X, exitVelocity.Z) * Mathx.Rad2Deg;
            Axes(vertical: 1f);
            float hop = 0f;
            bool settled = false;
            for (int i = 0; i < 180; i++)
            {
                engine.Step(Frame);
                hop = MathF.Max(hop, car.Transform.Position.Y - CarBuilderRide(tuning));
                // The first half second is skipped, so the moment of leaving the loop does not
                // count as settled; after that one good frame is enough.
                settled |= i > 30 && car.HorizontalOnGround && car.WheelsOnGround && MathF.Abs(Body(car).Velocity.Y) < 0.3f;
            }
            // The needed speed is where gravity alone supplies the turn at the top, taken 0.5 m
            // inside the track: for a 9 m radius, sqrt(9.81 × 8.5) is 9.1 m/s.
            Print($"loop r={radius:0}{(steered ? string.Empty : " free")}", $"entry {entrySpeed:0} km/h after a {entry:0} m run-up, {(progress >= 360f ? "completed" : $"fell at {progress:0}°")}, top speed {minTopSpeed:0.0} m/s (needs {MathF.Sqrt(9.81f * (radius - 0.5f)):0.0}), wheels on at the top {allWheelsOverTop}, heading out {exitHeading:0}°, hop after {hop:0.00} m, settled within 3 s {settled}");
        }
    }
}
