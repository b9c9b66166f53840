/*
 * Turns the JSON text of a level into a LevelFile, or throws a LevelFileException that names the
 * place at fault. Read loads the text from disk and hands it to Parse, which walks the document
 * from the root through Node wrappers; each Node carries its own path, so an error raised deep
 * inside still says where it is. The section readers refuse unknown keys and fill absent values
 * from defaults, and CheckConsistency then tests rules that span several pieces or sections. Nodes
 * look into the open JsonDocument, so reading and checking both finish before Parse disposes it.
 * No state is kept between calls; the static fields are lookup tables that are filled once.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vantor.Engine.Rendering;

namespace Vantor.Content;

/// <summary>
/// Reads and checks level files. Every problem (bad JSON, a missing or unknown key, a value of the wrong kind,
/// an inconsistent level) is a <see cref="LevelFileException"/> naming the file and the place; nothing is built
/// from a file that fails.
/// </summary>
public static class LevelFileReader
{
    /// <summary>
    /// Keys accepted at the root. A new section must be added here as well as read in Parse, or
    /// RequireObject refuses it as unknown.
    /// </summary>
    private static readonly string[] TopKeys = { "name", "settings", "environment", "spawn", "pieces", "bot" };

    /// <summary>Pieces a level may hold.</summary>
    public const int MaxPieces = 20_000;

    /// <summary>The smallest size, radius or width of a piece, in metres.</summary>
    public const float MinSize = 0.001f;

    /// <summary>The longest text value (names, types, shapes, colours).</summary>
    public const int MaxStringLength = 256;

    /// <summary>
    /// Messages carry the bare file name as their prefix; the full path appears just where it helps
    /// to find a missing file or a folder.
    /// </summary>
    public static LevelFile Read(string path)
    {
        string file = Path.GetFileName(path);
        // Tested before File.Exists, which is false for a folder, so that a folder is not reported
        // as a missing file.
        if (Directory.Exists(path))
        {
            throw new LevelFileException(file, "file", $"is a folder, not a level file ({Path.GetFullPath(path)})");
        }
        if (!File.Exists(path))
        {
            throw new LevelFileException(file, "file", $"the level file is missing (looked for {Path.GetFullPath(path)})");
        }
        string text;
        // The file can still be locked, forbidden or deleted after the check above, so those
        // failures are turned into the same exception type, with the cause kept as the inner
        // exception.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(file, "file", "cannot be read: " + e.Message, e);
        }
        return Parse(text, file);
    }

    /// <summary>
    /// Works on text alone: the file argument is not opened, it ends up in error messages and in
    /// LevelFile.Source. Comments and trailing commas are tolerated in the JSON.
    /// </summary>
    public static LevelFile Parse(string json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            string place = e.LineNumber is long line
                ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}"
                : "file";
            throw new LevelFileException(file, place, "is not valid JSON (" + FirstSentence(e.Message) + ")", e);
        }
        // Everything that touches a Node has to stay inside this block, because the elements
        // cannot be read once the document is disposed. The LevelFile holds plain copied values
        // and outlives it.
        using (document)
        {
            // The path "level" marks the root: Join looks for exactly this text and leaves it out
            // of the paths of the keys below.
            var reader = new Node(file, "level", document.RootElement);
            reader.RequireObject(TopKeys);
            string name = reader.Child("name").String();
            LevelSettings settings = ReadSettings(reader.OptionalChild("settings"));
            LevelEnvironment environment = ReadEnvironment(reader.OptionalChild("environment"));
            // A race places its cars at its start pieces; every other level names where the car spawns.
            Node? spawn = reader.OptionalChild("spawn");
            // A spawn that is present must have a position, while its yaw may be left out and is
            // then 0. Without a spawn the position stays zero and HasSpawn below tells the two
            // cases apart.
            spawn?.RequireObject("position", "yaw");
            Vector3 spawnPosition = spawn?.Child("position").Vector3() ?? Vector3.Zero;
            float spawnYaw = spawn?.OptionalChild("yaw")?.Number() ?? 0f;
            var pieces = new List<LevelPiece>();
            Node list = reader.Child("pieces");
            // Refuses an oversized list before any piece is built. A value that is not an array
            // counts as length 0 here, passes, and is then refused by Items in the loop.
            if (list.ArrayLength() > MaxPieces)
            {
                throw list.Error($"has {list.ArrayLength()} pieces; a level holds at most {MaxPieces}");
            }
            // Counts from 0 in step with Items, so the Place stored in a piece equals the path of
            // its node, such as "pieces[3]".
            int index = 0;
            foreach (Node item in list.Items())
            {
                pieces.Add(ReadPiece(item, index++));
            }
            var route = new List<BotWaypoint>();
            // A missing or null bot, or an empty waypoint list, leaves the route empty, which is
            // accepted as a level without one.
            if (reader.OptionalChild("bot") is { } bot)
            {
                bot.RequireObject("waypoints");
                foreach (Node point in bot.Child("waypoints").Items())
                {
                    point.RequireObject("position", "speed", "jets", "steer");
                    float speed = point.Child("speed").Number();
                    if (speed <= 0f)
                    {
                        throw point.Child("speed").Error("must be above 0 (metres per second)");
                    }
                    // Position and speed are required for each waypoint; jets default to off and
                    // steer to on.
                    route.Add(new BotWaypoint(point.Child("position").Vector3(), speed, point.OptionalChild("jets")?.Bool() ?? false,
                        point.OptionalChild("steer")?.Bool() ?? true));
                }
            }
            var level = new LevelFile
            {
                Name = name,
                Source = file,
                Settings = settings,
                Environment = environment,
                HasSpawn = spawn is not null,
                SpawnPosition = spawnPosition,
                SpawnYaw = spawnYaw,
                Pieces = pieces,
                BotRoute = route,
            };
            // Runs last because it needs the finished piece list, and inside the using block
            // because its errors look up nodes from the root again.
            CheckConsistency(level, reader);
            return level;
        }
    }

    /// <summary>
    /// Rules that no single piece can break alone. The first broken rule throws, so one problem is
    /// reported at a time. Where the fault lies with a piece, its stored Place is used, as its node
    /// is no longer at hand.
    /// </summary>
    private static void CheckConsistency(LevelFile level, Node root)
    {
        int fuel = level.Count(PieceKind.Fuel);
        int finishes = level.Count(PieceKind.Finish);
        if (!level.HasSpawn && level.Count(PieceKind.Start) == 0)
        {
            throw root.Error("has neither a spawn nor start pieces, so no car can be placed");
        }
        if (fuel == 0 && finishes == 0)
        {
            throw root.Child("pieces").Error("the level has neither fuel canisters nor a finish line, so it can never be completed");
        }
        // With 3 fuel pieces and no finish, a completionScore of 4 is refused and 3 is accepted. A
        // finish line lifts this limit.
        if (level.Settings.CompletionScore > fuel && finishes == 0)
        {
            throw root.Child("settings").Child("completionScore").Error(
                $"is {level.Settings.CompletionScore} but the level has only {fuel} fuel canisters and no finish line");
        }
        if (finishes > 1)
        {
            // The count is above 1 here, so a second piece exists; the error points at it and not
            // at the first, which is valid on its own.
            LevelPiece second = level.Pieces.Where(p => p.Kind == PieceKind.Finish).Skip(1).First();
            throw new LevelFileException(level.Source, second.Place, "a level has at most one finish line");
        }
        if (level.Count(PieceKind.Ocean) > 1)
        {
            LevelPiece second = level.Pieces.Where(p => p.Kind == PieceKind.Ocean).Skip(1).First();
            throw new LevelFileException(level.Source, second.Place, "a level has at most one ocean plane");
        }
        // Names are compared by exact case, so "Ramp" and "ramp" may coexist. Generated names take
        // part too: an unnamed fuel piece at index 4 is called "Fuel4" and collides with another
        // piece given that name. The later of the two is reported.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (LevelPiece piece in level.Pieces)
        {
            if (!names.Add(piece.Name))
            {
                throw new LevelFileException(level.Source, piece.Place + ".name", $"the name \"{piece.Name}\" is used twice");
            }
        }
        // Zero waypoints means no route and passes; a lone waypoint is the one length refused.
        if (level.BotRoute.Count == 1)
        {
            throw root.Child("bot").Child("waypoints").Error("a bot route needs at least two waypoints");
        }
    }

    /// <summary>
    /// Without a settings object the defaults of LevelSettings apply as a whole. With one, each
    /// absent key falls back separately, and an absent completionScore becomes 0.
    /// </summary>
    private static LevelSettings ReadSettings(Node? node)
    {
        if (node is null)
        {
            return new LevelSettings();
        }
        node.RequireObject("completionScore", "restoreFlippedCarTime", "maxSpeedToRestore", "timed");
        var defaults = new LevelSettings();
        int score = node.OptionalChild("completionScore")?.Integer() ?? 0;
        // The score can be negative only when the key was given, so the Child lookup in the error
        // finds it.
        if (score < 0)
        {
            throw node.Child("completionScore").Error("must not be negative");
        }
        return new LevelSettings
        {
            CompletionScore = score,
            RestoreFlippedCarTime = node.OptionalChild("restoreFlippedCarTime")?.Positive() ?? defaults.RestoreFlippedCarTime,
            MaxSpeedToRestore = node.OptionalChild("maxSpeedToRestore")?.Positive() ?? defaults.MaxSpeedToRestore,
            Timed = node.OptionalChild("timed")?.Bool() ?? defaults.Timed,
        };
    }

    /// <summary>
    /// Absent keys take the values a new LevelEnvironment has, so those defaults are kept in one
    /// place.
    /// </summary>
    private static LevelEnvironment ReadEnvironment(Node? node)
    {
        var defaults = new LevelEnvironment();
        if (node is null)
        {
            return defaults;
        }
        node.RequireObject("sky", "skyTop", "night", "ambient", "sunDirection", "sunColor", "fogColor", "fogStart", "fogEnd");
        Vector3 sun = node.OptionalChild("sunDirection")?.Vector3() ?? defaults.SunDirection;
        // Normalising a zero vector would give NaN components. The limit is on the squared length,
        // so directions shorter than about 0.001 are refused. The default direction has unit
        // length and passes.
        if (sun.LengthSquared() < 1e-6f)
        {
            throw node.Child("sunDirection").Error("must not be the zero vector");
        }
        // SkyTop is left null when absent, which tells the reader of the level to derive it from
        // Sky; the other colours get a concrete default here.
        var environment = new LevelEnvironment
        {
            Sky = node.OptionalChild("sky")?.Color() ?? defaults.Sky,
            SkyTop = node.OptionalChild("skyTop")?.Color(),
            Night = node.OptionalChild("night")?.Bool() ?? false,
            Ambient = node.OptionalChild("ambient")?.Color() ?? defaults.Ambient,
            SunDirection = Vector3.Normalize(sun),
            SunColor = node.OptionalChild("sunColor")?.Color() ?? defaults.SunColor,
            FogColor = node.OptionalChild("fogColor")?.Color() ?? defaults.FogColor,
            FogStart = node.OptionalChild("fogStart")?.Number() ?? defaults.FogStart,
            FogEnd = node.OptionalChild("fogEnd")?.Number() ?? defaults.FogEnd,
        };
        // Compares the values after defaults are applied, so giving one end alone can fail: a
        // fogStart of 500 is beyond the default fogEnd of 450.
        if (environment.FogEnd <= environment.FogStart)
        {
            throw node.Child("fogEnd").Error("must be beyond fogStart");
        }
        return environment;
    }

    /// <summary>
    /// Maps the lower-case enum name to its kind, so "slab" is accepted and "Slab" is not. A new
    /// PieceKind value becomes a valid type at once and falls into the default arms below until it
    /// gets its own.
    /// </summary>
    private static readonly Dictionary<string, PieceKind> Kinds = Enum.GetValues<PieceKind>()
        .ToDictionary(k => k.ToString().ToLowerInvariant(), k => k, StringComparer.Ordinal);

    /// <summary>
    /// The material is settled after the shape is read, because the default depends on the finished
    /// piece: its kind and, for decor, its shape.
    /// </summary>
    private static LevelPiece ReadPiece(Node node, int index)
    {
        LevelPiece piece = ReadPieceShape(node, index);
        if (node.OptionalChild("material") is Node material)
        {
            string name = material.String();
            // "none" is translated to Textures.None; any other text must be a listed texture name.
            // An empty text is refused, and empty entries are left out of the names in the
            // message.
            piece.Material = name == "none" ? Textures.None
                : Textures.All.Contains(name) && name.Length > 0 ? name
                : throw material.Error($"is \"{name}\"; materials are none, {string.Join(", ", Textures.All.Where(t => t.Length > 0))}");
        }
        else
        {
            piece.Material = DefaultMaterial(piece);
        }
        return piece;
    }

    /// <summary>
    /// Reads everything but the material. The type comes first, since it decides which keys are
    /// allowed, which are required and what the defaults are.
    /// </summary>
    private static LevelPiece ReadPieceShape(Node node, int index)
    {
        // Passing null checks just that the node is an object. The keys are checked in a second
        // call below, once the type is known.
        node.RequireObject(null);
        string type = node.Child("type").String();
        if (!Kinds.TryGetValue(type, out PieceKind kind))
        {
            throw node.Child("type").Error($"unknown piece type \"{type}\" (known: {string.Join(", ", Kinds.Keys)})");
        }
        // Must stay in step with the switch that builds the piece: a key read there but not listed
        // here is refused before it can be read. This also keeps pitch to slabs, although the
        // shared default branch reads it for several kinds.
        string[] allowed = kind switch
        {
            PieceKind.Slab => new[] { "type", "name", "position", "size", "yaw", "pitch", "color" },
            PieceKind.Ramp => new[] { "type", "name", "position", "size", "yaw", "color" },
            PieceKind.Loop => new[] { "type", "name", "position", "radius", "width", "offset", "yaw", "color" },
            PieceKind.Platform => new[] { "type", "name", "position", "size", "yaw", "color", "maxDistance", "moveDistance", "yDisplacement", "yTarget" },
            PieceKind.Fuel => new[] { "type", "name", "position" },
            PieceKind.Water or PieceKind.Finish or PieceKind.Toxic => new[] { "type", "name", "position", "size", "yaw", "color" },
            PieceKind.Ocean => new[] { "type", "name", "height", "size", "color" },
            PieceKind.Start => new[] { "type", "name", "position", "yaw" },
            _ => new[] { "type", "name", "position", "size", "yaw", "color", "shape", "solid" },
        };
        // Slab, ramp, loop, platform, finish and decor may choose a material. For the excluded
        // kinds the key is unknown, so they get the one from DefaultMaterial.
        if (kind is not (PieceKind.Fuel or PieceKind.Ocean or PieceKind.Water or PieceKind.Toxic or PieceKind.Start))
        {
            allowed = [.. allowed, "material"];
        }
        node.RequireObject(allowed);
        string place = $"pieces[{index}]";
        // An unnamed piece is named after its kind and index, such as "Fuel7", which keeps unnamed
        // pieces distinct from each other.
        string name = node.OptionalChild("name")?.String() ?? $"{kind}{index}";
        float yaw = node.OptionalChild("yaw")?.Number() ?? 0f;
        Vector4 color = node.OptionalChild("color")?.Color() ?? DefaultColor(kind);
        switch (kind)
        {
            case PieceKind.Fuel:
                return new LevelPiece { Kind = kind, Name = name, Place = place, Position = node.Child("position").Vector3(), Size = new Vector3(0.8f, 1.2f, 0.8f), Color = color };
            case PieceKind.Start:
                return new LevelPiece { Kind = kind, Name = name, Place = place, Position = node.Child("position").Vector3(), Yaw = yaw, Size = new Vector3(3f, 0.02f, 5f), Color = color };
            case PieceKind.Ocean:
                // The file's size is half the side of the plane, so the default of 1500 gives one
                // 3000 across. It goes into Radius, and Size stays zero.
                float half = node.OptionalChild("size")?.Length() ?? 1500f;
                return new LevelPiece { Kind = kind, Name = name, Place = place, Position = new Vector3(0, node.Child("height").Number(), 0), Radius = half, Color = color };
            case PieceKind.Loop:
                float radius = node.Child("radius").Length();
                // The bounding size follows from the radius, and the sideways shift defaults to
                // the width. A radius of 6 with no other keys gives a Size of (8, 12, 12) and an
                // Offset of 8. An explicit offset may be zero or negative.
                float width = node.OptionalChild("width")?.Length() ?? 8f;
                return new LevelPiece
                {
                    Kind = kind, Name = name, Place = place, Position = node.Child("position").Vector3(), Yaw = yaw, Color = color,
                    Radius = radius, Size = new Vector3(width, 2 * radius, 2 * radius), Offset = node.OptionalChild("offset")?.Number() ?? width,
                };
            case PieceKind.Decor:
                string shape = node.OptionalChild("shape")?.String() ?? "box";
                if (shape is not ("box" or "cylinder" or "sphere"))
                {
                    throw node.Child("shape").Error($"is \"{shape}\"; decor shapes are box, cylinder and sphere");
                }
                return new LevelPiece
                {
                    Kind = kind, Name = name, Place = place, Position = node.Child("position").Vector3(), Yaw = yaw, Color = color,
                    Size = node.Child("size").Size(), Shape = shape, Solid = node.OptionalChild("solid")?.Bool() ?? true,
                };
            // The two distances must be above 0, while yDisplacement and yTarget may have either
            // sign. The fallbacks repeat the initial values in LevelPiece, so change both
            // together.
            case PieceKind.Platform:
                return new LevelPiece
                {
                    Kind = kind, Name = name, Place = place, Position = node.Child("position").Vector3(), Yaw = yaw, Color = color,
                    Size = node.Child("size").Size(),
                    MaxDistance = node.OptionalChild("maxDistance")?.Positive() ?? 25f,
                    MoveDistance = node.OptionalChild("moveDistance")?.Positive() ?? 30f,
                    YDisplacement = node.OptionalChild("yDisplacement")?.Number() ?? 5f,
                    YTarget = node.OptionalChild("yTarget")?.Number() ?? 0f,
                };
            // Slab, ramp, water, finish and toxic are built here. Pitch is 0 for all but slabs,
            // because the key list above refuses it elsewhere.
            default:
                return new LevelPiece
                {
                    Kind = kind, Name = name, Place = place, Position = node.Child("position").Vector3(), Yaw = yaw, Color = color,
                    Size = node.Child("size").Size(), Pitch = node.OptionalChild("pitch")?.Number() ?? 0f,
                };
        }
    }

    /// <summary>
    /// Fuel, toxic and start pieces, and decor boxes and spheres, fall through to Textures.None.
    /// </summary>
    private static string DefaultMaterial(LevelPiece piece) => piece.Kind switch
    {
        PieceKind.Slab => Textures.Concrete,
        PieceKind.Ramp or PieceKind.Loop or PieceKind.Platform => Textures.Metal,
        PieceKind.Finish => Textures.Checker,
        PieceKind.Water or PieceKind.Ocean => Textures.Water,
        PieceKind.Decor when piece.Shape == "cylinder" => Textures.Metal,
        _ => Textures.None,
    };

    /// <summary>
    /// Alpha matters here: water (0.8) and toxic (0.6) are see-through by default, while the rest
    /// are opaque. Decor takes the grey of the last arm.
    /// </summary>
    private static Vector4 DefaultColor(PieceKind kind) => kind switch
    {
        PieceKind.Slab => new Vector4(0.32f, 0.34f, 0.38f, 1f),
        PieceKind.Ramp => new Vector4(0.95f, 0.55f, 0.15f, 1f),
        PieceKind.Loop => new Vector4(0.85f, 0.2f, 0.25f, 1f),
        PieceKind.Platform => new Vector4(0.3f, 0.6f, 0.9f, 1f),
        PieceKind.Fuel => new Vector4(1f, 0.85f, 0.1f, 1f),
        PieceKind.Water => new Vector4(0.1f, 0.35f, 0.7f, 0.8f),
        PieceKind.Finish => new Vector4(1f, 1f, 1f, 1f),
        PieceKind.Toxic => new Vector4(0.4f, 0.9f, 0.2f, 0.6f),
        PieceKind.Ocean => new Vector4(0.08f, 0.3f, 0.55f, 1f),
        PieceKind.Start => new Vector4(0.95f, 0.95f, 0.95f, 1f),
        _ => new Vector4(0.6f, 0.6f, 0.6f, 1f),
    };

    /// <summary>
    /// The parser's messages end with their own line and byte position, counted from 0. Cutting at
    /// the first ". " drops that, so it does not contradict the place already given.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }

    /// <summary>A JSON value with its path, for reading with precise errors.</summary>
    private sealed class Node
    {
        private readonly string file;
        /// <summary>
        /// A view into the JsonDocument, usable until that document is disposed.
        /// </summary>
        private readonly JsonElement element;

        public Node(string file, string path, JsonElement element)
        {
            this.file = file;
            Path = path;
            this.element = element;
        }

        public string Path { get; }

        /// <summary>
        /// Builds the exception without throwing it, so callers can write "throw node.Error(...)"
        /// inside conditional and switch expressions.
        /// </summary>
        public LevelFileException Error(string problem) => new(file, Path, problem);

        /// <summary>Checks this is an object whose keys are all in <paramref name="allowed"/> (null: any).</summary>
        public void RequireObject(params string[]? allowed)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Error($"must be an object, not {Describe()}");
            }
            if (allowed is null)
            {
                return;
            }
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (Array.IndexOf(allowed, property.Name) < 0)
                {
                    // Names the unknown key itself, as in "pieces[3].colour", and not the object
                    // that holds it.
                    throw new LevelFileException(file, Join(property.Name), $"unknown key (allowed here: {string.Join(", ", allowed)})");
                }
            }
        }

        /// <summary>
        /// The error carries the path of the parent, since a missing key has no node of its own. A
        /// key set to null counts as missing.
        /// </summary>
        public Node Child(string key) =>
            OptionalChild(key) ?? throw Error($"the key \"{key}\" is missing");

        /// <summary>
        /// The object test comes first because TryGetProperty throws on other kinds of value. If a
        /// key is repeated in the JSON, the last one is taken.
        /// </summary>
        public Node? OptionalChild(string key) =>
            element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out JsonElement value) && value.ValueKind != JsonValueKind.Null
                ? new Node(file, Join(key), value)
                : null;

        /// <summary>
        /// This is an iterator, so the array check runs when enumeration starts and not when Items
        /// is called.
        /// </summary>
        public IEnumerable<Node> Items()
        {
            if (element.ValueKind != JsonValueKind.Array)
            {
                throw Error($"must be an array, not {Describe()}");
            }
            int i = 0;
            foreach (JsonElement item in element.EnumerateArray())
            {
                yield return new Node(file, $"{Path}[{i++}]", item);
            }
        }

        public string String()
        {
            if (element.ValueKind != JsonValueKind.String)
            {
                throw Error($"must be a text, not {Describe()}");
            }
            string text = element.GetString()!;
            return text.Length <= MaxStringLength
                ? text
                : throw Error($"is a text of {text.Length} characters; texts are at most {MaxStringLength}");
        }

        /// <summary>
        /// Gives 0 for a value that is not an array and leaves the complaint to Items, so call both
        /// when the kind matters.
        /// </summary>
        public int ArrayLength() => element.ValueKind == JsonValueKind.Array ? element.GetArrayLength() : 0;

        public bool Bool() => element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error($"must be true or false, not {Describe()}"),
        };

        /// <summary>
        /// The kind is tested first because TryGetDouble throws on non-numbers. An overlong value
        /// such as 1e400 can come back as infinity and is refused. The ±1000000 limit is inclusive
        /// and keeps the result useful as a float, whose steps near it are 0.0625.
        /// </summary>
        public float Number()
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double value) || !double.IsFinite(value) ||
                Math.Abs(value) > 1e6)
            {
                throw Error($"must be a number (within ±1000000), not {Describe()}");
            }
            return (float)value;
        }

        /// <summary>
        /// Tests the value after it is narrowed to float, so a positive number too small for a
        /// float, such as 1e-60, becomes 0 and is refused.
        /// </summary>
        public float Positive()
        {
            float value = Number();
            return value > 0f ? value : throw Error($"must be above 0, not {value.ToString(CultureInfo.InvariantCulture)}");
        }

        /// <summary>
        /// Fails for values outside the int range and for numbers written with a fraction, so 5 is
        /// accepted and 5.0 is not.
        /// </summary>
        public int Integer() => element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int value)
            ? value
            : throw Error($"must be a whole number, not {Describe()}");

        public Vector3 Vector3()
        {
            float[] values = Numbers(3);
            return new Vector3(values[0], values[1], values[2]);
        }

        /// <summary>A length in metres: at least <see cref="MinSize"/>.</summary>
        public float Length()
        {
            float value = Number();
            return value >= MinSize
                ? value
                : throw Error($"must be at least {MinSize.ToString(CultureInfo.InvariantCulture)} m, not {value.ToString(CultureInfo.InvariantCulture)}");
        }

        /// <summary>
        /// Checks the three sides together, so the error names the whole size and not the side at
        /// fault.
        /// </summary>
        public Vector3 Size()
        {
            Vector3 size = Vector3();
            return size.X >= MinSize && size.Y >= MinSize && size.Z >= MinSize
                ? size
                : throw Error($"every size must be at least {MinSize.ToString(CultureInfo.InvariantCulture)} m");
        }

        /// <summary>"#rrggbb", "#rrggbbaa" or an array of 3 or 4 numbers in 0..1.</summary>
        public Vector4 Color()
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                string text = String();
                if (text.Length is 7 or 9 && text[0] == '#' &&
                    uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
                {
                    if (text.Length == 7)
                    {
                        // Puts an opaque alpha byte behind the six digits so both text forms share
                        // one layout. "#ff8000" becomes 0xFF8000FF, which gives (1, 0.502, 0, 1).
                        rgb = (rgb << 8) | 0xFF;
                    }
                    return new Vector4(((rgb >> 24) & 0xFF) / 255f, ((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
                }
                throw Error($"\"{Shorten(text)}\" is not a colour (use \"#rrggbb\", \"#rrggbbaa\" or [r, g, b])");
            }
            // Four elements are read with alpha. Any other value goes to Numbers(3), which accepts
            // three numbers and reports the rest, wrong lengths and non-arrays included.
            float[] values = element.ValueKind == JsonValueKind.Array && element.GetArrayLength() == 4 ? Numbers(4) : Numbers(3);
            foreach (float v in values)
            {
                if (v is < 0f or > 1f)
                {
                    throw Error("colour components must be within 0..1");
                }
            }
            return new Vector4(values[0], values[1], values[2], values.Length == 4 ? values[3] : 1f);
        }

        /// <summary>
        /// The exact length is checked before reading, so the index stays within the result. Each
        /// component is read as its own node, so a bad one is named like "pieces[3].position[1]".
        /// </summary>
        private float[] Numbers(int count)
        {
            if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
            {
                throw Error($"must be an array of {count} numbers, not {Describe()}");
            }
            var values = new float[count];
            int i = 0;
            foreach (Node item in Items())
            {
                values[i++] = item.Number();
            }
            return values;
        }

        /// <summary>
        /// Gives "settings" below the root and "pieces[3].size" further down. The root is
        /// recognised by its path text, so a top-level key called "level" would be mistaken for it.
        /// </summary>
        private string Join(string key) => Path == "level" ? key : Path + "." + Shorten(key);

        /// <summary>Long texts are cut in messages, so a bad file cannot flood the log.</summary>
        private static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

        /// <summary>
        /// Names the value found, for the "not ..." part of messages. Null reads as "nothing": a
        /// null in the pieces array gives "pieces[0]: must be an object, not nothing".
        /// </summary>
        private string Describe() => element.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => $"an array of {element.GetArrayLength()}",
            JsonValueKind.String => $"the text \"{Shorten(element.GetString()!)}\"",
            JsonValueKind.Number => $"the number {element.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
            _ => "nothing",
        };
    }
}
