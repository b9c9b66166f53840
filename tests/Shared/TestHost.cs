using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Vantor.Testing;

/// <summary>
/// Process-wide set-up shared by the test assemblies. xunit runs each synchronous test on a thread-pool thread, and
/// many tests block theirs (polling a condition with short sleeps, a blocking HTTP probe) while they wait for work
/// that itself needs the pool: an HTTP answer, a timer, a background download. With only one pool thread per core,
/// a run of such tests leaves that work queued until the pool slowly adds threads (seen: 15 threads, 45 items
/// waiting for over a second), and every bounded wait in the run can expire. Starting the pool wide gives queued
/// work a thread at once.
/// </summary>
internal static class TestHost
{
    [ModuleInitializer]
    internal static void Initialise()
    {
        ThreadPool.GetMinThreads(out int workers, out int completions);
        int wanted = Math.Max(64, 4 * Environment.ProcessorCount);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(completions, wanted));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TemporaryFolders.DeleteAll();
    }
}

/// <summary>
/// Temporary folders made by tests, removed when the test process ends (not when a test ends: a folder may still
/// be read by a later engine of the same test, or by a background process the test started).
/// </summary>
internal static class TemporaryFolders
{
    private static readonly ConcurrentBag<string> Made = new();

    /// <summary>A fresh, empty folder "PREFIX&lt;guid&gt;" in the system's temporary folder.</summary>
    public static string New(string prefix)
    {
        string path = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        Made.Add(path);
        return path;
    }

    /// <summary>Removes a folder made elsewhere (an engine's temporary root) at the end of the run too.</summary>
    public static string Track(string path)
    {
        Made.Add(path);
        return path;
    }

    internal static void DeleteAll()
    {
        foreach (string path in Made)
        {
            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Delete(path, recursive: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still in use or made read-only by a test: leave it rather than fail the run.
            }
        }
    }
}
