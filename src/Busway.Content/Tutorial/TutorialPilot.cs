using Busway.Engine.Core;
using Busway.Vehicle;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Tutorial;

public enum TutorialPilotStage
{
    /// <summary>Forward to the waypoint ahead, in the yard.</summary>
    ToBrakeZone,

    /// <summary>Brake to a stop, then hold the brake: the bus reverses to the waypoint behind it.</summary>
    Reversing,

    /// <summary>Standing on the handbrake until the barrier at the gate has gone.</summary>
    WaitingForGate,

    /// <summary>Out of the yard, through the traffic to the finish.</summary>
    ToFinish,
}

/// <summary>
/// Drives the practice bus through the tutorial as a player following the hints would: forward
/// to the first waypoint, brake and reverse to the one behind, wait for the barrier, then the
/// autopilot takes it through the traffic to the finish. It reads the course from the zones and
/// the barrier themselves, so it follows the scene as built.
/// </summary>
public sealed class TutorialPilot : IVehicleDriver
{
    /// <summary>Speed in the yard, m/s: a careful first drive.</summary>
    public const float YardSpeed = 6f;

    /// <summary>Speed on the roads, m/s (about 54 km/h).</summary>
    public const float RoadSpeed = 15f;

    private readonly GameObject _brakeZone;
    private readonly GameObject _reverseZone;
    private readonly GameObject _barrier;
    private readonly Autopilot _yard;
    private readonly Autopilot _road;

    public TutorialPilot(Route route, GameObject brakeZone, GameObject reverseZone, GameObject barrier)
    {
        _brakeZone = brakeZone;
        _reverseZone = reverseZone;
        _barrier = barrier;
        // Stop a little past the waypoint ahead, short of the barrier.
        _yard = new Autopilot(route, TutorialCourse.HomeLane, TutorialCourse.BrakeZone + 6f) { SpeedLimit = YardSpeed };
        _road = new Autopilot(route, TutorialCourse.HomeLane, TutorialCourse.Finish + 30f) { SpeedLimit = RoadSpeed };
    }

    public TutorialPilotStage Stage { get; private set; }

    /// <summary>The autopilot on the roads, for reports.</summary>
    public Autopilot Road => _road;

    public DriveInput Drive(VehicleController vehicle, float dt)
    {
        if (Stage == TutorialPilotStage.ToBrakeZone && !_brakeZone.IsAlive()) Stage = TutorialPilotStage.Reversing;
        if (Stage == TutorialPilotStage.Reversing && !_reverseZone.IsAlive()) Stage = TutorialPilotStage.WaitingForGate;
        if (Stage == TutorialPilotStage.WaitingForGate && !(_barrier.IsAlive() && _barrier.ActiveInHierarchy)) Stage = TutorialPilotStage.ToFinish;

        switch (Stage)
        {
            case TutorialPilotStage.ToBrakeZone:
                return _yard.Drive(vehicle, dt);
            case TutorialPilotStage.Reversing:
                // Straight back: the bus stands square in its lane.
                return new DriveInput(0f, vehicle.InReverse && vehicle.ForwardSpeed < -2.5f ? 0.3f : 1f, 0f, false);
            case TutorialPilotStage.WaitingForGate:
                return new DriveInput(0f, 0f, 0f, true);
            default:
                return _road.Drive(vehicle, dt);
        }
    }
}
