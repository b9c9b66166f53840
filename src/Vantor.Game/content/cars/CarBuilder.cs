using System.Numerics;
using Vantor.Core;
using Vantor.Engine.Audio;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Vehicle;

namespace Vantor.Content;

/// <summary>Builds a complete car object from its tuning; the hierarchy and its names are listed in README.md.</summary>
internal static partial class CarBuilder
{
    /// <summary>
    /// DrivingBot finds the car through its own constant with this same text, so a change here must
    /// be made there too.
    /// </summary>
    public const string PlayerTag = "Player";
    public const string PlayerTriggerTag = "PlayerTrigger";

    /// <summary>Wheel order of the drive model: front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelSuffixes = { "FL", "FR", "RL", "RR" };

    /// <summary>
    /// Used only to estimate the resting suspension, so that estimate holds only if the simulation
    /// applies the same gravity.
    /// </summary>
    private const float Gravity = 9.81f;

    public static SceneObject Build(CarTuning t, SceneObject skidTrailTemplate, CarSounds sounds)
    {
        var root = new SceneObject(t.Name) { Tag = PlayerTag };
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = t.Mass;
        body.Drag = t.Drag;
        body.AngularDrag = t.AngularDrag;
        body.CenterOfMass = t.CentreOfMass;
        VantorController controller = root.AddComponent<VantorController>();
        Configure(controller, t);
        root.AddComponent<UserInputHandler>();

        // The smoke emitter must be the car's first particle system: the wheels' effects take the first one found.
        BuildSmoke(root.Transform);

        BodyLayout layout = BuildBody(t, root.Transform);
        BuildColliders(t, layout, root.Transform);
        // The dark patch under the car, also in the air, so a jump's landing point can be read.
        ContactShadow shadow = root.AddComponent<ContactShadow>();
        shadow.Size = new Vector2(t.HullSize.X + 1.8f, t.HullSize.Z + 2f);

        var wheels = new SceneObject("Wheels", root.Transform);
        var meshes = new SceneObject("WheelMeshes", root.Transform);
        float rest = RestSuspensionPosition(t);
        for (int i = 0; i < 4; i++)
        {
            Vector3 mount = WheelMount(t, i);
            var wheelObject = new SceneObject("Wheel" + WheelSuffixes[i], wheels.Transform);
            // The object sits at the wheel centre at rest, so effects placed a radius below it touch the road.
            wheelObject.Transform.LocalPosition = mount - new Vector3(0f, rest, 0f);
            WheelCollider wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.Center = new Vector3(0f, rest, 0f);
            wheel.Radius = t.WheelRadius;
            wheel.WheelMass = t.WheelMass;
            wheel.SuspensionDistance = t.SuspensionDistance;
            // Rates follow each axle's share of the weight, so both ends sit level and a flat landing does not pitch.
            float share = AxleShare(t, front: i < 2) * 2f;
            wheel.SuspensionSpring = t.SuspensionSpring * share;
            wheel.SuspensionDamper = t.SuspensionDamper * share;
            wheel.SuspensionTargetPosition = t.SuspensionTargetPosition;
            wheel.ForceAppPointDistance = t.ForceAppPointDistance;
            wheel.ForwardFriction = t.ForwardFriction;
            wheel.SidewaysFriction = t.SidewaysFriction;
            // Traction control reads no slip in the air or on a wheel that barely touches (rebounding after a
            // landing, leaving a ramp), so without a bound a driven wheel spins far past the car and smokes when it
            // bites; driven to the tyre's peak slip at most, it meets the ground with its best grip instead.
            wheel.DriveSlipLimit = t.ForwardFriction.ExtremumSlip;
            AudioSource skid = wheelObject.AddComponent<AudioSource>();
            skid.Clip = sounds.Skid;
            skid.Loop = true;
            // Volume 0 lets the wheel's effects apply the game volume on their first frame.
            skid.Volume = 0f;
            skid.MinDistance = 3f;
            skid.MaxDistance = 80f;
            CarWheelEffects effects = wheelObject.AddComponent<CarWheelEffects>();
            effects.SkidTrailTemplate = skidTrailTemplate;

            controller.wheelColliders[i] = wheel;
            controller.wheelMeshes[i] = BuildWheelMesh(t, i, meshes.Transform, wheelObject.Transform.LocalPosition);
            controller.wheelEffects[i] = effects;
        }

        controller.afterburners.AddRange(BuildAfterburners(t, layout, root.Transform));
        foreach (JetFlame glow in root.GetComponentsInChildren<JetFlame>())
        {
            glow.controller = controller;
        }
        BuildTailLights(t, layout, root.Transform).SceneObject.AddComponent<TailLight>();
        BuildAirBrake(t, layout, root.Transform).SceneObject.AddComponent<AirBrakeAnimation>();

        // The wheels spin on their own where nothing drives them (the car stand switches the controller off);
        // in a level the controller sets their pose every frame.
        foreach (SceneObject wheelMesh in controller.wheelMeshes)
        {
            TireRotator rotator = wheelMesh.AddComponent<TireRotator>();
            rotator.wheel = wheelMesh;
            rotator.rotationVector = Vector3.UnitX;
            rotator.rotationSpeed = 6f;
        }

        VantorAudio audio = root.AddComponent<VantorAudio>();
        EngineClips engine = sounds.Engine(t.EngineNote);
        audio.lowAccelerationClip = engine.LowAcceleration;
        audio.lowDecelerationClip = engine.LowDeceleration;
        audio.highAccelerationClip = engine.HighAcceleration;
        audio.highDecelerationClip = engine.HighDeceleration;
        audio.afterburnerClip = sounds.Afterburner;
        return root;
    }

    /// <summary>The share (0..1) of the car's weight that one axle carries at rest, from where the centre of mass lies between them.</summary>
    public static float AxleShare(CarTuning t, bool front)
    {
        // This is the lever rule: the nearer the centre of mass is to an axle, the more that axle
        // carries. Comet gives (0.35 + 1.15) / 2.3 = 0.65 for the front. The axles must lie apart,
        // as their distance is the divisor. The clamp leaves each axle at least 5% of the load, so
        // neither end gets a zero spring rate.
        float toFront = Math.Clamp((t.CentreOfMass.Z - t.RearAxle) / (t.FrontAxle - t.RearAxle), 0.05f, 0.95f);
        return front ? toFront : 1f - toFront;
    }

    /// <summary>Suspension position (metres below the mount) at rest; the same at every wheel since rates follow the load.</summary>
    public static float RestSuspensionPosition(CarTuning t)
    {
        // An even quarter of the weight is right even for an unbalanced car: a wheel's real load
        // and its spring rate are both scaled by the axle share, which cancels in load / spring.
        float load = t.Mass * Gravity / 4f;
        // Compression is the part set by the target position plus the sag under load. With a
        // distance of 0.3, a target of 0.4, a load of 2500 and a spring of 25000 it is 0.12 + 0.1
        // = 0.22, leaving a rest position of 0.08. The floor of 1 avoids dividing by a zero
        // spring.
        float compression = (t.SuspensionDistance * t.SuspensionTargetPosition) + (load / MathF.Max(t.SuspensionSpring, 1f));
        // A spring too weak for the load gives 0, the wheel pushed right up to its mount, instead
        // of a position above it.
        return Math.Clamp(t.SuspensionDistance - compression, 0f, t.SuspensionDistance);
    }

    /// <summary>Height of the car's origin above flat ground at rest.</summary>
    public static float RideHeight(CarTuning t) => RestSuspensionPosition(t) + t.WheelRadius;

    /// <summary>
    /// Even indices are on the left (negative X) and the first two are in front. For Viper, index 0
    /// gives (-0.85, 0, 1.45) and index 3 gives (0.85, 0, -1.35).
    /// </summary>
    public static Vector3 WheelMount(CarTuning t, int index) =>
        new(index % 2 == 0 ? -t.Track * 0.5f : t.Track * 0.5f, 0f, index < 2 ? t.FrontAxle : t.RearAxle);

    private static void Configure(VantorController c, CarTuning t)
    {
        c.carDriveType = t.DriveType;
        // The same offset is also set on the Rigidbody in Build, so both must keep reading it from
        // the tuning.
        c.centreOfMassOffset = t.CentreOfMass;
        c.maximumSteerAngle = t.MaximumSteerAngle;
        c.steerHelper = t.SteerHelper;
        c.slideHelper = t.SlideHelper;
        c.tractionControl = t.TractionControl;
        c.fullTorqueOverAllWheels = t.FullTorqueOverAllWheels;
        c.reverseTorque = t.ReverseTorque;
        c.downforce = t.Downforce;
        c.topspeed = t.Topspeed;
        c.noOfGears = t.Gears;
        c.revRangeBoundary = t.RevRangeBoundary;
        c.slipLimit = t.SlipLimit;
        c.brakeTorque = t.BrakeTorque;
        c.jetThrustForce = t.JetThrustForce;
        c.airBrakeDrag = t.AirBrakeDrag;
        c.afterburnerResting = t.AfterburnerResting;
        c.afterburnerFullThrottle = t.AfterburnerFullThrottle;
    }

    private static void BuildSmoke(Transform root)
    {
        var obj = new SceneObject("SkidSmoke", root);
        ParticleSystem smoke = obj.AddComponent<ParticleSystem>();
        smoke.PlayOnAwake = false;
        // With no emission rate and no play on awake, the emitter makes no smoke by itself; puffs
        // have to be requested by the wheels' effects.
        smoke.EmissionRate = 0f;
        smoke.StartColor = new Vector4(0.82f, 0.82f, 0.84f, 0.55f);
        smoke.StartSize = 0.6f;
        smoke.EndSizeFactor = 3f;
        smoke.StartSpeed = 0.6f;
        smoke.StartLifetime = 1.2f;
        smoke.ConeAngle = 60f;
        smoke.GravityModifier = -0.05f;
        smoke.Drag = 1.5f;
        smoke.MaxParticles = 400;
        // Puffs rise: the emission cone points up.
        obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
    }

    private static void BuildColliders(CarTuning t, BodyLayout layout, Transform root)
    {
        var hull = new SceneObject("Hull", root);
        hull.Transform.LocalPosition = new Vector3(0f, t.HullLift, 0f);
        hull.AddComponent<BoxCollider>().Size = t.HullSize;

        var cabin = new SceneObject("Cabin", root);
        cabin.Transform.LocalPosition = layout.CabinCentre;
        cabin.AddComponent<BoxCollider>().Size = layout.CabinSize;

        Vector3 outer = t.HullSize + new Vector3(0.2f, layout.CabinTop - (t.HullLift + (t.HullSize.Y * 0.5f)), 0.2f);
        Vector3 centre = new(0f, t.HullLift + ((outer.Y - t.HullSize.Y) * 0.5f), 0f);

        var trigger = new SceneObject("PlayerTrigger", root) { Tag = PlayerTriggerTag };
        trigger.Transform.LocalPosition = centre;
        BoxCollider triggerBox = trigger.AddComponent<BoxCollider>();
        triggerBox.Size = outer;
        triggerBox.IsTrigger = true;
        // Loop zones lock the camera to the car through its trigger.
        trigger.AddComponent<CameraLoopLocker>();

        var collector = new SceneObject("FuelCollector", root);
        collector.Transform.LocalPosition = centre;
        BoxCollider collectorBox = collector.AddComponent<BoxCollider>();
        collectorBox.Size = outer;
        collectorBox.IsTrigger = true;
        collector.AddComponent<FuelCollector>();
    }

    private static ParticleSystem[] BuildAfterburners(CarTuning t, BodyLayout layout, Transform root)
    {
        var jets = new SceneObject("Jets", root);
        var flames = new ParticleSystem[layout.Nozzles.Length];
        for (int i = 0; i < flames.Length; i++)
        {
            var obj = new SceneObject(layout.Nozzles.Length == 1 ? "Afterburner" : (i == 0 ? "AfterburnerL" : "AfterburnerR"), jets.Transform);
            // Nozzles point backwards: the flame leaves along the object's forward axis.
            obj.Transform.LocalPosition = layout.Nozzles[i] - new Vector3(0f, 0f, 0.3f);
            obj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            ParticleSystem flame = obj.AddComponent<ParticleSystem>();
            flame.StartColor = t.AfterburnerResting;
            flame.StartSize = layout.NozzleRadius * 2.2f;
            flame.EndSizeFactor = 0.25f;
            flame.StartSpeed = 9f;
            flame.StartLifetime = 0.18f;
            flame.LifetimeVariation = 0.3f;
            flame.ConeAngle = 4f;
            flame.EmissionRate = 90f;
            flame.MaxParticles = 64;
            flames[i] = flame;

            // The flame's hot core: a stretched glowing drop from the nozzle backwards, translucent at its edge.
            var core = new SceneObject("FlameCore", obj.Transform);
            var coreMesh = MeshLibrary.Composite(t.Name + "FlameCore",
                MeshPart.At(MeshLibrary.Sphere(1f, 12, 8), new Vector3(0f, 0f, 0.5f), Vector4.One, scale: new Vector3(layout.NozzleRadius * 0.8f, layout.NozzleRadius * 0.8f, 0.5f)));
            MeshRenderer coreRenderer = core.AddComponent<MeshRenderer>();
            coreRenderer.Mesh = coreMesh;
            coreRenderer.Material = new Material(new Vector4(1f, 0.7f, 0.35f, 0.85f), new Vector4(1f, 0.55f, 0.2f, 1f), "FlameCore");
            coreRenderer.Enabled = false;
            JetFlame glow = obj.AddComponent<JetFlame>();
            glow.core = coreRenderer;
            glow.fullLength = 1.6f;
        }
        return flames;
    }

    private static MeshRenderer BuildTailLights(CarTuning t, BodyLayout layout, Transform root)
    {
        var obj = new SceneObject("TailLights", root);
        Vector3 size = new(0.36f, 0.12f, 0.05f);
        Mesh light = MeshLibrary.Box(size);
        Vector4 red = new(1f, 0.08f, 0.05f, 1f);
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshLibrary.Composite(t.Name + "TailLights",
            MeshPart.At(light, layout.TailLight with { X = -layout.TailLight.X }, red),
            MeshPart.At(light, layout.TailLight, red));
        renderer.Material = new Material(Vector4.One, new Vector4(1f, 0.1f, 0.05f, 1f), "TailLights");
        // Lit only while braking.
        renderer.Enabled = false;
        return renderer;
    }

    private static Animator BuildAirBrake(CarTuning t, BodyLayout layout, Transform root)
    {
        var obj = new SceneObject("AirBrake", root);
        Animator animator = obj.AddComponent<Animator>();
        // The panel is shifted back by half its length, which puts the object's origin on the
        // front edge; a centred panel would turn about its middle. Both flaps share this mesh.
        Mesh panel = MeshLibrary.Composite(t.Name + "Flap",
            MeshPart.At(MeshLibrary.Box(layout.FlapSize), new Vector3(0f, 0f, -layout.FlapSize.Z * 0.5f), t.TrimColor));
        // A positive turn about X lifts whatever lies behind the hinge: Viper's 0.38 long flap
        // raises its tail by 0.38 * sin 65° = 0.34.
        Quaternion open = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 65f * MathF.PI / 180f);
        for (int i = 0; i < 2; i++)
        {
            string name = i == 0 ? "FlapL" : "FlapR";
            var flap = new SceneObject(name, obj.Transform);
            // The flap hangs from its front edge (the hinge) and swings its tail up when open.
            flap.Transform.LocalPosition = layout.FlapHinge with { X = i == 0 ? -layout.FlapHinge.X : layout.FlapHinge.X };
            MeshRenderer renderer = flap.AddComponent<MeshRenderer>();
            renderer.Mesh = panel;
            renderer.Material = new Material(Vector4.One, null, "Flap");
            // The pose refers to the flap by its child name and repeats its current position, so
            // opening only rotates it. The name must match the object created above.
            animator.AddPose(new AnimatorPose(AirBrakeAnimation.BreakingParameter, name, flap.Transform.LocalPosition, open, 0.2f));
        }
        return animator;
    }

    private static SceneObject BuildWheelMesh(CarTuning t, int index, Transform parent, Vector3 localPosition)
    {
        var obj = new SceneObject("WheelMesh" + WheelSuffixes[index], parent);
        obj.Transform.LocalPosition = localPosition;
        Quaternion axle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        MeshRenderer tyre = obj.AddComponent<MeshRenderer>();
        tyre.Mesh = WheelMeshes.Tyre(t);
        tyre.Material = new Material(Vector4.One, null, "Tyre");

        // The hub sits on the outer side of the tyre, which faces away from the car.
        float side = index % 2 == 0 ? -1f : 1f;
        var hub = new SceneObject("Hub", obj.Transform);
        hub.Transform.LocalPosition = new Vector3(side * ((t.WheelWidth * 0.5f) + 0.005f), 0f, 0f);
        hub.Transform.LocalRotation = axle;
        MeshRenderer rim = hub.AddComponent<MeshRenderer>();
        rim.Mesh = WheelMeshes.Hub(t);
        rim.Material = new Material(Vector4.One, null, "Hub") { Gloss = 0.45f };
        return obj;
    }
}
