/*
 * Checks what pauses and resumes a level: the keyboard, the gamepad and the loss of window focus,
 * and when these must have no effect. The tests send input through the rig's host, as a player
 * would, and judge the result by the visible panels, the time scale and the click counts of the
 * on-screen buttons. Most of them first run the countdown to its end, because a pause during the
 * countdown has a panel of its own to bring back.
 */
using Busway.Engine.Input;
using Busway.Game.Level;

namespace Busway.Tests.Game.Level;

public class PauseKeysTests
{
    /// <summary>
    /// Each entry is an action on the host, so one test body serves keys and gamepad buttons alike.
    /// </summary>
    public static TheoryData<Action<Busway.Engine.Hosting.GameHost>> PauseInputs => new()
    {
        h => h.PressKey(Key.Escape),
        h => h.PressKey(Key.P),
        h => h.PressButton(GamepadButton.Start),
    };

    [Theory]
    [MemberData(nameof(PauseInputs))]
    public void EscPAndStart_PauseThroughThePauseButton_AndResumeFromThePanel(Action<Busway.Engine.Hosting.GameHost> press)
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        var pauseButton = rig.Widget<Busway.Engine.Widgets.Button>(nameof(InGameUIManager.OnPauseButton));
        // Input has to go through the on-screen button instead of pausing directly, so the count
        // is kept to show that exactly one click was added.
        var clicks = pauseButton.ClickCount;

        press(rig.Host);
        Assert.True(rig.Shown("pausePanel"));
        Assert.Equal(0f, rig.World.Time.TimeScale);
        Assert.Equal(clicks + 1, pauseButton.ClickCount);
        Assert.False(rig.Audio.musicSource!.IsPlaying);

        // The same input now acts on the open pause panel, so it resumes the game and brings the
        // HUD back.
        press(rig.Host);
        Assert.False(rig.Shown("pausePanel"));
        Assert.True(rig.Shown("HUDPanel"));
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void LosingTheWindowFocus_PausesARunningLevel_Once()
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        rig.Host.SetWindowFocus(false);
        // The window stays unfocused for several frames, and the pause must hold through them.
        rig.Host.RunFrames(3);
        Assert.True(rig.Shown("pausePanel"));
        Assert.Equal(0f, rig.World.Time.TimeScale);

        // Coming back leaves the game paused until the player resumes.
        rig.Host.SetWindowFocus(true);
        rig.Host.RunFrames(2);
        Assert.True(rig.Shown("pausePanel"));
    }

    [Fact]
    public void LosingTheFocusOnTheCountdownsFirstFrame_DoesNotPause()
    {
        using var rig = new LevelRig(bootNow: false);
        // The focus is already gone when the level boots, so the very first frame runs without it.
        // The level must still start unpaused.
        rig.Host.SetWindowFocus(false);
        rig.Boot();
        Assert.False(rig.Shown("pausePanel"));
        Assert.Equal(1f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void PausedDuringTheCountdown_TheNumbersComeBackOnResume()
    {
        using var rig = new LevelRig();
        // Four frames are a quarter of a second, well inside the first number.
        rig.Host.RunFrames(4);
        Assert.False(rig.Run.raceStarted);
        rig.Host.PressKey(Key.Escape);
        Assert.False(rig.Shown("startTimerPanel"));
        rig.Host.PressKey(Key.Escape);
        Assert.True(rig.Shown("startTimerPanel"));
        rig.RunUntilRacing();
        Assert.False(rig.Shown("startTimerPanel"));
    }

    [Fact]
    public void OnAResultPanel_NeitherEscNorFocusLossPauses()
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        // The failure is raised directly on the UI, which puts up a result panel without any
        // driving.
        rig.Ui.OnOffRoadLevelFailed();
        rig.Host.RunFrames(2);
        rig.Host.PressKey(Key.Escape);
        rig.Host.SetWindowFocus(false);
        rig.Host.RunFrames(2);
        Assert.False(rig.Shown("pausePanel"));
        Assert.True(rig.Shown("failPanel"));
    }

    [Fact]
    public void TheRadioActions_PressTheirButtons()
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        var next = rig.Widget<Busway.Engine.Widgets.Button>("radioNext");
        var previous = rig.Widget<Busway.Engine.Widgets.Button>("radioPrevious");
        rig.Host.PressKey(Key.N);
        rig.Host.PressKey(Key.B);
        rig.Host.PressButton(GamepadButton.DpadRight);
        // N and the right D-pad button both press "next", while B alone presses "previous", hence
        // 2 and 1.
        Assert.Equal(2, next.ClickCount);
        Assert.Equal(1, previous.ClickCount);
    }
}
