using System.Diagnostics;
using System.Globalization;
using Busway.Content.Levels;
using Busway.Engine.Scenes;
using Busway.Game.Level;
using Busway.Game.Menu;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Bench;

/// <summary>
/// Menu ↔ level rounds in the real window: each round loads the gameplay host with a level,
/// plays a few seconds of it, and goes back to the main menu with its showroom, as a player
/// does. Resident memory is read after every round; the first round is the warm-up (fonts,
/// caches, the shared models). One JSON line:
/// {"rounds":N,"startMB":…,"endMB":…,"mbPerRound":…} with the slope after the first round.
/// Options: --rounds N (default 20), --level L (default 1; 0 goes through 1–18 in turn),
/// --width W --height H, --verbose (one line per round to stderr), --frames (each frame's time of
/// the trip), --loader (go through the menu's loader and its loading screen, as the play button does),
/// --menu-seconds S (stay in the menu that long before the first trip, as a player choosing a
/// mode, a bus and a level does; default 0, straight away).
/// </summary>
public static class LeakBench
{
    public static void Run(string[] args)
    {
        var rounds = Math.Max(2, BenchArgs.Int(args, "--rounds", 20));
        var level = BenchArgs.Int(args, "--level", 1, allowZero: true);
        var verbose = args.Contains("--verbose");
        var throughLoader = args.Contains("--loader");
        using var rig = WindowRig.Open("leak", BenchArgs.Int(args, "--width", 1280), BenchArgs.Int(args, "--height", 720), verbose ? Console.Error.WriteLine : null);
        if (rig is null) return;
        var world = rig.World;
        // As the game's window does once it shows its first frame.
        Busway.Content.Levels.LevelWarmUp.Start(rig.Renderer.WarmUp.Gather);

        world.Scenes.LoadScene(SceneNames.MainMenu);
        rig.FrameUntil(() => UIManager.Current(world) is not null, 600);
        var menuSeconds = BenchArgs.Double(args, "--menu-seconds", 0);
        if (menuSeconds > 0)
        {
            // The menu's own frames while the warm-up runs: they should stay even.
            var menu = new FrameMeter(100_000);
            menu.Start();
            do rig.Frame();
            while (menu.Tick(menuSeconds));
            if (verbose)
            {
                var slowest = string.Join(" ", menu.Slowest(5).Select(f => FrameMeter.F(f.Ms, "0")));
                Console.Error.WriteLine($"menu: {menu.Count} frames, mean {FrameMeter.F(menu.MeanSeconds * 1000, "0.0")} ms, 1 % low {FrameMeter.F(1000 / menu.Fps1Low, "0.0")} ms, slowest (ms) {slowest}");
            }
        }

        var samples = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            var playing = level == 0 ? round % 18 + 1 : level;
            world.Prefs.SetInt(SavedKeys.SelectedLevel, playing);
            // --loader: as the play button goes, through the menu's loader and its loading screen.
            var loader = !throughLoader ? null : UIManager.Current(world)?.GameObject.GetBehaviour<LoadingScreenManager>();
            var toLevel = loader is null ? world.Scenes.LoadSceneAsync(SceneNames.StageSetter) : null;
            loader?.LoadLevelString(SceneNames.StageSetter);
            var watch = Stopwatch.StartNew();
            var longest = 0.0;
            var frames = 0;
            var frameTimes = args.Contains("--frames") ? new List<double>() : null;
            bool Arrived() => (toLevel?.IsDone ?? !world.Scenes.IsLoading) && world.FindBehaviour<LevelStage>() is not null;
            for (; frames < 2000 && !(Arrived() && frames > 2); frames++)
            {
                var before = watch.Elapsed.TotalMilliseconds;
                rig.Frame();
                longest = Math.Max(longest, watch.Elapsed.TotalMilliseconds - before);
                frameTimes?.Add(watch.Elapsed.TotalMilliseconds - before);
            }
            // One frame more: the level's first drawn frame, where its scenery is merged.
            var last = watch.Elapsed.TotalMilliseconds;
            rig.Frame();
            longest = Math.Max(longest, watch.Elapsed.TotalMilliseconds - last);
            if (verbose) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"menu to level {playing}: {watch.Elapsed.TotalMilliseconds:0} ms over {frames + 1} frames, the longest {longest:0} ms"));
            if (frameTimes is not null) Console.Error.WriteLine("  frames (ms): " + string.Join(" ", frameTimes.Select(t => t.ToString("0", CultureInfo.InvariantCulture))));
            for (var i = 0; i < 120; i++) rig.Frame();

            var toMenu = world.Scenes.LoadSceneAsync(SceneNames.MainMenu);
            rig.FrameUntil(() => toMenu.IsDone, 2000);
            // The showroom, as the play button shows it, for a moment.
            for (var i = 0; i < 10; i++) rig.Frame();
            UIManager.Current(world)?.OnMainMenuPlay();
            for (var i = 0; i < 50; i++) rig.Frame();

            var mb = WindowRig.ResidentMB();
            samples.Add(mb);
            if (verbose) Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round + 1} (level {playing}): {mb:0.0} MB resident, {GC.GetTotalMemory(false) / 1048576.0:0.0} MB managed, {Busway.Desktop.Rendering.DeviceResources.Count} uploads held"));
        }

        // Least squares over the rounds after the warm-up.
        var xs = Enumerable.Range(1, samples.Count - 1).Select(i => (double)i).ToArray();
        var ys = samples.Skip(1).ToArray();
        var slope = Slope(xs, ys);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"rounds\":{rounds},\"startMB\":{samples[0]:0.0},\"endMB\":{samples[^1]:0.0},\"mbPerRound\":{slope:0.###}}}"));
    }

    private static double Slope(double[] xs, double[] ys)
    {
        if (xs.Length < 2) return 0;
        var mx = xs.Average();
        var my = ys.Average();
        var num = 0.0;
        var den = 0.0;
        for (var i = 0; i < xs.Length; i++)
        {
            num += (xs[i] - mx) * (ys[i] - my);
            den += (xs[i] - mx) * (xs[i] - mx);
        }
        return num / den;
    }
}
