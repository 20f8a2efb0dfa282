using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Engine.Sequences;
using Busway.Game.Scenes;
using Busway.Vehicle;

namespace Busway.Game.Tutorial;

/// <summary>
/// The practice bus's side of the tutorial. As the bus drives through the zones named
/// "Sequence2" to "Sequence6" it starts the guide's matching hint sequence (each zone is used
/// up on entry, so each step fires once, in whatever order the bus reaches them); at the zone
/// tagged "LevelComplete" it stops the bus, shows the celebration and 6 s of game time later
/// goes on to the main menu through the loader on the guide's object.
/// </summary>
/// <remarks>
/// Unlike a level run it counts no time, takes no health, pays no cash and saves nothing.
/// Zones with any other name are ignored. The bus is held still while the on-screen driving
/// controls are hidden (through the menu half and the first moments of the drive, and after the
/// finish): the keyboard and gamepad drive it too, and must not take it away behind the menu
/// mock-ups or before the guide has shown the controls. The finish is taken once, however many
/// parts of the bus report entering it. The guide's step sequences run owned by this controller,
/// so they end when the tutorial scene goes.
/// </remarks>
public sealed class TutorialController : Behaviour
{
    public const float CelebrationSeconds = 6f;

    private static readonly string[] StepZones = { "Sequence2", "Sequence3", "Sequence4", "Sequence5", "Sequence6" };

    /// <summary>The tutorial guide; its object also carries the scene's loader.</summary>
    public TutorialManager? tm;

    /// <summary>The vehicle controller on the bus's own object, taken at the start hook.</summary>
    public VehicleController? player;

    /// <summary>The celebration camera.</summary>
    public GameObject? animCamera;

    public GameObject? stageClearConfetti;

    /// <summary>The vehicle package's on-screen driving controls.</summary>
    public GameObject? driveControlsPanel;

    private Rigidbody? _body;
    private bool _finished;

    // The steps' hint sequences, made as the drive starts so that entering a step's zone makes
    // nothing (each zone is used up on entry, so each is run once).
    private readonly IEnumerator<Wait>?[] _steps = new IEnumerator<Wait>?[StepZones.Length];

    /// <summary>True once the bus has reached the finish.</summary>
    public bool Finished => _finished;

    protected override void OnStart()
    {
        player = GameObject.GetBehaviour<VehicleController>();
        _body = player?.GameObject.GetBehaviour<Rigidbody>();
        if (tm is not null)
            for (var k = 0; k < _steps.Length; k++) _steps[k] = Step(k + 2);
        HoldWhileControlsHidden();
    }

    protected override void OnPhysicsStep() => HoldWhileControlsHidden();

    protected override void OnZoneEntry(GameObject other)
    {
        // A step zone used up earlier in this physics step may still report another part of the bus.
        if (!other.IsAlive()) return;
        if (other.CompareTag(SceneTags.LevelComplete) && !_finished)
        {
            _finished = true;
            player?.StopEngine();
            Hold(true);
            if (_body.IsAlive()) _body.Velocity = Vector3.Zero;
            StartSequence(LevelCompleteAnimation(), nameof(LevelCompleteAnimation));
        }
        for (var k = 0; k < StepZones.Length; k++)
        {
            if (other.Name != StepZones[k]) continue;
            RunSequence(_steps[k] ?? Step(k + 2), StepZones[k]);
            _steps[k] = null;
            Destroy(other);
        }
    }

    /// <summary>The celebration, then the main menu.</summary>
    public IEnumerator<Wait> LevelCompleteAnimation()
    {
        Show(animCamera, true);
        Show(stageClearConfetti, true);
        Show(driveControlsPanel, false);
        yield return Wait.GameSeconds(CelebrationSeconds);
        tm!.GameObject.GetRequiredBehaviour<LoadingScreenManager>().LoadLevelString(SceneNames.MainMenu);
    }

    private IEnumerator<Wait> Step(int k) => k switch
    {
        2 => tm!.TutorialSequence2(),
        3 => tm!.TutorialSequence3(),
        4 => tm!.TutorialSequence4(),
        5 => tm!.TutorialSequence5(),
        _ => tm!.TutorialSequence6(),
    };

    private void HoldWhileControlsHidden() =>
        Hold(_finished || !(driveControlsPanel.IsAlive() && driveControlsPanel.ActiveInHierarchy));

    private void Hold(bool held)
    {
        if (_body.IsAlive()) _body.IsKinematic = held;
    }

    private static void Show(GameObject? target, bool shown)
    {
        if (target.IsAlive()) target.SetActive(shown);
    }
}
