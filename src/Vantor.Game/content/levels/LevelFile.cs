using System.Numerics;

namespace Vantor.Content;

/// <summary>A level as read from assets/levels/&lt;scene name&gt;.json (format in docs/levels.md).</summary>
public sealed class LevelFile
{
    /// <summary>The scene name the file is for.</summary>
    public string Name { get; init; } = string.Empty;

    /// <summary>The file the level was read from (for messages).</summary>
    public string Source { get; init; } = string.Empty;

    public LevelSettings Settings { get; init; } = new();

    public LevelEnvironment Environment { get; init; } = new();

    /// <summary>Whether the file places the player car (race scenes have start pieces instead).</summary>
    public bool HasSpawn { get; init; } = true;

    public Vector3 SpawnPosition { get; init; }

    public float SpawnYaw { get; init; }

    public IReadOnlyList<LevelPiece> Pieces { get; init; } = Array.Empty<LevelPiece>();

    public IReadOnlyList<BotWaypoint> BotRoute { get; init; } = Array.Empty<BotWaypoint>();

    public int Count(PieceKind kind) => Pieces.Count(p => p.Kind == kind);
}
