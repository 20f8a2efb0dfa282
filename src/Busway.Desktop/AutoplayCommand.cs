/*
 * Plays the test track, the tutorial or a numbered level by itself and turns the result into an
 * exit code. Run refuses bad targets and combinations before anything is opened, then opens the
 * optional window and the log and hands over to Play, which picks the runner for the target. Play
 * passes the run's World back through a callback, so Run can still write the state dump once the
 * run is over. Results go to standard output and complaints to standard error, so a program can
 * read the JSON line undisturbed.
 */
using System.Globalization;
using Busway.Content.TestTrack;
using Busway.Content.Tutorial;
using Busway.Desktop.CommandLine;
using Busway.Engine.Core;
using Busway.Engine.Diagnostics;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;

namespace Busway.Desktop;

/// <summary>
/// `--autoplay`: the autopilot plays the test track, the tutorial or a level, in a window to
/// watch or headless, and one JSON line on standard output says how it went. A run that does
/// not clear what it played exits 1. With --screenshot the window's picture is saved at --at
/// game seconds and the run goes on; --dump-state is written when the run ends, however it ends.
/// </summary>
public static class AutoplayCommand
{
    public static int Run(LaunchOptions options, BuildList buildList, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var target = options.Autoplay!;
        // Any whole number counts as known, 0 and 99 included; the range is not looked at here,
        // and the number goes on to LevelAutoplayCommand.
        var known = target == TestTrackScene.Name || target == TutorialScene.Name
                    || int.TryParse(target, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (known && options.KeysDriver && (target == TestTrackScene.Name || target == TutorialScene.Name))
        {
            stderr.WriteLine($"busway: --driver keys plays a level; {target} is played by the autopilot");
            return ExitCodes.BadArguments;
        }
        if (known && options.RouteMode && (target == TestTrackScene.Name || target == TutorialScene.Name))
        {
            stderr.WriteLine($"busway: --mode route plays a level; {target} has no bus stops");
            return ExitCodes.BadArguments;
        }
        if (!known)
        {
            stderr.WriteLine($"busway: --autoplay needs a level number (1 to 18), {TestTrackScene.Name} or {TutorialScene.Name}, not \"{Engine.Diagnostics.Printable.Of(target)}\"");
            return ExitCodes.BadArguments;
        }

        // Without --headless the run is drawn in a window to watch; headless it only reports.
        if (!AutoplayWindow.TryOpenFor(options, "play", stderr, out var window)) return ExitCodes.BadArguments;
        using (window)
        {
            using var log = new PlatformLog(dataDir, clock: TimeProvider.System);
            log.WriteHeader(BuildInfo.Header(window?.Renderer ?? "none (headless)"));
            World? played = null;
            // The lambda keeps the world in played; it stays null when Play refuses the bus before
            // a world exists, and then no dump is written.
            var code = Play(options, target, buildList, dataDir, window, log, w => played = w, stdout, stderr);
            if (window is not null && options.Screenshot is not null && !window.ScreenshotTaken)
                stderr.WriteLine($"busway: the run ended before {options.At ?? WindowSession.DefaultScreenshotDelay} s of game time; no screenshot was saved");
            // The order of the conditions matters: WriteDump runs whatever the code is, and its
            // failure replaces only a success, so a run that was not cleared keeps its own exit
            // code.
            if (options.DumpState is not null && played is not null && !Launcher.WriteDump(played, options.DumpState, stderr) && code == ExitCodes.Success)
                code = ExitCodes.ScriptFailed;
            return code;
        }
    }

    private static int Play(LaunchOptions options, string target, BuildList buildList, string dataDir, AutoplayWindow? window,
        PlatformLog log, Action<World> played, TextWriter stdout, TextWriter stderr)
    {
        if (target == TestTrackScene.Name)
        {
            var buses = TestTrackScene.StandardBuses;
            // Indices count from 0, so without --bus the second standard bus drives.
            var index = options.Bus ?? 1;
            if (index < 0 || index >= buses.Length)
            {
                stderr.WriteLine($"busway: there is no bus {index} for --autoplay {TestTrackScene.Name}; buses are 0 to {buses.Length - 1}");
                return ExitCodes.BadArguments;
            }
            var bus = buses[index];
            var r = TestTrackAutoplay.Run(bus, options.Seed, h =>
            {
                played(h.World);
                window?.Attach(h.World);
            });
            // The invariant culture keeps a point in the decimals, where a local one could write
            // 61,235 and break the JSON; 61.23456 seconds comes out as 61.235.
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"outcome\":\"{r.Outcome}\",\"contacts\":{r.Contacts},\"seconds\":{r.Seconds:0.###},\"maxSpeedKmh\":{r.MaxSpeedKmh:0.#}}}"));
            return r.Outcome == "reached" ? ExitCodes.Success : ExitCodes.NotCleared;
        }
        if (target == TutorialScene.Name)
        {
            using var host = new GameHost(buildList, dataDir, log: log);
            played(host.World);
            // Options and window are applied to the world before Boot, so the tutorial scene
            // already starts with them.
            Launcher.Configure(host.World, options, dataDir, realTimeAds: window is not null);
            window?.Attach(host.World);
            host.Boot(TutorialScene.Name);
            var report = TutorialAutoplay.Run(host);
            stdout.WriteLine(report.ToJson());
            return report.Cleared ? ExitCodes.Success : ExitCodes.NotCleared;
        }
        // Cannot throw: Run let through only the two scene names and texts that parse with these
        // same styles and culture.
        var level = int.Parse(target, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return LevelAutoplayCommand.Run(options, level, buildList, dataDir, window, log, played, stdout, stderr);
    }
}
