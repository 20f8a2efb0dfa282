/*
 * Checks the record before anything is opened, so a bad file costs no window, log or game host.
 * Run then builds the host on the launch options, lets LevelAutoplay drive the record through it,
 * and turns the report into an exit code. Only the JSON report goes to stdout here; problems go to
 * stderr.
 */
using Busway.Content.Autoplay;
using Busway.Content.Replays;
using Busway.Desktop.CommandLine;
using Busway.Engine.Diagnostics;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Game.Replay;

namespace Busway.Desktop;

/// <summary>
/// `--replay FILE`: plays a run record back, in a window to watch or headless, and prints the
/// same JSON line `--autoplay` printed for the run, so the two can be compared. A record that
/// cannot be read, or that this game can no longer play the same way, exits 1 with one line.
/// </summary>
public static class ReplayCommand
{
    public static int Run(LaunchOptions options, BuildList buildList, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var path = options.Replay!;
        // CannotPlay runs only on a decoded record, and its answer replaces problem: null means
        // playable, other text is the reason printed below.
        if (!TryRead(path, out var record, out var problem) || (problem = ReplayPlayer.CannotPlay(record)) is not null)
        {
            stderr.WriteLine($"busway: cannot replay {Printable.Of(path)}: {problem}");
            return ExitCodes.NotCleared;
        }

        if (!AutoplayWindow.TryOpenFor(options, "replay", stderr, out var window)) return ExitCodes.BadArguments;
        // The window is null when headless, which using accepts. Disposal runs backwards: host,
        // then log, then window.
        using (window)
        {
            using var log = new PlatformLog(dataDir, clock: TimeProvider.System);
            log.WriteHeader(BuildInfo.Header(window?.Renderer ?? "none (headless)"));
            using var host = new GameHost(buildList, dataDir, LevelAutoplay.FrameDelta, log: log);
            Launcher.Configure(host.World, options, dataDir, realTimeAds: window is not null);
            window?.Attach(host.World);
            var report = LevelAutoplay.Replay(host, record);
            stdout.WriteLine(report.ToJson());
            var code = report.IsCleared ? ExitCodes.Success : ExitCodes.NotCleared;
            // A mismatch overrides a cleared report: the JSON line is still printed, but the exit
            // code becomes NotCleared.
            if (report.Mismatch is { } mismatch)
            {
                stderr.WriteLine($"busway: the record no longer matches this game: {mismatch}");
                code = ExitCodes.NotCleared;
            }
            // The dump is attempted after a failed replay too, but its own failure changes only a
            // Success code, so NotCleared survives.
            if (options.DumpState is not null && !Launcher.WriteDump(host.World, options.DumpState, stderr) && code == ExitCodes.Success)
                code = ExitCodes.ScriptFailed;
            return code;
        }
    }

    private static bool TryRead(string path, out RunRecord record, out string problem)
    {
        record = new RunRecord();
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "there is no such file";
                return false;
            }
            // Checked before ReadAllBytes so an oversized file is not loaded; a file of exactly
            // MaxFileBytes passes.
            if (info.Length > RunRecordFile.MaxFileBytes)
            {
                problem = "it is too large to be a run record";
                return false;
            }
            return RunRecordFile.TryDecode(File.ReadAllBytes(path), out record, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = Printable.Of(e.Message);
            return false;
        }
    }
}
