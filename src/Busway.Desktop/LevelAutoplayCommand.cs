using Busway.Content.Autoplay;
using Busway.Content.Menu;
using Busway.Desktop.CommandLine;
using Busway.Engine.Core;
using Busway.Engine.Diagnostics;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Engine.Storage;
using Busway.Game.Replay;

namespace Busway.Desktop;

/// <summary>`--autoplay N`: the autopilot (or, with `--driver keys`, the keyboard driver) plays level N with the chosen bus, saving progress as a player would; exit 1 unless it clears the level.</summary>
public static class LevelAutoplayCommand
{
    public static int Run(LaunchOptions options, int level, BuildList buildList, string dataDir, AutoplayWindow? window,
        PlatformLog log, Action<World> played, TextWriter stdout, TextWriter stderr)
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
        using var host = new GameHost(buildList, dataDir, LevelAutoplay.FrameDelta, log: log);
        played(host.World);
        Launcher.Configure(host.World, options, dataDir, realTimeAds: window is not null);
        window?.Attach(host.World);
        var driver = options.KeysDriver ? AutoplayDriver.Keys : AutoplayDriver.Autopilot;
        var report = LevelAutoplay.Run(host, level, bus, options.Seed, driver: driver);
        stdout.WriteLine(report.ToJson());
        if (window is not null) PlayOnForScreenshot(host, window);
        if (options.Record is { } path && !WriteRecord(report, path, stderr)) return ExitCodes.NotCleared;
        // Unfinished, time-up, off-road or out of health: the run did not do what it was asked.
        return report.IsCleared ? ExitCodes.Success : ExitCodes.NotCleared;
    }

    /// <summary>Longest the window plays on after the run so a screenshot asked for later (the result panel) is taken.</summary>
    public const float ScreenshotGraceSeconds = 15f;

    private static void PlayOnForScreenshot(GameHost host, AutoplayWindow window)
    {
        if (!window.ScreenshotPending) return;
        var until = host.World.Time.RealTime + ScreenshotGraceSeconds;
        while (!window.ScreenshotTaken && host.World.Time.RealTime < until) host.Frame();
        // The picture is written at the end of the frame after it was asked for.
        if (window.ScreenshotTaken) host.Frame();
    }

    private static bool WriteRecord(LevelAutoplayReport report, string path, TextWriter stderr)
    {
        if (report.Record is not { } record)
        {
            stderr.WriteLine("busway: the run made no record to write");
            return false;
        }
        try
        {
            AtomicFile.Write(path, RunRecordFile.Encode(record));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stderr.WriteLine($"busway: cannot write the record to {Printable.Of(path)}: {Printable.Of(e.Message)}");
            return false;
        }
    }
}
