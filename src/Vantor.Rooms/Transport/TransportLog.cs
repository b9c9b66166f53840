using System.Globalization;
using LiteNetLib;

namespace Vantor.Rooms.Transport;

/// <summary>
/// The transport library's own log, taken over for the whole process (its logger is one static): without it the
/// library writes a console line for every malformed datagram, so a flood of junk becomes a flood of output. Lines
/// are counted and passed on rate-limited to the log of the socket they came from (the library names its receive
/// thread after the port); a bind failure is kept for the caller that started the socket, which reports it itself.
/// </summary>
internal static class TransportLog
{
    private static readonly object Gate = new();
    private static readonly Dictionary<int, Sink> ByPort = new();
    private static int installed;
    private static long unattributed;

    [ThreadStatic]
    private static string? lastBindError;

    /// <summary>Lines that came from no attached socket (counted, not shown).</summary>
    public static long Unattributed => Interlocked.Read(ref unattributed);

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0)
        {
            NetDebug.Logger = new Logger();
        }
    }

    /// <summary>Routes the library's lines about the socket on <paramref name="port"/> to <paramref name="log"/>; dispose to detach.</summary>
    public static Sink Attach(int port, Action<string>? log, int burst = 10, double perSecond = 1)
    {
        Install();
        var sink = new Sink(port, log, burst, perSecond);
        lock (Gate)
        {
            ByPort[port] = sink;
        }
        return sink;
    }

    /// <summary>The bind failure the library reported on this thread since the last call, if any.</summary>
    public static string? TakeBindError()
    {
        var error = lastBindError;
        lastBindError = null;
        return error;
    }

    internal static void Write(NetLogLevel level, string text, string? threadName)
    {
        if (text.StartsWith("[B]Bind exception", StringComparison.Ordinal))
        {
            lastBindError = text;
            return;
        }
        Sink? sink = null;
        if (PortOf(threadName) is { } port)
        {
            lock (Gate)
            {
                ByPort.TryGetValue(port, out sink);
            }
        }
        if (sink is null)
        {
            Interlocked.Increment(ref unattributed);
            return;
        }
        sink.Write(level, text);
    }

    /// <summary>The port in a receive thread's name, "ReceiveThread(5055)".</summary>
    private static int? PortOf(string? threadName)
    {
        if (threadName is null)
        {
            return null;
        }
        var open = threadName.IndexOf('(');
        var close = threadName.IndexOf(')');
        return open >= 0 && close > open
            && int.TryParse(threadName.AsSpan(open + 1, close - open - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            ? port
            : null;
    }

    private sealed class Logger : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            // Formatted only when there are arguments: the library's texts may hold braces.
            var text = args is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
            Write(level, text, Thread.CurrentThread.Name);
        }
    }

    /// <summary>One socket's share of the library's log: every line counted, a few shown.</summary>
    internal sealed class Sink : IDisposable
    {
        private readonly object gate = new();
        private readonly int port;
        private readonly Action<string>? log;
        private readonly double burst;
        private readonly double perSecond;
        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        private double tokens;
        private double lastSeconds;
        private long count;
        private long suppressed;

        public Sink(int port, Action<string>? log, int burst, double perSecond)
        {
            this.port = port;
            this.log = log;
            this.burst = burst;
            this.perSecond = perSecond;
            tokens = burst;
        }

        /// <summary>Every line the library wrote about this socket, shown or not.</summary>
        public long Count => Interlocked.Read(ref count);

        public void Write(NetLogLevel level, string text)
        {
            Interlocked.Increment(ref count);
            string? line = null;
            lock (gate)
            {
                var now = clock.Elapsed.TotalSeconds;
                tokens = Math.Min(burst, tokens + (now - lastSeconds) * perSecond);
                lastSeconds = now;
                if (tokens < 1)
                {
                    suppressed++;
                    return;
                }
                tokens--;
                // Only the first line: a library exception carries its stack trace.
                var first = text.AsSpan();
                var end = first.IndexOfAny('\r', '\n');
                line = $"transport {level.ToString().ToLowerInvariant()}: {(end >= 0 ? first[..end] : first)}";
                if (suppressed > 0)
                {
                    line += $" ({suppressed} more not shown)";
                    suppressed = 0;
                }
            }
            log?.Invoke(line);
        }

        public void Dispose()
        {
            lock (Gate)
            {
                if (ByPort.TryGetValue(port, out var current) && current == this)
                {
                    ByPort.Remove(port);
                }
            }
        }
    }
}
