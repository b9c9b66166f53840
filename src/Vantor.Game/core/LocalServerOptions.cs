namespace Vantor.Core;

/// <summary>How the local background server is found or started.</summary>
public sealed class LocalServerOptions
{
    /// <summary>The program to start and the arguments that come before the server's own (the executable, or dotnet and the assembly).</summary>
    public required string Executable { get; init; }

    public IReadOnlyList<string> PrefixArguments { get; init; } = [];

    /// <summary>Holds the announcement file and the server's log.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Preferred ports; one that is taken by another program is replaced by a free one. 0 always picks a free one.</summary>
    public int RoomPort { get; init; } = 5055;

    public int HttpPort { get; init; } = 5056;

    /// <summary>The server stops after this long without room clients or HTTP requests.</summary>
    public int IdleExitSeconds { get; init; } = 60;

    /// <summary>How long a started server may take to answer.</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long an announced server whose process is running may take to answer before it counts as gone.</summary>
    public TimeSpan AnnouncedAnswerTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How often a running game tells the server it is still there.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(20);

    public string AnnouncementFile => Path.Combine(DataFolder, "local-server.json");

    public string LogFile => Path.Combine(DataFolder, "local-server.log");

    /// <summary>Options that start this very program again in server mode.</summary>
    public static LocalServerOptions ForThisProgram(string dataFolder, string? assemblyPath = null)
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        bool viaDotnet = Path.GetFileNameWithoutExtension(exe) == "dotnet";
        string assembly = assemblyPath ?? Path.Combine(AppContext.BaseDirectory, "Vantor.dll");
        return new LocalServerOptions
        {
            Executable = exe,
            PrefixArguments = viaDotnet ? [assembly] : [],
            DataFolder = dataFolder,
        };
    }
}
