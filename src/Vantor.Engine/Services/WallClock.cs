namespace Vantor.Engine.Services;

/// <summary>
/// The one source of wall-clock time (UTC) for game logic: the system clock unless a test sets its own, so
/// cool-downs and pacing intervals can be checked second by second.
/// </summary>
public sealed class WallClock
{
    private DateTime? fixedNow;

    /// <summary>The current time in UTC.</summary>
    public DateTime UtcNow => fixedNow ?? DateTime.UtcNow;

    /// <summary>True while a test holds the clock.</summary>
    public bool IsHeld => fixedNow.HasValue;

    /// <summary>Holds the clock at a moment (converted to UTC).</summary>
    public void Set(DateTime moment) => fixedNow = moment.Kind == DateTimeKind.Utc
        ? moment
        : DateTime.SpecifyKind(moment.Kind == DateTimeKind.Local ? moment.ToUniversalTime() : moment, DateTimeKind.Utc);

    /// <summary>Moves a held clock on (or back, with a negative span); holds it at the system time first if it was free.</summary>
    public void Advance(TimeSpan span) => fixedNow = UtcNow + span;

    /// <summary>Back to the system clock.</summary>
    public void Release() => fixedNow = null;
}
