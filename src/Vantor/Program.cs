using Vantor.Engine;
using Vantor.Desktop;
using Vantor.Engine.Timing;

namespace Vantor.App;

/// <summary>Entry point: parses the command line and boots the desktop, headless or server mode.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine line;
        try
        {
            line = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (line.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (line.Server)
        {
            return RunServer(line);
        }
        if (!line.Headless)
        {
            if (DesktopHost.DisplayAvailable)
            {
                return RunDesktop(line);
            }
            if (line.ScreenshotPath is not null)
            {
                Console.Error.WriteLine("No display (DISPLAY is not set): cannot take a screenshot.");
                return 1;
            }
            Console.Error.WriteLine("No display (DISPLAY is not set): running headless instead.");
        }
        return HeadlessRunner.Run(line, Console.Out);
    }

    private static int RunServer(CommandLine line)
    {
        // Not disposed: the exit handler may still fire after Run returns.
        var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => cancel.Cancel();
        var options = new Vantor.Rooms.Server.DedicatedServerOptions { Port = line.Port, MaxUsers = line.MaxUsers };
        return Vantor.Rooms.Server.DedicatedServer.Run(options, Console.Out, cancel.Token);
    }

    private static int RunDesktop(CommandLine line)
    {
        var options = new EngineOptions { PreferencesFolder = line.PreferencesFolder, LogToConsole = true, LogToFile = true };
        using var engine = new GameEngine(options);
        if (!HeadlessRunner.Boot(engine, line, Vantor.Desktop.Demo.DesktopScenes.Register))
        {
            return 1;
        }
        var settings = new DesktopSettings
        {
            Title = Vantor.Core.Settings.Instance.GetGameName(),
            Width = line.Width,
            Height = line.Height,
            Fullscreen = line.Fullscreen,
            Uncapped = line.Uncapped,
            ScreenshotPath = line.ScreenshotPath,
            Frames = line.Frames,
        };
        return DesktopHost.Run(engine, settings, Console.Out);
    }
}
