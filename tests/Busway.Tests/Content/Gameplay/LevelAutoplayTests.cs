using System.Text.Json;
using Busway.Content.Autoplay;
using Busway.Content.Levels;
using Busway.Engine.Diagnostics;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Storage;
using Busway.Game.Level;
using Busway.Game.State;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// The autopilot clears every level inside its time limit. The levels are dealt over a few
/// classes only so that they run side by side: one class's tests run one after another.
/// </summary>
public abstract class EveryLevelClears
{
    private const int Classes = 4;

    protected static TheoryData<int> Dealt(int share) =>
        new(Enumerable.Range(1, LevelFile.LevelCount).Where(level => level % Classes == share));

    protected static void TheAutopilotClears(int level)
    {
        var report = LevelAutoplay.Run(level);
        var line = $"{report.ToJson()} traffic hits {report.TrafficHits}, stage hits {report.StageHits}, reached {report.Distance:0} m";
        Assert.True(report.IsCleared, line);
        Assert.True(report.TimeLeft > 0f, line);
        Assert.Equal(100 * level + 450, report.CashEarned);
    }
}

public sealed class LevelAutoplayFirstShare : EveryLevelClears
{
    public static TheoryData<int> Levels => Dealt(1);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotClearsTheLevelInsideItsTimeLimit(int level) => TheAutopilotClears(level);
}

public sealed class LevelAutoplaySecondShare : EveryLevelClears
{
    public static TheoryData<int> Levels => Dealt(2);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotClearsTheLevelInsideItsTimeLimit(int level) => TheAutopilotClears(level);
}

public sealed class LevelAutoplayThirdShare : EveryLevelClears
{
    public static TheoryData<int> Levels => Dealt(3);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotClearsTheLevelInsideItsTimeLimit(int level) => TheAutopilotClears(level);
}

public sealed class LevelAutoplayFourthShare : EveryLevelClears
{
    public static TheoryData<int> Levels => Dealt(0);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheAutopilotClearsTheLevelInsideItsTimeLimit(int level) => TheAutopilotClears(level);
}

public class LevelAutoplayTests
{
    [Fact]
    public void ALevelDrivenTwiceWithOneSeedEndsInTheSamePhysicsState_AnotherSeedDoesNot()
    {
        // The hash is taken well into the drive, after the countdown, with traffic and the bus moving.
        const int frameOfHash = 600;
        ulong Drive(int seed)
        {
            using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
            ulong? hash = null;
            var frames = 0;
            LevelAutoplay.Run(host, 5, bus: 3, seed: seed, eachFrame: h =>
            {
                if (++frames == frameOfHash && h.World.Physics is JitterPhysicsWorld physics) hash = physics.Space.StateHash();
            });
            Assert.True(hash.HasValue, "the level's physics was not running at the frame of the hash");
            return hash.Value;
        }
        var first = Drive(1);
        Assert.Equal(first, Drive(1));
        Assert.NotEqual(first, Drive(2));
    }

    [Fact]
    public void ARunWithADataDirectorySavesTheProgressAsPlayWould()
    {
        using var dir = new TempDirectory();
        // A fresh start of the game: no cash carried over from an earlier run in this process.
        ScoreSystem.cash = 0;
        var report = LevelAutoplay.Run(1, bus: 0, seed: 1, dataDirectory: dir.Path);
        Assert.True(report.IsCleared, report.ToJson());

        // What the next start of the game would read from that folder.
        using var log = new PlatformLog(null, false);
        var saved = new PreferenceStore(dir.Path, log);
        Assert.Equal(2, saved.GetInt(SavedKeys.HighestLevelCleared));
        Assert.Equal(1, saved.GetInt(SavedKeys.CurrentLevelCleared));
        Assert.Equal(550, saved.GetInt(SavedKeys.Cash));
    }

    [Fact]
    public void TheReportIsOneJsonLineWithItsFieldsInOrder()
    {
        var line = new LevelAutoplayReport(4, 2, LevelAutoplayReport.OffRoad, 81.456f, 200f, 0f, 0, 1234) { Hash = 0x00AB12CD34EF5678UL }.ToJson();
        Assert.Equal("{\"level\":4,\"bus\":2,\"outcome\":\"off-road\",\"timeLeft\":81.46,\"timeLimit\":200,\"health\":0,\"cashEarned\":0,\"frames\":1234,\"hash\":\"00ab12cd34ef5678\"}", line);
        using var doc = JsonDocument.Parse(line);
        Assert.Equal(new[] { "level", "bus", "outcome", "timeLeft", "timeLimit", "health", "cashEarned", "frames", "hash" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void AnotherSeedDealsOtherTrafficAndTheRunStillClears()
    {
        var level = LevelFile.Get(10);
        Assert.Equal(level.Traffic.Seed, new TrafficChoice(1).SeedFor(level));
        Assert.NotEqual(level.Traffic.Seed, new TrafficChoice(2).SeedFor(level));
        var report = LevelAutoplay.Run(10, bus: 4, seed: 2);
        Assert.True(report.IsCleared, report.ToJson());
    }

    /// <summary>
    /// With these cars the autopilot once swung across the middle lane into a car it had not
    /// looked at; a lane change now needs every lane it crosses to be clear too.
    /// </summary>
    [Fact]
    public void ALaneChangeAcrossTwoLanesWaitsForTheLaneInBetween()
    {
        var report = LevelAutoplay.Run(12, bus: 0, seed: 7);
        Assert.True(report.IsCleared, report.ToJson());
        Assert.Equal(0, report.TrafficHits);
    }
}
