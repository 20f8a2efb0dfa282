/*
 * Follows the unlocking of levels through two saved numbers. RecordFinish stores the level just
 * finished and may raise the highest one; SyncForGrid then settles the saved values, and StateOf
 * reads each level as cleared, to play or locked. HighestLevelCleared in fact holds the level to
 * play next: after level 1 is cleared it is 2.
 */
using Busway.Engine.Diagnostics;
using Busway.Engine.Scenes;
using Busway.Engine.Storage;
using Busway.Game.State;
using Busway.Tests.Support;

namespace Busway.Tests.Game.State;

public class LevelProgressTests
{
    private static PreferenceStore Fresh() => new(null, new PlatformLog());

    /// <summary>
    /// Syncs once per level before any state is read, so repeated calls must settle on the same
    /// result.
    /// </summary>
    private static LevelState[] Grid(PreferenceStore prefs)
    {
        for (var n = 1; n <= Levels.Count; n++) LevelProgress.SyncForGrid(prefs);
        return Enumerable.Range(1, Levels.Count).Select(n => LevelProgress.StateOf(prefs, n)).ToArray();
    }

    /// <summary>
    /// With cleared at 17, levels 1 to 17 are cleared and 18 is to play. Without oneToPlay that
    /// next level is locked.
    /// </summary>
    private static LevelState[] Expected(int cleared, bool oneToPlay = true) =>
        Enumerable.Range(1, Levels.Count)
            .Select(n => n <= cleared ? LevelState.Cleared : n == cleared + 1 && oneToPlay ? LevelState.ToPlay : LevelState.Locked)
            .ToArray();

    [Fact]
    public void AFreshInstallOffersLevelOneAndClearingItOpensLevelTwo()
    {
        var prefs = Fresh();
        Assert.Equal(Expected(cleared: 0), Grid(prefs));
        Assert.Equal(1, prefs.GetInt(SavedKeys.CurrentLevelCleared));

        LevelProgress.RecordFinish(prefs, 1);
        Assert.Equal(2, prefs.GetInt(SavedKeys.HighestLevelCleared));
        Assert.Equal(1, prefs.GetInt(SavedKeys.CurrentLevelCleared));
        Assert.Equal(Expected(cleared: 1), Grid(prefs));
    }

    /// <summary>
    /// Finishing a level at or above the highest sets it to that level plus one: 3 and 4 give 5.
    /// Below it nothing rises: 5 and 3 stay at 5.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)] // replaying an older level never lowers the highest
    [InlineData(9, 5, 9)]
    [InlineData(5, 5, 6)]
    [InlineData(3, 4, 5)] // level 3 was skipped; it shows as cleared now
    [InlineData(18, 18, 19)]
    public void FinishingALevelRaisesTheHighestOnlyFromTheTop(int highest, int finished, int highestAfter)
    {
        var prefs = Fresh();
        prefs.SetInt(SavedKeys.HighestLevelCleared, highest);
        prefs.SetInt(SavedKeys.CurrentLevelCleared, highest - 1);

        LevelProgress.RecordFinish(prefs, finished);

        Assert.Equal(highestAfter, prefs.GetInt(SavedKeys.HighestLevelCleared));
        Assert.Equal(finished, prefs.GetInt(SavedKeys.CurrentLevelCleared));
        // At 19 there is no level left to play, so all 18 must show as cleared.
        Assert.Equal(Expected(cleared: highestAfter - 1, oneToPlay: highestAfter <= Levels.Count), Grid(prefs));
    }

    [Fact]
    public void TheBetaSeedGivesCashAndUnlocksUpToTheLastLevel()
    {
        var build = new BuildList([TestScenes.Scene("Beta", (_, s) => s.Create("BetaTestScript").AddBehaviour<BetaTestScript>())]);
        using var host = new Busway.Engine.Hosting.GameHost(build);
        host.Prefs.SetInt(SavedKeys.Cash, 75);
        host.Boot();

        // The seed replaces the saved 75; adding to it would give 30075.
        Assert.Equal(30000, host.Prefs.GetInt(SavedKeys.Cash));
        Assert.Equal(18, host.Prefs.GetInt(SavedKeys.CurrentLevelCleared));
        // Here both saved numbers end at 18, unlike after a normal finish, so level 18 is still to
        // play.
        Assert.Equal(Expected(cleared: 17), Grid(host.Prefs));
        Assert.Equal(18, host.Prefs.GetInt(SavedKeys.HighestLevelCleared));
    }
}
