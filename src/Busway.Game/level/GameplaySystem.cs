using System.Globalization;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Hud;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;
using Busway.Game.Platform;

namespace Busway.Game.Level;

/// <summary>
/// One attempt at one level: spawns the chosen bus, counts down to the start, runs the level's
/// clock with its time bar and the almost-time-up warning, drives the speed gauge, and is the
/// one way the three failures and the finish reach the in-game UI and the audio.
/// </summary>
/// <remarks>
/// The clock starts with the very first frame, so the countdown counts against the time limit
/// (20 s per level number plus 120 s). Under 30 s the bar turns red, the beep sounds, the music
/// drops to 0.4 and the bar flickers; with less than 1 s left the level fails as time-up. After a
/// failure the clock keeps running but can neither warn nor fail again; after the finish it stops.
/// </remarks>
public sealed class GameplaySystem : Behaviour
{
    public const float WarningSeconds = 30f;
    public const float TimeUpSeconds = 1f;
    public const float WarningMusicVolume = 0.4f;
    public const float FlashSeconds = 1.5f;
    public const string LevelFailLine = "LevelFail";
    public const string GoText = "GO";
    public static readonly Color32 WarningColor = HudColours.Warning;

    /// <summary>The level run of the scene being played, or none.</summary>
    public static GameplaySystem? Instance
    {
        get => RunInstance.Value;
        private set => RunInstance.Value = value;
    }

    private static readonly RunLocal<GameplaySystem?> RunInstance = new();

    /// <summary>Every bus, in the shop's order; the saved bus index picks one.</summary>
    public BusMetaData[] buses = Array.Empty<BusMetaData>();

    /// <summary>Countdown steps; counted down to 0.</summary>
    public int startingCountdown;

    public Label? startingText;
    public GameObject? startTimerPanel;
    public GameObject? driveControlsPanel;

    /// <summary>The speed gauge: an object carrying an image whose fill shows the speed.</summary>
    public GameObject? speedFiller;

    /// <summary>One camera object per countdown step, shown one at a time.</summary>
    public GameObject[] startingCam = Array.Empty<GameObject>();

    /// <summary>The warning beep sounds while this object is active.</summary>
    public GameObject? beepSource;

    public float currentSpeed;
    public float maxspeed;
    public float timeRemaining;
    public Slider? timeRemainingSlider;
    public Image? timeSliderFillImage;
    public Image? timeSliderBGImage;
    public float timeSliderBGFade;
    public float timeSliderFillFade;

    /// <summary>The object carrying the in-game UI.</summary>
    public GameObject? InGameUiController;

    public float thisLevelTime;
    public bool levelComplete;
    public bool raceStarted;
    public bool levelFailed;

    /// <summary>The vehicle package's driving camera object.</summary>
    public GameObject? driveCamera;

    private TimedSequence? _flicker;

    /// <summary>The bus created for this run, once the start hook has run.</summary>
    public GameObject? SpawnedBus { get; private set; }

    private InGameUIManager? Ui => InGameUiController.IsAlive() ? InGameUiController.GetBehaviour<InGameUIManager>() : null;

    private AudioManager? Audio => AudioManager.In(World);

    /// <summary>The time limit of a level, in seconds.</summary>
    public static float TimeLimitOf(int level) => 20 * level + 120;

    protected override void OnCreate()
    {
        if (!Instance.IsLiveIn(this)) Instance = this;
        World.GetService<IScreenSleep>()?.NeverSleep();
    }

    protected override void OnStart()
    {
        Audio?.musicSource?.Pause();

        var level = SelectedLevel.Playable(Prefs, Log);
        levelComplete = false;
        thisLevelTime = TimeLimitOf(level);
        timeRemaining = thisLevelTime;

        var bus = ChosenBus();
        if (bus is not null)
        {
            if (bus.BusObject is { } model) SpawnedBus = World.Instantiate(model, parent: Transform);
            else Log.Write($"Bus {bus.RecordName} has no model to drive");
            PlayerManager.startingPlayerHealth = bus.BusHealth;
            maxspeed = bus.topSpeed;
        }

        StartSequence(CountDown(), nameof(CountDown));
    }

    /// <summary>The saved bus; the first one, with a line in the log, when the saved index names none.</summary>
    private BusMetaData? ChosenBus()
    {
        var saved = Prefs.GetInt(SavedKeys.SelectedBus);
        var index = BusList.SelectedIndex(Prefs, buses.Length);
        if (index < 0)
        {
            Log.Write("No buses to drive in this level");
            return null;
        }
        if (index != saved) Log.Write($"Saved {SavedKeys.SelectedBus} {saved} names no bus; driving bus {index}");
        return buses[index];
    }

    protected override void OnFrame()
    {
        if (levelComplete) return;
        TimeSlider();
        SpeedFillAmount();
    }

    /// <summary>One tick of the level clock.</summary>
    public void TimeSlider()
    {
        timeRemaining -= Time.DeltaTime;
        if (timeRemainingSlider.IsAlive()) timeRemainingSlider.Value = Math.Clamp(timeRemaining / thisLevelTime, 0f, 1f);
        if (timeRemaining < WarningSeconds && !levelFailed)
        {
            if (Audio?.musicSource is { } music) music.Volume = WarningMusicVolume;
            AlmostTimeUp();
        }
        if (timeRemaining < TimeUpSeconds && !levelFailed)
        {
            levelFailed = true;
            Log.Write(LevelFailLine);
            OnTimeLoss();
        }
    }

    /// <summary>Red bar, beep, and the flicker (started once per level run).</summary>
    public void AlmostTimeUp()
    {
        if (timeSliderFillImage.IsAlive()) timeSliderFillImage.Color = Hud.HudColours.WarningFor(InterfacePreferences.ColourSafe(Prefs));
        if (EffectOf(timeSliderBGImage) is { } bg) bg.EffectFactor = timeSliderBGFade;
        if (EffectOf(timeSliderFillImage) is { } fill) fill.EffectFactor = timeSliderFillFade;
        if (beepSource.IsAlive()) beepSource.SetActive(true);
        if (_flicker is not { IsRunning: true }) _flicker = StartSequence(FlickerTimeSlider(FlashSeconds), nameof(FlickerTimeSlider));
    }

    /// <summary>The gauge follows the player's bus; with no bus it keeps the last speed.</summary>
    public void SpeedFillAmount()
    {
        if (VehicleController.ActivePlayer is { } vehicle) currentSpeed = vehicle.SpeedKmh;
        if (speedFiller.IsAlive() && speedFiller.GetBehaviour<Image>() is { } gauge)
            gauge.FillAmount = Math.Clamp(currentSpeed / maxspeed, 0f, 1f);
    }

    /// <summary>The bus ran out of health (the player bus has already set <see cref="levelFailed"/>).</summary>
    public void OnHealthLose()
    {
        if (!levelFailed) return;
        Log.Write(LevelFailLine);
        if (Ui is { } ui) StartSequence(ui.OnHealthLevelFailed(), nameof(InGameUIManager.OnHealthLevelFailed));
        Audio?.musicSource?.Pause();
    }

    public void OnTimeLoss()
    {
        if (!levelFailed) return;
        Ui?.OnTimeLevelFailed();
        Audio?.musicSource?.Pause();
        if (beepSource.IsAlive()) beepSource.SetActive(false);
    }

    public void OnOffRoadLoss()
    {
        Ui?.OnOffRoadLevelFailed();
        Audio?.musicSource?.Pause();
    }

    /// <summary>The bus reached the finish: the warning beep stops.</summary>
    public void LevelCompleted()
    {
        if (beepSource.IsAlive()) beepSource.SetActive(false);
    }

    /// <summary>Shows each number for 1 s of game time, then "GO", and starts the race 1 s later.</summary>
    public IEnumerator<Wait> CountDown()
    {
        Audio?.PlaySfx(SoundCues.CountDown);
        if (driveCamera.IsAlive()) driveCamera.SetActive(false);
        var i = 0;
        while (startingCountdown > 0)
        {
            // A scene with fewer cameras than steps keeps counting; the step just has no camera of its own.
            var cam = i < startingCam.Length && startingCam[i].IsAlive() ? startingCam[i] : null;
            cam?.SetActive(true);
            if (startingText.IsAlive()) startingText.Text = startingCountdown.ToString(CultureInfo.InvariantCulture);
            yield return Wait.GameSeconds(1f);
            cam?.SetActive(false);
            startingCountdown--;
            i++;
        }

        if (startingText.IsAlive()) startingText.Text = GoText;
        if (driveCamera.IsAlive()) driveCamera.SetActive(true);
        yield return Wait.GameSeconds(1f);

        Audio?.PlaySfx(SoundCues.EngineStart);
        Audio?.musicSource?.Play();
        raceStarted = true;
        if (startTimerPanel.IsAlive()) startTimerPanel.SetActive(false);
        if (driveControlsPanel.IsAlive()) driveControlsPanel.SetActive(true);
    }

    /// <summary>
    /// Alternates both fade factors between 1 and 0, <paramref name="secondsForOneFlash"/> per
    /// full flash, for the rest of the level run; the warning hands them to the bar's effects.
    /// </summary>
    public IEnumerator<Wait> FlickerTimeSlider(float secondsForOneFlash)
    {
        var remainingAtStart = timeRemaining;
        if (remainingAtStart <= 0f) yield break;
        while (remainingAtStart > 0f)
        {
            var flashIn = secondsForOneFlash * 0.5f;
            var flashOut = secondsForOneFlash * 0.5f;
            float t = 0f;
            while (t <= flashIn)
            {
                timeSliderBGFade = 1f;
                timeSliderFillFade = 1f;
                yield return Wait.NextFrame;
                t += Time.DeltaTime;
            }
            t = 0f;
            while (t <= flashOut)
            {
                timeSliderBGFade = 0f;
                timeSliderFillFade = 0f;
                yield return Wait.NextFrame;
                t += Time.DeltaTime;
            }
            timeSliderBGFade = 0f;
            timeSliderFillFade = 0f;
        }
    }

    private static TransitionEffect? EffectOf(Image? image)
    {
        if (!image.IsAlive()) return null;
        return image.GameObject.GetBehaviour<TransitionEffect>() ?? image.GameObject.GetBehaviourInChildren<TransitionEffect>(includeInactive: true);
    }
}
