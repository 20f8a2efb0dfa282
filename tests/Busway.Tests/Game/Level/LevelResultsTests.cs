/*
 * Checks what the player sees when a level ends: the time format, the cleared panel with its cash
 * counter, and the three failure panels. The tests put a LevelRig into the wanted end state, by
 * setting the run's fields, entering the finish zone or calling a failure handler, and then step
 * single frames to find the moment at which a panel or number changes.
 */
using Busway.Game.Audio;
using Busway.Game.Level;

namespace Busway.Tests.Game.Level;

public class LevelResultsTests
{
    /// <summary>
    /// Part seconds are dropped, not rounded, so 83.7 gives 01:23. Minutes keep counting past 59
    /// with no hours field, so 6000 s gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(83.7f, "01:23")]
    [InlineData(76.3f, "01:16")]
    [InlineData(9.5f, "00:09")]
    [InlineData(600f, "10:00")]
    [InlineData(6000f, "100:00")]
    [InlineData(0f, "00:00")]
    public void Times_ShowWholeMinutesAndSeconds(float seconds, string shown)
    {
        Assert.Equal(shown, InGameUIManager.FormatTime(seconds));
    }

    [Fact]
    public void ClearedPanel_ShowsHealthTimeLeftAndTimeTakenOneSecondAfterItStarts()
    {
        using var rig = new LevelRig(level: 2); // 160 s
        rig.RunUntilRacing();
        // Time taken is the level's 160 s less what is left: 160 - 83.7 = 76.3, shown as 01:16.
        rig.Run.timeRemaining = 83.7f;
        rig.Run.levelComplete = true; // the clock stops as at the finish
        rig.Ui.StartSequence(rig.Ui.OnLevelComplete(12.5f));
        Assert.False(rig.Shown("HUDPanel"));
        // 15 frames make 0.9375 s; the sixteenth completes the second.
        rig.Host.RunFrames(15);
        Assert.False(rig.Shown("clearPanel"));
        rig.Host.Frame();

        Assert.True(rig.Shown("clearPanel"));
        Assert.Equal("Health Remaining : 12.5", rig.Text("clearPanelHPText"));
        Assert.Equal("Time Remaining : 01:23", rig.Text("clearPanelTimeRemainingText"));
        Assert.Equal("You Took : 01:16", rig.Text("clearPanelTimeTakenText"));
        Assert.True(rig.Ui.showScoreCounter);
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void CashCounter_CountsTheLevelOneRewardInTensOneCoinPerFrameEvenWhilePaused()
    {
        using var rig = new LevelRig(level: 1);
        rig.RunUntilRacing();
        rig.EnterZone("FinishZone");
        Assert.True(rig.Host.RunUntil(() => rig.Shown("clearPanel"), 10f));
        Assert.Equal("Health Remaining : 100", rig.Text("clearPanelHPText"));
        // The counter's first step ran in the frame the panel appeared.
        Assert.Equal(10, rig.Ui.scoreCount);
        // Drops the cue of that first coin, so the count at the end covers only the steps made in
        // the loop.
        rig.TakePlayed();

        rig.World.Time.TimeScale = 0f;
        var shown = new List<string>();
        // The loop starts from 10, so shown[i] is 20 + 10i and reaches 550 at i = 53, after 54
        // coins. The six frames left over show that counting and sound both stop there.
        for (var i = 0; i < 60; i++)
        {
            rig.Host.Frame();
            shown.Add(rig.Text("clearPanelText"));
        }

        Assert.Equal("You earned 20 cash! ", shown[0]);
        Assert.Equal("You earned 550 cash! ", shown[53]);
        Assert.All(shown.Skip(53), s => Assert.Equal("You earned 550 cash! ", s));
        Assert.Equal(550, rig.Ui.scoreCount);
        Assert.Equal(54, rig.TakePlayed().Count(c => c == SoundCues.CoinSfx));
    }

    /// <summary>
    /// The last value is the expected time scale. Running out of health is a sequence that has to
    /// be started through the UI, and it leaves the scale at 1, where the other two stop time.
    /// </summary>
    public static TheoryData<Action<InGameUIManager>, string, string, float> FailureCases => new()
    {
        { ui => ui.OnTimeLevelFailed(), InGameUIManager.TimeUpText, "timeFailBar", 0f },
        { ui => ui.OnOffRoadLevelFailed(), InGameUIManager.OffRoadText, "offRoadFailBar", 0f },
        { ui => ui.StartSequence(ui.OnHealthLevelFailed()), InGameUIManager.OutOfHealthText, "healthFailBar", 1f },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void FailurePanels_ShowTheirHeadlineAndBannerPlayTheCueStopTheRadioAndSetTheTimeScale(
        Action<InGameUIManager> fail, string headline, string banner, float timeScale)
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        // Starting from 0.5, which no case expects, means that both 0 and 1 must have been set by
        // the failure itself.
        rig.World.Time.TimeScale = 0.5f;
        rig.TakePlayed();
        fail(rig.Ui);
        // 40 frames are 2.5 s, or 1.25 s at half speed, which covers the 0.7 s wait of the health
        // case either way.
        rig.Host.RunFrames(40);

        Assert.True(rig.Shown("failPanel"));
        Assert.Equal(headline, rig.Text("failPanelText"));
        Assert.True(rig.Shown(banner));
        Assert.Equal(1, new[] { "timeFailBar", "offRoadFailBar", "healthFailBar" }.Count(rig.Shown));
        Assert.False(rig.Shown("HUDPanel"));
        Assert.Equal(timeScale, rig.World.Time.TimeScale);
        Assert.Equal(new[] { SoundCues.LevelFailed }, rig.TakePlayed());
        Assert.False(rig.Audio.musicSource.IsPlaying);
    }

    [Fact]
    public void OutOfHealthPanel_WaitsSevenTenthsOfASecondWithAllPanelsOff()
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        rig.Ui.StartSequence(rig.Ui.OnHealthLevelFailed());
        Assert.False(rig.Shown("HUDPanel"));
        rig.Host.RunFrames(11); // 0.6875 s
        Assert.False(rig.Shown("failPanel"));
        // The twelfth frame brings the wait to 0.75 s, the first frame end past 0.7 s.
        rig.Host.Frame();
        Assert.True(rig.Shown("failPanel"));
    }
}
