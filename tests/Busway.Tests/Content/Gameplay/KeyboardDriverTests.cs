/*
 * Runs a level with the keys driver in two ways and requires it to end cleared. The theory goes
 * through the launcher with command-line arguments and a fresh data directory, then judges the run
 * by its exit code and the JSON line it prints. The fact runs the level inside the test's own
 * host, where a callback samples the held keys in each frame and the totals are checked once the
 * run has ended.
 */
using System.Text.Json;
using Busway.Content.Autoplay;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Hosting;
using Busway.Engine.Input;
using Busway.Game.Level;
using Busway.Tests.Engine.Storage;
using Busway.Vehicle;
using Busway.Tests.Support;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// A driver at the keys (on/off keys, a quarter-second reaction, only what the screen shows)
/// clears the first six levels with the City Bus whatever the traffic: a person can too.
/// </summary>
[Collection(TestCollections.Process)]
public class KeyboardDriverTests
{
    public static TheoryData<int, int> LevelsAndSeeds()
    {
        // Six levels by three seeds give 18 cases, and a failing one is named by its level and
        // seed.
        var data = new TheoryData<int, int>();
        for (var level = 1; level <= 6; level++)
            for (var seed = 1; seed <= 3; seed++) data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void TheKeyboardDriverClearsTheLevelWithTheCityBus(int level, int seed)
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();
        var args = new[] { "--headless", "--data-dir", dir.Path, "--autoplay", level.ToString(), "--bus", "0", "--seed", seed.ToString(), "--driver", "keys" };
        Assert.Equal(ExitCodes.Success, Launcher.Run(LaunchOptions.Parse(args), output, TextWriter.Null));

        // Single fails on an extra line as well as on none, so other text on the output breaks the
        // test.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(line);
        var json = doc.RootElement;
        Assert.True(json.GetProperty("outcome").GetString() == "cleared", line);
        Assert.Equal(level, json.GetProperty("level").GetInt32());
        Assert.True(json.GetProperty("timeLeft").GetSingle() > 0f, line);
        // Level 3, for example, must earn 100 * 3 + 450 = 750.
        Assert.Equal(100 * level + 450, json.GetProperty("cashEarned").GetInt32());
    }

    [Fact]
    public void ItDrivesThroughThePlayersKeysAndNothingElse()
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        var held = new Dictionary<Key, int> { [Key.W] = 0, [Key.S] = 0, [Key.A] = 0, [Key.D] = 0 };
        var changes = 0;
        var wasSteering = 0;
        VehicleController? bus = null;
        var report = LevelAutoplay.Run(host, 2, bus: 0, seed: 1, eachFrame: h =>
        {
            // The lookup repeats until the bus has spawned and then keeps it. Until then the check
            // below passes on null.
            bus ??= GameplaySystem.Instance?.SpawnedBus?.GetBehaviour<VehicleController>();
            Assert.Null(bus?.Driver);
            var input = h.World.Input;
            foreach (var k in held.Keys) if (input.IsHeld(k)) held[k]++;
            // D alone gives 1, A alone -1, both or neither 0, so a swing straight from left to
            // right counts as one change.
            var steering = (input.IsHeld(Key.D) ? 1 : 0) - (input.IsHeld(Key.A) ? 1 : 0);
            if (steering != wasSteering) changes++;
            wasSteering = steering;
        }, driver: AutoplayDriver.Keys);

        Assert.True(report.IsCleared, report.ToJson());
        Assert.True(bus!.IsPlayer);
        Assert.All(held, kv => Assert.True(kv.Value > 0, $"{kv.Key} was never pressed"));
        // Taps of a tenth of a second at the quickest: no more than five changes a second on average.
        Assert.True(changes < report.Frames * LevelAutoplay.FrameDelta * 5f, $"{changes} steering changes in {report.Frames} frames");
        // The run must not leave its input source on the host.
        Assert.Null(host.InputSource);
    }
}
