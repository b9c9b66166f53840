/*
 * Sends every entry through Write, which stores it and prints it to the enabled outputs under one
 * lock, then raises EntryAdded. Readers take the same lock and get array copies, so they can run
 * while other threads log. After Dispose the file is closed, but entries are still kept.
 */
namespace Vantor.Engine.Services;

/// <summary>
/// Keeps log entries verbatim (tests assert them) and writes them, with a level prefix, to stderr and a log file
/// when asked to.
/// </summary>
public sealed class Logger : IDisposable
{
    private const int MaxKept = 100_000;
    private readonly List<LogEntry> entries = new();
    private readonly bool toConsole;
    private readonly object gate = new();
    private StreamWriter? file;

    public Logger(bool toConsole = false, string? filePath = null)
    {
        this.toConsole = toConsole;
        if (filePath is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                // AutoFlush passes each line on as it is written instead of holding it in the
                // writer's buffer; FileShare.Read lets others read the log while it is open.
                file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The file field stays null, so logging goes on without it; this notice reaches
                // stderr even when toConsole is false.
                Console.Error.WriteLine($"WARNING Log file '{filePath}' cannot be opened: {e.Message}");
            }
        }
    }

    /// <summary>Used when no engine runs on the calling thread.</summary>
    public static Logger Fallback { get; } = new(toConsole: true);

    public event Action<LogEntry>? EntryAdded;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>True if any entry's message equals <paramref name="message"/> exactly.</summary>
    public bool Contains(string message)
    {
        lock (gate)
        {
            return entries.Exists(e => e.Message == message);
        }
    }

    public IReadOnlyList<string> Messages(LogLevel? level = null)
    {
        lock (gate)
        {
            // A null level selects the messages of all levels, oldest first.
            return entries.Where(e => level is null || e.Level == level).Select(e => e.Message).ToArray();
        }
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (gate)
        {
            // At 100,000 entries the oldest 10,000 go in one block, leaving 90,000 before the add;
            // dropping one per write would shift the whole list each time.
            if (entries.Count >= MaxKept)
            {
                entries.RemoveRange(0, MaxKept / 10);
            }
            entries.Add(entry);
            if (toConsole || file is not null)
            {
                string line = Prefix(level) + message;
                if (toConsole)
                {
                    Console.Error.WriteLine(line);
                }
                file?.WriteLine(line);
            }
        }
        // Raised outside the lock, so a slow handler does not hold up other threads' logging; it
        // runs on the thread that logged.
        EntryAdded?.Invoke(entry);
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARNING ",
        LogLevel.Error => "ERROR ",
        _ => "INFO ",
    };

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            // Null makes later writes skip the file instead of using a closed writer, and makes a
            // second Dispose do nothing.
            file = null;
        }
    }
}
