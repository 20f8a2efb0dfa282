using Busway.Content.Autoplay;
using Busway.Content.Menu;
using Busway.Desktop.CommandLine;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;

namespace Busway.Desktop;

/// <summary>`--autoplay N`: the autopilot (or, with `--driver keys`, the keyboard driver) plays level N with the chosen bus, saving progress as a player would.</summary>
public static class LevelAutoplayCommand
{
    public static int Run(LaunchOptions options, int level, BuildList buildList, string dataDir, AutoplayWindow? window, TextWriter stdout, TextWriter stderr)
    {
        if (!Busway.Game.State.Levels.IsLevel(level))
        {
            stderr.WriteLine($"busway: there is no level {level}; levels are 1 to 18");
            return ExitCodes.BadArguments;
        }
        var buses = BusCatalog.Records.Count;
        var bus = options.Bus ?? 0;
        if (bus >= buses)
        {
            stderr.WriteLine($"busway: there is no bus {bus}; buses are 0 to {buses - 1}");
            return ExitCodes.BadArguments;
        }
        using var host = new GameHost(buildList, dataDir, LevelAutoplay.FrameDelta);
        Launcher.Configure(host.World, options, dataDir, realTimeAds: window is not null);
        window?.Attach(host.World);
        var driver = options.KeysDriver ? AutoplayDriver.Keys : AutoplayDriver.Autopilot;
        var report = LevelAutoplay.Run(host, level, bus, options.Seed, driver: driver);
        stdout.WriteLine(report.ToJson());
        return ExitCodes.Success;
    }
}
