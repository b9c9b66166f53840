using System.Diagnostics;

namespace Vantor.Engine.Services;

/// <summary>
/// Opens web addresses with the desktop's default handler. Only absolute http and https addresses are opened;
/// anything else (file:, javascript:, a bare path) is refused and logged, so outside text cannot run programs.
/// </summary>
public sealed class UrlOpener
{
    private readonly Logger logger;
    private readonly List<string> opened = new();

    public UrlOpener(Logger logger)
    {
        this.logger = logger;
    }

    /// <summary>Starts the handler; replaced in tests and headless runs. Receives a validated address.</summary>
    public Action<string> Launcher { get; set; } = LaunchWithDesktop;

    /// <summary>Addresses opened so far, in order.</summary>
    public IReadOnlyList<string> Opened => opened;

    public static bool IsOpenable(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens the address; returns false (and logs why) when it was refused or could not be opened.</summary>
    public bool Open(string? address)
    {
        if (!IsOpenable(address))
        {
            logger.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            Launcher(address!);
            opened.Add(address!);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            logger.Error($"Could not open '{address}': {e.Message}");
            return false;
        }
    }

    private static void LaunchWithDesktop(string address)
    {
        // The address goes as one argument, never through a shell.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(address);
        using Process? process = Process.Start(start);
    }
}
