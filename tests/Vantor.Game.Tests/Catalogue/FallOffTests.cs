using System.Numerics;
using Vantor.Content;
using Vantor.Core;
using Vantor.Engine;
using Vantor.Engine.Physics;
using Vantor.Engine.Scenes;

namespace Vantor.Game.Tests.Catalogue;

/// <summary>
/// A car that leaves the course must not fall for the rest of the countdown: every shipped level has water under
/// it that ends the attempt within seconds, and that water never reaches up to a road.
/// </summary>
public class FallOffTests
{
    private static readonly string Folder = new LevelSceneOptions().LevelFolder;

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    private static bool IsSolid(LevelPiece p) =>
        p.Kind is PieceKind.Slab or PieceKind.Ramp or PieceKind.Loop or PieceKind.Platform || (p.Kind == PieceKind.Decor && p.Solid);

    /// <summary>Half the widest horizontal extent of a piece, whatever its yaw.</summary>
    private static float Reach(LevelPiece p) => p.Kind == PieceKind.Loop
        ? p.Radius + p.Size.X + Math.Abs(p.Offset)
        : (0.5f * new Vector2(p.Size.X, p.Size.Z).Length()) + (p.Kind == PieceKind.Platform ? p.MaxDistance : 0f);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void ACarDroppedBesideTheCourseEndsInGameOverWithinSeconds(string scene)
    {
        LevelFile file = LevelFileReader.Read(Path.Combine(Folder, scene + ".json"));
        LevelPiece[] solid = file.Pieces.Where(IsSolid).ToArray();
        LevelPiece? ocean = file.Pieces.SingleOrDefault(p => p.Kind == PieceKind.Ocean);
        Assert.True(ocean is not null, scene + " has no ocean plane under it");
        // The sea's volume starts half a metre under its plane: no road, ramp or platform may dip into it.
        float lowestTop = file.Pieces.Where(p => p.Kind is PieceKind.Slab or PieceKind.Ramp or PieceKind.Platform)
            .Min(p => p.Position.Y + (p.Kind == PieceKind.Ramp ? 0f : 0.5f * p.Size.Y));
        Assert.True(ocean.Position.Y - 0.5f < lowestTop - 1f, $"{scene}: the sea at {ocean.Position.Y} swallows a road whose top is at {lowestTop}");

        if (!file.HasSpawn)
        {
            return; // a race scene has no car until a race starts
        }
        float minX = solid.Min(p => p.Position.X - Reach(p)), maxX = solid.Max(p => p.Position.X + Reach(p));
        float minZ = solid.Min(p => p.Position.Z - Reach(p)), maxZ = solid.Max(p => p.Position.Z + Reach(p));
        float midX = 0.5f * (minX + maxX), midZ = 0.5f * (minZ + maxZ);
        const float margin = 15f;
        Vector3[] drops =
        [
            new(minX - margin, 2f, midZ), new(maxX + margin, 2f, midZ),
            new(midX, 2f, minZ - margin), new(midX, 2f, maxZ + margin),
        ];

        using GameEngine engine = TestGame.Create();
        GameSetup.Register(engine, bot: false);
        foreach (Vector3 drop in drops)
        {
            Assert.True(engine.Scenes.LoadNow(scene));
            // A platform that follows the car would catch it anywhere; without them the drop shows what lies under the course.
            foreach (PlatformMover platform in SceneObject.FindObjectsOfType<PlatformMover>())
            {
                Component.Destroy(platform.SceneObject);
            }
            engine.StepFrames(2);
            LevelState state = SceneObject.Find(LevelState.ObjectName)!.GetComponent<LevelState>()!;
            SceneObject car = SceneObject.FindWithTag("Player")!;
            car.Transform.Position = drop;
            car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            int frames = 0;
            while (state.Outcome == LevelOutcome.Running && frames < 5 * 60)
            {
                engine.Step();
                frames++;
            }
            Assert.True(state.Outcome == LevelOutcome.GameOver,
                FormattableString.Invariant($"{scene}: a car dropped at {drop} is still {state.Outcome} after {frames / 60f:0.0} s, at {car.Transform.Position}"));
        }
    }
}
