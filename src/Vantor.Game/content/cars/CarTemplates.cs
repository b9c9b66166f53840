using System.Numerics;
using Vantor.Engine;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scenes;
using Vantor.Engine.Timing;

namespace Vantor.Content;

/// <summary>
/// The cars as object templates by resource path ("Prefabs/" + name): the selectable cars, the network twin of the
/// default car, and the shared skid-mark trail.
/// </summary>
public static partial class CarTemplates
{
    public const string ResourceFolder = "Prefabs";
    public const string DefaultCarName = "CarOriginal";
    public const string NetworkCarName = "CarOriginal_multy";
    public const string SkidTrailName = "SkidTrail";

    /// <summary>The selectable cars in stand order, the default first.</summary>
    public static IReadOnlyList<string> Names { get; } = new[] { DefaultCarName, "CarViper", "CarComet" };

    /// <summary>The tuning of every selectable car, in <see cref="Names"/> order.</summary>
    public static IReadOnlyList<CarTuning> Tunings => new[] { Original, Viper, Comet };

    public static string PathOf(string name) => ResourceFolder + "/" + name;

    /// <summary>Registers every car, the network twin and the skid trail with the engine's templates.</summary>
    public static void RegisterAll(GameEngine engine)
    {
        engine.Templates.Register(PathOf(SkidTrailName), BuildSkidTrail);
        foreach (CarTuning tuning in Tunings)
        {
            Register(engine, tuning);
        }
        // The network twin drives like the default car and carries its network view, stream and name label.
        CarTuning twin = Original with { Name = NetworkCarName };
        engine.Templates.Register(PathOf(NetworkCarName), () => Multiplayer.NetworkCar.Equip(
            CarBuilder.Build(twin, engine.Templates.Load(PathOf(SkidTrailName))!, CarSounds.Shared)));
    }

    /// <summary>Registers one car under "Prefabs/" + its name.</summary>
    public static void Register(GameEngine engine, CarTuning tuning) =>
        engine.Templates.Register(PathOf(tuning.Name), () => CarBuilder.Build(tuning, engine.Templates.Load(PathOf(SkidTrailName))!, CarSounds.Shared));

    /// <summary>The selectable cars' templates in <see cref="Names"/> order (for levels' spawners and the car stand's pool).</summary>
    public static SceneObject[] LoadSelectable(GameEngine engine) =>
        Names.Select(name => engine.Templates.Load(PathOf(name))).OfType<SceneObject>().ToArray();

    /// <summary>The template of the selectable car of a name (built on first use), or null when no such car is selectable.</summary>
    public static SceneObject? LoadSelectable(GameEngine engine, string name) =>
        Names.Contains(name) ? engine.Templates.Load(PathOf(name)) : null;

    private static SceneObject BuildSkidTrail()
    {
        var obj = new SceneObject(SkidTrailName);
        TrailRenderer trail = obj.AddComponent<TrailRenderer>();
        trail.MinVertexDistance = 0.15f;
        trail.StartWidth = trail.EndWidth = 0.24f;
        trail.StartColor = trail.EndColor = new Vector4(0.06f, 0.06f, 0.07f, 0.75f);
        return obj;
    }
}
