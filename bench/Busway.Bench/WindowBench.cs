/*
 * Times four loops in one window with vsync off: a bare clear-and-present, the showroom drawn,
 * that same world ticked with no renderer, and a second showroom world with ads running. Run
 * prepares each stage and hands a frame delegate to Measure, whose Result goes to Report and into
 * the closing comparison lines. The stages share the window, and the drawn worlds share one
 * renderer and one input reader, so their order matters: later figures are set against the rates
 * of earlier loops.
 */
using System.Diagnostics;
using Busway.Content.Ads;
using Busway.Content.Showroom;
using Busway.Desktop.Input;
using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Engine.Core;
using Busway.Engine.Platform;
using Busway.Game.Ads;
using Busway.Engine.Scenes;
using Raylib_cs;

namespace Busway.Bench;

/// <summary>
/// The real window at 1280×720 with vsync off: frames per second of a bare clear-and-present
/// loop and of the showroom (every model, texture and widget kind) in the same run, their
/// ratio, and the managed bytes the showroom allocates per frame once it has settled (with and
/// without drawing, to tell the renderer's share from the world's).
/// Options: --frames N (measured frames per loop, default 600), --warmup N (default 120),
/// --width W --height H, --msaa on|off (default: what the game would choose on this machine).
/// </summary>
public static class WindowBench
{
    public static void Run(string[] args)
    {
        var frames = IntOption(args, "--frames", 600);
        var warmup = IntOption(args, "--warmup", 120);
        var width = IntOption(args, "--width", 1280);
        var height = IntOption(args, "--height", 720);
        // A value other than on or off counts as not given and leaves the choice to the window.
        bool? msaa = Option(args, "--msaa") switch { "on" => true, "off" => false, _ => null };

        var display = DisplayProbe.Status;
        if (!display.Available)
        {
            Console.Error.WriteLine($"window bench: no display ({display.Reason}); run it under xvfb-run");
            Environment.ExitCode = 2;
            return;
        }

        var notes = new List<string>();
        using var window = GameWindow.Open(new WindowOptions
        {
            Width = width,
            Height = height,
            VSync = false,
            Resizable = false,
            Msaa = msaa,
            Title = "Busway bench",
        }, notes.Add);
        foreach (var n in notes) Console.WriteLine(n);
        notes.Clear();

        // Runs before the fonts, renderer and world are created, so its rate holds the cost of the
        // window alone.
        var bare = Measure(frames, warmup, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 30, 44, 255));
            Raylib.EndDrawing();
        });
        Report("bare clear and present", bare, frames);

        // Using declarations dispose in reverse order, so the renderer goes before the fonts, and
        // both before the window.
        using var fonts = GameFonts.Load(notes.Add);
        using var renderer = new RaylibRenderer(window, fonts, log: notes.Add);
        var world = new World(new BuildList([ShowroomScene.Definition])) { Renderer = renderer };
        var input = new RaylibInputReader();
        world.Scenes.LoadScene(ShowroomScene.Name);
        var first = true;
        var showroom = Measure(frames, warmup, () =>
        {
            input.Read(world.Input);
            // The first tick passes zero, because the window's last frame time then belongs to the
            // loop that ran before this world.
            world.Tick(first ? 0f : window.LastFrameSeconds);
            first = false;
        });
        // The same frames without drawing: what of the garbage is the world's own.
        world.Renderer = null;
        var undrawn = Measure(frames, warmup, () => world.Tick(1f / 60f));
        (world.Physics as IDisposable)?.Dispose();
        // Notes gathered while loading and measuring wait until here, which keeps their console
        // output out of the timed loops.
        foreach (var n in notes) Console.WriteLine(n);
        Report("showroom", showroom, frames);
        Report("showroom ticked without drawing", undrawn, frames);

        // Read before the ads world draws through the same renderer, so that the figures describe
        // the plain showroom.
        var stats = renderer.Scene.Stats;
        Console.WriteLine($"showroom frame: {stats.DrawCalls} draw calls, {stats.ChunksDrawn} static chunks drawn ({stats.ChunksCulled} culled), " +
                          $"{stats.ObjectsDrawn} moving objects drawn ({stats.ObjectsCulled} culled), {stats.Instanced} instanced");
        // At 2000 bare and 500 showroom frames a second, the ratio is 25% and the times are 2.00
        // ms against 0.50 ms.
        Console.WriteLine($"showroom runs at {showroom.Fps / bare.Fps:P1} of the bare loop's rate " +
                          $"({1000.0 / showroom.Fps:F2} ms a frame against {1000.0 / bare.Fps:F2} ms)");

        // The same showroom with the ad service up, its banner and background on screen.
        var adsWorld = new World(new BuildList([ShowroomScene.Definition])) { Renderer = renderer };
        adsWorld.SetService(new NetworkReachability(true));
        using var sdk = AdsSetup.InstallDeterministic(adsWorld, AdsSettingsFile.Load(AdsSettingsFile.ShippedPath));
        adsWorld.Scenes.LoadScene(ShowroomScene.Name);
        _ = AdsController.Instance;
        // Waits for a banner for at most 400 ticks, about 6.7 simulated seconds. If none shows,
        // the measurement still runs and the label below reports the count.
        for (var i = 0; i < 400 && !(sdk.BannerViews.Any(v => v.IsShowing)); i++) adsWorld.Tick(1f / 60f);
        var withAds = Measure(frames, warmup, () =>
        {
            input.Read(adsWorld.Input);
            adsWorld.Tick(window.LastFrameSeconds);
        });
        (adsWorld.Physics as IDisposable)?.Dispose();
        Report($"showroom with ads ({sdk.BannerViews.Count(v => v.IsShowing)} banner showing)", withAds, frames);
        // Subtracts frame times and not rates: 400 against 500 frames a second is 2.5 - 2.0 = 0.5
        // ms. Noise can make the result negative.
        Console.WriteLine($"ads cost {1000.0 / withAds.Fps - 1000.0 / showroom.Fps:F3} ms a frame in the window");
    }

    private readonly record struct Result(double Fps, double BytesPerFrame, int Gen0, int Gen1, int Gen2);

    /// <summary>
    /// Runs the warm-up frames untimed, then takes the counters before and after the measured
    /// frames and returns differences and averages. Frames must be above zero, as it is the divisor
    /// for the bytes.
    /// </summary>
    private static Result Measure(int frames, int warmup, Action frame)
    {
        for (var i = 0; i < warmup; i++) frame();
        // Clears the garbage of set-up and warm-up, so that the collections counted below are less
        // likely to be caused by it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        // Counts the calling thread's allocations; what a frame allocates on other threads is not
        // in the figure.
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        return new Result(
            frames / watch.Elapsed.TotalSeconds,
            (double)bytes / frames,
            GC.CollectionCount(0) - gen0,
            GC.CollectionCount(1) - gen1,
            GC.CollectionCount(2) - gen2);
    }

    private static void Report(string label, Result r, int frames) =>
        Console.WriteLine($"{label}: {r.Fps:N1} frames/s over {frames} frames, {r.BytesPerFrame:N1} bytes allocated per frame, " +
                          $"collections gen0/1/2 {r.Gen0}/{r.Gen1}/{r.Gen2}");

    private static string? Option(string[] args, string name)
    {
        // The first occurrence of the name wins, and the argument after it is taken as the value
        // even if it is another option. A name at the very end yields null.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Missing, unparsable, zero and negative values all give the fallback, so --warmup 0 still
    /// warms up for 120 frames.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback) =>
        int.TryParse(Option(args, name), out var v) && v > 0 ? v : fallback;
}
