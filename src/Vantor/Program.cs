using System.Runtime.InteropServices;
using Vantor.Desktop;
using Vantor.Engine.Timing;
using Vantor.Engine;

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
            Console.WriteLine();
            Console.WriteLine(SceneHelp());
            return 0;
        }
        if (line.Server)
        {
            return RunServer(line);
        }
        // A level run meets these first uses within its first tenth of a second; a spare core takes them on meanwhile.
        StartupWarmup.Start();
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
        return HeadlessRunner.Run(line, output: null);
    }

    /// <summary>The scenes of the build list, read from a build list set up as a run sets it up.</summary>
    private static string SceneHelp()
    {
        EngineOptions options = EngineOptions.ForTemporaryFolder();
        options.AnalyticsToFile = false;
        try
        {
            using var engine = new GameEngine(options);
            HeadlessRunner.RegisterScenes(engine, bot: false);
            int everyRun = engine.Scenes.BuildList.Count;
            Vantor.Desktop.Demo.DesktopScenes.Register(engine);
            string[] names = engine.Scenes.BuildList.Select(d => d.Name).ToArray();
            return CommandLine.SceneList(names.Take(everyRun), names.Skip(everyRun));
        }
        finally
        {
            HeadlessRunner.DeleteTemporaryFolder(options.TemporaryRoot!);
        }
    }

    private static int RunServer(CommandLine line) => ServerRunner.Run(line, Console.Out, Console.Error);

    private static int RunDesktop(CommandLine line)
    {
        DesktopHost.Prepare();
        var options = new EngineOptions { PreferencesFolder = line.PreferencesFolder, LogToConsole = true, LogToFile = true };
        using var engine = new GameEngine(options);
        // Before the first scene: creating the game state starts the ad network.
        Vantor.Ads.AdSetup.ConfigureWindowedGame(engine, Vantor.Core.VantorConfig.Current,
            () => Vantor.Core.LocalServerOptions.ForThisProgram(Vantor.Engine.Services.DefaultFolders.Data));
        // A window mode on the command line holds for this run; the one chosen in the options (or by F11) is kept.
        engine.Application.Fullscreen = line.Fullscreen ?? Vantor.Core.Settings.Instance.Fullscreen;
        engine.Application.FullscreenChanged += on => Vantor.Core.Settings.Instance.Fullscreen = on;
        var settings = new DesktopSettings
        {
            Title = Vantor.Core.Settings.Instance.GetGameName(),
            Width = line.Width,
            Height = line.Height,
            Fullscreen = engine.Application.Fullscreen,
            Uncapped = line.Uncapped,
            ScreenshotPath = line.ScreenshotPath,
            AudioOutPath = line.AudioOutPath,
            Frames = line.Frames,
        };
        // The game boots while the window opens.
        return DesktopHost.Run(engine, settings, Console.Out, () => HeadlessRunner.Boot(engine, line, Vantor.Desktop.Demo.DesktopScenes.Register));
    }
}
