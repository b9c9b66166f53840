namespace Vantor.Rooms;

/// <summary>The dedicated server's entry: runs a room server until cancelled, logging to a writer.</summary>
public static class DedicatedServer
{
    /// <summary>Runs until <paramref name="cancel"/> fires. Returns the process exit code (0, or 1 when it cannot start).</summary>
    public static int Run(DedicatedServerOptions options, TextWriter log, CancellationToken cancel) =>
        throw new NotImplementedException();
}
