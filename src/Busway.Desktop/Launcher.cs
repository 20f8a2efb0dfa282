using Busway.Content;
using Busway.Content.Procedural;
using Busway.Desktop.CommandLine;
using Busway.Engine.Core;
using Busway.Engine.Diagnostics;
using Busway.Engine.Hosting;
using Busway.Engine.Platform;
using Busway.Engine.Platform.Links;
using Busway.Game.Menu;
using Busway.Game.Platform;

namespace Busway.Desktop;

/// <summary>Starts the game the way the options ask: headless, scripted, or in a window.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        string dataDir;
        try
        {
            dataDir = DataDirectory.Resolve(options.DataDir);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"busway: cannot use data directory: {e.Message}");
            return ExitCodes.BadArguments;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.Script is not null)
        {
            try
            {
                script = ScriptParser.Parse(File.ReadAllText(options.Script));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"busway: cannot read script {options.Script}: {e.Message}");
                return ExitCodes.BadArguments;
            }
            catch (ScriptSyntaxException e)
            {
                stderr.WriteLine($"busway: script {options.Script}: {e.Message}");
                return ExitCodes.BadArguments;
            }
        }

        // Generated sounds, music and pictures are kept between runs so later starts are quick.
        EnableCache(options, dataDir);
        var buildList = GameBuild.CreateBuildList();
        if (options.Scene is not null && buildList.IndexOf(options.Scene) < 0)
        {
            stderr.WriteLine($"busway: unknown scene \"{options.Scene}\" (scenes: {string.Join(", ", buildList.Scenes.Select(s => s.Name))})");
            return ExitCodes.BadArguments;
        }

        if (options.Autoplay is not null) return AutoplayCommand.Run(options, buildList, dataDir, stdout, stderr);
        if (!options.Headless) return WindowSession.Run(options, buildList, dataDir, script, stderr);

        using var log = new PlatformLog(dataDir, console: true, clock: TimeProvider.System);
        log.WriteHeader(BuildInfo.Header("none (headless)"));
        using var host = new GameHost(buildList, dataDir, log: log);
        Configure(host.World, options);
        if (script is not null) host.Script = new ScriptRunner(script);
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
    private static void EnableCache(LaunchOptions options, string dataDir)
    {
        var folder = options.DataDir is null
            ? PlatformFolders.CacheFolder(PlatformFolders.Current, Environment.GetEnvironmentVariable) ?? Path.Combine(dataDir, "cache")
            : Path.Combine(dataDir, "cache");
        // Caches of earlier builds sat right in the data directory; they are only taking room now.
        if (!string.Equals(Path.GetFullPath(folder), Path.GetFullPath(dataDir), StringComparison.Ordinal)) ProceduralCache.RemoveAll(dataDir);
        ProceduralCache.Enable(folder, BuildInfo.Version);
    }

    /// <summary>Services every world gets, whatever the host.</summary>
    public static void Configure(World world, LaunchOptions options)
    {
        world.SetService(new NetworkReachability(options.Online));
        world.SetService<ILinkOpener>(new LinkOpener(world.Log, LinkOpener.DefaultPagesDirectory));
        world.SetService<IDisplaySettings>(new InMemoryDisplaySettings(DisplayPreferences.Load(world.Prefs)));
    }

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
            stderr.WriteLine($"busway: cannot write state dump {path}: {e.Message}");
            return false;
        }
    }
}
