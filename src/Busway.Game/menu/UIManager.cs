using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Platform.DailyRewards;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Game.Platform;

using Busway.Game.Routes;

namespace Busway.Game.Menu;

/// <summary>
/// The main menu hub: switches its screens in answer to the menu's controls, shows the cash in
/// the header, opens the daily-reward panel and finally starts a level. The way to a level is
/// always main screen, bus selection, mode selection, level selection, then the play sequence.
/// </summary>
/// <remarks>
/// Every field but <see cref="instance"/> is scene data. The visible screen is the set of active
/// panels; no panel is created or destroyed here. Within one operation the sweep over
/// <see cref="allPanels"/> comes before the shows, and the sound cue is the last step.
/// Esc (or the pad's east button) goes back one screen, and on the main screen asks whether to
/// quit. The same object carries the <see cref="LoadingScreenManager"/> that loads the level.
/// </remarks>
public sealed class UIManager : Behaviour
{
    public const float InterstitialLeadSeconds = 2f;
    public const float InterstitialTailSeconds = 2f;

    /// <summary>The menu of the scene loaded last; a later menu replaces an earlier one.</summary>
    public static UIManager? instance
    {
        get => RunInstance.Value;
        set => RunInstance.Value = value;
    }

    private static readonly RunLocal<UIManager?> RunInstance = new();

    public Label? HeaderCashDisplay;
    public GameObject? exitPanel;
    public GameObject? levelSelectPanel;
    public GameObject? modeSelectPanel;
    public GameObject? mainMenuPanel;
    public GameObject? busSelectPanel;

    /// <summary>The 3D bus showroom.</summary>
    public GameObject? busContainer;

    public GameObject? settingsPanel;

    /// <summary>The panels the backward operations hide in one sweep.</summary>
    public List<GameObject> allPanels = new();

    public GameObject? BGImage;
    public GameObject? buyPopup;

    /// <summary>The daily-reward provider's panel; looked up by its name at start when not set.</summary>
    public GameObject? dailyRewardPanel;

    public GameObject? topHeader;

    private TimedSequence? _interstitial;
    private bool _levelRequested;

    /// <summary>The live menu of this world, or none.</summary>
    public static UIManager? Current(World world) => instance.LiveIn(world);

    /// <summary>True from the moment a level has been asked for; the menu then takes no more input.</summary>
    public bool LevelRequested => _levelRequested;

    /// <summary>True while an interstitial step is counting down.</summary>
    public bool InterstitialRunning => _interstitial is { IsRunning: true };

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        if (Time.TimeScale == 0f) Time.TimeScale = 1f;
        World.GetService<IScreenSleep>()?.NeverSleep();
        if (!dailyRewardPanel.IsAlive())
        {
            // The panel usually starts hidden, so a hidden one counts too.
            dailyRewardPanel = World.FindObject(DailyRewardProvider.PanelName)
                ?? World.FindObject(DailyRewardProvider.PanelName, includeInactive: true);
        }
        ShowCash();
        topHeader.Show(true);
    }

    protected override void OnFrame()
    {
        if (World.Widgets.KeysCaptured) return;
        if (Input.WasPressed(Key.Escape) || Input.WasPressed(GamepadButton.East)) Back();
    }

    /// <summary>Shows the saved cash in the header, in plain digits.</summary>
    public void ShowCash()
    {
        if (HeaderCashDisplay.IsAlive())
            HeaderCashDisplay.Text = SavedRanges.Cash(Prefs).ToString(CultureInfo.InvariantCulture);
    }

    public void OnExitButton()
    {
        mainMenuPanel.Show(false);
        exitPanel.Show(true);
        Play(SoundCues.ButtonClick);
    }

    public void OnCancelExitButton()
    {
        exitPanel.Show(false);
        mainMenuPanel.Show(true);
        Play(SoundCues.ButtonClick);
    }

    public void OnDoExitButton() => World.Quit();

    public void OnSettings()
    {
        settingsPanel.Show(true);
        Play(SoundCues.ButtonClick);
    }

    public void OnSettingsBack()
    {
        settingsPanel.Show(false);
        Play(SoundCues.ButtonClick);
    }

    /// <summary>The main screen's play control: the showroom at once, its controls after the interstitial step.</summary>
    public void OnMainMenuPlay()
    {
        ShowInterAds(busSelectPanel);
        mainMenuPanel.Show(false);
        BGImage.Show(false);
        busContainer.Show(true);
        Play(SoundCues.ButtonClick);
    }

    /// <summary>The bus-selection play control, usable only while an owned bus is shown.</summary>
    public void OnCarSelectDone()
    {
        busContainer.Show(false);
        busSelectPanel.Show(false);
        modeSelectPanel.Show(true);
        BGImage.Show(true);
        Play(SoundCues.CarSelect);
    }

    public void OnBusSelectExit()
    {
        HideAllPanels();
        busContainer.Show(false);
        busSelectPanel.Show(false);
        mainMenuPanel.Show(true);
        BGImage.Show(true);
        Play(SoundCues.ButtonClick);
    }

    /// <summary>Racing: on to the levels.</summary>
    public void OnRacingModeSelect()
    {
        RouteModeChoice.Chosen = false;
        modeSelectPanel.Show(false);
        levelSelectPanel.Show(true);
        Play(SoundCues.ButtonClick);
    }

    /// <summary>The bus route with stops and passengers: on to the same levels, which show their route stars.</summary>
    public void OnRouteModeSelect()
    {
        RouteModeChoice.Chosen = true;
        modeSelectPanel.Show(false);
        levelSelectPanel.Show(true);
        Play(SoundCues.ButtonClick);
    }

    public void OnModeSelectExitButton()
    {
        HideAllPanels();
        BGImage.Show(false);
        busSelectPanel.Show(true);
        busContainer.Show(true);
        Play(SoundCues.ButtonClick);
    }

    public void OnLevelSelectDone() => levelSelectPanel.Show(false);

    public void OnLevelSelectExitButton()
    {
        HideAllPanels();
        modeSelectPanel.Show(true);
    }

    public void OnBuyPopupExit()
    {
        buyPopup.Show(false);
        Play(SoundCues.ButtonClick);
    }

    public void OnDailyRewardButton()
    {
        dailyRewardPanel.Show(true);
        Play(SoundCues.ButtonClick);
    }

    public void OnDailyRewardPanelExit()
    {
        dailyRewardPanel.Show(false);
        mainMenuPanel.Show(true);
        topHeader.Show(true);
        Play(SoundCues.ButtonClick);
    }

    /// <summary>
    /// Starts the chosen level: the interstitial step, then the cue "LevelStart" and the load of
    /// the gameplay host, which reads the saved level and bus. A level is asked for once: presses
    /// after the first do nothing, so one press never becomes two loads.
    /// </summary>
    public void PlayGame()
    {
        if (_levelRequested) return;
        _levelRequested = true;
        StartSequence(PlaySequence(), nameof(PlaySequence));
    }

    /// <summary>Opens a link with the platform's link opener.</summary>
    public void LinkPlay(string link) => MenuServices.OpenLink(World, link);

    /// <summary>
    /// Goes back one screen: closes the topmost popup or overlay, else steps back along the way
    /// to a level, and on the main screen asks whether to quit. Does nothing while an
    /// interstitial step runs or a level is loading.
    /// </summary>
    public void Back()
    {
        if (_levelRequested || InterstitialRunning) return;
        if (Shown(buyPopup)) OnBuyPopupExit();
        else if (Shown(exitPanel)) OnCancelExitButton();
        else if (Shown(dailyRewardPanel)) OnDailyRewardPanelExit();
        else if (Shown(settingsPanel)) OnSettingsBack();
        else if (Shown(levelSelectPanel)) OnLevelSelectExitButton();
        else if (Shown(modeSelectPanel)) OnModeSelectExitButton();
        else if (Shown(busSelectPanel)) OnBusSelectExit();
        else if (Shown(mainMenuPanel)) OnExitButton();
    }

    private static bool Shown(GameObject? panel) => panel.IsAlive() && panel.ActiveInHierarchy;

    private IEnumerator<Wait> PlaySequence()
    {
        var step = ShowInterAds(null);
        if (step is { IsRunning: true }) yield return Wait.ForSequence(step);
        Play(SoundCues.LevelStart);
        var loader = GameObject.GetBehaviour<LoadingScreenManager>();
        if (loader is null) Log.Write("The menu has no loading screen manager; the level cannot be loaded");
        else loader.LoadLevelString(SceneNames.StageSetter);
    }

    /// <summary>
    /// The interstitial step: with an ad service and a network, the ad loading overlay for 2 s
    /// of real time, the first slot's interstitial, 2 s more, the overlay off; then, in every
    /// case, the given panel. Without either it all happens inside this call.
    /// </summary>
    private TimedSequence ShowInterAds(GameObject? panel)
    {
        var step = InterstitialStep.Before(panel, () => MenuServices.Ads(World), static ads => ads.ShowInterstitial1(),
            InterstitialLeadSeconds, InterstitialTailSeconds);
        _interstitial = StartSequence(step, nameof(ShowInterAds));
        return _interstitial;
    }

    private void HideAllPanels()
    {
        foreach (var panel in allPanels) panel.Show(false);
    }

    private void Play(string cue) => AudioManager.In(World)?.PlaySfx(cue);
}
