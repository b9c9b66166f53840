/*
 * Assembles a whole level scene in one pass through Build. Lighting and pieces come first, then
 * the level state, which needs the finish controller found among the pieces, then the spawner,
 * camera, music and interface, and last the optional bot. Whether the level has a spawn point
 * decides between single player and race, and that choice carries through to the interface. The
 * small helpers at the end are shared by the piece builders in the same partial class.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Audio;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Frontend;

namespace Vantor.Content;

/// <summary>
/// Builds a level scene from a checked level file: the world pieces with their colliders and level components,
/// the object named "LevelState", the car spawner, the camera rig, the music object and the in-level UI.
/// </summary>
public static partial class LevelSceneBuilder
{
    public const string LoopTag = "Loop";
    public const string FuelTag = "Fuel";

    public static void Build(LevelFile level, Scene scene, LevelSceneOptions options)
    {
        ApplyEnvironment(level.Environment, scene);
        var world = new SceneObject("World");
        FinishLineController? finish = null;
        foreach (LevelPiece piece in level.Pieces)
        {
            SceneObject built = BuildPiece(piece, world.Transform);
            // Keeps the controller of the first finish piece in file order and ignores later ones.
            // It stays null in a level without a finish.
            finish ??= built.GetComponent<FinishLineController>();
        }

        var state = new SceneObject(LevelState.ObjectName);
        LevelState levelState = state.AddComponent<LevelState>();
        levelState.completionScore = level.Settings.CompletionScore;
        levelState.restoreFlippedCarTime = level.Settings.RestoreFlippedCarTime;
        levelState.maxSpeedToRestore = level.Settings.MaxSpeedToRestore;
        levelState.finishLineController = finish;

        // A race has no spawner: its cars are created by the race start at the start pieces.
        Vector3 view = level.SpawnPosition;
        float viewYaw = level.SpawnYaw;
        if (level.HasSpawn)
        {
            var spawner = new SceneObject("PlayerSpawn");
            spawner.Transform.SetPositionAndRotation(level.SpawnPosition, Mathx.Euler(0f, level.SpawnYaw, 0f));
            // When no direct lookup is supplied, each request builds the full template array and
            // takes the first exact name match, or null if there is none.
            spawner.AddComponent<InstantiatePlayerCar>().carTemplate = options.CarTemplate
                ?? (name => Array.Find(options.CarTemplates(), t => t.Name == name));
        }
        else if (level.Pieces.FirstOrDefault(p => p.Kind == PieceKind.Start) is { } start)
        {
            // The first start piece in file order gives the opening view. If there is none either,
            // the level's spawn values are used as they stand.
            view = start.Position;
            viewYaw = start.Yaw;
        }

        CameraRig rig = CameraRig.Build();
        // Starts the camera 2 above and 8 behind the view point, turned with its yaw. At yaw 0 a
        // spawn at (10, 0, 5) puts it at (10, 2, -3).
        rig.Transform.SetPositionAndRotation(
            view + Vector3.Transform(new Vector3(0f, 2f, -8f), Mathx.Euler(0f, viewYaw, 0f)),
            Mathx.Euler(0f, viewYaw, 0f));
        rig.AutoTargetPlayer = true;
        rig.SceneObject.AddComponent<Vantor.Vehicle.CameraSpeedEffect>();
        if (rig.Camera is { } camera)
        {
            camera.ClearColor = level.Environment.Sky;
        }

        BuildMusic();
        BuildUi(options, race: !level.HasSpawn, timed: level.Settings.Timed);
        if (options.AddBot is not null)
        {
            // Runs last, so the cars' spawner, the camera and the on-screen controls already exist
            // when the bot is added.
            options.AddBot(new SceneObject("Bot"), level);
        }
    }

    private static void ApplyEnvironment(LevelEnvironment environment, Scene scene)
    {
        RenderSettings settings = RenderSettings.For(scene);
        settings.SunDirection = environment.SunDirection;
        settings.SunColor = environment.SunColor;
        settings.AmbientColor = environment.Ambient;
        // Light bounced off the ground: warm and dim by day, nearly nothing at night.
        settings.GroundAmbientColor = environment.Ambient * (environment.Night ? 0.4f : 0.55f) + new Vector4(0.04f, 0.03f, 0.02f, 0f);
        settings.HorizonColor = environment.Sky;
        // Without a colour for the top of the sky, one is derived by darkening red most and green
        // less while lifting blue: (0.5, 0.7, 0.98) becomes (0.275, 0.49, 1), with blue capped at
        // 1.
        settings.SkyColor = environment.SkyTop ?? new Vector4(environment.Sky.X * 0.55f, environment.Sky.Y * 0.7f, MathF.Min(1f, environment.Sky.Z * 1.05f), 1f);
        settings.Night = environment.Night;
        settings.FogEnabled = true;
        settings.FogColor = environment.FogColor;
        settings.FogStart = environment.FogStart;
        settings.FogEnd = environment.FogEnd;
    }

    /// <summary>
    /// Internal because the game-complete scene uses the same music object.
    /// </summary>
    internal static void BuildMusic()
    {
        var music = new SceneObject("Music");
        AudioSource source = music.AddComponent<AudioSource>();
        // Zero makes the sound non-positional, so the music is equally loud wherever the camera
        // goes.
        source.SpatialBlend = 0f;
        music.AddComponent<FadingAudioSource>();
        music.AddComponent<Music>().audioClips = MusicTracks.All.ToList();
    }

    /// <summary>
    /// Static is the default, so pass false for anything a behaviour moves or turns. The material
    /// takes its name from the mesh.
    /// </summary>
    private static MeshRenderer Render(SceneObject obj, Mesh mesh, Vector4 color, bool isStatic = true, Vector4? emission = null,
        string texture = Textures.None)
    {
        MeshRenderer renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color, emission, mesh.Name, texture);
        renderer.IsStatic = isStatic;
        return renderer;
    }

    /// <summary>
    /// Applies pitch and yaw only; roll is fixed at zero, so a piece cannot bank sideways.
    /// </summary>
    private static SceneObject Place(LevelPiece piece, Transform parent, Vector3 position)
    {
        var obj = new SceneObject(piece.Name, parent);
        obj.Transform.SetPositionAndRotation(position, Mathx.Euler(piece.Pitch, piece.Yaw, 0f));
        return obj;
    }

    /// <summary>
    /// The box is centred on the object. A collider that must sit elsewhere needs a child object,
    /// as the loop zone and the sea have.
    /// </summary>
    private static BoxCollider Box(SceneObject obj, Vector3 size, bool trigger = false)
    {
        BoxCollider box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }
}
