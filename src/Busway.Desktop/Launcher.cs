using Busway.Content;
using Busway.Content.Ads;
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
        ProceduralCache.Enable(dataDir, typeof(Launcher).Assembly.GetName().Version?.ToString() ?? "1");
        var buildList = GameBuild.CreateBuildList();
        if (options.Scene is not null && buildList.IndexOf(options.Scene) < 0)
        {
            stderr.WriteLine($"busway: unknown scene \"{options.Scene}\" (scenes: {string.Join(", ", buildList.Scenes.Select(s => s.Name))})");
            return ExitCodes.BadArguments;
        }

        if (options.Autoplay is not null) return AutoplayCommand.Run(options, buildList, dataDir, stdout, stderr);
        if (!options.Headless) return WindowSession.Run(options, buildList, dataDir, script, stderr);
        if (options.Screenshot is not null)
        {
            stderr.WriteLine("busway: --screenshot needs the window; leave out --headless");
            return ExitCodes.BadArguments;
        }

        using var host = new GameHost(buildList, dataDir, consoleLog: true);
        Configure(host.World, options, dataDir);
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
    /// Services every world gets, whatever the host. The ads answer in real time on the
    /// network's own thread in a window (<paramref name="realTimeAds"/>), and repeatably at
    /// frame starts otherwise.
    /// </summary>
    public static void Configure(World world, LaunchOptions options, string? dataDir = null, bool realTimeAds = false)
    {
        world.SetService(new NetworkReachability(options.Online));
        world.SetService<ILinkOpener>(new LinkOpener(world.Log, LinkOpener.DefaultPagesDirectory));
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

    private static bool WriteDump(World world, string path, TextWriter stderr)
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
