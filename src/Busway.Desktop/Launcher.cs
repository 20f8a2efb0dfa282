using Busway.Content;
using Busway.Content.Ads;
using Busway.Content.Procedural;
using Busway.Desktop.CommandLine;
using Busway.Engine.Core;
using Busway.Engine.Diagnostics;
using Busway.Engine.Hosting;
using Busway.Engine.Platform;
using Busway.Engine.Platform.Analytics;
using Busway.Engine.Platform.Links;
using Busway.Engine.Storage;
using Busway.Game.Ads;
using Busway.Game.Menu;
using Busway.Game.Platform;

namespace Busway.Desktop;

/// <summary>Starts the game the way the options ask: headless, scripted, or in a window.</summary>
public static class Launcher
{
    /// <summary>Real seconds of standing game time after which a headless script's game-time wait fails.</summary>
    public const double HeadlessStandingTimeLimit = 10;

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        // A level maker's tool: it needs neither saved data nor a window.
        if (options.CheckLevels) return CheckLevelsCommand.Run(options.LevelFolder, stdout, stderr);

        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"busway: cannot use data directory: {Printable.Of(e.Message, 300)}");
            return ExitCodes.BadArguments;
        }

        // Held until the run ends, whichever way it ends.
        if (!TryLockDataDirectory(dataDir, stderr, out var instance)) return ExitCodes.BadArguments;
        using var held = instance;

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.Script is not null)
        {
            try
            {
                script = ScriptParser.Parse(File.ReadAllText(options.Script));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"busway: cannot read script {Printable.Of(options.Script)}: {Printable.Of(e.Message, 300)}");
                return ExitCodes.BadArguments;
            }
            catch (ScriptSyntaxException e)
            {
                stderr.WriteLine($"busway: script {Printable.Of(options.Script)}: {e.Message}");
                return ExitCodes.BadArguments;
            }
        }

        if (options.Ads is not null && !options.AdsOff)
        {
            try
            {
                AdsSettingsFile.Load(options.Ads);
            }
            catch (FormatException e)
            {
                stderr.WriteLine($"busway: --ads: {e.Message}");
                return ExitCodes.BadArguments;
            }
        }

        // Generated sounds, music and pictures are kept between runs so later starts are quick.
        var cache = EnableCache(options, dataDir);
        var buildList = GameBuild.CreateBuildList();
        if (options.Scene is not null && buildList.IndexOf(options.Scene) < 0)
        {
            stderr.WriteLine($"busway: unknown scene \"{Printable.Of(options.Scene)}\" (scenes: {string.Join(", ", buildList.Scenes.Select(s => s.Name))})");
            return ExitCodes.BadArguments;
        }

        if (options.Autoplay is not null) return AutoplayCommand.Run(options, buildList, dataDir, stdout, stderr);
        if (options.Replay is not null) return ReplayCommand.Run(options, buildList, dataDir, stdout, stderr);
        if (!options.Headless) return WindowSession.Run(options, buildList, dataDir, script, stderr, cache);

        using var log = new PlatformLog(dataDir, console: true, clock: TimeProvider.System);
        log.WriteHeader(BuildInfo.Header("none (headless)"));
        using var host = new GameHost(buildList, dataDir, log: log);
        Configure(host.World, options, dataDir);
        // Headless nobody can resume a paused game: a game-time wait that cannot end fails instead.
        if (script is not null) host.Script = new ScriptRunner(script) { StandingTimeLimit = HeadlessStandingTimeLimit };
        host.Boot(options.Scene);

        var code = ExitCodes.Success;
        if (host.Script is { } runner)
        {
            while (!runner.IsFinished && !host.World.QuitRequested) host.Frame();
            if (runner.Failure is not null)
            {
                stderr.WriteLine($"busway: script failed at {runner.Failure}");
                code = ExitCodes.ScriptFailed;
            }
        }
        else
        {
            // Without a script a headless run boots the game, lets it settle and stops.
            host.RunSeconds(1f);
        }

        if (options.DumpState is not null && !WriteDump(host.World, options.DumpState, stderr) && code == ExitCodes.Success)
            code = ExitCodes.ScriptFailed;
        return code;
    }

    /// <summary>
    /// The asset cache lives in the platform's cache folder, keyed by the build's version; with
    /// --data-dir it stays inside that directory, so a test run or a portable copy keeps all its
    /// files together and leaves the player's own cache alone.
    /// </summary>
    private static ProceduralCache EnableCache(LaunchOptions options, string dataDir)
    {
        var folder = options.DataDir is null
            ? PlatformFolders.CacheFolder(PlatformFolders.Current, Environment.GetEnvironmentVariable) ?? Path.Combine(dataDir, "cache")
            : Path.Combine(dataDir, "cache");
        // Caches of earlier builds sat right in the data directory; they are only taking room now.
        if (!string.Equals(Path.GetFullPath(folder), Path.GetFullPath(dataDir), StringComparison.Ordinal)) ProceduralCache.RemoveAll(dataDir);
        return ProceduralCache.Enable(folder, BuildInfo.Version);
    }

    /// <summary>False when another game runs with this data directory.</summary>
    private static bool TryLockDataDirectory(string dataDir, TextWriter stderr, out DataDirectoryLock? held)
    {
        try
        {
            held = DataDirectoryLock.TryAcquire(dataDir);
            if (held is not null) return true;
            stderr.WriteLine($"busway: the game is already running with this data ({Printable.Of(dataDir)}); close it first, or give another --data-dir");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A directory where not even the lock can be made cannot be saved to either, so two
            // games cannot spoil each other's progress there; the preferences say why they are not saved.
            held = null;
            return true;
        }
    }

    /// <summary>
    /// Services every world gets, whatever the host; with a data directory also the local
    /// analytics. The ads answer in real time on the network's own thread in a window
    /// (<paramref name="realTimeAds"/>), and repeatably at frame starts otherwise.
    /// </summary>
    public static void Configure(World world, LaunchOptions options, string? dataDir = null, bool realTimeAds = false)
    {
        world.SetService(new NetworkReachability(options.Online));
        world.SetService<ILinkOpener>(new LinkOpener(world.Log, LinkOpener.DefaultPagesDirectory));
        world.SetService(new AppStore(options.StoreHost));
        if (dataDir is not null)
            world.SetService<IAnalyticsClient>(new LocalAnalyticsClient(dataDir, GameVersion, world.Log));
        world.SetService<IDisplaySettings>(new InMemoryDisplaySettings(DisplayPreferences.Load(world.Prefs)));
        ConfigureAds(world, options, dataDir, realTimeAds);
    }

    private static void ConfigureAds(World world, LaunchOptions options, string? dataDir, bool realTime)
    {
        if (options.AdsOff) return;
        AdsSettingsFile settings;
        try
        {
            settings = AdsSettingsFile.Resolve(options.Ads, dataDir, world.Log.Write);
        }
        catch (FormatException e)
        {
            world.Log.Write($"The game runs without ads: {e.Message}");
            return;
        }
        if (realTime) AdsSetup.InstallRealTime(world, settings, TimeProvider.System);
        else AdsSetup.InstallDeterministic(world, settings);
    }

    /// <summary>The version analytics events carry: the build's one version.</summary>
    public static string GameVersion => BuildInfo.Version;

    /// <summary>Writes the --dump-state picture; false, with a one-line reason, when it cannot.</summary>
    public static bool WriteDump(World world, string path, TextWriter stderr)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, StateDump.ToJson(world));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"busway: cannot write state dump {Printable.Of(path)}: {Printable.Of(e.Message, 300)}");
            return false;
        }
    }
}
