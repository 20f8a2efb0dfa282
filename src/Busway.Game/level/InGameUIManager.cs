using System.Globalization;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;
using Busway.Game.Platform;

namespace Busway.Game.Level;

/// <summary>
/// The in-game interface of a level run: the HUD and its health bar, the level label on the
/// countdown panel, the driving controls, the radio, the pause panel and the result panels, and
/// every operation the player's buttons call during a level. Scene changes go through the
/// <see cref="LoadingScreenManager"/> on the same object.
/// </summary>
/// <remarks>
/// Pausing hides every panel, pauses the music and stops game time; when the ad service is there
/// and online, an interstitial comes first behind the ad loading overlay (2 s of real time, the
/// ad, 2 s more), then the pause panel. Resume brings back the HUD, the driving controls and the
/// radio panel, and the music if the radio was left playing.
/// </remarks>
public sealed partial class InGameUIManager : Behaviour
{
    public const string LevelLabelPrefix = "Level: ";
    public const float AdOverlaySeconds = 2f;

    /// <summary>The in-game UI of the running level, or none.</summary>
    public static InGameUIManager? Instance
    {
        get => RunInstance.Value;
        private set => RunInstance.Value = value;
    }

    private static readonly RunLocal<InGameUIManager?> RunInstance = new();

    public GameObject? nextButton;
    public GameObject? pausePanel;
    public GameObject? failPanel;
    public Label? failPanelText;
    public GameObject? healthFailBar;
    public GameObject? timeFailBar;
    public GameObject? offRoadFailBar;
    public GameObject? clearPanel;
    public Label? clearPanelText;
    public Label? clearPanelHPText;
    public Label? clearPanelTimeTakenText;
    public Label? clearPanelTimeRemainingText;
    public GameObject? HUDPanel;
    public GameObject? driveControlsPanel;

    /// <summary>The panels <see cref="AllPanelsOff"/> hides; must include the pause panel.</summary>
    public List<GameObject> allPanels = new();

    public Button? WheelControl;
    public Button? ArrowControl;
    public bool showScoreCounter;
    public int scoreCount;
    public Slider? PlayerHealthSlider;
    public Label? levelNameinCountdownPanel;
    public GameObject? radioPanel;
    public GameObject? radioPlay;
    public GameObject? radioPaused;
    public GameObject? radioNext;
    public GameObject? radioPrevious;

    /// <summary>Look of the control-mode button not in force.</summary>
    public TextureData? oldSprite;

    /// <summary>Look of the control-mode button in force.</summary>
    public TextureData? newSprite;

    private AudioManager? Audio => AudioManager.In(World);

    private ILevelAds? Ads => LevelServices.Ads(World);

    private LoadingScreenManager? Loader => GameObject.GetBehaviour<LoadingScreenManager>();

    protected override void OnCreate()
    {
        if (!Instance.IsLiveIn(this)) Instance = this;
    }

    protected override void OnStart()
    {
        if (Prefs.GetInt(SavedKeys.WheelButton) != 0) ShowMode(MobileInputMode.SteeringWheel);
        else ShowMode(MobileInputMode.TouchButtons);

        if (levelNameinCountdownPanel.IsAlive())
            levelNameinCountdownPanel.Text = LevelLabelPrefix + LoadAdditiveLevel.currentLevel.ToString(CultureInfo.InvariantCulture);

        scoreCount = 0;
        showScoreCounter = false;
        SetRadioStepping(false);
        OnRadioPlayButton();
    }

    /// <summary>Hides every panel of <see cref="allPanels"/>, in list order.</summary>
    public void AllPanelsOff()
    {
        foreach (var panel in allPanels)
            if (panel.IsAlive()) panel.SetActive(false);
    }

    public void OnPauseButton()
    {
        AllPanelsOff();
        StartSequence(ShowAds(pausePanel), nameof(ShowAds));
        Audio?.musicSource?.Pause();
        Time.TimeScale = 0f;
    }

    /// <summary>The interstitial step before a panel: only with a live ad service that is online.</summary>
    private IEnumerator<Wait> ShowAds(GameObject? panel) =>
        InterstitialStep.Before(panel, () => Ads, static ads => ads.ShowInterstitial2(), AdOverlaySeconds, AdOverlaySeconds);

    public void OnResumeButton()
    {
        Ads?.HideBannerNative();
        AllPanelsOff();
        Show(HUDPanel);
        Show(driveControlsPanel);
        Show(radioPanel);
        // Paused during the countdown, the pause took its numbers away with every other panel; they come back with the rest.
        if (GameplaySystem.Instance is { } run && run.IsLiveIn(this) && !run.raceStarted && !run.levelFailed && !run.levelComplete) Show(run.startTimerPanel);
        if (radioPlay.IsAlive() && radioPlay.ActiveInHierarchy) Audio?.musicSource?.Play();
        Time.TimeScale = 1f;
    }

    public void OnRestartButton()
    {
        Ads?.HideBannerNative();
        AllPanelsOff();
        Loader?.LoadLevelString(SceneNames.StageSetter);
        Time.TimeScale = 1f;
        Audio?.StopRadio();
    }

    public void OnMainMenuButton()
    {
        Ads?.HideBannerNative();
        StartSequence(BackMainMenu(), nameof(BackMainMenu));
    }

    private IEnumerator<Wait> BackMainMenu()
    {
        AllPanelsOff();
        Time.TimeScale = 1f;
        Audio?.StopRadio();
        Audio?.sfXSource?.Stop();
        Loader?.LoadLevelString(SceneNames.MainMenu);
        yield return Wait.NextFrame;
    }

    public void OnNextButton()
    {
        Ads?.HideBannerNative();
        AllPanelsOff();
        Prefs.SetInt(SavedKeys.SelectedLevel, Prefs.GetInt(SavedKeys.SelectedLevel) + 1);
        Loader?.LoadLevelString(SceneNames.StageSetter);
        Audio?.StopRadio();
        // Also ends the looping "LevelClear" cue of the finish.
        Audio?.sfXSource?.Stop();
    }

    /// <summary>
    /// Skips to the next level, touching nothing else. From the last level there is no level to
    /// skip to: the player goes back to the main menu and the selected level stays the last one.
    /// </summary>
    public void OnSkipButton()
    {
        var level = Prefs.GetInt(SavedKeys.SelectedLevel);
        if (level >= Levels.Count)
        {
            Loader?.LoadLevelString(SceneNames.MainMenu);
            return;
        }
        Prefs.SetInt(SavedKeys.SelectedLevel, level + 1);
        Loader?.LoadLevelString(SceneNames.StageSetter);
    }

    public void OnCameraButton() => VehicleController.ActivePlayer?.NextCameraMode();

    public void OnWheelControllerButton()
    {
        ShowMode(MobileInputMode.SteeringWheel);
        Prefs.SetInt(SavedKeys.WheelButton, 1);
    }

    public void OnArrowsButton()
    {
        ShowMode(MobileInputMode.TouchButtons);
        Prefs.SetInt(SavedKeys.WheelButton, 0);
    }

    /// <summary>Sets the driving controls' mode; the chosen mode's button wears <see cref="newSprite"/>.</summary>
    private void ShowMode(MobileInputMode mode)
    {
        VehicleController.InputMode = mode;
        var wheel = mode == MobileInputMode.SteeringWheel;
        if (WheelControl.IsAlive()) WheelControl.Picture = wheel ? newSprite : oldSprite;
        if (ArrowControl.IsAlive()) ArrowControl.Picture = wheel ? oldSprite : newSprite;
    }

    public void OnRadioButton()
    {
        if (!radioPanel.IsAlive()) return;
        radioPanel.SetActive(!radioPanel.ActiveInHierarchy);
    }

    public void OnRadioNextButton() => Audio?.ChangeMusicNext();

    public void OnRadioPreviousButton() => Audio?.ChangeMusicPrevious();

    public void OnRadioPlayButton()
    {
        Audio?.StartRadio();
        Hide(radioPaused);
        Show(radioPlay);
        SetRadioStepping(true);
    }

    public void OnRadioPauseButton()
    {
        Audio?.StopRadio();
        Show(radioPaused);
        Hide(radioPlay);
        SetRadioStepping(false);
    }

    public void OnHornButton() => Audio?.PlaySfx(SoundCues.Horn);

    /// <summary>The click of the in-game buttons.</summary>
    public void OnIngameUI() => Audio?.PlaySfx(SoundCues.ButtonClick);

    /// <summary>The health bar: <paramref name="health"/> of the bus's full health, empty below 0.</summary>
    public void UpdatePlayerHealth(float health)
    {
        if (PlayerHealthSlider.IsAlive())
            PlayerHealthSlider.Value = Math.Clamp(health / PlayerManager.startingPlayerHealth, 0f, 1f);
    }

    private void SetRadioStepping(bool interactable)
    {
        if (radioNext.IsAlive() && radioNext.GetBehaviour<Button>() is { } next) next.Interactable = interactable;
        if (radioPrevious.IsAlive() && radioPrevious.GetBehaviour<Button>() is { } previous) previous.Interactable = interactable;
    }

    private static void Show(GameObject? panel)
    {
        if (panel.IsAlive()) panel.SetActive(true);
    }

    private static void Hide(GameObject? panel)
    {
        if (panel.IsAlive()) panel.SetActive(false);
    }
}
