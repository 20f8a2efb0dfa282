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

    public Route Route { get; internal set; } = null!;
    public int LaneIndex { get; internal set; }
    public Lane Lane => Route.Lanes[LaneIndex];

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

    /// <summary>Puts the car where its distance and lane say, facing along its lane.</summary>
    internal void Place(float dt)
    {
        var dir = Route.Direction(Distance) * Heading;
        var pos = Route.PointAt(Distance, Lane.Offset) + Vector3.UnitY * (Height * 0.5f);
        var rot = EulerMath.LookRotation(dir, Vector3.UnitY);
        if (Mover is not null) Mover.MoveKinematic(pos, rot, dt);
        if (Mover is null || dt <= 0f)
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
    }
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
