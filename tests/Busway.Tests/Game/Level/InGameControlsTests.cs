/*
 * Drives the in-game buttons of a full test level and checks what each one changes: panels, radio,
 * time scale, saved keys, ad calls and the scene loaded next. Each test builds its own LevelRig,
 * usually runs it past the countdown, then presses buttons through the host or calls the UI
 * handler directly. Waits are counted in frames of 1/16 s. Scene changes take some frames to
 * arrive, so those tests run the host until a marker object of the new scene turns up.
 */
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Level;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Tests.Game.Level;

public class InGameControlsTests
{
    private static string? LoadedScene(LevelRig rig) =>
        rig.Host.Find("StageSetterMarker") is not null ? "StageSetter" : rig.Host.Find("MainMenuMarker") is not null ? "MainMenu" : null;

    [Fact]
    public void Start_ShowsTheLevelLabelAndStartsTheRadioWithStationsUsable()
    {
        using var rig = new LevelRig(level: 12);
        Assert.Equal("Level: 12", rig.Text("levelNameinCountdownPanel"));
        Assert.True(rig.Shown("radioPlay"));
        Assert.False(rig.Shown("radioPaused"));
        Assert.True(rig.Widget<Button>("radioNext").Interactable);
        Assert.True(rig.Widget<Button>("radioPrevious").Interactable);
        Assert.Equal(0, rig.Ui.scoreCount);
        Assert.False(rig.Ui.showScoreCounter);
    }

    [Theory]
    [InlineData(null, MobileInputMode.TouchButtons)]
    [InlineData(0, MobileInputMode.TouchButtons)]
    [InlineData(1, MobileInputMode.SteeringWheel)]
    public void Start_RestoresTheSavedControlMode(int? saved, MobileInputMode mode)
    {
        // The seed runs before the level boots, so the UI meets the saved value when it starts. A
        // null case leaves the key unwritten, which must read the same as a saved 0.
        using var rig = new LevelRig(seed: p => { if (saved is { } w) p.SetInt(SavedKeys.WheelButton, w); });
        Assert.Equal(mode, VehicleController.InputMode);
        var wheel = mode == MobileInputMode.SteeringWheel;
        // The chosen control wears the new sprite and the other one the old, so both pictures must
        // change together whenever the mode does.
        Assert.Same(wheel ? rig.NewSprite : rig.OldSprite, rig.Ui.WheelControl!.Picture);
        Assert.Same(wheel ? rig.OldSprite : rig.NewSprite, rig.Ui.ArrowControl!.Picture);
    }

    [Fact]
    public void ControlModeButtons_SwitchTheModeSwapTheLooksAndSaveTheChoice()
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        // Both mode buttons sit on the pause panel, which starts inactive, so the game is paused
        // before they are clicked.
        rig.Host.Click(nameof(InGameUIManager.OnPauseButton));
        rig.Host.Click("WheelControl");
        Assert.Equal(MobileInputMode.SteeringWheel, VehicleController.InputMode);
        Assert.Same(rig.NewSprite, rig.Ui.WheelControl!.Picture);
        Assert.Same(rig.OldSprite, rig.Ui.ArrowControl!.Picture);
        Assert.Equal(1, rig.Prefs.GetInt(SavedKeys.WheelButton));

        rig.Host.Click("ArrowControl");
        Assert.Equal(MobileInputMode.TouchButtons, VehicleController.InputMode);
        Assert.Same(rig.OldSprite, rig.Ui.WheelControl.Picture);
        Assert.Same(rig.NewSprite, rig.Ui.ArrowControl.Picture);
        Assert.Equal(0, rig.Prefs.GetInt(SavedKeys.WheelButton));
    }

    [Fact]
    public void Pause_WithoutAdService_ShowsThePanelInTheSameFrameAndStopsTime()
    {
        // With no ads argument the rig registers no ad service at all, which is a different case
        // from a service that reports being offline.
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        rig.Ui.OnPauseButton();
        Assert.True(rig.Shown("pausePanel"));
        Assert.False(rig.Shown("HUDPanel"));
        Assert.False(rig.Audio.musicSource.IsPlaying);
        Assert.Equal(0f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void Pause_Offline_ShowsThePanelAtOnceWithoutOverlayOrAd()
    {
        var ads = new FakeAds { Online = false };
        using var rig = new LevelRig(ads: ads);
        rig.RunUntilRacing();
        rig.Ui.OnPauseButton();
        Assert.True(rig.Shown("pausePanel"));
        Assert.False(rig.Shown("AdLoadingScreen"));
        // Only the interstitial is ruled out here; the question whether there is a connection is
        // itself recorded in Calls.
        Assert.DoesNotContain(nameof(FakeAds.ShowInterstitial2), ads.Calls);
    }

    [Fact]
    public void Pause_Online_ShowsTheOverlayForFourRealSecondsWithTheAdAfterTwo()
    {
        var ads = new FakeAds { Online = true };
        using var rig = new LevelRig(ads: ads);
        rig.RunUntilRacing();
        rig.Ui.OnPauseButton();
        Assert.True(rig.Shown("AdLoadingScreen"));
        Assert.False(rig.Shown("pausePanel"));

        // 31 frames of 0.0625 s make 1.9375 s, just short of the ad. The next frame reaches 2 s
        // exactly, and 32 more reach 4 s, when the overlay gives way to the pause panel.
        rig.Host.RunFrames(31);
        Assert.DoesNotContain(nameof(FakeAds.ShowInterstitial2), ads.Calls);
        rig.Host.Frame(); // 2 s of real time
        Assert.Contains(nameof(FakeAds.ShowInterstitial2), ads.Calls);
        Assert.True(rig.Shown("AdLoadingScreen"));

        rig.Host.RunFrames(32); // 4 s
        Assert.False(rig.Shown("AdLoadingScreen"));
        Assert.True(rig.Shown("pausePanel"));
        Assert.Equal(0f, rig.World.Time.TimeScale);
    }

    [Fact]
    public void Resume_BringsBackTheDrivingScreenAndTheMusicOnlyIfTheRadioWasPlaying()
    {
        // A new FakeAds is offline, so the pause panel opens without the overlay and Resume can be
        // clicked straight away.
        var ads = new FakeAds();
        using var rig = new LevelRig(ads: ads);
        rig.RunUntilRacing();
        rig.Ui.OnRadioButton(); // the player hides the radio panel
        Assert.False(rig.Shown("radioPanel"));

        rig.Ui.OnPauseButton();
        rig.Host.Click(nameof(InGameUIManager.OnResumeButton));
        Assert.False(rig.Shown("pausePanel"));
        Assert.True(rig.Shown("HUDPanel"));
        Assert.True(rig.Shown("driveControlsPanel"));
        // Resume shows the radio panel again even though the player had hidden it before pausing.
        Assert.True(rig.Shown("radioPanel"));
        Assert.True(rig.Audio.musicSource.IsPlaying);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.Contains(nameof(FakeAds.HideBannerNative), ads.Calls);

        // In the second round the player pauses the radio first. Resume must then leave the music
        // off, which shows that it follows the radio's state and does not simply restart the
        // track.
        rig.Ui.OnRadioPauseButton();
        rig.Ui.OnPauseButton();
        rig.Ui.OnResumeButton();
        Assert.False(rig.Audio.musicSource.IsPlaying);
        Assert.True(rig.Shown("radioPaused"));
    }

    [Fact]
    public void Restart_ReloadsTheHostAtNormalSpeedWithTheRadioPaused()
    {
        var ads = new FakeAds();
        using var rig = new LevelRig(ads: ads);
        rig.RunUntilRacing();
        rig.Ui.OnPauseButton();
        rig.Host.Click(nameof(InGameUIManager.OnRestartButton));
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.False(rig.Audio.musicSource.IsPlaying);
        Assert.Contains(nameof(FakeAds.HideBannerNative), ads.Calls);
        // The load is not finished when the click returns, so the host gets up to 2 s to bring in
        // the new scene.
        Assert.True(rig.Host.RunUntil(() => LoadedScene(rig) is not null, 2f));
        Assert.Equal("StageSetter", LoadedScene(rig));
        // A restart keeps the selected level, here the rig's default of 1.
        Assert.Equal(1, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
    }

    [Fact]
    public void MainMenu_StopsTheRadioAndTheEffectsAndLoadsTheMenu()
    {
        using var rig = new LevelRig(level: 3);
        rig.RunUntilRacing();
        // A looping effect is started by hand so that the effects source is busy; its silence
        // after the click then shows that the button stopped it.
        rig.Audio.PlaySfxLoop(SoundCues.LevelClear);
        rig.Ui.OnPauseButton();
        rig.Host.Click(nameof(InGameUIManager.OnMainMenuButton));
        Assert.False(rig.Audio.sfXSource.IsPlaying);
        Assert.False(rig.Audio.musicSource.IsPlaying);
        Assert.Equal(1f, rig.World.Time.TimeScale);
        Assert.True(rig.Host.RunUntil(() => LoadedScene(rig) is not null, 2f));
        Assert.Equal("MainMenu", LoadedScene(rig));
        Assert.Equal(3, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
    }

    [Fact]
    public void Next_RaisesTheLevelEndsTheFinishLoopAndLoadsTheHost()
    {
        var ads = new FakeAds();
        using var rig = new LevelRig(level: 5, ads: ads);
        rig.RunUntilRacing();
        rig.EnterZone("FinishZone");
        // The score count and the cash earned both begin at 0, so equality alone could hold before
        // any counting. Requiring the counter to be switched on as well makes the wait end only
        // after a real count.
        Assert.True(rig.Host.RunUntil(() => rig.Ui.scoreCount == ScoreSystem.cashEarned && rig.Ui.showScoreCounter, 20f));
        rig.Audio.PlaySfxLoop(SoundCues.LevelClear);

        rig.Host.Click("nextButton");
        Assert.Equal(6, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
        Assert.False(rig.Audio.sfXSource.IsPlaying);
        Assert.False(rig.Shown("clearPanel"));
        Assert.Contains(nameof(FakeAds.HideBannerNative), ads.Calls);
        Assert.True(rig.Host.RunUntil(() => LoadedScene(rig) is not null, 2f));
        Assert.Equal("StageSetter", LoadedScene(rig));
    }

    [Fact]
    public void Skip_RaisesTheLevelAndLoadsTheHostTouchingNothingElse()
    {
        var ads = new FakeAds();
        using var rig = new LevelRig(level: 5, ads: ads);
        rig.RunUntilRacing();
        // A frame takes off only 0.0625 s, so the run already counts about half a second left as
        // time up.
        rig.Run.timeRemaining = 0.5f;
        rig.Host.Frame(); // time up: the fail panel with Skip
        rig.Audio.PlaySfxLoop(SoundCues.LevelClear);

        rig.Host.Click(nameof(InGameUIManager.OnSkipButton));
        Assert.Equal(6, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
        Assert.True(rig.Shown("failPanel"));
        Assert.True(rig.Audio.sfXSource.IsPlaying);
        // Calls has gathered everything since the rig was built, so neither the failure nor the
        // skip asked the ad service anything, not even whether it is online.
        Assert.Empty(ads.Calls);
        Assert.Equal(1f, rig.World.Time.TimeScale); // through the loader
        Assert.True(rig.Host.RunUntil(() => LoadedScene(rig) is not null, 2f));
        Assert.Equal("StageSetter", LoadedScene(rig));
    }

    [Fact]
    public void Skip_OnTheLastLevelGoesToTheMainMenuAndKeepsTheLevel()
    {
        // The handler is called directly because the fail panel that holds the Skip button is not
        // open. Level 18 has no successor, so the saved number must stay at 18.
        using var rig = new LevelRig(level: 18);
        rig.Ui.OnSkipButton();
        Assert.Equal(18, rig.Prefs.GetInt(SavedKeys.SelectedLevel));
        Assert.True(rig.Host.RunUntil(() => LoadedScene(rig) is not null, 2f));
        Assert.Equal("MainMenu", LoadedScene(rig));
    }

    [Fact]
    public void Radio_PauseAndPlayToggleTheStationButtonsAndStepTracks()
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        rig.Host.Click(nameof(InGameUIManager.OnRadioPauseButton));
        Assert.False(rig.Audio.musicSource.IsPlaying);
        Assert.True(rig.Shown("radioPaused"));
        Assert.False(rig.Shown("radioPlay"));
        // While the radio is paused the station buttons must refuse clicks; the clicks after Play
        // show that they work again.
        Assert.False(rig.Host.CanClick("radioNext"));
        Assert.False(rig.Host.CanClick("radioPrevious"));

        rig.Host.Click(nameof(InGameUIManager.OnRadioPlayButton));
        Assert.True(rig.Audio.musicSource.IsPlaying);
        // The rig has two tracks. Next moves from index 0 to 1, the first Previous goes back to 0,
        // and the second wraps round to the last track, 1.
        rig.Host.Click("radioNext");
        Assert.Equal(1, rig.Audio.musicIndex);
        rig.Host.Click("radioPrevious");
        rig.Host.Click("radioPrevious");
        Assert.Equal(1, rig.Audio.musicIndex);
    }

    [Fact]
    public void HornClickAndCamera_PlayTheirCuesAndStepTheCameraMode()
    {
        using var rig = new LevelRig();
        rig.RunUntilRacing();
        // Throws away what the start and the countdown played, so the list below holds just the
        // horn and the click, in that order.
        rig.TakePlayed();
        rig.Host.Click(nameof(InGameUIManager.OnHornButton));
        rig.Ui.OnIngameUI();
        Assert.Equal(new[] { SoundCues.Horn, SoundCues.ButtonClick }, rig.TakePlayed());

        // Only a change of mode is checked, so the order of the camera modes can be altered
        // without breaking this test.
        var before = rig.Bus.player!.CameraMode;
        rig.Host.Click(nameof(InGameUIManager.OnCameraButton));
        Assert.NotEqual(before, rig.Bus.player.CameraMode);
    }
}
