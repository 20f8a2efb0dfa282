using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;
using Busway.Vehicle;

namespace Busway.Game.Tutorial;

/// <summary>
/// The first-run tutorial's guide. It owns every hint of both halves: first a walk through
/// mock-ups of the four menu screens, then a short practice drive whose hint sequences are
/// started by the <see cref="TutorialController"/> on the practice bus as it drives through the
/// zones "Sequence2" to "Sequence6". The same object carries the scene's
/// <see cref="Scenes.LoadingScreenManager"/>, which takes the player on to the main menu.
/// </summary>
/// <remarks>
/// Every field is scene data. The tutorial saves nothing: the control-mode choice changes the
/// vehicle controller's mode for this drive only. Sequences 2 and 5 freeze the drive (time scale
/// 0) while their hint is read and wait in real time; the others never touch the time scale.
/// The guide does no per-frame work.
/// </remarks>
public sealed class TutorialManager : Behaviour
{
    // The hints exactly as the player reads them; five of them end in a blank.
    public const string MenuPlayHint = "Click Play to Select Game Mode";
    public const string VehicleHint = "Press Play To Select Your Vehicle";
    public const string AcceleratorHint = "PRESS ACCELERATOR TO GO FORWARD ";
    public const string WaypointAheadHint = "GO TO THE WAYPOINT AHEAD ";
    public const string BrakeHint = "PRESS BRAKE TO STOP , YOU WILL ALSO GO IN REVERSE WHEN STOPPED ";
    public const string WaypointBehindHint = "GO TO THE WAYPOINT BEHIND THE CAR TO PROCEED ";
    public const string StartLineHint = "CROSS THE START LINE TO FINISH THE TUTORIAL ";
    public const string ClearedHint = "TUTORIAL CLEARED !";
    public const string TrafficHint = "AVOID TRAFFIC OR YOU WILL LOSE YOUR HEALTH";
    public const string FinishHint = "CLEAR THE LEVEL TO FINISH THE TUTORIAL";

    // How long each step of the drive's hints lasts, seconds.
    public const float DriveIntroGameSeconds = 2.5f;
    public const float AcceleratorHintGameSeconds = 3f;
    public const float BrakeFreezeRealSeconds = 3.5f;
    public const float StartLineRealSeconds = 2f;
    public const float TrafficFreezeRealSeconds = 2f;

    public GameObject? MainMenuSample;
    public GameObject? BusSelectionSample;
    public GameObject? ModeSelectSample;
    public GameObject? LevelSelectSample;

    /// <summary>Background layer of the menu half.</summary>
    public GameObject? BGCanvas;

    /// <summary>Camera of the menu half.</summary>
    public GameObject? SelectionCamera;

    /// <summary>The vehicle controller's driving camera, for the drive half.</summary>
    public GameObject? driveCamera;

    /// <summary>The hint panel.</summary>
    public GameObject? textPanel;

    /// <summary>The hint text inside <see cref="textPanel"/>.</summary>
    public Label? welcomeText;

    /// <summary>The vehicle controller's on-screen driving controls.</summary>
    public GameObject? driveControlsPanel;

    /// <summary>The control-mode choice buttons.</summary>
    public GameObject? ArrowButton;
    public GameObject? WheelButton;

    /// <summary>Waypoint markers, shown one at a time as the drive goes on.</summary>
    public GameObject? Waypoint1;
    public GameObject? Waypoint2;
    public GameObject? Waypoint3;
    public GameObject? Waypoint4;
    public GameObject? Waypoint5;

    /// <summary>Pointing hands: at the accelerator, the brake and the two control-mode buttons.</summary>
    public GameObject? hand1;
    public GameObject? hand2;
    public GameObject? hand3;
    public GameObject? hand4;

    /// <summary>The barrier that keeps the bus in the start area until it has practised.</summary>
    public GameObject? StartingAreaWall;

    /// <summary>The on-screen accelerator control.</summary>
    public GameObject? acceleratorButton;

    /// <summary>Music of the menu half; active means playing.</summary>
    public GameObject? tutorialMenuAudio;

    /// <summary>Music of the drive half; active means playing.</summary>
    public GameObject? inGameTutorialAudio;

    protected override void OnStart()
    {
        Show(driveControlsPanel, false);
        Show(tutorialMenuAudio, true);
        Hint(MenuPlayHint);
    }

    // ---- the menu half ----

    public void OnMainMenuPlay()
    {
        Show(MainMenuSample, false);
        Show(BusSelectionSample, true);
        Hint(VehicleHint);
    }

    public void OnBusSelectPlay()
    {
        Show(BusSelectionSample, false);
        Show(ModeSelectSample, true);
    }

    public void OnModeSelect()
    {
        Show(ModeSelectSample, false);
        Show(LevelSelectSample, true);
    }

    /// <summary>Leaves the menu half (its camera, background and music) for the drive.</summary>
    public void OnLevelSelectButton()
    {
        Show(textPanel, false);
        Show(LevelSelectSample, false);
        Show(tutorialMenuAudio, false);
        Show(BGCanvas, false);
        Show(SelectionCamera, false);
        Show(driveCamera, true);
        Show(inGameTutorialAudio, true);
        StartSequence(TutorialSequence1(), nameof(TutorialSequence1));
    }

    // ---- controls of the drive ----

    /// <summary>Steering wheel for this drive; the saved in-game choice stays as it was.</summary>
    public void OnWheelControllerButton() => VehicleController.InputMode = MobileInputMode.SteeringWheel;

    /// <summary>Arrow buttons for this drive; the saved in-game choice stays as it was.</summary>
    public void OnArrowsButton() => VehicleController.InputMode = MobileInputMode.TouchButtons;

    public void ONAccelerator() => Show(driveControlsPanel, true);

    // ---- the drive's hint sequences ----

    /// <summary>The start of the drive: the controls appear, then the first waypoint.</summary>
    private IEnumerator<Wait> TutorialSequence1()
    {
        yield return Wait.GameSeconds(DriveIntroGameSeconds);
        Show(textPanel, true);
        Show(driveControlsPanel, true);
        Show(hand1, true);
        Hint(AcceleratorHint);
        yield return Wait.GameSeconds(AcceleratorHintGameSeconds);
        Hint(WaypointAheadHint);
        Show(Waypoint1, true);
        Show(textPanel, false);
    }

    /// <summary>Braking and reversing: the drive stands still while the hint is read.</summary>
    public IEnumerator<Wait> TutorialSequence2()
    {
        Show(hand1, false);
        Show(acceleratorButton, false);
        Show(hand2, true);
        Show(textPanel, true);
        Time.TimeScale = 0f;
        Hint(BrakeHint);
        yield return Wait.RealSeconds(BrakeFreezeRealSeconds);
        Hint(WaypointBehindHint);
        Show(Waypoint2, true);
        Time.TimeScale = 1f;
        Show(textPanel, false);
    }

    /// <summary>Leaving the start area: the barrier goes a moment after the hint, the drive going on.</summary>
    public IEnumerator<Wait> TutorialSequence3()
    {
        Show(acceleratorButton, true);
        Show(hand2, false);
        Show(textPanel, true);
        Hint(StartLineHint);
        yield return Wait.RealSeconds(StartLineRealSeconds);
        Show(StartingAreaWall, false);
        Show(Waypoint3, true);
    }

    public IEnumerator<Wait> TutorialSequence4()
    {
        Show(Waypoint4, true);
        Show(textPanel, true);
        Show(ArrowButton, false);
        Show(WheelButton, false);
        Show(hand3, false);
        Show(hand4, false);
        Hint(ClearedHint);
        yield break;
    }

    /// <summary>Traffic: the drive stands still while the hint is read.</summary>
    public IEnumerator<Wait> TutorialSequence5()
    {
        Show(textPanel, true);
        Time.TimeScale = 0f;
        Hint(TrafficHint);
        yield return Wait.RealSeconds(TrafficFreezeRealSeconds);
        Time.TimeScale = 1f;
        Show(textPanel, false);
        Show(Waypoint5, true);
    }

    public IEnumerator<Wait> TutorialSequence6()
    {
        Show(textPanel, true);
        Hint(FinishHint);
        yield break;
    }

    private void Hint(string text)
    {
        if (welcomeText.IsAlive()) welcomeText.Text = text;
    }

    private static void Show(GameObject? target, bool shown)
    {
        if (target.IsAlive()) target.SetActive(shown);
    }
}
