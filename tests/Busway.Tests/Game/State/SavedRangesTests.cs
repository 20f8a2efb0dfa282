/*
 * Feeds damaged saved values into the menu and level rigs and checks what is used, shown and
 * written back. The values are seeded through a callback as the rig is built, then the normal
 * actions run: saving settings, finishing a level, claiming a reward. Volumes are held to 0 to 1,
 * cash stops at the largest int and counts as 0 when negative, and level progress stays within the
 * 18 levels.
 */
using Busway.Engine.Platform.DailyRewards;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Level;
using Busway.Game.Menu;
using Busway.Game.State;
using Busway.Tests.Game.Level;
using Busway.Tests.Game.Menu;

namespace Busway.Tests.Game.State;

/// <summary>Saved values out of their range, as a hand-edited or damaged file brings them.</summary>
public class SavedRangesTests
{
    /// <summary>
    /// NaN fails every comparison, so a plain clamp may let it through; it has to be replaced by a
    /// default, 0.4 for the music.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0.4f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(-5f, 0f)]
    [InlineData(1e38f, 1f)]
    public void VolumesOutOfRange_AreBroughtIntoRange_BeforeTheyPlayOrAreSavedBack(float saved, float used)
    {
        using var rig = new MenuRig(p =>
        {
            p.SetFloat(SavedKeys.MusicVolume, saved);
            p.SetFloat(SavedKeys.SfxVolume, saved);
        }).Boot();
        // Checked before the settings are opened, since the sources take the saved volume at boot.
        Assert.InRange(rig.Audio.musicSource.Volume, 0f, 1f);
        Assert.InRange(rig.Audio.sfXSource.Volume, 0f, 1f);

        rig.Click("OnSettings");
        rig.Host.RunFrames(1);
        rig.Click("OnSoundSaveButton");

        Assert.Equal(used, rig.Widget<Slider>("musicSlider").Value);
        Assert.Equal(used, rig.Audio.musicSource.Volume);
        Assert.Equal(used, rig.Prefs.GetFloat(SavedKeys.MusicVolume));
        // NaN reads as each reader's own default: 0.8 for the effects in the settings.
        Assert.Equal(float.IsNaN(saved) ? 0.8f : used, rig.Prefs.GetFloat(SavedKeys.SfxVolume));
    }

    /// <summary>
    /// Level 1 pays 550 here. From 100 below the largest int a plain sum would wrap to a negative
    /// number, so it stops at the top. From -1000 the result is 550, not -450.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(-1000, 550)]
    public void LevelReward_StopsAtTheLargestCash_AndANegativeCashCountsAsNone(int saved, int written)
    {
        using var rig = new LevelRig(level: 1, seed: p => p.SetInt(SavedKeys.Cash, saved));
        rig.Find(ScoreSystem.ObjectName).GetBehaviour<ScoreSystem>()!.OnLevelComplete();
        Assert.Equal(written, rig.Prefs.GetInt(SavedKeys.Cash));
        // The earnings shown for the level stay at 550 even when the saved cash had no room for
        // them.
        Assert.Equal(550, ScoreSystem.cashEarned);
    }

    [Fact]
    public void DailyReward_StopsAtTheLargestCashAndTotal()
    {
        using var rig = new MenuRig(p =>
        {
            p.SetInt(SavedKeys.Cash, int.MaxValue);
            // One below the limit, so that any reward of 2 or more would overflow the running
            // total as well as the cash.
            p.SetInt(SavedKeys.DailyRewardTotal, int.MaxValue - 1);
        }).Boot();

        // The claim button is clicked only after the reward panel has been opened and given a
        // frame.
        rig.Click("OnDailyRewardButton");
        rig.Host.RunFrames(1);
        rig.Click(DailyRewardPanel.ClaimButtonName);

        Assert.Equal(int.MaxValue, rig.Prefs.GetInt(SavedKeys.Cash));
        Assert.Equal(int.MaxValue, rig.Prefs.GetInt(SavedKeys.DailyRewardTotal));
        Assert.Equal(int.MaxValue.ToString(), rig.Widget<Label>("HeaderCashDisplay").Text);
    }

    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(-1000, 550)]
    public void DoubleCashReward_StopsAtTheLargestCash_AndANegativeCashCountsAsNone(int saved, int written)
    {
        using var rig = new LevelRig(level: 1, seed: p => p.SetInt(SavedKeys.Cash, saved));
        // The field is static, so the earnings to be doubled can be set directly without finishing
        // a level.
        ScoreSystem.cashEarned = 550;
        var offerObject = rig.World.CreateObject("offer");
        var watch = offerObject.AddBehaviour<WatchVideo>();
        // Listening comes before the reward is invoked below, which stands for a fully watched
        // video; otherwise no one would pay it out.
        offerObject.AddBehaviour<DoubleCashReward>().Listen(watch);
        rig.Host.RunFrames(1);

        watch.RewadFunction.Invoke();

        Assert.Equal(written, rig.Prefs.GetInt(SavedKeys.Cash));
        // The static copy has to match the saved cash after the payout.
        Assert.Equal(written, ScoreSystem.cash);
    }

    [Fact]
    public void NegativeCash_ShowsAsNone()
    {
        using var rig = new MenuRig(p => p.SetInt(SavedKeys.Cash, -5000)).Boot();
        Assert.Equal("0", rig.Widget<Label>("HeaderCashDisplay").Text);
    }

    /// <summary>
    /// A highest of -7 leaves level 1 to play, and 1000 shows all levels up to 18 as cleared. In
    /// the last row the stored current level of 5000 lifts the highest only as far as 18, so that
    /// level is to play rather than cleared.
    /// </summary>
    [Theory]
    [InlineData(-7, 0, LevelState.ToPlay, LevelState.Locked)]
    [InlineData(1000, 0, LevelState.Cleared, LevelState.Cleared)]
    [InlineData(1, 5000, LevelState.Cleared, LevelState.ToPlay)]
    public void LevelProgressOutOfRange_LeavesLevelOneAlwaysPlayable_AndStopsPastTheLast(
        int highest, int current, LevelState level1, LevelState level18)
    {
        using var rig = new MenuRig(p =>
        {
            p.SetInt(SavedKeys.HighestLevelCleared, highest);
            p.SetInt(SavedKeys.CurrentLevelCleared, current);
        }).Boot();
        LevelProgress.SyncForGrid(rig.Prefs);

        Assert.Equal(level1, LevelProgress.StateOf(rig.Prefs, 1));
        Assert.Equal(level18, LevelProgress.StateOf(rig.Prefs, 18));
    }
}
