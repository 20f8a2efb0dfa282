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
        if (target == TestTrackScene.Name)
        {
            var r = TestTrackAutoplay.Run(options.Bus ?? 1, options.Seed);
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"outcome\":\"{r.Outcome}\",\"contacts\":{r.Contacts},\"seconds\":{r.Seconds:0.###},\"maxSpeedKmh\":{r.MaxSpeedKmh:0.#}}}"));
            return ExitCodes.Success;
        }
        if (target == TutorialScene.Name)
        {
            using var host = new GameHost(buildList, dataDir);
            Launcher.Configure(host.World, options);
            host.Boot(TutorialScene.Name);
            stdout.WriteLine(TutorialAutoplay.Run(host).ToJson());
            return ExitCodes.Success;
        }
        if (int.TryParse(target, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            return LevelAutoplayCommand.Run(options, level, buildList, dataDir, stdout, stderr);

        stderr.WriteLine($"busway: --autoplay needs a level number (1 to 18), {TestTrackScene.Name} or {TutorialScene.Name}, not \"{target}\"");
        return ExitCodes.BadArguments;
    }
}
