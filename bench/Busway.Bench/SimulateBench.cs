using System.Diagnostics;
using System.Globalization;
using Busway.Content;
using Busway.Content.Autoplay;
using Busway.Content.Tutorial;
using Busway.Engine.Hosting;

namespace Busway.Bench;

/// <summary>
/// Every level played headless by the autopilot, as `--autoplay N --headless` plays it: game
/// seconds simulated against wall seconds spent (the process start and the first load of the
/// code not counted: one throw-away run warms it). One JSON line per level, then the slowest
/// factor. On a shared machine the wall time waits for the processor too, so each line also
/// gives the processor time the process spent on the run (cpuSeconds, the JIT's and the
/// collector's threads included) and, on Linux, the time the game's own thread ran
/// (threadSeconds): the figures to compare builds by. Options: --levels 1,5,18 (default all), --seed S, --bus B, --outcomes (adds a line
/// with each level's outcome and time left to stderr, to check the results stay the same), --mode route (each level driven as a bus
/// route, stops served), --tutorial (the tutorial played through as `--autoplay Tutorial` plays it, after the levels:
/// its line says "level":"Tutorial").
/// </summary>
public static class SimulateBench
{
    public static void Run(string[] args)
    {
        var c = CultureInfo.InvariantCulture;
        var levels = BenchArgs.Option(args, "--levels") is { } list
            ? list.Split(',').Select(s => int.Parse(s, c)).ToArray()
            : Enumerable.Range(1, 18).ToArray();
        var seed = BenchArgs.Int(args, "--seed", 1);
        var bus = BenchArgs.Int(args, "--bus", 0, allowZero: true);
        var outcomes = args.Contains("--outcomes");
        var route = BenchArgs.Option(args, "--mode") is { } mode
            ? mode == "route" ? true : mode == "racing" ? false : throw new ArgumentException($"--mode is racing or route, not {mode}")
            : false;
        var tutorial = args.Contains("--tutorial");

        // Warm the code paths (JIT, procedural caches of the process) on a short level first.
        LevelAutoplay.Run(1, bus, seed, route: route);

        var minFactor = double.MaxValue;
        foreach (var level in levels)
        {
            using var host = new GameHost(LevelAutoplay.CreateBuildList(), null, LevelAutoplay.FrameDelta);
            var start = host.World.Time.GameTime;
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var threadBefore = ThreadRunSeconds();
            var watch = Stopwatch.StartNew();
            var loaded = double.NaN;
            var report = LevelAutoplay.Run(host, level, bus, seed, h =>
            {
                if (double.IsNaN(loaded) && h.World.FindBehaviour<Busway.Content.Levels.LevelStage>() is not null) loaded = watch.Elapsed.TotalSeconds;
            }, route: route);
            watch.Stop();
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
            var thread = ThreadRunSeconds() - threadBefore;
            var game = host.World.Time.GameTime - start;
            var wall = watch.Elapsed.TotalSeconds;
            var factor = game / wall;
            minFactor = Math.Min(minFactor, factor);
            var threadField = double.IsNaN(thread) ? "" : string.Create(c, $",\"threadSeconds\":{thread:0.###}");
            Console.WriteLine(string.Create(c, $"{{\"level\":{level},\"gameSeconds\":{game:0.##},\"wallSeconds\":{wall:0.###},\"factor\":{factor:0.#},\"cpuSeconds\":{cpu:0.###}{threadField}}}"));
            if (outcomes) Console.Error.WriteLine(string.Create(c, $"{report.ToJson()} loaded in {loaded:0.000} s"));
        }
        if (tutorial) minFactor = Math.Min(minFactor, Tutorial(outcomes));
        Console.WriteLine(string.Create(c, $"{{\"minFactor\":{minFactor:0.#}}}"));
    }

    /// <summary>
    /// The tutorial from its first screen to its end, as `--autoplay Tutorial` plays it; its factor.
    /// The process's first pass through the menu renders its music and pictures (about a second
    /// and a half, nearly all of a run), so a throw-away run goes first, as for the levels.
    /// </summary>
    private static double Tutorial(bool outcomes)
    {
        using (var warm = new GameHost(GameBuild.CreateBuildList()))
        {
            warm.Boot(TutorialScene.Name);
            TutorialAutoplay.Run(warm);
        }
        var c = CultureInfo.InvariantCulture;
        using var host = new GameHost(GameBuild.CreateBuildList());
        var start = host.World.Time.GameTime;
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var threadBefore = ThreadRunSeconds();
        var watch = Stopwatch.StartNew();
        host.Boot(TutorialScene.Name);
        var report = TutorialAutoplay.Run(host);
        watch.Stop();
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        var thread = ThreadRunSeconds() - threadBefore;
        var game = host.World.Time.GameTime - start;
        var factor = game / watch.Elapsed.TotalSeconds;
        var threadField = double.IsNaN(thread) ? "" : string.Create(c, $",\"threadSeconds\":{thread:0.###}");
        Console.WriteLine(string.Create(c, $"{{\"level\":\"Tutorial\",\"gameSeconds\":{game:0.##},\"wallSeconds\":{watch.Elapsed.TotalSeconds:0.###},\"factor\":{factor:0.#},\"cpuSeconds\":{cpu:0.###}{threadField}}}"));
        if (outcomes) Console.Error.WriteLine(report.ToJson());
        return factor;
    }

    /// <summary>Seconds the calling thread has run on a processor (Linux's scheduler figures); NaN elsewhere.</summary>
    private static double ThreadRunSeconds()
    {
        try
        {
            var text = File.ReadAllText("/proc/thread-self/schedstat");
            var end = text.IndexOf(' ');
            return long.Parse(end < 0 ? text : text[..end], CultureInfo.InvariantCulture) / 1e9;
        }
        catch (IOException) { return double.NaN; }
        catch (UnauthorizedAccessException) { return double.NaN; }
        catch (FormatException) { return double.NaN; }
    }
}
