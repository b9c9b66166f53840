using Vantor.Rooms.Protocol;

namespace Vantor.Rooms.Tests.Support;

/// <summary>
/// A "score"/"time" property pair written by hand, as every racer publishes it: the garbage tests build these messages
/// inside their measured loops, where a <see cref="PropertyTable"/> would count as the client's or server's garbage.
/// </summary>
internal static class ScoreWire
{
    /// <summary>Appends the pair (score, and a time of 1.5 × score) as a property table.</summary>
    public static ReadOnlySpan<byte> AppendScoreAndTime(this WireWriter w, int score)
    {
        w.WriteUShort(2);
        w.WriteString("score");
        w.WriteValue(score);
        w.WriteString("time");
        w.WriteValue(1.5 * score);
        return w.Span;
    }
}
