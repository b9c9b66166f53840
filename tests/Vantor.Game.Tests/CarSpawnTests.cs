/*
 * Checks how the saved car name decides which player car appears, in a level and in the menu's
 * pool. Level builds a scene whose InstantiatePlayerCar asks a template function for a car, and
 * Pool builds one whose PresetObjectsPool copies a set of templates. Both store the selection
 * before LoadNow, because the cars are created during the load and the tests read them without
 * stepping first. Both also return a running engine that the caller must dispose.
 */
using System.Numerics;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Scenes;
using Vantor.Engine.Services;
using Vantor.Engine.Timing;

namespace Vantor.Game.Tests;

public class CarSpawnTests
{
    /// <summary>
    /// The order matters: the pool tests expect copies in this order once the selected car has been
    /// moved to the front.
    /// </summary>
    private static readonly string[] CarNames = { "CarOriginal", "CarRed", "CarRedJet" };

    private static SceneObject[] RegisterCars(GameEngine engine) => CarNames
        .Select(name =>
        {
            engine.Templates.Register("Prefabs/" + name, () => new SceneObject(name) { Tag = "Player" });
            return engine.Templates.Load("Prefabs/" + name)!;
        })
        .ToArray();

    private static GameEngine Level(string? selected, out SceneObject spawn) => Level(selected, out spawn, new List<string>());

    /// <summary>A level whose spawner offers the three cars; <paramref name="built"/> names the templates it built.</summary>
    private static GameEngine Level(string? selected, out SceneObject spawn, List<string> built)
    {
        GameEngine engine = TestGame.Create();
        if (selected is not null)
        {
            Settings.Instance.SelectedCarName = selected;
        }
        foreach (string name in CarNames)
        {
            engine.Templates.Register("Prefabs/" + name, () =>
            {
                // Recorded when the factory runs, not when it is registered, so the list shows
                // which templates were really built.
                built.Add(name);
                return new SceneObject(name) { Tag = "Player" };
            });
        }
        SceneObject? spawner = null;
        engine.AddScene("City_1", _ =>
        {
            spawner = new SceneObject("CarSpawn");
            // A pose away from the origin and turned by 90 degrees, so a car left at a default
            // pose fails the checks on position and rotation.
            spawner.Transform.SetPositionAndRotation(new Vector3(3f, 1f, -7f), Mathx.Euler(0f, 90f, 0f));
            // Null for a name that is not on offer. That answer is what sends the spawner from
            // "CarGone" to "CarOriginal".
            spawner.AddComponent<InstantiatePlayerCar>().carTemplate = name =>
                CarNames.Contains(name) ? engine.Templates.Load("Prefabs/" + name) : null;
        });
        engine.Scenes.LoadNow("City_1");
        spawn = spawner!;
        return engine;
    }

    /// <summary>
    /// A saved name may carry the "(Clone)" suffix of a created object: "CarRed(Clone)" must still
    /// select the template "CarRed".
    /// </summary>
    [Theory]
    [InlineData(null, "CarOriginal")]
    [InlineData("CarRed(Clone)", "CarRed")]
    [InlineData("CarRedJet", "CarRedJet")]
    [InlineData("CarGone", "CarOriginal")] // not offered: the default car
    public void TheLevelCreatesTheSelectedCarAtTheSpawnPoseAndBuildsNoOther(string? selected, string created)
    {
        var built = new List<string>();
        using GameEngine engine = Level(selected, out SceneObject spawn, built);
        SceneObject[] players = SceneObject.FindAllWithTag("Player");
        SceneObject car = Assert.Single(players);
        Assert.Equal(created + "(Clone)", car.Name);
        // Exactly one build: a rejected name or an unselected car must not have its template built
        // along the way.
        Assert.Equal([created], built);
        Assert.Equal(spawn.Transform.Position, car.Transform.Position);
        Assert.True(Quaternion.Dot(spawn.Transform.Rotation, car.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void NoDefaultCarEitherCreatesNothingAndSaysSo()
    {
        using GameEngine engine = TestGame.Create();
        Settings.Instance.SelectedCarName = "CarGone";
        // No carTemplate is set here, so neither the saved name nor the default can be turned into
        // a car. The load must still finish, with a warning in place of a player.
        engine.AddScene("City_1", _ => new SceneObject("CarSpawn").AddComponent<InstantiatePlayerCar>());
        engine.Scenes.LoadNow("City_1");
        Assert.Empty(SceneObject.FindAllWithTag("Player"));
        Assert.Contains(engine.Logger.Messages(LogLevel.Warning), m => m.StartsWith("InstantiatePlayerCar - ", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearPreferencesDeletesEveryKey()
    {
        using GameEngine engine = Level("CarRed", out SceneObject spawn);
        // Adds a level record beside the selected car, so the clearing has to remove more than the
        // car choice. With the store empty, the selected name reads as the default again.
        Settings.Instance.SetLevelComplete("City_1");
        spawn.GetComponent<InstantiatePlayerCar>()!.ClearPreferences();
        Assert.Empty(engine.Preferences.Keys);
        Assert.Equal("CarOriginal", Settings.Instance.SelectedCarName);
    }

    private static (GameEngine Engine, PresetObjectsPool Pool, SceneObject[] Templates) Pool(string? selected)
    {
        GameEngine engine = TestGame.Create();
        if (selected is not null)
        {
            Settings.Instance.SelectedCarName = selected;
        }
        SceneObject[] cars = RegisterCars(engine);
        PresetObjectsPool? pool = null;
        engine.AddScene("MainMenu", _ =>
        {
            pool = new SceneObject("Pool").AddComponent<PresetObjectsPool>();
            pool.templates = cars;
        });
        // Gives the restore test a scene to move to when it leaves the menu.
        engine.AddEmptyScenes("City_1");
        engine.Scenes.LoadNow("MainMenu");
        return (engine, pool!, cars);
    }

    /// <summary>
    /// One match moves to the front and the others keep template order: "Jet" is found in
    /// "CarRedJet", giving CarRedJet, CarOriginal, CarRed. Without a match the order is unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "CarOriginal", "CarRed", "CarRedJet" })]
    [InlineData("CarRed", new[] { "CarRed", "CarOriginal", "CarRedJet" })] // a substring of two names: the first in template order
    [InlineData("CarRedJet", new[] { "CarRedJet", "CarOriginal", "CarRed" })]
    [InlineData("Jet", new[] { "CarRedJet", "CarOriginal", "CarRed" })]
    [InlineData("CarGone", new[] { "CarOriginal", "CarRed", "CarRedJet" })]
    public void PoolPutsTheSelectedCarFirst(string? selected, string[] order)
    {
        (GameEngine engine, PresetObjectsPool pool, _) = Pool(selected);
        using (engine)
        {
            Assert.Equal(order.Select(n => n + "(Clone)"), pool.Objects.Select(o => o.Name));
            Assert.All(pool.Objects, o => Assert.False(o.ActiveSelf));
        }
    }

    [Fact]
    public void PoolHandsOutInactiveCopiesInOrderAndRestoresTheTemplates()
    {
        (GameEngine engine, PresetObjectsPool pool, SceneObject[] templates) = Pool("CarRed");
        using (engine)
        {
            // The templates are switched off while the pool's scene is loaded, and come back on
            // when it is left.
            Assert.All(templates, t => Assert.False(t.ActiveSelf));

            SceneObject first = pool.GetPooledObject()!;
            Assert.Equal("CarRed(Clone)", first.Name);
            // Being active is what marks a copy as in use. The pool does not activate what it
            // hands out, so without this call the next request would return the same car.
            first.SetActive(true);
            SceneObject second = pool.GetPooledObject()!;
            Assert.Equal("CarOriginal(Clone)", second.Name);
            second.SetActive(true);
            Assert.Equal("CarRedJet(Clone)", pool.GetPooledObject("CarRedJet(Clone)")!.Name);
            Assert.Equal("CarRedJet(Clone)", pool.GetPooledObject("CarRed(Clone)")!.Name); // in use: any free copy
            // Takes the last free copy. The requests by name above did not activate it, so it was
            // still available; after this the pool returns null instead of growing.
            pool.GetPooledObject()!.SetActive(true);
            Assert.Null(pool.GetPooledObject());

            first.SetActive(false);
            Assert.Same(first, pool.GetPooledObject());

            // LoadScene takes effect with the step that follows, and leaving the menu scene is
            // what turns the templates on again.
            SceneManager.LoadScene("City_1");
            engine.Step();
            Assert.All(templates, t => Assert.True(t.ActiveSelf));
        }
    }
}
