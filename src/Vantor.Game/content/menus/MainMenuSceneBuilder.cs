/*
 * Builds the three-dimensional part of the main menu and then its screens. Build sets the
 * lighting, creates three alternative backgrounds for MainMenuBackground, then the car stand,
 * camera and music, and finally passes the stand and its rotator to BuildScreens. The stand is a
 * turntable whose trigger boxes pass through a fixed display trigger, and its stands share one
 * pool of cars. Box and Render are the common path by which shapes get a mesh and a material.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Frontend;

namespace Vantor.Content;

/// <summary>
/// Builds the "MainMenu" scene: the edition's background, the car stand (a turntable of four stands, the display
/// trigger at the front and the pool of every car), the camera, the music, and the menu's screens.
/// </summary>
public static partial class MainMenuSceneBuilder
{
    /// <summary>
    /// Distance from the turntable's axis to each stand. The display position, plinth and disc are
    /// derived from it, so changing it moves them together; the camera and the backgrounds stay
    /// where they are.
    /// </summary>
    public const float TurntableRadius = 3.4f;
    /// <summary>
    /// Sets both the spacing of the stands and the angle of one turn, which must agree for a stand
    /// to stop at the display.
    /// </summary>
    public const int StandCount = 4;

    /// <summary>World position of the display trigger: the front stand, nearest the camera.</summary>
    public static readonly Vector3 DisplayPosition = new(0f, 0.65f, -TurntableRadius);

    private static readonly Vector4 Road = new(0.231f, 0.247f, 0.278f, 1f);
    private static readonly Vector4 Sidewalk = new(0.62f, 0.62f, 0.6f, 1f);
    private static readonly Vector4 Grass = new(0.36f, 0.55f, 0.3f, 1f);
    private static readonly Vector4 Stripe = new(0.95f, 0.95f, 0.92f, 1f);

    /// <summary>
    /// The towers take these in turn by index, starting over after the last, so entries can be
    /// added or removed freely as long as one remains.
    /// </summary>
    private static readonly Vector4[] TowerColors =
    {
        new(0.435f, 0.561f, 0.651f, 1f), new(0.718f, 0.486f, 0.416f, 1f), new(0.561f, 0.639f, 0.722f, 1f),
        new(0.890f, 0.753f, 0.541f, 1f), new(0.788f, 0.808f, 0.839f, 1f),
    };

    /// <summary>Builds the scene into the scene being loaded; <paramref name="carTemplates"/> fill the stand's pool.</summary>
    public static void Build(Scene scene, SceneObject[] carTemplates, string? levelError)
    {
        Lighting(RenderSettings.For(scene));
        var backgrounds = new SceneObject("Backgrounds");
        MainMenuBackground background = backgrounds.AddComponent<MainMenuBackground>();
        // All three are built each time. The city is left active and the other two are switched
        // off, which leaves the choice to MainMenuBackground.
        background.cindral = CityBackground(backgrounds.Transform);
        background.solmara = IslandBackground(backgrounds.Transform);
        background.vaultrix = GarageBackground(backgrounds.Transform);

        SceneObject stands = CarStand(carTemplates, out CarStandRotator rotator);
        SceneObject camera = new("MainCamera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(1.4f, 2.7f, -13.5f);
        // The position has to be set first, as the aim is taken from it. The target lies at x =
        // -1.9 while the display stand is at x = 0, so the car appears beside the middle of the
        // view, away from the button column.
        camera.Transform.LookAt(new Vector3(-1.9f, 0.9f, -3f));
        Camera view = camera.AddComponent<Camera>();
        view.FieldOfView = 40f;
        view.ClearColor = new Vector4(0.549f, 0.769f, 0.941f, 1f);
        camera.AddComponent<Engine.Audio.AudioListener>();

        LevelSceneBuilder.BuildMusic();
        BuildScreens(stands, rotator, levelError);
    }

    private static void Lighting(RenderSettings settings)
    {
        settings.SunDirection = new Vector3(-0.45f, -1f, 0.35f);
        settings.SunColor = new Vector4(1f, 0.95f, 0.85f, 1f);
        settings.AmbientColor = new Vector4(0.42f, 0.45f, 0.52f, 1f);
        settings.FogEnabled = true;
        settings.FogColor = new Vector4(0.663f, 0.796f, 0.91f, 1f);
        // The display stand is roughly 10 units from the camera, well short of the fog, which
        // affects only the far scenery.
        settings.FogStart = 60f;
        settings.FogEnd = 320f;
    }

    /// <summary>The turntable with its stands, the display trigger and the car pool; inactive until loading ends.</summary>
    private static SceneObject CarStand(SceneObject[] carTemplates, out CarStandRotator rotator)
    {
        var root = new SceneObject("CarStands");
        var poolObject = new SceneObject("CarPool", root.Transform);
        PresetObjectsPool pool = poolObject.AddComponent<PresetObjectsPool>();
        // One pool serves all the stands, so it is set up before they are created and given to
        // each.
        pool.templates = carTemplates;

        var plinth = new SceneObject("Plinth", root.Transform);
        plinth.Transform.Position = new Vector3(0f, -0.1f, 0f);
        Render(plinth, MeshLibrary.Cylinder(TurntableRadius + 2.3f, 0.4f, 48, new Vector4(0.16f, 0.17f, 0.2f, 1f), "Plinth"));

        // The turntable turns about its own forward axis, so that axis points up.
        var table = new SceneObject("Turntable", root.Transform);
        // The rightmost factor applies first: the -90 degree pitch raises the forward axis to
        // point up, then the 45 degree turn goes round the vertical and leaves that axis upright.
        // Stands and disc are given world poses below, so the tilt does not tip them.
        table.Transform.SetPositionAndRotation(new Vector3(0f, 0.15f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f) * Mathx.Euler(-90f, 0f, 0f));
        rotator = table.AddComponent<CarStandRotator>();
        // 360 / 4 = 90 degrees, exactly the distance from one stand to the next.
        rotator.angle = 360f / StandCount;
        rotator.speed = 180f;
        var disc = new SceneObject("Disc", table.Transform);
        disc.Transform.SetPositionAndRotation(new Vector3(0f, 0.1f, 0f), Quaternion.Identity);
        // Not static, because it turns with the table; the stand tops below are marked the same
        // way, while the plinth stays put.
        Render(disc, MeshLibrary.Cylinder(TurntableRadius + 2f, 0.1f, 48, new Vector4(0.32f, 0.34f, 0.38f, 1f), "TurntableDisc"), isStatic: false);

        for (int i = 0; i < StandCount; i++)
        {
            // The added half turn puts stand 0 at the front: its angle is pi, giving (0, 0.65,
            // -3.4), the same point as DisplayPosition. Stand 1 is then at x = -3.4, stand 2 at
            // the back and stand 3 at x = 3.4.
            float a = (MathF.PI * 2f * i / StandCount) + MathF.PI;
            var stand = new SceneObject("Stand" + i, table.Transform);
            // The stand's own point is where a car's root goes, its wheels resting on the top below it.
            Vector3 position = new(MathF.Sin(a) * TurntableRadius, 0.65f, MathF.Cos(a) * TurntableRadius);
            // Each car faces along the ring, its nose turned towards the camera.
            stand.Transform.SetPositionAndRotation(position, Mathx.Euler(0f, (a * Mathx.Rad2Deg) + 90f + 215f, 0f));
            var top = new SceneObject("Top", stand.Transform);
            // Local to the stand: the top's centre is at 0.65 - 0.35 = 0.3 and, being 0.12 thick,
            // its surface is at 0.36.
            top.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
            Render(top, MeshLibrary.Cylinder(1.55f, 0.12f, 40, new Vector4(0.85f, 0.55f, 0.12f, 1f), "StandTop"), isStatic: false);
            BoxCollider box = stand.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.8f, 0.8f, 0.8f);
            box.IsTrigger = true;
            stand.AddComponent<Stand>().cars = pool;
        }

        // A child of the root and not of the turntable, so it stays at the front while the stands
        // move through it. The tag is the one defined by Stand.
        var display = new SceneObject("DisplayTrigger", root.Transform) { Tag = Stand.ToggleTriggerTag };
        display.Transform.Position = DisplayPosition;
        BoxCollider trigger = display.AddComponent<BoxCollider>();
        // Neighbouring stands are about 4.8 apart, far more than the half widths of the two boxes
        // together, so at rest only the front stand overlaps this trigger.
        trigger.Size = new Vector3(1.2f, 1.5f, 1.2f);
        trigger.IsTrigger = true;

        // Switched off after everything is in place; LoadingScreen holds the reference to it.
        root.SetActive(false);
        return root;
    }

    private static SceneObject CityBackground(Transform parent)
    {
        var city = new SceneObject("Cindral", parent);
        // The flat layers have staggered tops so that they do not flicker against each other:
        // ground -0.25, plaza -0.16, road -0.14, centre line -0.12 and sidewalks 0.
        Box(city, "Ground", new Vector3(0f, -0.35f, 40f), new Vector3(400f, 0.2f, 300f), Grass);
        Box(city, "Plaza", new Vector3(0f, -0.26f, 0f), new Vector3(30f, 0.2f, 30f), Sidewalk);
        // A road behind the stand with its centre line and sidewalks, as in the city levels.
        Box(city, "Road", new Vector3(0f, -0.24f, 24f), new Vector3(300f, 0.2f, 10f), Road);
        Box(city, "CentreLine", new Vector3(0f, -0.13f, 24f), new Vector3(300f, 0.02f, 0.25f), Stripe);
        // Covers z from 17.6 to 19, ending exactly where the road begins; the far one starts at
        // 29, where the road ends.
        Box(city, "SidewalkNear", new Vector3(0f, -0.15f, 18.3f), new Vector3(300f, 0.3f, 1.4f), Sidewalk);
        Box(city, "SidewalkFar", new Vector3(0f, -0.15f, 29.7f), new Vector3(300f, 0.3f, 1.4f), Sidewalk);
        // A fixed seed gives the same skyline on each build. Every tower draws four numbers in
        // order, so an added or moved draw changes all the towers after it.
        var rng = new Random(7);
        for (int i = 0; i < 18; i++)
        {
            float x = -85f + (i * 10f) + (float)(rng.NextDouble() * 2.0);
            float h = 12f + (float)(rng.NextDouble() * 30.0);
            Vector3 size = new(7.5f + (float)(rng.NextDouble() * 3.5), h, 8f + (float)(rng.NextDouble() * 6.0));
            // Half the height minus 0.3 puts the base at -0.3, just below the ground's surface.
            // Adding half the depth lines all the front faces up at z = 37, behind the road.
            Box(city, "Tower" + i, new Vector3(x, h * 0.5f - 0.3f, 37f + (size.Z * 0.5f)), size, TowerColors[i % TowerColors.Length]);
        }
        for (int i = 0; i < 10; i++)
        {
            var lamp = new SceneObject("Lamp" + i, city.Transform);
            // A lamp is 5 high and centred at 2.3, so its foot goes 0.2 into the near sidewalk,
            // whose centre line is z = 18.3.
            lamp.Transform.Position = new Vector3(-45f + (i * 10f), 2.3f, 18.3f);
            Render(lamp, MeshLibrary.Cylinder(0.15f, 5f, 12, new Vector4(0.87f, 0.87f, 0.87f, 1f), "Lamp"));
        }
        return city;
    }

    private static SceneObject IslandBackground(Transform parent)
    {
        var island = new SceneObject("Solmara", parent);
        Box(island, "Sea", new Vector3(0f, -0.6f, 60f), new Vector3(500f, 0.2f, 400f), new Vector4(0.16f, 0.45f, 0.62f, 1f));
        Box(island, "Beach", new Vector3(0f, -0.3f, 0f), new Vector3(60f, 0.4f, 40f), new Vector4(0.9f, 0.82f, 0.6f, 1f));
        for (int i = 0; i < 6; i++)
        {
            var palm = new SceneObject("Palm" + i, island.Transform);
            // The remainder sets every other palm 3 further back, at z = 14 or 17, so they do not
            // form a straight row.
            palm.Transform.Position = new Vector3(-20f + (i * 8f), 3f, 14f + (i % 2 * 3f));
            Render(palm, MeshLibrary.Cylinder(0.3f, 6f, 12, new Vector4(0.55f, 0.4f, 0.25f, 1f), "PalmTrunk"));
        }
        island.SetActive(false);
        return island;
    }

    private static SceneObject GarageBackground(Transform parent)
    {
        var garage = new SceneObject("Vaultrix", parent);
        Box(garage, "Floor", new Vector3(0f, -0.3f, 0f), new Vector3(80f, 0.4f, 80f), new Vector4(0.3f, 0.3f, 0.32f, 1f));
        Box(garage, "BackWall", new Vector3(0f, 8f, 20f), new Vector3(80f, 16f, 1f), new Vector4(0.45f, 0.47f, 0.5f, 1f));
        garage.SetActive(false);
        return garage;
    }

    /// <summary>
    /// Position is the centre of the box, so a surface lies half the height above it. The name is
    /// used for the object and its mesh.
    /// </summary>
    private static void Box(SceneObject parent, string name, Vector3 position, Vector3 size, Vector4 color)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.Position = position;
        Render(obj, MeshLibrary.Box(size, color, name));
    }

    /// <summary>
    /// Gives an object its mesh and a material of its own. The material is plain white because the
    /// colour is already passed to the mesh. Static is the default, so anything that moves must
    /// pass false.
    /// </summary>
    private static void Render(SceneObject obj, Mesh mesh, bool isStatic = true)
    {
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(Vector4.One, null, mesh.Name);
        renderer.IsStatic = isStatic;
    }
}
