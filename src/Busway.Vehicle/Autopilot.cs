using System.Numerics;
using Busway.Engine.Core;
using Busway.Vehicle.Traffic;

namespace Busway.Vehicle;

public enum AutopilotState
{
    Cruising,
    Following,
    ChangingLane,
    Waiting,
    Arrived,
}

/// <summary>
/// Drives any bus along a route: steers after a point ahead on its lane, slows for the curves
/// ahead and for what is in its lane, moves to a free lane of the same direction when its own
/// is blocked (and back to its home lane when that is free), waits when no lane is, and stops
/// at the goal. Used by tests and the autoplay runs.
/// </summary>
public sealed class Autopilot : IVehicleDriver
{
    private const float ComfortBraking = 2.6f;
    private const float StandstillGap = 6f;
    private const float StandingGap = 12f;
    private const float TimeHeadway = 1.2f;
    private const float LaneHoldSeconds = 3f;

    // Room for the busiest stretch of traffic from the start: growing mid-drive would allocate.
    private readonly List<Seen> _seen = new(256);
    private float _laneHold;
    private float _waitTimer;

    public Autopilot(Route route, int homeLane = 0, float goalDistance = float.NaN)
    {
        Route = route;
        HomeLane = homeLane;
        Lane = homeLane;
        GoalDistance = float.IsNaN(goalDistance) ? route.Length - 15f : goalDistance;
    }

    public Route Route { get; }

    /// <summary>The lane it keeps to when it can.</summary>
    public int HomeLane { get; }

    /// <summary>The lane it is driving in or moving to.</summary>
    public int Lane { get; private set; }

    /// <summary>Where it stops, metres along the route.</summary>
    public float GoalDistance { get; set; }

    /// <summary>The speed it never goes above, m/s (the bus's own top speed caps it too).</summary>
    public float SpeedLimit { get; set; } = float.PositiveInfinity;

    /// <summary>Sideways acceleration it allows in curves, m/s²: a bus with standing passengers.</summary>
    public float CurveAcceleration { get; set; } = 2.4f;

    /// <summary>
    /// Keeps to the home lane, as a bus making for a stop by the kerb does: it passes only what
    /// stands or crawls before the goal, and goes back home as soon as a short stretch of it is free.
    /// </summary>
    public bool KeepHome { get; set; }

    /// <summary>
    /// Seconds of closing speed it leaves the traffic behind when moving into a lane: the shared
    /// gap rule's by default; a bus pulling out of a stop may ask less, as the traffic gives way
    /// to a bus cutting in.
    /// </summary>
    public float MergeSeconds { get; set; } = LaneGap.ClosingSeconds;

    public AutopilotState State { get; private set; }

    /// <summary>How far along the route the bus is, metres.</summary>
    public float Progress { get; private set; }

    /// <summary>The speed it aims for this step, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>The gap to what it follows in its lane, metres; infinity when the lane is clear.</summary>
    public float Gap { get; private set; } = float.PositiveInfinity;

    public int LaneChanges { get; private set; }

    public bool Arrived => State == AutopilotState.Arrived;

    public DriveInput Drive(VehicleController vehicle, float dt)
    {
        var pos = vehicle.Transform.Position;
        var rot = vehicle.Transform.Rotation;
        var speed = MathF.Max(0f, vehicle.ForwardSpeed);
        var at = Route.Project(pos);
        Progress = at.Distance;
        var halfLength = vehicle.Tuning.BodySize.Z * 0.5f;

        Look(vehicle, at.Distance);
        _laneHold = MathF.Max(0f, _laneHold - dt);
        // The curves ahead are read once a step: the lane choice and the speed both need them.
        var curveLimit = CurveLimit(at.Distance, speed);
        ChooseLane(at, speed, halfLength, vehicle.Tuning.BodySize.X * 0.5f, MathF.Min(SpeedLimit, vehicle.Tuning.TopSpeed), curveLimit);

        var halfWidth = vehicle.Tuning.BodySize.X * 0.5f;
        var (gap, leaderSpeed) = AheadIn(Lane, at.Distance, halfLength, halfWidth);
        var target = MathF.Min(SpeedLimit, vehicle.Tuning.TopSpeed);
        target = MathF.Min(target, curveLimit);
        var toGoal = GoalDistance - at.Distance;
        target = MathF.Min(target, StopWithin(toGoal - 1f));
        target = MathF.Min(target, FollowSpeed(gap, leaderSpeed, speed));
        Gap = gap;
        // While crossing over, whatever is still ahead in the old lane counts as well; but the
        // bus may creep on to steer away from it, or it would never get out from behind.
        if (MathF.Abs(at.Offset - Route.Lanes[Lane].Offset) > Route.LaneWidth * 0.4f)
        {
            var old = Route.NearestLane(at.Offset);
            if (old != Lane)
            {
                var (oldGap, oldSpeed) = AheadIn(old, at.Distance, halfLength, halfWidth);
                var oldTarget = FollowSpeed(oldGap, oldSpeed, speed);
                if (oldGap > 2.5f) oldTarget = MathF.Max(oldTarget, 1.5f);
                target = MathF.Min(target, oldTarget);
                Gap = MathF.Min(Gap, oldGap);
            }
        }
        TargetSpeed = target;

        var steer = SteerTowards(vehicle, pos, rot, at.Distance, speed);

        if (toGoal < 2.5f && speed < 0.6f) State = AutopilotState.Arrived;
        else if (target < 0.3f) State = AutopilotState.Waiting;
        else if (MathF.Abs(at.Offset - Route.Lanes[Lane].Offset) > 0.8f) State = AutopilotState.ChangingLane;
        else if (!float.IsPositiveInfinity(gap) && gap < 60f) State = AutopilotState.Following;
        else State = AutopilotState.Cruising;

        return Pedals(vehicle, speed, target, steer, dt);
    }

    private DriveInput Pedals(VehicleController vehicle, float speed, float target, float steer, float dt)
    {
        if (target < 0.3f || Arrived)
        {
            // At a standstill the handbrake holds: the foot brake there would select reverse.
            _waitTimer += dt;
            if (speed < 0.8f) return new DriveInput(0f, 0f, steer, true);
            return new DriveInput(0f, Math.Clamp(0.4f + speed * 0.1f, 0f, 1f), steer, false);
        }
        _waitTimer = 0f;
        var error = target - speed;
        if (error >= 0f)
        {
            // Hold speed against drag with a little pedal, more as it falls behind.
            var hold = Math.Clamp(speed / MathF.Max(vehicle.Tuning.TopSpeed, 1f), 0f, 1f) * 0.5f;
            return new DriveInput(Math.Clamp(hold + error * 0.6f, 0f, 1f), 0f, steer, false);
        }
        var brake = error < -0.6f ? Math.Clamp(-error * 0.22f, 0f, 1f) : 0f;
        return new DriveInput(0f, brake, steer, false);
    }

    /// <summary>Steers after a point ahead on the lane (pure pursuit), turned into the bus's steering input.</summary>
    private float SteerTowards(VehicleController vehicle, Vector3 pos, Quaternion rot, float distance, float speed)
    {
        var tuning = vehicle.Tuning;
        var lookAhead = Math.Clamp(7f + speed * 0.7f, 9f, 34f);
        // Steer from the rear axle: that is the point a bus turns about.
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var rear = pos - fwd * (tuning.Wheelbase * 0.5f + tuning.AxleOffset);
        var aim = Route.PointAt(distance + lookAhead, Route.Lanes[Lane].Offset);
        var local = Vector3.Transform(aim - rear, Quaternion.Inverse(rot));
        var flat = new Vector2(local.X, local.Z);
        var ld = MathF.Max(flat.Length(), 1f);
        var alpha = MathF.Atan2(flat.X, flat.Y);
        var wheel = MathF.Atan(2f * tuning.Wheelbase * MathF.Sin(alpha) / ld) * 180f / MathF.PI;
        var lockDeg = Steering.LockDegrees(tuning, speed);
        return Math.Clamp(wheel / MathF.Max(lockDeg, 1f), -1f, 1f);
    }

    private float CurveLimit(float distance, float speed) =>
        SafeSpeed.ForBends(Route, distance, 15f + speed * speed / (2f * ComfortBraking), CurveAcceleration, ComfortBraking);

    /// <summary>The speed that still stops in time behind what is ahead: well back from something standing, closer behind moving traffic.</summary>
    private static float FollowSpeed(float gap, float leaderSpeed, float speed) =>
        SafeSpeed.Behind(gap, leaderSpeed, speed, StandingGap, StandstillGap, TimeHeadway, ComfortBraking);

    private static float StopWithin(float metres) => metres <= 0f ? 0f : MathF.Sqrt(2f * ComfortBraking * 0.8f * metres);

    // ---- what is around ----

    private void Look(VehicleController self, float distance)
    {
        _seen.Clear();
        var (near, _) = Route.Sample(distance);
        var all = _around.In(self.World);
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (!b.IsActiveAndEnabled) continue;
            switch (b)
            {
                case TrafficCar car when !car.Parked:
                    if (car.Route == Route)
                    {
                        var along = car.Speed * car.Heading;
                        _seen.Add(new Seen(car.Distance, car.Offset, car.Width * 0.5f, car.Length * 0.5f, along));
                        // A car on its way across already counts in the lane it is moving into.
                        if (car.Manoeuvre == TrafficManoeuvre.Moving)
                            _seen.Add(new Seen(car.Distance, car.MoveTarget, car.Width * 0.5f, car.Length * 0.5f, along));
                    }
                    else
                    {
                        Add(car.Transform.Position, car.Width * 0.5f, car.Length * 0.5f, 0f, near, null);
                    }
                    break;
                case RouteObstacle o:
                    Add(o.Transform.Position, o.HalfSize.X, o.HalfSize.Y, 0f, near, o);
                    break;
                case VehicleController v when v != self:
                    var speedAlong = v.Body is { } body ? Vector3.Dot(body.Velocity, Route.Direction(Route.Project(v.Transform.Position).Distance)) : 0f;
                    Add(v.Transform.Position, v.Tuning.BodySize.X * 0.5f, v.Tuning.BodySize.Z * 0.5f, speedAlong, near, null);
                    break;
            }
        }
    }

    /// <summary>The traffic, obstacles and buses among the world's behaviours, in the world's order.</summary>
    private readonly BehaviourPick<Behaviour> _around = new(static b => b is TrafficCar or RouteObstacle or VehicleController);

    private void Add(Vector3 position, float halfWidth, float halfLength, float speedAlong, Vector3 near, RouteObstacle? standing)
    {
        // Far things cannot matter this step; skip their projection.
        if (Vector3.DistanceSquared(near, position) > 250f * 250f) return;
        var p = standing?.MeasuredOn(Route) ?? Route.Project(position);
        if (p.DistanceFromLine > Route.LaneWidth * (Route.Lanes.Count + 1)) return;
        _seen.Add(new Seen(p.Distance, p.Offset, halfWidth, halfLength, speedAlong));
    }

    /// <summary>The nearest thing ahead reaching into a lane: its gap (front of the bus to its back) and its speed along the route.</summary>
    private (float gap, float speed) AheadIn(int lane, float distance, float halfLength, float halfWidth)
    {
        var offset = Route.Lanes[lane].Offset;
        var gap = float.PositiveInfinity;
        var speed = 0f;
        foreach (var s in _seen)
        {
            if (MathF.Abs(s.Offset - offset) > halfWidth + s.HalfWidth + 0.25f) continue;
            var ahead = Route.Ahead(distance, s.Distance);
            var g = ahead - halfLength - s.HalfLength;
            if (ahead <= 0f || g > 160f || g >= gap) continue;
            gap = g;
            speed = MathF.Max(0f, s.SpeedAlong);
        }
        return (gap, speed);
    }

    /// <summary>Whether a lane has room for the bus from a little behind it to well past the blockage.</summary>
    private bool LaneIsFree(int lane, float distance, float halfLength, float halfWidth, float speed, float clearAhead)
    {
        var offset = Route.Lanes[lane].Offset;
        foreach (var s in _seen)
        {
            if (MathF.Abs(s.Offset - offset) > halfWidth + s.HalfWidth + 0.6f) continue;
            var rel = Route.Ahead(distance, s.Distance);
            // Scaled so the shared rule's own seconds give exactly the shared rule.
            var closing = (s.SpeedAlong - speed) * (MergeSeconds / LaneGap.ClosingSeconds);
            if (!LaneGap.LeavesRoom(rel, halfLength + s.HalfLength, closing, clearAhead)) return false;
        }
        return true;
    }

    /// <summary>Whether the lanes between the bus's lane and <paramref name="target"/> have room to pass through.</summary>
    private bool CrossingIsFree(int target, float distance, float halfLength, float halfWidth, float speed, float clearAhead)
    {
        var from = Route.Lanes[Lane].Offset;
        var to = Route.Lanes[target].Offset;
        var (lo, hi) = from < to ? (from, to) : (to, from);
        for (var lane = 0; lane < Route.Lanes.Count; lane++)
        {
            var o = Route.Lanes[lane].Offset;
            if (lane == Lane || lane == target || o <= lo || o >= hi) continue;
            if (!LaneIsFree(lane, distance, halfLength, halfWidth, speed, clearAhead)) return false;
        }
        return true;
    }

    private void ChooseLane(RoutePosition at, float speed, float halfLength, float halfWidth, float top, float curveLimit)
    {
        if (_laneHold > 0f) return;
        var (gap, leaderSpeed) = AheadIn(Lane, at.Distance, halfLength, halfWidth);
        var wants = MathF.Min(top, curveLimit);
        var blocked = gap < 45f + speed * 2.5f && leaderSpeed < MathF.Max(wants, speed) * 0.8f;
        if (KeepHome && Lane == HomeLane && (leaderSpeed > 3f || at.Distance + gap > GoalDistance)) blocked = false;
        var clearAhead = MathF.Max(30f, speed * 3f);

        if (blocked)
        {
            var best = -1;
            var bestGap = gap;
            for (var lane = 0; lane < Route.Lanes.Count; lane++)
            {
                if (lane == Lane || !Route.Lanes[lane].Forward) continue;
                var (g, _) = AheadIn(lane, at.Distance, halfLength, halfWidth);
                if (g <= bestGap + 10f) continue;
                if (!LaneIsFree(lane, at.Distance, halfLength, halfWidth, speed, MathF.Min(clearAhead, g))) continue;
                if (!CrossingIsFree(lane, at.Distance, halfLength, halfWidth, speed, MathF.Min(clearAhead, g))) continue;
                best = lane;
                bestGap = g;
            }
            if (best >= 0) SwitchTo(best);
            return;
        }

        // Back to the home lane once it is clear for a good stretch.
        if (Lane != HomeLane)
        {
            var (homeGap, _) = AheadIn(HomeLane, at.Distance, halfLength, halfWidth);
            var stretch = KeepHome ? 15f + speed : 50f + speed * 3f;
            if (homeGap > stretch && LaneIsFree(HomeLane, at.Distance, halfLength, halfWidth, speed, stretch)
                && CrossingIsFree(HomeLane, at.Distance, halfLength, halfWidth, speed, stretch))
                SwitchTo(HomeLane);
        }
    }

    private void SwitchTo(int lane)
    {
        Lane = lane;
        LaneChanges++;
        _laneHold = LaneHoldSeconds;
    }

    private readonly record struct Seen(float Distance, float Offset, float HalfWidth, float HalfLength, float SpeedAlong);
}
