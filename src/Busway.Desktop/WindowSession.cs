using Busway.Content.Levels;
using Busway.Content.Procedural;
using Busway.Desktop.Audio;
using Busway.Desktop.CommandLine;
using Busway.Desktop.Input;
using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Engine.Core;
using Busway.Engine.Diagnostics;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Engine.Storage;
using Busway.Game.Menu;
using Busway.Game.Platform;

namespace Busway.Desktop;

/// <summary>The game in a window: raylib draws, plays and reads input; the engine runs the frames.</summary>
public static class WindowSession
{
    /// <summary>Default game time before a --screenshot is taken.</summary>
    public const float DefaultScreenshotDelay = 3f;

    public static int Run(LaunchOptions options, BuildList buildList, string dataDir, IReadOnlyList<ScriptCommand>? script, TextWriter stderr, ProceduralCache? cache = null)
    {
        var display = DisplayProbe.Status;
        if (!display.Available)
        {
            stderr.WriteLine($"busway: cannot open a window: {display.Reason}; run with --headless to play without one");
            return ExitCodes.BadArguments;
        }

        using var log = new PlatformLog(dataDir, console: true, clock: TimeProvider.System);
        // The header names the GPU, known once the window is open; what is logged before waits for it.
        log.HoldUntilHeader();
        var prefs = new PreferenceStore(dataDir, log);
        var world = new World(buildList, prefs, log);
        Launcher.Configure(world, options, dataDir, realTimeAds: true);

        // The settings screen's choices, unless the command line says otherwise.
        var saved = DisplayPreferences.Load(prefs);
        var mode = saved with
        {
            Width = options.SizeGiven ? options.Width : saved.Width,
            Height = options.SizeGiven ? options.Height : saved.Height,
            FullScreen = saved.FullScreen && !options.Windowed && options.Screenshot is null,
        };
        GameWindow window;
        try
        {
            window = GameWindow.Open(new WindowOptions
            {
                Width = mode.Width,
                Height = mode.Height,
                Fullscreen = mode.FullScreen,
                VSync = mode.VSync,
                TargetFps = world.Graphics.FrameRateCap,
                // Fixed when the window opens: a change of quality shows it from the next start.
                Msaa = world.Graphics.Multisampling ? null : false,
                ScreenshotDirectory = dataDir,
                Icon = Busway.Content.Procedural.GameIcon.Render(64),
            }, log.Write);
        }
        catch (InvalidOperationException e)
        {
            log.WriteHeader(BuildInfo.Header("none (the window did not open)"));
            stderr.WriteLine($"busway: cannot open a window: {e.Message}");
            return ExitCodes.BadArguments;
        }
        log.WriteHeader(BuildInfo.Header(GlInfo.Renderer is { Length: > 0 } gpu ? gpu : "an unknown GPU"));

        using var screenSleep = new DesktopScreenSleep(log.Write);
        world.SetService<IScreenSleep>(screenSleep);
        using (window)
        using (var fonts = GameFonts.Load(log.Write))
        using (var renderer = new RaylibRenderer(window, fonts, log: log.Write))
        {
            var audio = RaylibAudioDevice.Open(log);
            try
            {
                world.Renderer = renderer;
                world.Audio = audio;
                world.SetService<IDisplaySettings>(new WindowDisplaySettings(window, mode));
                // Without the cache the first screen's assets take seconds to make: show that
                // rather than a black window (with the cache they are only read back, quickly).
                if (cache is not null && !StartupAssets.AllStored(cache))
                {
                    var assets = StartupAssets.ForFirstScreen();
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    if (!StartupScreen.ShowWhile(assets, window, fonts, () => log.Write($"Startup screen shown {SinceProcessStart()} after the process started"))) return ExitCodes.Success;
                    log.Write($"First start: sounds, music and pictures made in {watch.Elapsed.TotalSeconds:0.00} s behind the startup screen");
                    if (assets.Failure is { } failure) log.Write($"Preparing the first screen's assets failed: {Printable.Of(failure.Message, 300)}");
                    // Making them left several hundred megabytes of working buffers dead in the
                    // heap, which would otherwise stay resident until the first scene change.
                    Rendering.DeviceResources.ReleaseOrphans();
                }
                var code = Loop(options, world, window, renderer, screenSleep, script, stderr, log);
                if (options.DumpState is not null && !Launcher.WriteDump(world, options.DumpState, stderr) && code == ExitCodes.Success)
                    code = ExitCodes.ScriptFailed;
                return code;
            }
            finally
            {
                world.Renderer = null;
                (world.Physics as IDisposable)?.Dispose();
                (audio as IDisposable)?.Dispose();
                world.GetService<Busway.AdNetwork.AdsSdk>()?.Dispose();
                prefs.FlushIfChanged();
            }
        }
    }

    /// <summary>How long the process has run, as the log says it ("0.84 s"): cold start shows in every run's log.</summary>
    private static string SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return $"{(DateTime.Now - self.StartTime).TotalSeconds:0.00} s";
    }

    private static int Loop(LaunchOptions options, World world, GameWindow window, RaylibRenderer renderer, DesktopScreenSleep screenSleep, IReadOnlyList<ScriptCommand>? script, TextWriter stderr, PlatformLog log)
    {
        var input = new RaylibInputReader();
        var runner = script is null ? null : new ScriptRunner(script, window.RequestScreenshot);
        if (options.Scene is null) world.Scenes.LoadScene(0);
        else world.Scenes.LoadScene(options.Scene);

        var shotAt = options.Screenshot is null ? (double?)null : options.At ?? DefaultScreenshotDelay;
        var shotTaken = false;
        var first = true;
        var cap = world.Graphics.FrameRateCap;
        while (!window.CloseRequested && !world.QuitRequested)
        {
            if (world.Graphics.FrameRateCap != cap)
            {
                cap = world.Graphics.FrameRateCap;
                window.SetFrameRateCap(cap);
            }
            input.Read(world.Input);
            runner?.BeforeTick(world);
            // The first frame's delta is the time spent opening the window; count it as nothing.
            world.Tick(first ? 0f : Busway.Engine.Time.GameClock.Quantised(window.LastFrameSeconds));
            if (first)
            {
                log.Write($"First frame drawn {SinceProcessStart()} after the process started");
                // The player spends a while in the first screens and menus before any level; the
                // pictures and models of the driving screen go to the GPU meanwhile.
                LevelWarmUp.Start(renderer.WarmUp.Gather);
            }
            first = false;
            runner?.AfterTick(world);
            screenSleep.Tick(world.Time.RealTime);

            if (runner?.Failure is { } failure)
            {
                stderr.WriteLine($"busway: script failed at {failure}");
                return ExitCodes.ScriptFailed;
            }
            if (runner is { QuitRequested: true }) break;
            if (shotTaken) break;
            if (shotAt is { } at && world.Time.GameTime >= at)
            {
                // Taken while the next frame is drawn, then the run ends.
                window.RequestScreenshot(Path.GetFullPath(options.Screenshot!));
                shotTaken = true;
            }
        }
        return ExitCodes.Success;
    }
}
