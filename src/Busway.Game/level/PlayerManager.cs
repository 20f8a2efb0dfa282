using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Game.Audio;
using Busway.Game.Routes;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Game.Level;

/// <summary>
/// The game's side of the player's bus: its health, what contacts cost, the finish, the level
/// progress and the reward, and holding the bus still through the countdown and after the end.
/// </summary>
/// <remarks>
/// A "Traffic" contact costs 20 health and a "Stage" contact 30; at 0 the level fails out of
/// health. Touching "Terrain" (the ground beside the road) fails it as off-road at once. A bus
/// with no health left takes no further contacts. The zone tagged "LevelComplete" is the finish.
/// </remarks>
public sealed partial class PlayerManager : Behaviour
{
    public const float TrafficDamage = 20f;
    public const float StageDamage = 30f;
    public const float CelebrationSeconds = 6f;

    /// <summary>The chosen bus's full health: the divisor of the health bar.</summary>
    public static float startingPlayerHealth
    {
        get => RunStartingHealth.Value;
        set => RunStartingHealth.Value = value;
    }

    private static readonly RunLocal<float> RunStartingHealth = new();

    public float playerHealth;

    /// <summary>The vehicle controller on the bus's own object.</summary>
    public VehicleController? player;

    /// <summary>The object named "ScoreManager" that pays the reward.</summary>
    public GameObject? ScoreManager;

    public GameObject? driveCamera;

    /// <summary>The celebration camera of the bus model, shown at the finish.</summary>
    public GameObject? animCamera;

    /// <summary>The confetti of the bus model, shown at the finish.</summary>
    public GameObject? stageClearConfetti;

    private static GameplaySystem? Run => GameplaySystem.Instance.IsAlive() ? GameplaySystem.Instance : null;
    private static InGameUIManager? Ui => InGameUIManager.Instance.IsAlive() ? InGameUIManager.Instance : null;
    private AudioManager? Audio => AudioManager.In(World);

    protected override void OnStart()
    {
        // The countdown has already hidden the driving camera, so look among hidden objects too.
        driveCamera = World.FindObject(VehicleCamera.ObjectName, includeInactive: true);
        player = GameObject.GetBehaviour<VehicleController>();
        SetHeld(true);
        ScoreManager = World.FindObject(ScoreSystem.ObjectName, includeInactive: true);

        var buses = Run?.buses ?? Array.Empty<BusMetaData>();
        var index = BusList.SelectedIndex(Prefs, buses.Length);
        if (index >= 0)
        {
            playerHealth = buses[index].BusHealth;
            startingPlayerHealth = buses[index].BusHealth;
        }
        Ui?.UpdatePlayerHealth(playerHealth);
        Time.TimeScale = 1f;
    }

    protected override void OnLateFrame()
    {
        if (Run is { raceStarted: true, levelFailed: false }) SetHeld(false);
    }

    protected override void OnZoneEntry(GameObject other)
    {
        // A zone already taken may still report other parts of the bus entering it in the same step.
        if (!other.CompareTag(SceneTags.LevelComplete) || !other.ActiveInHierarchy) return;
        other.SetActive(false);
        var ui = Ui;
        ui?.AllPanelsOff();
        Audio?.PlaySfxLoop(SoundCues.LevelClear);

        var level = Prefs.GetInt(SavedKeys.SelectedLevel);
        if (level >= Levels.Count) ui?.DisableNextButton();
        // A bus route keeps its own progress and pay; the racing progress and reward stay untouched.
        if (RouteRun.Active(World) is { } route)
        {
            route.Finish(SavedRanges.SelectedLevel(Prefs));
        }
        else
        {
            LevelProgress.RecordFinish(Prefs, level);
            if (ScoreManager.IsAlive()) ScoreManager.GetBehaviour<ScoreSystem>()?.OnLevelComplete();
        }
        var run = Run;
        if (run is not null) run.levelComplete = true;
        player?.StopEngine();
        SetHeld(true);
        StopMotion();
        Audio?.StopRadio();
        if (run is not null)
        {
            run.raceStarted = false;
            run.LevelCompleted();
        }
        if (driveCamera.IsAlive()) driveCamera.SetActive(false);
        StartSequence(LevelCompleteAnimation(), nameof(LevelCompleteAnimation));
    }

    protected override void OnContact(Contact contact)
    {
        if (playerHealth <= 0f) return;
        var other = contact.Other;
        if (other.CompareTag(SceneTags.Traffic) || other.CompareTag(SceneTags.Stage)) RouteRun.Active(World)?.Knock();
        if (other.CompareTag(SceneTags.Traffic))
        {
            playerHealth -= TrafficDamage;
            Ui?.UpdatePlayerHealth(playerHealth);
            if (playerHealth <= 0f) OutOfHealth(crashSound: false);
        }
        if (other.CompareTag(SceneTags.Stage))
        {
            playerHealth -= StageDamage;
            Ui?.UpdatePlayerHealth(playerHealth);
            if (playerHealth <= 0f) OutOfHealth(crashSound: true);
        }
        if (other.CompareTag(SceneTags.Terrain))
        {
            playerHealth = 0f;
            player?.StopEngine();
            Audio?.PlaySfx(SoundCues.CarCrash);
            SetHeld(true);
            if (Run is { } run) run.levelFailed = true;
            Destroy(other);
            Run?.OnOffRoadLoss();
        }
    }

    private void OutOfHealth(bool crashSound)
    {
        playerHealth = 0f;
        player?.StopEngine();
        if (crashSound) Audio?.PlaySfx(SoundCues.CarCrash);
        SetHeld(true);
        if (Run is { } run)
        {
            run.levelFailed = true;
            run.OnHealthLose();
        }
    }

    /// <summary>Celebration camera and confetti, then 6 s of game time later the results.</summary>
    public IEnumerator<Wait> LevelCompleteAnimation()
    {
        if (animCamera.IsAlive()) animCamera.SetActive(true);
        if (stageClearConfetti.IsAlive()) stageClearConfetti.SetActive(true);
        yield return Wait.GameSeconds(CelebrationSeconds);
        if (RouteRun.Active(World) is { } route) route.ShowResult();
        else if (Ui is { } ui) StartSequence(ui.OnLevelComplete(playerHealth), nameof(InGameUIManager.OnLevelComplete));
    }
}
