using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Vehicle.Traffic;

/// <summary>
/// The traffic of one route: spawns its cars from a seed, and every physics step works out for
/// each car how fast it may go (the car ahead in its lane, buses and obstacles in its lane,
/// the curves ahead) with the intelligent-driver rule, then moves it along its lane. Cars that
/// run off the end of an open route come back at its start once there is room, so the
/// traffic never runs out. The same seed gives the same traffic.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    // Intelligent-driver figures for town traffic.
    private const float MaxAcceleration = 1.6f;
    private const float ComfortBraking = 2.5f;
    private const float HardestBraking = 8f;
    private const float StandstillGap = 3.5f;
    private const float TimeHeadway = 1.3f;

    /// <summary>Sideways acceleration drivers accept in curves, m/s².</summary>
    private const float CurveAcceleration = 2.2f;

    /// <summary>How far ahead a driver looks for things in its lane, metres.</summary>
    public const float LookAhead = 80f;

    private static readonly Comparison<TrafficCar> FrontFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    private static readonly Comparison<TrafficCar> FrontFirstAgainst = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly List<TrafficCar> _cars = new();
    private readonly List<Blocker> _blockers = new();
    private readonly List<TrafficCar> _laneOrder = new();

    public Route Route { get; set; } = null!;

    public IReadOnlyList<TrafficCar> Cars => _cars;

    /// <summary>Room a respawning car needs behind and ahead of it at the start of its lane, metres.</summary>
    public float RespawnClearance { get; set; } = 25f;

    /// <summary>Traffic this many metres around a bus stays put rather than appear in front of it.</summary>
    public float RespawnBusClearance { get; set; } = 40f;

    /// <summary>Blockers seen in the last step (buses and obstacles), for tests and tools.</summary>
    public int BlockerCount => _blockers.Count;

    /// <summary>
    /// Makes <paramref name="count"/> cars on the route's lanes, spaced out evenly with a seeded
    /// jitter, each with its own cruising speed between <paramref name="minSpeed"/> and
    /// <paramref name="maxSpeed"/> (m/s). <paramref name="makeCar"/> builds the car's object
    /// (body, collider, look) and may add its <see cref="TrafficCar"/>; the system adds one
    /// otherwise. Works while the scene is still being built. <paramref name="laneIndices"/>
    /// picks the lanes that get cars (all of them when not given).
    /// </summary>
    public void Populate(int count, int seed, float minSpeed, float maxSpeed, Func<int, Random, GameObject> makeCar,
        float startDistance = 0f, float endDistance = float.NaN, IReadOnlyList<int>? laneIndices = null)
    {
        var rng = new Random(seed);
        var end = float.IsNaN(endDistance) ? Route.Length : endDistance;
        var laneList = laneIndices ?? Enumerable.Range(0, Route.Lanes.Count).ToArray();
        var lanes = laneList.Count;
        var perLane = Math.Max(1, (count + lanes - 1) / lanes);
        var spacing = (end - startDistance) / perLane;
        for (var i = 0; i < count; i++)
        {
            var lane = laneList[i % lanes];
            var slot = i / lanes;
            var jitter = (float)rng.NextDouble() * spacing * 0.4f;
            var distance = startDistance + slot * spacing + jitter + (i % lanes * spacing * 0.5f / lanes);
            var obj = makeCar(i, rng);
            obj.Tag = TrafficCar.TrafficTag;
            var car = obj.GetBehaviour<TrafficCar>() ?? obj.AddBehaviour<TrafficCar>();
            car.Route = Route;
            car.LaneIndex = lane;
            car.Distance = Route.Normalize(distance);
            car.CruiseSpeed = minSpeed + (float)rng.NextDouble() * (maxSpeed - minSpeed);
            car.Speed = car.CruiseSpeed * 0.5f;
            car.Place(0f);
            _cars.Add(car);
        }
    }

    /// <summary>Takes a car made elsewhere into this traffic.</summary>
    public void Add(TrafficCar car, int lane, float distance, float cruiseSpeed)
    {
        car.Route = Route;
        car.LaneIndex = lane;
        car.Distance = Route.Normalize(distance);
        car.CruiseSpeed = cruiseSpeed;
        car.Speed = 0f;
        car.GameObject.Tag = TrafficCar.TrafficTag;
        _cars.Add(car);
        car.Place(0f);
    }

    protected override void OnPhysicsStep() => Step(Engine.Time.GameClock.FixedDeltaTime);

    /// <summary>One step of every car.</summary>
    public void Step(float dt)
    {
        _cars.RemoveAll(static c => !c.IsAlive());
        CollectBlockers();
        for (var lane = 0; lane < Route.Lanes.Count; lane++)
            StepLane(lane, dt);
    }

    private void CollectBlockers()
    {
        _blockers.Clear();
        var all = World.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (!b.IsActiveAndEnabled) continue;
            if (b is VehicleController v)
            {
                var pos = v.Transform.Position;
                var p = Route.Project(pos);
                if (p.DistanceFromLine > 30f) continue;
                var size = v.Tuning.BodySize;
                var dir = Route.Direction(p.Distance);
                var speedAlong = v.Body is { } body ? Vector3.Dot(body.Velocity, dir) : 0f;
                // The bus is long: its heading decides how much road it covers.
                var fwd = v.Transform.Forward;
                var along = MathF.Abs(Vector3.Dot(fwd, dir));
                var halfLength = size.Z * 0.5f * along + size.X * 0.5f * (1f - along);
                var halfWidth = size.X * 0.5f * along + size.Z * 0.5f * (1f - along);
                _blockers.Add(new Blocker(p.Distance, p.Offset, halfWidth, halfLength, speedAlong));
            }
            else if (b is RouteObstacle o)
            {
                var p = o.MeasuredOn(Route);
                if (p.DistanceFromLine > 30f) continue;
                _blockers.Add(new Blocker(p.Distance, p.Offset, o.HalfSize.X, o.HalfSize.Y, 0f));
            }
        }
    }

    private void StepLane(int lane, float dt)
    {
        _laneOrder.Clear();
        foreach (var c in _cars)
            if (c.LaneIndex == lane && !c.Parked) _laneOrder.Add(c);
        var heading = Route.Lanes[lane].Forward ? 1 : -1;
        // Front car first: each car sees the one before it already moved this step, as drivers react to what they see.
        _laneOrder.Sort(heading > 0 ? FrontFirst : FrontFirstAgainst);
        var laneOffset = Route.Lanes[lane].Offset;
        for (var i = 0; i < _laneOrder.Count; i++)
        {
            var car = _laneOrder[i];
            var (gap, leaderSpeed) = GapAhead(car, i, laneOffset, heading);
            car.Gap = gap;
            var desired = DesiredSpeed(car, heading);
            var accel = Idm(car.Speed, desired, gap, leaderSpeed);
            car.Speed = Math.Clamp(car.Speed + accel * dt, 0f, MathF.Max(desired, car.Speed));
            car.Distance += heading * car.Speed * dt;
            if (!Route.Closed && (car.Distance > Route.Length || car.Distance < 0f))
            {
                Park(car, heading);
                continue;
            }
            car.Distance = Route.Normalize(car.Distance);
            car.Place(dt);
        }
        TryRespawn(lane, heading);
    }

    private (float gap, float leaderSpeed) GapAhead(TrafficCar car, int index, float laneOffset, int heading)
    {
        var gap = float.PositiveInfinity;
        var leaderSpeed = 0f;
        // The car ahead may have just left the end of the road this step: look past it.
        var lead = index - 1;
        while (lead >= 0 && _laneOrder[lead].Parked) lead--;
        if (lead >= 0)
        {
            var leader = _laneOrder[lead];
            gap = Route.Ahead(car.Distance, leader.Distance) * heading - (car.Length + leader.Length) * 0.5f;
            leaderSpeed = leader.Speed;
        }
        else if (Route.Closed && _laneOrder.Count > 1)
        {
            var leader = _laneOrder[^1];
            var ahead = (leader.Distance - car.Distance) * heading;
            if (ahead <= 0) ahead += Route.Length;
            gap = ahead - (car.Length + leader.Length) * 0.5f;
            leaderSpeed = leader.Speed;
        }
        var halfLane = Route.LaneWidth * 0.5f;
        foreach (var b in _blockers)
        {
            // In this lane if it reaches into the band the car drives in.
            if (MathF.Abs(b.Offset - laneOffset) > halfLane + b.HalfWidth - 0.3f) continue;
            var ahead = Route.Ahead(car.Distance, b.Distance) * heading;
            var g = ahead - car.Length * 0.5f - b.HalfLength;
            if (ahead <= 0f || g > LookAhead || g >= gap) continue;
            gap = g;
            leaderSpeed = MathF.Max(0f, b.SpeedAlong * heading);
        }
        return (gap, leaderSpeed);
    }

    private float DesiredSpeed(TrafficCar car, int heading)
    {
        var v = car.CruiseSpeed;
        // Slow for the sharpest bend within braking reach.
        var reach = 10f + car.Speed * car.Speed / (2f * ComfortBraking);
        var from = heading > 0 ? car.Distance : car.Distance - reach;
        var to = heading > 0 ? car.Distance + reach : car.Distance;
        var k = Route.MaxCurvature(from, to, 5f);
        if (k > 1e-4f) v = MathF.Min(v, MathF.Sqrt(CurveAcceleration / k));
        return MathF.Max(v, 2f);
    }

    /// <summary>The intelligent-driver rule: free-road pull towards the desired speed, braking by the gap it wants against the gap it has.</summary>
    public static float Idm(float v, float desired, float gap, float leaderSpeed)
    {
        var free = 1f - MathF.Pow(v / MathF.Max(desired, 0.1f), 4f);
        if (float.IsPositiveInfinity(gap)) return MaxAcceleration * free;
        var dv = v - leaderSpeed;
        var wanted = StandstillGap + MathF.Max(0f, v * TimeHeadway + v * dv / (2f * MathF.Sqrt(MaxAcceleration * ComfortBraking)));
        var g = MathF.Max(gap, 0.1f);
        var a = MaxAcceleration * (free - (wanted / g) * (wanted / g));
        return MathF.Max(a, -HardestBraking);
    }

    private void Park(TrafficCar car, int heading)
    {
        car.Parked = true;
        car.Speed = 0f;
        car.Distance = heading > 0 ? 0f : Route.Length;
        // Out of the way, under the start, until there is room for it there.
        var hidden = Route.PointAt(car.Distance, car.Lane.Offset) - Vector3.UnitY * 60f;
        car.Mover?.MoveKinematic(hidden, car.Transform.Rotation, 0f);
        car.Transform.Position = hidden;
        car.GameObject.SetActive(false);
    }

    private void TryRespawn(int lane, int heading)
    {
        foreach (var car in _cars)
        {
            if (!car.Parked || car.LaneIndex != lane) continue;
            var start = heading > 0 ? 0f : Route.Length;
            if (!StartIsClear(lane, start, car)) return;
            car.Parked = false;
            car.Distance = start;
            car.Speed = car.CruiseSpeed * 0.6f;
            car.Respawns++;
            car.GameObject.SetActive(true);
            car.Place(0f);
            return; // one per lane per step keeps them spaced
        }
    }

    private bool StartIsClear(int lane, float start, TrafficCar self)
    {
        foreach (var c in _cars)
            if (c != self && !c.Parked && c.LaneIndex == lane && MathF.Abs(c.Distance - start) < RespawnClearance) return false;
        foreach (var b in _blockers)
            if (MathF.Abs(b.Distance - start) < RespawnBusClearance) return false;
        return true;
    }

    private readonly record struct Blocker(float Distance, float Offset, float HalfWidth, float HalfLength, float SpeedAlong);
}
