using System.Numerics;
using Busway.Content.Levels;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Vehicle;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Tutorial;

/// <summary>
/// Keeps the practice drive to its roads: a bus that leaves the yard and the roads (beyond the
/// verges, into the fields) for more than a moment is put back at the last step it reached, on
/// its lane and facing the way on, stopped, with a short note saying so.
/// </summary>
public sealed class PracticeBoundary : Behaviour
{
    /// <summary>How far from a road's centre line the bus may go, metres: the road and its verges.</summary>
    public static float Corridor => TutorialCourse.RoadWidth / 2f + 5f;

    /// <summary>How long the bus may stay out before it is put back, seconds of game time.</summary>
    public const float Grace = 0.6f;

    public VehicleController? Bus { get; set; }
    public Route? BusRoute { get; set; }
    public Route? TrafficRoute { get; set; }
    public StepZoneOrder? Steps { get; set; }

    /// <summary>Where each step zone lies along the bus's route, in the order of <see cref="StepZoneOrder.Zones"/>.</summary>
    public List<float> StepDistances { get; } = new();

    /// <summary>The note shown for a moment after the bus is put back.</summary>
    public GameObject? Notice { get; set; }

    public const float NoticeSeconds = 2.5f;

    private float _outFor;
    private float _noticeLeft;

    /// <summary>How many times the bus has been put back.</summary>
    public int Returns { get; private set; }

    /// <summary>In the yard, up to a metre beyond its edges (its walls).</summary>
    public static bool InYard(Vector3 p) => LevelLayout.InYard(TutorialCourse.Yard, p.X, p.Z, margin: 1f);

    public bool OnTheRoads(Vector3 p)
    {
        return InYard(p) || Along(BusRoute, p) || Along(TrafficRoute, p);
    }

    private static bool Along(Route? route, Vector3 p)
    {
        if (route is null) return false;
        var at = route.Project(p);
        return at.Distance > 0f && at.Distance < route.Length && MathF.Abs(at.Offset) < Corridor;
    }

    protected override void OnFrame()
    {
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.DeltaTime;
            if (_noticeLeft <= 0f && Notice.IsAlive()) Notice.SetActive(false);
        }
        if (!Bus.IsAlive() || BusRoute is null) return;
        if (OnTheRoads(Bus.Transform.Position))
        {
            _outFor = 0f;
            return;
        }
        _outFor += Time.DeltaTime;
        if (_outFor >= Grace) PutBack();
    }

    /// <summary>Stands the bus on its lane at the last step it reached (the start before any), facing the way on.</summary>
    public void PutBack()
    {
        _outFor = 0f;
        Returns++;
        var taken = Steps?.Taken ?? 0;
        var distance = taken > 0 && taken <= StepDistances.Count ? StepDistances[taken - 1] : TutorialCourse.BusStart;
        var bus = Bus!;
        var height = BusBody.RestHeight(bus.Tuning);
        var at = BusRoute!.PointAt(distance, TutorialCourse.HomeOffset) + Vector3.UnitY * height;
        bus.Transform.SetPositionAndRotation(at, EulerMath.LookRotation(BusRoute.Direction(distance), Vector3.UnitY));
        if (bus.GameObject.GetBehaviour<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (Notice.IsAlive())
        {
            Notice.SetActive(true);
            _noticeLeft = NoticeSeconds;
        }
    }
}
