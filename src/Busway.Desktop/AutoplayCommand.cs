using System.Globalization;
using Busway.Content.TestTrack;
using Busway.Content.Tutorial;
using Busway.Desktop.CommandLine;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;

namespace Busway.Desktop;

/// <summary>
/// `--autoplay`: the autopilot plays the test track, the tutorial or a level headless and one
/// JSON line on standard output says how it went.
/// </summary>
public static class AutoplayCommand
{
    public static int Run(LaunchOptions options, BuildList buildList, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var target = options.Autoplay!;
        var known = target == TestTrackScene.Name || target == TutorialScene.Name
                    || int.TryParse(target, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (known && options.KeysDriver && (target == TestTrackScene.Name || target == TutorialScene.Name))
        {
            stderr.WriteLine($"busway: --driver keys plays a level; {target} is played by the autopilot");
            return ExitCodes.BadArguments;
        }
        if (!known)
        {
            stderr.WriteLine($"busway: --autoplay needs a level number (1 to 18), {TestTrackScene.Name} or {TutorialScene.Name}, not \"{Engine.Diagnostics.Printable.Of(target)}\"");
            return ExitCodes.BadArguments;
        }

        // Without --headless the run is drawn in a window to watch; headless it only reports.
        AutoplayWindow? window = null;
        if (!options.Headless)
        {
            window = AutoplayWindow.Open(options.Width, options.Height, out var problem);
            if (window is null)
            {
                stderr.WriteLine($"busway: cannot open a window: {problem}; run with --headless to play without one");
                return ExitCodes.BadArguments;
            }
        }
        using (window) return Play(options, target, buildList, dataDir, window, stdout, stderr);
    }

    private static int Play(LaunchOptions options, string target, BuildList buildList, string dataDir, AutoplayWindow? window,
        TextWriter stdout, TextWriter stderr)
    {
        if (target == TestTrackScene.Name)
        {
            var buses = TestTrackScene.StandardBuses;
            var index = options.Bus ?? 1;
            if (index < 0 || index >= buses.Length)
            {
                stderr.WriteLine($"busway: there is no bus {index} for --autoplay {TestTrackScene.Name}; buses are 0 to {buses.Length - 1}");
                return ExitCodes.BadArguments;
            }
            var bus = buses[index];
            var r = TestTrackAutoplay.Run(bus, options.Seed, window is null ? null : h => window.Attach(h.World));
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"outcome\":\"{r.Outcome}\",\"contacts\":{r.Contacts},\"seconds\":{r.Seconds:0.###},\"maxSpeedKmh\":{r.MaxSpeedKmh:0.#}}}"));
            return ExitCodes.Success;
        }
        if (target == TutorialScene.Name)
        {
            using var host = new GameHost(buildList, dataDir);
            Launcher.Configure(host.World, options, dataDir, realTimeAds: window is not null);
            window?.Attach(host.World);
            host.Boot(TutorialScene.Name);
            stdout.WriteLine(TutorialAutoplay.Run(host).ToJson());
            return ExitCodes.Success;
        }
        var level = int.Parse(target, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return LevelAutoplayCommand.Run(options, level, buildList, dataDir, window, stdout, stderr);
    }
}
