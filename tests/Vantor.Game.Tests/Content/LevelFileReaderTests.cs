/*
 * Checks how LevelFileReader.Parse turns level JSON into a LevelFile, and how it reports text it
 * refuses. Most tests start from the Minimal level, change a fragment of it by text replacement
 * and parse the result. Accepted levels are checked through their pieces and settings, refused
 * ones through the File, Place and Problem of the LevelFileException. Nothing is read from disk:
 * the file name passed to Parse serves to label errors.
 */
using System.Numerics;
using Vantor.Content;

namespace Vantor.Game.Tests.Content;

public class LevelFileReaderTests
{
    /// <summary>
    /// The tests edit this text with exact string replacement, so spacing and key order matter as
    /// much as content. The order of the pieces matters too: expected places such as
    /// pieces[3].material and the index checks count from the slab at 0 to the ocean at 6. The two
    /// fuel entries are also counted by the completion score test.
    /// </summary>
    private const string Minimal = """
        {
          "name": "City_1",
          "settings": { "completionScore": 0, "restoreFlippedCarTime": 4.5 },
          "spawn": { "position": [0, 1, 0], "yaw": 90 },
          "pieces": [
            { "type": "slab", "name": "Road", "position": [0, -0.5, 50], "size": [10, 1, 120], "color": "#445566" },
            { "type": "ramp", "position": [0, 0, 40], "size": [8, 2, 10] },
            { "type": "loop", "position": [0, 0, 80], "radius": 10 },
            { "type": "fuel", "position": [0, 1, 20] },
            { "type": "fuel", "position": [0, 1, 30] },
            { "type": "finish", "position": [0, 2, 110], "size": [10, 4, 1] },
            { "type": "ocean", "height": -3 }
          ],
          "bot": { "waypoints": [ { "position": [0, 0, 10], "speed": 20 }, { "position": [0, 0, 100], "speed": 25, "jets": true } ] }
        }
        """;

    [Fact]
    public void ReadsWhatTheFileSays()
    {
        LevelFile level = LevelFileReader.Parse(Minimal, "City_1.json");
        Assert.Equal("City_1", level.Name);
        Assert.Equal(4.5f, level.Settings.RestoreFlippedCarTime);
        // The JSON has no key for this setting, so 5 is the reader's default.
        Assert.Equal(5f, level.Settings.MaxSpeedToRestore);
        Assert.Equal(new Vector3(0, 1, 0), level.SpawnPosition);
        Assert.Equal(90f, level.SpawnYaw);
        Assert.Equal(2, level.Count(PieceKind.Fuel));
        Assert.Equal(1, level.Count(PieceKind.Finish));
        Assert.Equal("Road", level.Pieces[0].Name);
        // Each pair of hex digits is one channel divided by 255, and alpha is 1 when the text
        // gives three pairs.
        Assert.Equal(new Vector4(0x44 / 255f, 0x55 / 255f, 0x66 / 255f, 1f), level.Pieces[0].Color);
        // The ramp has no name in the JSON, so the reader makes one up. The duplicate name case
        // below relies on it by calling the slab Ramp1 as well.
        Assert.Equal("Ramp1", level.Pieces[1].Name);
        Assert.Equal(10f, level.Pieces[2].Radius);
        // The ocean has no position, only a height, which ends up as the Y of its position.
        Assert.Equal(-3f, level.Pieces[6].Position.Y);
        Assert.True(level.BotRoute[1].Jets);
        Assert.False(level.BotRoute[0].Jets);
    }

    [Fact]
    public void MaterialsDefaultByPieceAndCanBeNamedOrSwitchedOff()
    {
        // Names a material for the slab and switches the loop's off; the other pieces keep what
        // the reader gives them.
        string json = Minimal
            .Replace("\"color\": \"#445566\"", "\"color\": \"#ffffff\", \"material\": \"asphalt\"", StringComparison.Ordinal)
            .Replace("\"radius\": 10", "\"radius\": 10, \"material\": \"none\"", StringComparison.Ordinal);
        LevelFile level = LevelFileReader.Parse(json, "City_1.json");
        Assert.Equal(
            new[] { "asphalt", "metal", "", "", "", "checker", "water" },
            level.Pieces.Select(p => p.Material).ToArray());
        // The unedited slab shows the default that asphalt replaced above.
        Assert.Equal("concrete", LevelFileReader.Parse(Minimal, "City_1.json").Pieces[0].Material);
    }

    /// <summary>
    /// Each case holds the fragment to find in Minimal, its replacement, the exact place reported
    /// and a part of the problem text. The size cases sit on both sides of zero tolerance: 0 and
    /// 0.0009 are both under the 0.001 m minimum.
    /// </summary>
    [Theory]
    [InlineData("\"spawn\": { \"position\": [0, 1, 0], \"yaw\": 90 },", "\"spawn\": { \"position\": [0, 1], \"yaw\": 90 },", "spawn.position", "must be an array of 3 numbers, not an array of 2")]
    [InlineData("\"type\": \"ramp\"", "\"type\": \"rampp\"", "pieces[1].type", "unknown piece type \"rampp\"")]
    [InlineData("\"size\": [8, 2, 10]", "\"size\": [8, 0, 10]", "pieces[1].size", "every size must be at least 0.001 m")]
    [InlineData("\"size\": [8, 2, 10]", "\"size\": [8, 0.0009, 10]", "pieces[1].size", "every size must be at least 0.001 m")]
    [InlineData("\"radius\": 10", "\"radius\": 1e-4", "pieces[2].radius", "must be at least 0.001 m, not 0.0001")]
    [InlineData("\"type\": \"ocean\"", "\"type\": \"ocean\", \"size\": 0.0005", "pieces[6].size", "must be at least 0.001 m")]
    [InlineData("\"name\": \"Road\"", "\"name\": \"" + Long257 + "\"", "pieces[0].name", "is a text of 257 characters; texts are at most 256")]
    [InlineData("\"color\": \"#445566\"", "\"color\": \"#" + Long257 + "\"", "pieces[0].color", "is a text of 258 characters")]
    [InlineData("\"radius\": 10", "\"radius\": 10, \"" + Long257 + "\": 1", "pieces[2].rrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrr...", "unknown key")]
    [InlineData("\"radius\": 10", "\"radius\": 10, \"radus\": 3", "pieces[2].radus", "unknown key")]
    [InlineData("\"name\": \"Road\"", "\"name\": \"Ramp1\"", "pieces[1].name", "the name \"Ramp1\" is used twice")]
    [InlineData("\"speed\": 20", "\"speed\": -1", "bot.waypoints[0].speed", "must be above 0")]
    [InlineData("\"color\": \"#445566\"", "\"color\": \"blue\"", "pieces[0].color", "is not a colour")]
    [InlineData("\"height\": -3", "\"height\": \"low\"", "pieces[6].height", "must be a number")]
    [InlineData("\"name\": \"City_1\",", "", "level", "the key \"name\" is missing")]
    [InlineData("\"color\": \"#445566\"", "\"color\": \"#445566\", \"material\": \"marble\"", "pieces[0].material", "is \"marble\"; materials are none, asphalt")]
    [InlineData("{ \"type\": \"fuel\", \"position\": [0, 1, 20] }", "{ \"type\": \"fuel\", \"position\": [0, 1, 20], \"material\": \"metal\" }", "pieces[3].material", "unknown key")]
    public void MalformedFilesNameTheFileAndThePlace(string find, string replace, string place, string problem)
    {
        string json = Minimal.Replace(find, replace, StringComparison.Ordinal);
        // Replace returns the text unchanged when the fragment is not found. This check makes a
        // case that no longer matches Minimal fail here, rather than as a puzzling missing
        // exception.
        Assert.NotEqual(Minimal, json);
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "City_1.json"));
        Assert.Equal("City_1.json", error.File);
        Assert.Equal(place, error.Place);
        Assert.Contains(problem, error.Problem);
        // The message is the file, the place and the problem joined by colons, so a reader of the
        // log can find the spot from the message alone.
        Assert.StartsWith("City_1.json: " + place + ": ", error.Message);
    }

    /// <summary>
    /// One character over the 256 limit. With the # in front it makes the 258 characters of the
    /// colour case, and as a key it shows that a long key is cut short in the reported place.
    /// </summary>
    private const string Long257 = "rrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrr";

    [Fact]
    public void SceneryIsSolidUnlessTheFileSaysOtherwise()
    {
        // Two decor pieces take the ocean's place. The tower leaves out the solid key to show the
        // default, and the arch sets it to false.
        string json = Minimal.Replace("{ \"type\": \"ocean\", \"height\": -3 }", """
            { "type": "decor", "name": "Tower", "position": [20, 5, 0], "size": [8, 10, 8] },
            { "type": "decor", "name": "Arch", "position": [0, 5, 60], "size": [12, 1, 1], "solid": false }
            """, StringComparison.Ordinal);
        LevelFile level = LevelFileReader.Parse(json, "City_1.json");
        Assert.True(level.Pieces.Single(p => p.Name == "Tower").Solid);
        Assert.False(level.Pieces.Single(p => p.Name == "Arch").Solid);
    }

    /// <summary>
    /// The limit itself must pass and one more must fail, which pins the boundary from both sides.
    /// A null problem marks the case that is accepted.
    /// </summary>
    [Theory]
    [InlineData(LevelFileReader.MaxPieces, null)]
    [InlineData(LevelFileReader.MaxPieces + 1, "has 20001 pieces; a level holds at most 20000")]
    public void ALevelHoldsAtMostTwentyThousandPieces(int count, string? problem)
    {
        // The other six pieces of the minimal level stay.
        string pieces = string.Join(",", Enumerable.Repeat("{ \"type\": \"fuel\", \"position\": [0, 1, 0] }", count - 6));
        // The ocean is swapped for count - 6 canisters: 19994 of them make exactly 20000 pieces
        // with the six that stay, and 19995 make 20001.
        string json = Minimal.Replace("{ \"type\": \"ocean\", \"height\": -3 }", pieces, StringComparison.Ordinal);
        if (problem is null)
        {
            Assert.Equal(count, LevelFileReader.Parse(json, "City_1.json").Pieces.Count);
            return;
        }
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "City_1.json"));
        Assert.Equal("pieces", error.Place);
        Assert.Equal(problem, error.Problem);
    }

    [Fact]
    public void CompletionScoreAboveTheCanistersNeedsAFinishLine()
    {
        // Two canisters cannot yield a score of 5, and turning the finish piece into a toxic one
        // takes away the other way to complete the level.
        string json = Minimal.Replace("\"completionScore\": 0", "\"completionScore\": 5", StringComparison.Ordinal)
            .Replace("\"type\": \"finish\"", "\"type\": \"toxic\"", StringComparison.Ordinal);
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "City_1.json"));
        Assert.Equal("settings.completionScore", error.Place);
        Assert.Contains("only 2 fuel canisters and no finish line", error.Problem);
    }

    [Fact]
    public void SyntaxErrorsGiveLineAndColumn()
    {
        string json = "{\n  \"name\": \"City_1\",\n  \"spawn\": { \"position\": [0, 1, 0] \n}";
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "Broken.json"));
        // The column follows in the place text but is not pinned here.
        Assert.StartsWith("line 4", error.Place);
        Assert.Contains("is not valid JSON", error.Problem);
    }

    [Fact]
    public void LevelThatCannotBeCompletedIsRejected()
    {
        // Well-formed JSON with valid pieces, but neither fuel nor a finish line, so the refusal
        // comes from the level's rules and not from its syntax.
        string json = """
            { "name": "Empty", "spawn": { "position": [0, 1, 0] },
              "pieces": [ { "type": "slab", "position": [0, 0, 0], "size": [10, 1, 10] } ] }
            """;
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(json, "Empty.json"));
        Assert.Equal("pieces", error.Place);
        Assert.Contains("can never be completed", error.Problem);
    }
}
