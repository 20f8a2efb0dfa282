using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Game.Audio;

namespace Busway.Game.Level;

// The result panels: the level-cleared panel with its times and cash counter, and the three
// failure headlines.
public sealed partial class InGameUIManager
{
    public const string HealthRemainingPrefix = "Health Remaining : ";
    public const string TimeRemainingPrefix = "Time Remaining : ";
    public const string TimeTakenPrefix = "You Took : ";
    public const string EarnedPrefix = "You earned ";
    public const string EarnedSuffix = " cash! ";
    public const string OutOfHealthText = " OUT OF HEALTH!! ";
    public const string TimeUpText = " TIME UP !! ";
    public const string OffRoadText = "YOU WENT OFFROAD ! ";

    /// <summary>Cash added to the counter each frame.</summary>
    public const int CounterStep = 10;

    /// <summary>
    /// Shows the level-cleared panel 1 s of game time after it starts, with the health the bus
    /// finished with and the time left and taken; the cash counter then runs. The time scale is
    /// left as it is.
    /// </summary>
    public IEnumerator<Wait> OnLevelComplete(float health)
    {
        AllPanelsOff();
        yield return Wait.GameSeconds(0.5f);
        yield return Wait.GameSeconds(0.5f);
        Show(clearPanel);
        showScoreCounter = true;
        if (clearPanelHPText.IsAlive()) clearPanelHPText.Text = HealthRemainingPrefix + health.ToString(CultureInfo.CurrentCulture);
        var run = GameplaySystem.Instance;
        var remaining = run.IsAlive() ? run.timeRemaining : 0f;
        var limit = run.IsAlive() ? run.thisLevelTime : 0f;
        DisplayTime(remaining);
        DisplayTimeTaken(limit - remaining);
    }

    /// <summary>All panels off for 0.7 s of game time, then the out-of-health panel; the world keeps running.</summary>
    public IEnumerator<Wait> OnHealthLevelFailed()
    {
        AllPanelsOff();
        yield return Wait.GameSeconds(0.5f);
        yield return Wait.GameSeconds(0.2f);
        ShowFailure(OutOfHealthText, healthFailBar, timeScale: 1f);
    }

    /// <summary>The time-up panel, at once; the world stands still behind it.</summary>
    public void OnTimeLevelFailed()
    {
        AllPanelsOff();
        ShowFailure(TimeUpText, timeFailBar, timeScale: 0f);
    }

    /// <summary>The off-road panel, at once; the world stands still behind it.</summary>
    public void OnOffRoadLevelFailed()
    {
        AllPanelsOff();
        ShowFailure(OffRoadText, offRoadFailBar, timeScale: 0f);
    }

    /// <summary>No Next after the last level.</summary>
    public void DisableNextButton() => Hide(nextButton);

    public void DisplayTime(float timeToDisplay)
    {
        if (clearPanelTimeRemainingText.IsAlive()) clearPanelTimeRemainingText.Text = TimeRemainingPrefix + FormatTime(timeToDisplay);
    }

    public void DisplayTimeTaken(float timeToDisplay)
    {
        if (clearPanelTimeTakenText.IsAlive()) clearPanelTimeTakenText.Text = TimeTakenPrefix + FormatTime(timeToDisplay);
    }

    /// <summary>Minutes and seconds, "00:00", each rounded down; minutes grow past two digits.</summary>
    public static string FormatTime(float timeToDisplay)
    {
        var minutes = MathF.Floor(timeToDisplay / 60f);
        var seconds = MathF.Floor(timeToDisplay % 60f);
        return string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>The cash counter: 10 more and a coin each frame until it reaches the reward, also while paused.</summary>
    protected override void OnLateFrame()
    {
        if (!showScoreCounter || scoreCount >= ScoreSystem.cashEarned) return;
        Audio?.PlaySfx(SoundCues.CoinSfx);
        scoreCount += CounterStep;
        if (clearPanelText.IsAlive())
            clearPanelText.Text = EarnedPrefix + scoreCount.ToString(CultureInfo.InvariantCulture) + EarnedSuffix;
    }

    /// <summary>The failure panel with its headline and banner, the clock at the given scale, the failure cue and the radio off.</summary>
    private void ShowFailure(string headline, GameObject? banner, float timeScale)
    {
        Show(failPanel);
        if (failPanelText.IsAlive()) failPanelText.Text = headline;
        Show(banner);
        Time.TimeScale = timeScale;
        Audio?.PlaySfx(SoundCues.LevelFailed);
        Audio?.StopRadio();
    }
}
