/*
 * Checks how BestRuns decides which finished runs to keep, how it reads them back and how the
 * level grid shows them. A run's time is its time limit less the time left, and bests are held per
 * level and bus, with the level's best taken across buses. Offer stores a run and Load reads it
 * back from a file in the data directory, while BestOf answers with the time alone. The fixtures
 * come from RunRecordFileTests, whose default level is 3 and default bus is 1.
 */
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;
using Busway.Engine.Widgets;
using Busway.Game.Replay;
using Busway.Tests.Engine.Storage;
using Busway.Tests.Game.Menu;

namespace Busway.Tests.Game.Replay;

public sealed class BestRunTests
{
    [Fact]
    public void OnlyAFasterClearReplacesTheBest_AFailedRunNever()
    {
        using var dir = new TempDirectory();
        var log = new PlatformLog();
        var prefs = new PreferenceStore(dir.Path, log);
        var best = new BestRuns(prefs, log);

        // Time limit 180: 100 s left is a clear in 80 s.
        (string run, Busway.Game.Replay.RunRecord record, bool newBest, float levelBest)[] runs =
        [
            ("first clear", RunRecordFileTests.Fixture(timeLeft: 100f), true, 80f),
            ("slower", RunRecordFileTests.Fixture(timeLeft: 90f), false, 80f),
            ("as fast", RunRecordFileTests.Fixture(timeLeft: 100f), false, 80f),
            ("a failed run, faster", RunRecordFileTests.Fixture(timeLeft: 150f, outcome: "out-of-health"), false, 80f),
            ("faster", RunRecordFileTests.Fixture(timeLeft: 110f), true, 70f),
            ("another bus, slower than the level's best", RunRecordFileTests.Fixture(bus: 2, timeLeft: 105f), true, 70f),
            ("a bus route, faster", RunRecordFileTests.Fixture(timeLeft: 170f, mode: RunMode.Route), false, 70f),
        ];
        // The order of the rows matters, because every offer is judged against what the earlier
        // ones left behind.
        foreach (var (run, record, newBest, levelBest) in runs)
        {
            var result = best.Offer(record);
            // NewBest is judged per bus: bus 2 with 105 s left took 75 s, its first clear, so it
            // is a new best although the level's best stays at bus 1's 70 s. An equal time does
            // not replace the old one.
            Assert.True(newBest == result.NewBest, run);
            Assert.True(levelBest == best.BestOf(3), $"{run}: level best {best.BestOf(3)}");
            // LastResult is static, so it can be read without the instance that took the offer.
            Assert.Equal(result, BestRuns.LastResult);
        }

        // The next start of the game reads the fastest run back, for each bus.
        var again = new BestRuns(new PreferenceStore(dir.Path, log), log);
        Assert.Equal(70f, again.Load(3, 1)!.Elapsed);
        Assert.Equal(75f, again.Load(3, 2)!.Elapsed);
        // Looks through the buses for the level's fastest run: bus 1's 70 s beats bus 2's 75 s.
        Assert.Equal(70f, again.LoadBestOf(3, busCount: 4)!.Elapsed);
        Assert.Null(again.Load(4, 1));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("one bit flipped in the body")]
    [InlineData("another level")]
    [InlineData("a bus route")]
    public void ADamagedBestRunIsSetAsideWithOneLogLine_AndItsTimeForgotten(string damage)
    {
        using var dir = new TempDirectory();
        var log = new PlatformLog();
        var prefs = new PreferenceStore(dir.Path, log);
        var best = new BestRuns(prefs, log);
        best.Offer(RunRecordFileTests.Fixture(bus: 1, timeLeft: 100f));
        // A slower 90 s run on bus 0 gives the level something to fall back on once bus 1's 80 s
        // run is lost.
        best.Offer(RunRecordFileTests.Fixture(bus: 0, timeLeft: 90f));
        var path = best.PathOf(3, 1)!;
        // Two of the cases are well-formed files that decode, but their contents do not belong
        // under this name: the wrong level, or a route instead of a race. The other two fail in
        // decoding itself.
        var bytes = damage switch
        {
            "another level" => RunRecordFile.Encode(RunRecordFileTests.Fixture(level: 4, bus: 1)),
            "a bus route" => RunRecordFile.Encode(RunRecordFileTests.Fixture(bus: 1, mode: RunMode.Route)),
            _ => RunRecordFileTests.Damaged(File.ReadAllBytes(path), damage),
        };
        File.WriteAllBytes(path, bytes);
        // Counted here so that lines logged while the runs were stored do not matter.
        var before = log.Lines.Count;

        Assert.Null(best.Load(3, 1));

        var line = Assert.Single(log.Lines.Skip(before));
        Assert.Contains("set aside as best-level03-bus1.bwr.damaged-1", line);
        Assert.False(File.Exists(path));
        // The damaged bytes are kept unchanged under the new name rather than deleted.
        Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged-1"));
        Assert.Null(best.BestOf(3, 1));
        Assert.Equal(90f, best.BestOf(3));
        // Nothing more is said about it, and a new clear is kept again.
        Assert.Null(best.Load(3, 1));
        // 20 s left is a clear in 160 s, far slower than the lost 80 s, so it counts as a new best
        // only if the old time is really forgotten.
        Assert.True(best.Offer(RunRecordFileTests.Fixture(bus: 1, timeLeft: 20f)).NewBest);
        Assert.Equal(before + 1, log.Lines.Count);
    }

    [Fact]
    public void TheLevelGridShowsEachLevelsBestTime()
    {
        // Seeds just the stored time, with no run file, before the menu is built. 83.6 s must show
        // as 01:23, so the fraction is dropped, not rounded.
        using var rig = new MenuRig(p => p.SetFloat(BestRuns.LevelKey(2), 83.6f));
        rig.Boot();
        rig.Ui.OnMainMenuPlay();
        rig.Ui.OnCarSelectDone();
        rig.Ui.OnRacingModeSelect();
        rig.Host.RunFrames(1);

        var badge = rig.Find("Level2").FindChild(Busway.Content.Replays.ReplayMenu.BadgeName)!;
        Assert.True(badge.ActiveInHierarchy);
        Assert.Equal("Best 01:23", badge.FindChild("text")!.GetBehaviour<Label>()!.Text);
        // ActiveSelf reads the badge's own switch, so this cannot pass merely because a parent is
        // hidden.
        Assert.False(rig.Find("Level1").FindChild(Busway.Content.Replays.ReplayMenu.BadgeName)!.ActiveSelf, "a level without a best shows none");
    }
}
