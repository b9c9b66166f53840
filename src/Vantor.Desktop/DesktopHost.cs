using System.Diagnostics;
using System.Text.Json.Nodes;
using Raylib_cs;
using Vantor.Engine;
using Vantor.Desktop.Audio;
using Vantor.Desktop.Diagnostics;
using Vantor.Desktop.Input;
using Vantor.Desktop.Rendering;
using Vantor.Desktop.Fonts;
using Vantor.Desktop.Ui;
using Vantor.Desktop.Window;
using Vantor.Engine.Audio;
using Vantor.Engine.Timing;
using Vantor.Engine.UI;

namespace Vantor.Desktop;

/// <summary>
/// The desktop host: opens the window, feeds devices into the engine, drives its frames and draws what it holds.
/// The only code that calls raylib.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Longest frame time handed to the engine; a stall (window dragged, debugger) is not replayed.</summary>
    private const float MaxFrameSeconds = 0.25f;

    private readonly GameEngine engine;
    private readonly DesktopSettings settings;
    private readonly FrameStats stats;
    private readonly FrameTimeOverlay overlay = new();
    private readonly DeviceInput devices = new();
    private readonly UiInput uiInput = new();
    private readonly GuiCommandRecorder gui = new();
    private FontSet? font;
    private SceneRenderer? scene;
    private UiRenderer? ui;
    private Action? drawWorldUi;
    private bool captureThisFrame;
    private string? keyShot;
    private int keyShots;
    private bool captured;
    private bool reportMode;
    private bool fullscreenApplied;
    private long? firstSwap;

    private DesktopHost(GameEngine engine, DesktopSettings settings)
    {
        this.engine = engine;
        this.settings = settings;
        // The condition matches the one that gives Loop a frame limit, so a run that ends with a
        // summary has kept its samples, and an open-ended one does not grow a list.
        stats = new FrameStats(keepAll: settings.Frames is not null || settings.ScreenshotPath is not null);
    }

    /// <summary>True when an X display is named; without one, opening a window crashes the process.</summary>
    public static bool DisplayAvailable => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Starts what the window needs and can be made without it (the surface textures) on worker threads, so that it is
    /// ready when the window is; call it first thing. <see cref="Run"/> starts it too if nobody did.
    /// </summary>
    public static void Prepare() => Rendering.Surfaces.ProceduralTextures.StartPainting();

    /// <summary>
    /// Runs the game in a window until it closes, the game quits or the frame count is reached. <paramref name="boot"/>
    /// sets the game up on the engine (scenes, the first scene); it runs on a worker while the window opens, the first
    /// frame waits for it, and false from it ends the run with exit code 1.
    /// </summary>
    /// <returns>The process exit code.</returns>
    public static int Run(GameEngine engine, DesktopSettings settings, TextWriter output, Func<bool>? boot = null)
    {
        if (!DisplayAvailable)
        {
            throw new InvalidOperationException("No display: DISPLAY is not set.");
        }
        if (settings.ScreenshotPath is string shot)
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(shot));
            if (folder is not null && !Directory.Exists(folder))
            {
                Console.Error.WriteLine($"Cannot write the screenshot: folder '{folder}' does not exist.");
                return 2;
            }
        }
        WavFileSink? audioFile = null;
        if (settings.AudioOutPath is string wav)
        {
            try
            {
                audioFile = new WavFileSink(wav, engine.Audio.SampleRate);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot write the audio file '{wav}': {e.Message}");
                return 2;
            }
        }
        Prepare();
        // Nothing else touches the engine until the boot is done: the window, the font and the renderer need only raylib.
        Task<bool>? booting = boot is null ? null : Task.Run(() =>
        {
            engine.MakeCurrent();
            return boot();
        });
        return new DesktopHost(engine, settings).Loop(output, audioFile, booting);
    }

    private int Loop(TextWriter output, WavFileSink? audioFile, Task<bool>? booting)
    {
        RaylibLog.Attach(engine.Logger);
        // No multisampling: on the software rasteriser these machines have, it costs more than the scene. Vertical
        // sync is the frame pacing's to apply at the first frame: the boot, which may change it, may still be running.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        (int openWidth, int openHeight) = WindowSize.Fit(settings.Width, settings.Height, WindowSize.MaxOpeningSide, WindowSize.MaxOpeningSide);
        Raylib.InitWindow(openWidth, openHeight, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened.");
            Booted(booting);
            return 1;
        }
        int monitor = Raylib.GetCurrentMonitor();
        (int fitWidth, int fitHeight) = WindowSize.Fit(settings.Width, settings.Height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if ((fitWidth, fitHeight) != (settings.Width, settings.Height))
        {
            engine.Logger.Warning($"A {settings.Width}x{settings.Height} window does not fit the display; it is {fitWidth}x{fitHeight}.");
        }
        if ((fitWidth, fitHeight) != (openWidth, openHeight))
        {
            Raylib.SetWindowSize(fitWidth, fitHeight);
        }
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        var pacing = new FramePacing(settings.Uncapped);
        font = FontSet.Load(engine.Logger);
        scene = new SceneRenderer();
        ui = new UiRenderer(font);
        if (!Booted(booting))
        {
            ui.Dispose();
            scene.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
            return 1;
        }
        if (settings.Fullscreen)
        {
            engine.Application.Fullscreen = true;
        }
        drawWorldUi = ui.DrawWorld;
        engine.Ui.FontMetrics = new RaylibFontMetrics(font);
        engine.Ui.GuiDrawer = gui;
        // A frame never waits for a clip to be synthesised: its sources stay silent until a worker has made it.
        engine.Audio.LoadClipsInBackground = true;
        using AudioOutput audio = AudioOutput.Open(engine.Logger, engine.Audio);
        if (audioFile is not null)
        {
            // With a device the host mixes for it and copies each block to the file; without one the engine renders
            // each frame's worth into the file itself and closes it when disposed.
            if (audio.Ready)
            {
                audio.Copy = audioFile;
            }
            else
            {
                engine.Audio.Sink = audioFile;
            }
        }
        bool? written = null;
        try
        {
            int? frameLimit = settings.Frames ?? (settings.ScreenshotPath is null ? null : 120);
            // Screenshots step fixed frames, so the same scene gives the same picture on any machine.
            float? fixedStep = settings.ScreenshotPath is null ? null : 1f / 60f;
            long last = Stopwatch.GetTimestamp();
            float previous = 1f / 60f;
            int frame = 0;
            while (!Raylib.WindowShouldClose() && !engine.Application.QuitRequested)
            {
                pacing.Apply(engine.Clock);
                HandleHostKeys();
                int width = Math.Max(1, Raylib.GetScreenWidth());
                int height = Math.Max(1, Raylib.GetScreenHeight());
                engine.Ui.SetScreenSize(width, height);
                devices.Poll(engine.RawInput);
                uiInput.Feed(engine.Ui, devices.Typed, height, engine.Logger);
                frame++;
                captureThisFrame = settings.ScreenshotPath is not null && frame == frameLimit;
                engine.RunFrame(fixedStep ?? Math.Min(previous, MaxFrameSeconds), Render);
                firstSwap ??= Stopwatch.GetTimestamp();
                audio.Pump();
                if (captureThisFrame)
                {
                    written = captured;
                }
                long now = Stopwatch.GetTimestamp();
                previous = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
                last = now;
                stats.Add(previous);
                if (frame == frameLimit)
                {
                    break;
                }
            }
            if (frameLimit is not null)
            {
                WriteSummary(output, written, audio.FramesQueued);
            }
        }
        finally
        {
            ui.Dispose();
            scene.Dispose();
            font.Dispose();
            Raylib.CloseWindow();
        }
        if (written == false)
        {
            Console.Error.WriteLine($"Cannot write the screenshot '{settings.ScreenshotPath}'.");
            return 1;
        }
        return 0;
    }

    /// <summary>Waits for the boot (if any) and takes the engine back to this thread; false when the boot failed.</summary>
    private bool Booted(Task<bool>? booting)
    {
        if (booting is null)
        {
            return true;
        }
        try
        {
            return booting.GetAwaiter().GetResult();
        }
        finally
        {
            engine.MakeCurrent();
        }
    }

    private void HandleHostKeys()
    {
        if (reportMode)
        {
            WindowModes.Report(engine.Logger);
            reportMode = false;
        }
        if (WindowModes.ToggleRequested())
        {
            engine.Application.Fullscreen = !engine.Application.Fullscreen;
        }
        // The window follows the mode the game asks for (its options, or the keys above).
        if (engine.Application.Fullscreen != fullscreenApplied)
        {
            WindowModes.Toggle();
            fullscreenApplied = !fullscreenApplied;
            reportMode = true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            string folder = Path.Combine(Engine.Services.DefaultFolders.Data, "screenshots");
            Directory.CreateDirectory(folder);
            keyShot = Path.Combine(folder, $"vantor-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{++keyShots}.png");
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            overlay.Visible = !overlay.Visible;
        }
    }

    // Step 8 of the engine's frame: the 3D scene, then canvases, then what the GUI pass drew.
    private void Render()
    {
        Raylib.BeginDrawing();
        ui!.Collect(engine.Ui);
        // Water moves with real time, so it keeps rippling while the game is paused.
        scene!.Draw(engine.Rendering, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (float)(engine.Clock.RealtimeSinceStartup % 3600.0), drawWorldUi);
        ui.DrawScreen(gui);
        overlay.Draw(stats, font!, scene.DrawCalls);
        if (captureThisFrame)
        {
            captured = ScreenCapture.Save(settings.ScreenshotPath!);
        }
        if (keyShot is not null)
        {
            engine.Logger.Info(ScreenCapture.Save(keyShot) ? $"Screenshot saved to {keyShot}." : $"Cannot write the screenshot '{keyShot}'.");
            keyShot = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>Seconds from the process's start (as the system recorded it, to about 10 ms) to the first frame's swap.</summary>
    private double? FirstFrameSeconds()
    {
        if (firstSwap is not long swap)
        {
            return null;
        }
        using Process self = Process.GetCurrentProcess();
        double sinceStart = (DateTime.Now - self.StartTime).TotalSeconds;
        return Math.Round(sinceStart - Stopwatch.GetElapsedTime(swap).TotalSeconds, 3);
    }

    private void WriteSummary(TextWriter output, bool? screenshotWritten, long audioFrames)
    {
        FrameSummary s = stats.Summarise(settings.WarmUpFrames);
        static double Ms(float seconds) => Math.Round(seconds * 1000.0, 3);
        var result = new JsonObject
        {
            ["scene"] = engine.Scenes.ActiveSceneName,
            ["frames"] = engine.Clock.FrameCount,
            ["width"] = Raylib.GetScreenWidth(),
            ["height"] = Raylib.GetScreenHeight(),
            ["uncapped"] = settings.Uncapped,
            ["measuredFrames"] = s.Frames,
            ["warmUpFrames"] = s.Skipped,
            ["fps"] = Math.Round(s.FramesPerSecond, 1),
            ["frameMsMedian"] = Ms(s.Median),
            ["frameMsP99"] = Ms(s.P99),
            ["frameMsMax"] = Ms(s.Worst),
            ["drawCalls"] = scene?.DrawCalls,
            ["staticDrawCalls"] = scene?.StaticDrawCalls,
            ["triangles"] = scene?.Triangles,
            ["shadows"] = scene?.Shadows,
            ["uiItems"] = ui?.ItemsDrawn,
            ["font"] = font?.Source,
            ["audioFrames"] = audioFrames,
            ["firstFrameSeconds"] = FirstFrameSeconds(),
        };
        if (screenshotWritten is not null)
        {
            result["screenshot"] = screenshotWritten == true ? settings.ScreenshotPath : null;
        }
        output.WriteLine(result.ToJsonString());
    }
}
