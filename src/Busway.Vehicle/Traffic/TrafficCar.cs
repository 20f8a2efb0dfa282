using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Vehicle.Traffic;

/// <summary>
/// Moves a body the physics does not push (a traffic car): given the pose it must reach by the
/// end of the coming step, it travels there by velocity, so what it hits is shoved and both
/// sides hear of the contact. A step of 0 puts it there at once.
/// </summary>
public interface IKinematicMover
{
    void MoveKinematic(Vector3 position, Quaternion rotation, float dt);
}

/// <summary>
/// One car of the traffic, tagged "Traffic": it keeps to its lane of a route at its own
/// cruising speed. The <see cref="TrafficSystem"/> that owns it decides each step how fast it
/// may go (the car ahead, the bus, obstacles, curves) and moves it.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public const string TrafficTag = "Traffic";

    /// <summary>A full blink of the indicators, on and off, seconds.</summary>
    public const float BlinkPeriod = 0.7f;

    public Route Route { get; internal set; } = null!;

    /// <summary>The lane it drives in; during a lane change, the lane it is leaving until it is across.</summary>
    public int LaneIndex { get; internal set; }
    public Lane Lane => Route.LaneAt(LaneIndex);

    /// <summary>The lane it was dealt into, and goes back to after passing.</summary>
    public int HomeLane { get; internal set; }

    /// <summary>Where it is across the road, metres right of the route's centre line.</summary>
    public float Offset { get; internal set; }

    /// <summary>Whether it is signalling a move or on its way across.</summary>
    public TrafficManoeuvre Manoeuvre { get; internal set; }

    /// <summary>The offset a signalled or started move ends at.</summary>
    public float MoveTarget { get; internal set; }

    /// <summary>The lane it is in once the move is done.</summary>
    public int MoveLane { get; internal set; }

    /// <summary>-1 the left indicator, +1 the right one (the car's own left and right), 0 none.</summary>
    public int Indicator { get; internal set; }

    /// <summary>Seconds since the indicator went on.</summary>
    public float SignalSeconds { get; internal set; }

    /// <summary>Whether the indicator's lamps are lit at this moment of their blink.</summary>
    public bool IndicatorLit => Indicator != 0 && SignalSeconds % BlinkPeriod < BlinkPeriod * 0.5f;

    /// <summary>How far it is along a stop at the kerb: none, on its way to the spot, standing, pulling out.</summary>
    public KerbStop KerbStop { get; internal set; }

    /// <summary>Where along the route it starts looking for a spot at the kerb; once pulling in, the spot itself.</summary>
    public float KerbStopAt { get; internal set; } = float.NaN;

    /// <summary>Whether this driver stops at the kerb now and then.</summary>
    public bool StopsAtKerb { get; internal set; }

    /// <summary>Lane changes it has started (moves in to the kerb and out again not counted).</summary>
    public int LaneChangesMade { get; internal set; }

    /// <summary>Times it has stood at the kerb.</summary>
    public int KerbStopsMade { get; internal set; }

    /// <summary>Seconds it still stands at the kerb.</summary>
    internal float KerbSeconds { get; set; }

    /// <summary>Seconds before it considers another lane change.</summary>
    internal float LaneHold { get; set; }

    /// <summary>How fast it moves across this step, m/s to the right of the route.</summary>
    internal float SideSpeed { get; set; }

    /// <summary>Where the car's centre is along the route, metres.</summary>
    public float Distance { get; internal set; }

    /// <summary>Speed along its lane, m/s (never negative: traffic does not reverse).</summary>
    public float Speed { get; internal set; }

    /// <summary>The speed this driver likes on a clear straight road, m/s.</summary>
    public float CruiseSpeed { get; set; } = 13f;

    public float Length { get; set; } = 4.4f;
    public float Width { get; set; } = 1.9f;
    public float Height { get; set; } = 1.5f;

    /// <summary>The gap to whatever it is following (metres, front to back) this step; infinity when clear.</summary>
    public float Gap { get; internal set; } = float.PositiveInfinity;

    /// <summary>Times it left the end of an open route and came back at its start.</summary>
    public int Respawns { get; internal set; }

    /// <summary>Waiting off the road for room at the start of its lane.</summary>
    public bool Parked { get; internal set; }

    public IKinematicMover? Mover { get; set; }

    /// <summary>+1 when its lane runs along the route, -1 against it.</summary>
    public int Heading => Lane.Forward ? 1 : -1;

    protected override void OnStart()
    {
        GameObject.Tag = TrafficTag;
        Mover ??= GameObject.GetBehaviour<IKinematicMover>();
    }

    // The route segment it stood on when last placed, where the next search starts.
    private int _segment = -1;

    /// <summary>The route segment it stood on when last placed (-1 before that): where searches of the road around it start.</summary>
    internal int Segment => _segment;

    /// <summary>The heading whose front-first order of the traffic holds it (0 for none).</summary>
    internal int OrderedIn { get; set; }

    /// <summary>Puts the car where its distance and lane say, facing along its lane.</summary>
    internal void Place(float dt)
    {
        var (point, along) = Route.PlaceAt(Distance, Offset, ref _segment);
        var dir = along * Heading;
        // Crossing to another lane it points a little the way it moves.
        if (SideSpeed != 0f) dir = Vector3.Normalize(dir * MathF.Max(Speed, 2f) + Route.RightOf(along) * SideSpeed);
        var pos = point + Vector3.UnitY * (Height * 0.5f);
        var rot = EulerMath.LookRotation(dir, Vector3.UnitY);
        if (Mover is not null) Mover.MoveKinematic(pos, rot, dt);
        if (Mover is null || dt <= 0f)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
    }
}

/// <summary>What a traffic car is doing about another lane.</summary>
public enum TrafficManoeuvre
{
    None,

    /// <summary>Indicating before it moves; it moves only once the gap is safe.</summary>
    Signalling,

    /// <summary>On its way across, still signalling.</summary>
    Moving,
}

/// <summary>A traffic car's stop at the kerb, step by step.</summary>
public enum KerbStop
{
    None,

    /// <summary>Driving on; it looks for a spot once past <see cref="TrafficCar.KerbStopAt"/>.</summary>
    OnTheWay,

    /// <summary>A spot chosen: signalling, moving in and rolling to a stop there.</summary>
    PullingIn,
    Standing,
    PullingOut,
}

/// <summary>Something standing in the road that traffic and the autopilot stop for or steer round (a broken-down van, road works).</summary>
public sealed class RouteObstacle : Behaviour
{
    private Route? _measuredOn;
    private Vector3 _measuredAt;
    private RoutePosition _measured;

    /// <summary>Half its size across and along the road, metres.</summary>
    public Vector2 HalfSize { get; set; } = new(1.2f, 2.5f);

    /// <summary>
    /// Where it stands on a route. Traffic and the autopilot ask every step; it stands still, so
    /// it is measured once (and again only if something moves it).
    /// </summary>
    public RoutePosition MeasuredOn(Route route)
    {
        var position = Transform.Position;
        if (route != _measuredOn || position != _measuredAt)
        {
            _measured = route.Project(position);
            _measuredOn = route;
            _measuredAt = position;
        }
        return _measured;
    }
}
