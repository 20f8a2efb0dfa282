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

    /// <summary>How long a car signals before it moves across, seconds.</summary>
    public const float SignalSeconds = 1.5f;

    /// <summary>A car that has signalled this long without a safe gap thinks better of it.</summary>
    private const float GiveUpSignalSeconds = 6f;

    /// <summary>Seconds after a lane change before the next is considered.</summary>
    private const float LaneHoldSeconds = 4f;

    /// <summary>Fastest sideways speed while changing lanes, m/s.</summary>
    private const float SideSpeedMax = 1.3f;

    /// <summary>Something standing this near ahead is passed in the next lane, metres.</summary>
    private const float StandingReach = 60f;

    /// <summary>A car that passed goes back to its lane when that has this much room ahead, metres.</summary>
    private const float ReturnGap = 40f;

    /// <summary>How far ahead of the bus's side position a bus moving across is counted, seconds.</summary>
    public const float CutInSeconds = 1f;

    /// <summary>Room a standing car leaves behind it to pull out in front of something also standing, metres.</summary>
    private const float StandingBehindRoom = 5f;

    /// <summary>The lane by the kerb, where cars stop.</summary>
    private const int KerbLane = 0;

    private const float KerbBraking = 1.5f;
    private const float KerbApproach = 40f;
    private const float KerbLaneChangeReach = 180f;
    private const float KerbStopFirst = 80f;
    private const float KerbStopLast = 120f;
    private const float KerbStandMin = 5f;
    private const float KerbStandMax = 12f;

    private readonly List<TrafficCar> _cars = new();
    private readonly List<Blocker> _blockers = new(16);

    // On an open road, the blockers' indices sorted along it (nearest the start first, list
    // order among equals) and the longest one's half length: what lets a car look only at the
    // stretch it can see instead of every obstacle on the route.
    private readonly List<int> _blockersAlong = new(16);
    private float _longestBlocker;
    // The cars of the heading being stepped, front first: one list per heading, kept from step to
    // step so that sorting it again is one pass.
    private readonly List<TrafficCar> _forwardOrder = new();
    private readonly List<TrafficCar> _againstOrder = new();
    private List<TrafficCar> _order;

    // Where each car of _order stood when the order was sorted, the index of the car being
    // stepped (-1 between steps) and the longest car: what lets AheadOf stop early.
    private readonly List<float> _orderedAt = new();
    private int _current = -1;
    private float _longest;

    // What the car being stepped found ahead in its own lane while deciding, if it looked.
    private TrafficCar? _lookedAhead;
    private Ahead _aheadHere;
    private Random _plans = new(1);

    public TrafficSystem() => _order = _forwardOrder;

    public Route Route { get; set; } = null!;

    public IReadOnlyList<TrafficCar> Cars => _cars;

    /// <summary>Room a respawning car needs behind and ahead of it at the start of its lane, metres.</summary>
    public float RespawnClearance { get; set; } = 25f;

    /// <summary>Traffic this many metres around a bus stays put rather than appear in front of it.</summary>
    public float RespawnBusClearance { get; set; } = 40f;

    /// <summary>Whether cars change lanes to pass what is slow or standing (and go back after).</summary>
    public bool LaneChanges { get; set; } = true;

    /// <summary>
    /// One driver in this many now and then pulls in to the kerb, stands a while and pulls out
    /// again (town streets); 0 for none. Set before <see cref="Populate"/>.
    /// </summary>
    public int KerbStopEvery { get; set; }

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
            PutInLane(car, lane);
            car.Distance = Route.Normalize(distance);
            car.CruiseSpeed = minSpeed + (float)rng.NextDouble() * (maxSpeed - minSpeed);
            car.Speed = car.CruiseSpeed * 0.5f;
            car.Place(0f);
            _cars.Add(car);
        }
        // Where and how long drivers stop at the kerb is drawn apart from the dealing, so the dealing stays as it was.
        _plans = new Random(unchecked(seed * 31 + 7));
        if (KerbStopEvery <= 0) return;
        for (var i = 0; i < _cars.Count; i++)
        {
            if (i % KerbStopEvery != KerbStopEvery - 1) continue;
            _cars[i].StopsAtKerb = true;
            PlanNextKerbStop(_cars[i]);
        }
    }

    private static void PutInLane(TrafficCar car, int lane)
    {
        car.LaneIndex = lane;
        car.HomeLane = lane;
        car.Offset = car.Lane.Offset;
        EndMove(car);
    }

    /// <summary>Takes a car made elsewhere into this traffic, standing unless given a speed.</summary>
    public void Add(TrafficCar car, int lane, float distance, float cruiseSpeed, float speed = 0f)
    {
        car.Route = Route;
        PutInLane(car, lane);
        car.Distance = Route.Normalize(distance);
        car.CruiseSpeed = cruiseSpeed;
        car.Speed = speed;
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
        StepHeading(1, dt);
        StepHeading(-1, dt);
        for (var lane = 0; lane < Route.Lanes.Count; lane++)
            TryRespawn(lane, Route.Lanes[lane].Forward ? 1 : -1);
    }

    private void CollectBlockers()
    {
        _blockers.Clear();
        var all = _candidates.In(World);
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
                var velocity = v.Body is { } body ? body.Velocity : Vector3.Zero;
                var speedAlong = Vector3.Dot(velocity, dir);
                // Where the bus will be across the road a moment from now: a bus cutting in counts in the lane it moves to.
                var heading = p.Offset + Vector3.Dot(velocity, Route.RightOf(dir)) * CutInSeconds;
                // The bus is long: its heading decides how much road it covers.
                var fwd = v.Transform.Forward;
                var along = MathF.Abs(Vector3.Dot(fwd, dir));
                var halfLength = size.Z * 0.5f * along + size.X * 0.5f * (1f - along);
                var halfWidth = size.X * 0.5f * along + size.Z * 0.5f * (1f - along);
                _blockers.Add(new Blocker(p.Distance, p.Offset, heading, halfWidth, halfLength, speedAlong, false));
            }
            else if (b is RouteObstacle o)
            {
                var p = o.MeasuredOn(Route);
                if (p.DistanceFromLine > 30f) continue;
                _blockers.Add(new Blocker(p.Distance, p.Offset, p.Offset, o.HalfSize.X, o.HalfSize.Y, 0f, true));
            }
        }
        SortBlockersAlong();
    }

    private void SortBlockersAlong()
    {
        _blockersAlong.Clear();
        _longestBlocker = 0f;
        for (var i = 0; i < _blockers.Count; i++)
        {
            // Insertion sort: a few dozen at most, nearly in order from step to step, and no garbage.
            var d = _blockers[i].Distance;
            var at = _blockersAlong.Count;
            while (at > 0 && _blockers[_blockersAlong[at - 1]].Distance > d) at--;
            _blockersAlong.Insert(at, i);
            _longestBlocker = MathF.Max(_longestBlocker, _blockers[i].HalfLength);
        }
    }

    /// <summary>The buses and obstacles among the world's behaviours, in the world's order.</summary>
    private readonly BehaviourPick<Behaviour> _candidates = new(static b => b is VehicleController or RouteObstacle);

    private void StepHeading(int heading, float dt)
    {
        // Front car first: each car sees the one before it already moved this step, as drivers react to what they see.
        OrderFrontFirst(heading);
        _orderedAt.Clear();
        _longest = 0f;
        foreach (var c in _order)
        {
            _orderedAt.Add(c.Distance);
            _longest = MathF.Max(_longest, c.Length);
        }
        for (var i = 0; i < _order.Count; i++)
        {
            var car = _order[i];
            _current = i;
            _lookedAhead = null;
            if (LaneChanges) Decide(car, heading, dt);
            // Deciding may already have looked along its own lane; nothing it changes moves what that found.
            var ahead = _lookedAhead == car ? _aheadHere : AheadOf(car, heading, car.Offset);
            if (car.Manoeuvre == TrafficManoeuvre.Moving)
            {
                // Across two lanes at once: whatever is ahead in the lane it moves into counts too.
                var there = AheadOf(car, heading, car.MoveTarget);
                if (there.Gap < ahead.Gap) ahead = there;
            }
            car.Gap = ahead.Gap;
            var desired = DesiredSpeed(car, heading);
            if (car.KerbStop == KerbStop.PullingIn)
                desired = MathF.Min(desired, MathF.Max(0f, MathF.Sqrt(2f * KerbBraking * MathF.Max(0f, Route.Ahead(car.Distance, car.KerbStopAt) * heading))));
            if (car.KerbStop == KerbStop.Standing || (car.KerbStop == KerbStop.PullingOut && car.Manoeuvre == TrafficManoeuvre.Signalling))
            {
                car.Speed = 0f;
            }
            else
            {
                var accel = MathF.Max(Idm(car.Speed, desired, ahead.Gap, ahead.Speed), -HardestBraking);
                car.Speed = Math.Clamp(car.Speed + accel * dt, 0f, MathF.Max(desired, car.Speed));
            }
            car.Distance += heading * car.Speed * dt;
            MoveAcross(car, dt);
            if (!Route.Closed && (car.Distance > Route.Length || car.Distance < 0f))
            {
                Park(car, heading);
                continue;
            }
            car.Distance = Route.Normalize(car.Distance);
            car.Place(dt);
        }
        _current = -1;
    }

    /// <summary>
    /// The cars of one heading into <see cref="_order"/>, the front one first, as sorting them
    /// all with <see cref="FrontFirst"/> gives. The list is last step's order less the cars gone
    /// and plus the ones come back: nearly in order, so an insertion sort does it in one pass.
    /// The library's sort, which is not stable, orders cars at exactly the same distance its own
    /// way, so when two are level (or the list does not hold exactly the cars it should) the cars
    /// are collected and sorted afresh.
    /// </summary>
    private void OrderFrontFirst(int heading)
    {
        var list = heading > 0 ? _forwardOrder : _againstOrder;
        _order = list;
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsAlive() && !c.Parked && c.Heading == heading) list[kept++] = c;
            else if (c.OrderedIn == heading) c.OrderedIn = 0;
        }
        list.RemoveRange(kept, list.Count - kept);
        var driving = 0;
        foreach (var c in _cars)
        {
            if (c.Parked || c.Heading != heading) continue;
            driving++;
            if (c.OrderedIn == heading) continue;
            c.OrderedIn = heading;
            list.Add(c);
        }
        for (var i = 1; i < list.Count; i++)
        {
            var car = list[i];
            var at = car.Distance;
            var j = i - 1;
            while (j >= 0 && (heading > 0 ? list[j].Distance < at : list[j].Distance > at))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = car;
        }
        var afresh = list.Count != driving;
        for (var i = 1; i < list.Count && !afresh; i++)
        {
            var ahead = list[i - 1].Distance;
            var behind = list[i].Distance;
            afresh = !(heading > 0 ? ahead > behind : ahead < behind);
        }
        if (!afresh) return;
        foreach (var c in list)
            if (c.OrderedIn == heading) c.OrderedIn = 0;
        list.Clear();
        foreach (var c in _cars)
            if (!c.Parked && c.Heading == heading) list.Add(c);
        list.Sort(heading > 0 ? FrontFirst : FrontFirstAgainst);
        foreach (var c in list) c.OrderedIn = heading;
    }

    /// <summary>The nearest car or blocker ahead that reaches into the band a car of this width takes at <paramref name="offset"/>.</summary>
    private Ahead AheadOf(TrafficCar car, int heading, float offset)
    {
        var gap = float.PositiveInfinity;
        var speed = 0f;
        var standing = false;
        var halfWidth = car.Width * 0.5f;
        if (_current >= 0 && !Route.Closed && _order[_current] == car)
        {
            // On an open road, front car first: the cars after this one in the order have not
            // moved yet and stand behind it, those before it only moved on from where they were
            // sorted. Walking back from the nearest, the search stops once even the longest car
            // at its sorted place would be further than the gap found; of two at the same gap the
            // one nearer the front of the order counts, as in a scan from the front.
            var lengths = (car.Length + _longest) * 0.5f;
            for (var j = _current - 1; j >= 0; j--)
            {
                if ((_orderedAt[j] - car.Distance) * heading - lengths > gap) break;
                var other = _order[j];
                if (other.Parked || !Reaches(other, offset, halfWidth, signalled: false)) continue;
                var g = Route.Ahead(car.Distance, other.Distance) * heading;
                if (g <= 0f) continue;
                g -= (car.Length + other.Length) * 0.5f;
                if (g > gap) continue;
                gap = g;
                speed = other.Speed;
                standing = other.KerbStop == KerbStop.Standing;
            }
        }
        else
        {
            foreach (var other in _order)
            {
                if (other == car || other.Parked) continue;
                if (!Reaches(other, offset, halfWidth, signalled: false)) continue;
                var g = Route.Ahead(car.Distance, other.Distance) * heading;
                if (g <= 0f) continue;
                g -= (car.Length + other.Length) * 0.5f;
                if (g >= gap) continue;
                gap = g;
                speed = other.Speed;
                standing = other.KerbStop == KerbStop.Standing;
            }
        }
        var halfLane = Route.LaneWidth * 0.5f;
        if (Route.Closed)
        {
            for (var i = 0; i < _blockers.Count; i++)
                TakeBlocker(car, heading, offset, halfWidth, halfLane, i, ref gap, ref speed, ref standing);
            return new Ahead(gap, speed, standing);
        }
        // Open road: only blockers from the car to as far as it looks (plus the longest
        // blocker's half and a metre for rounding) can count. Of two at the same gap the one
        // earlier in the list counts, as in a walk through the whole list.
        var see = LookAhead + car.Length * 0.5f + _longestBlocker + 1f;
        var lo = heading > 0 ? car.Distance : car.Distance - see;
        var hi = heading > 0 ? car.Distance + see : car.Distance;
        var first = 0;
        var last = _blockersAlong.Count;
        while (first < last)
        {
            var mid = (first + last) >> 1;
            if (_blockers[_blockersAlong[mid]].Distance < lo) first = mid + 1;
            else last = mid;
        }
        var taken = -1;
        for (var k = first; k < _blockersAlong.Count; k++)
        {
            var i = _blockersAlong[k];
            if (_blockers[i].Distance > hi) break;
            if (TakeBlocker(car, heading, offset, halfWidth, halfLane, i, ref gap, ref speed, ref standing))
                taken = i;
            else if (taken > i && Counts(car, heading, offset, halfWidth, halfLane, i, out var g) && g == gap)
            {
                // The same gap as a blocker later in the list: this one counts.
                speed = MathF.Max(0f, _blockers[i].SpeedAlong * heading);
                standing = _blockers[i].Standing;
                taken = i;
            }
        }
        return new Ahead(gap, speed, standing);
    }

    /// <summary>Takes blocker <paramref name="i"/> as what is ahead when it is in the car's band and nearer than <paramref name="gap"/>.</summary>
    private bool TakeBlocker(TrafficCar car, int heading, float offset, float halfWidth, float halfLane, int i,
        ref float gap, ref float speed, ref bool standing)
    {
        if (!Counts(car, heading, offset, halfWidth, halfLane, i, out var g) || g >= gap) return false;
        var b = _blockers[i];
        gap = g;
        speed = MathF.Max(0f, b.SpeedAlong * heading);
        standing = b.Standing;
        return true;
    }

    /// <summary>Whether blocker <paramref name="i"/> is ahead in the car's band within sight, and the gap to it.</summary>
    private bool Counts(TrafficCar car, int heading, float offset, float halfWidth, float halfLane, int i, out float g)
    {
        var b = _blockers[i];
        // In the lane if it reaches into the band the car drives in, now or (a bus cutting in) in a moment.
        var reach = MathF.Max(halfLane, halfWidth + 0.7f) + b.HalfWidth - 0.3f;
        g = float.PositiveInfinity;
        if (MathF.Abs(b.Offset - offset) > reach && MathF.Abs(b.HeadingOffset - offset) > reach) return false;
        var a = Route.Ahead(car.Distance, b.Distance) * heading;
        g = a - car.Length * 0.5f - b.HalfLength;
        return !(a <= 0f || g > LookAhead);
    }

    /// <summary>
    /// Whether another car's body reaches into the band a car of <paramref name="halfWidth"/> takes at
    /// <paramref name="offset"/>, or will: a car on its way across counts where it is going too, and
    /// with <paramref name="signalled"/> so does a car only signalling the move.
    /// </summary>
    private static bool Reaches(TrafficCar other, float offset, float halfWidth, bool signalled, float margin = 0.4f)
    {
        var reach = halfWidth + other.Width * 0.5f + margin;
        if (MathF.Abs(other.Offset - offset) < reach) return true;
        var moving = other.Manoeuvre == TrafficManoeuvre.Moving || (signalled && other.Manoeuvre == TrafficManoeuvre.Signalling);
        return moving && MathF.Abs(other.MoveTarget - offset) < reach;
    }

    // ---- lane changes and stops at the kerb ----

    private void Decide(TrafficCar car, int heading, float dt)
    {
        car.LaneHold = MathF.Max(0f, car.LaneHold - dt);
        switch (car.Manoeuvre)
        {
            case TrafficManoeuvre.Signalling:
                car.SignalSeconds += dt;
                if (car.SignalSeconds < SignalSeconds) return;
                if (MoveIsSafe(car, heading))
                {
                    car.Manoeuvre = TrafficManoeuvre.Moving;
                    if (car.MoveLane != car.LaneIndex) car.LaneChangesMade++;
                }
                else if (car.SignalSeconds > GiveUpSignalSeconds && car.KerbStop != KerbStop.PullingOut)
                {
                    EndMove(car);
                    car.LaneHold = LaneHoldSeconds * 0.5f;
                }
                return;
            case TrafficManoeuvre.Moving:
                car.SignalSeconds += dt;
                return;
        }
        if (car.KerbStop == KerbStop.Standing)
        {
            car.KerbSeconds -= dt;
            if (car.KerbSeconds <= 0f)
            {
                car.KerbStop = KerbStop.PullingOut;
                Signal(car, heading, KerbLane, Route.Lanes[KerbLane].Offset);
            }
            return;
        }
        if (car.KerbStop is KerbStop.OnTheWay or KerbStop.PullingIn && PlanKerbStop(car, heading)) return;
        if (car.LaneHold > 0f) return;

        var here = AheadOf(car, heading, car.Offset);
        _lookedAhead = car;
        _aheadHere = here;
        var blocked = (here.Standing && here.Gap < StandingReach)
            || (here.Gap < 20f + car.Speed * 2.5f && here.Speed < car.CruiseSpeed * 0.85f);
        if (blocked)
        {
            var best = -1;
            var bestGap = here.Gap + 10f;
            for (var step = -1; step <= 1; step += 2)
            {
                var lane = car.LaneIndex + step;
                if (lane < 0 || lane >= Route.Lanes.Count || (Route.Lanes[lane].Forward ? 1 : -1) != heading) continue;
                var there = AheadOf(car, heading, Route.Lanes[lane].Offset);
                if (there.Gap <= bestGap || (there.Standing && there.Gap < StandingReach)) continue;
                if (!LaneIsFree(car, heading, Route.Lanes[lane].Offset, ClearAhead(car))) continue;
                best = lane;
                bestGap = there.Gap;
            }
            if (best >= 0) Signal(car, heading, best, Route.Lanes[best].Offset);
            return;
        }
        if (car.LaneIndex != car.HomeLane)
        {
            // Back towards its own lane once it has room there.
            var lane = car.LaneIndex + Math.Sign(car.HomeLane - car.LaneIndex);
            var there = AheadOf(car, heading, Route.Lanes[lane].Offset);
            if (there.Gap >= MathF.Min(here.Gap, ReturnGap) && !(there.Standing && there.Gap < StandingReach)
                && LaneIsFree(car, heading, Route.Lanes[lane].Offset, ClearAhead(car)))
                Signal(car, heading, lane, Route.Lanes[lane].Offset);
        }
    }

    /// <summary>
    /// A car on its way to a stop at the kerb: once past the point it stops after, into the kerb
    /// lane first, then in to the kerb at the first clear spot a little ahead. Returns whether the
    /// plan decided this step; near the end of the road the plan is given up.
    /// </summary>
    private bool PlanKerbStop(TrafficCar car, int heading)
    {
        if (car.KerbStop == KerbStop.PullingIn)
        {
            // In at the kerb: it stands once it has rolled to a stop.
            if (car.Speed < 0.3f)
            {
                car.KerbStop = KerbStop.Standing;
                car.KerbStopsMade++;
                car.KerbStopAt = float.NaN;
                car.KerbSeconds = KerbStandMin + (float)_plans.NextDouble() * (KerbStandMax - KerbStandMin);
            }
            return true;
        }
        var toGo = Route.Ahead(car.Distance, car.KerbStopAt) * heading;
        if (car.Distance > Route.Length - KerbStopLast)
        {
            DropKerbStop(car);
            return false;
        }
        if (car.LaneIndex != KerbLane)
        {
            if (toGo > KerbLaneChangeReach || car.LaneHold > 0f) return false;
            var lane = car.LaneIndex + Math.Sign(KerbLane - car.LaneIndex);
            var there = AheadOf(car, heading, Route.Lanes[lane].Offset);
            if (there.Standing && there.Gap < StandingReach) return false;
            if (!LaneIsFree(car, heading, Route.Lanes[lane].Offset, ClearAhead(car))) return false;
            Signal(car, heading, lane, Route.Lanes[lane].Offset);
            return true;
        }
        if (toGo > KerbApproach) return false;
        var spot = car.Distance + heading * KerbApproach;
        if (!SpotIsClear(car, heading, spot)) return false;
        car.KerbStop = KerbStop.PullingIn;
        car.KerbStopAt = spot;
        Signal(car, heading, KerbLane, KerbOffset(car));
        return true;
    }

    private void DropKerbStop(TrafficCar car)
    {
        car.KerbStop = KerbStop.None;
        car.KerbStopAt = float.NaN;
    }

    /// <summary>Offset of a car pulled in to the kerb: kerb-side in the kerb lane, as a parked car stands.</summary>
    private float KerbOffset(TrafficCar car) =>
        Route.Lanes[KerbLane].Offset + MathF.Max(0f, (Route.LaneWidth - car.Width) * 0.5f - 0.25f);

    /// <summary>A spot on a straight, clear of obstacles and other stopped cars, with the road going on well past it.</summary>
    private bool SpotIsClear(TrafficCar car, int heading, float at)
    {
        if (at < KerbStopFirst || at > Route.Length - KerbStopLast) return false;
        if (Route.MaxCurvature(at - 25f, at + 15f, 5f) > 1f / 400f) return false;
        var lane = Route.Lanes[KerbLane].Offset;
        foreach (var b in _blockers)
        {
            if (!b.Standing || MathF.Abs(b.Offset - lane) > Route.LaneWidth * 0.5f + b.HalfWidth) continue;
            var rel = Route.Ahead(at, b.Distance) * heading;
            if (rel > -30f && rel < 35f) return false;
        }
        foreach (var other in _cars)
        {
            if (other == car || other.Parked || other.KerbStop is KerbStop.None or KerbStop.OnTheWay) continue;
            var where = other.KerbStop == KerbStop.PullingIn ? other.KerbStopAt : other.Distance;
            if (MathF.Abs(Route.Ahead(at, where)) < 40f) return false;
        }
        return true;
    }

    private void Signal(TrafficCar car, int heading, int lane, float offset)
    {
        car.Manoeuvre = TrafficManoeuvre.Signalling;
        car.MoveLane = lane;
        car.MoveTarget = offset;
        car.Indicator = Math.Sign(offset - car.Offset) * heading;
        car.SignalSeconds = 0f;
    }

    /// <summary>Whether the move signalled can start now.</summary>
    private bool MoveIsSafe(TrafficCar car, int heading)
    {
        // In to the kerb from its own lane: nothing moves there but what it would run into anyway.
        if (car.KerbStop == KerbStop.PullingIn) return true;
        return LaneIsFree(car, heading, car.MoveTarget, ClearAhead(car));
    }

    /// <summary>
    /// The autopilot's gap rule for a car moving to <paramref name="offset"/>: everything there (or
    /// signalled or moving there) leaves room behind for how fast it closes, and room ahead.
    /// </summary>
    private bool LaneIsFree(TrafficCar car, int heading, float offset, float clearAhead)
    {
        var halfWidth = car.Width * 0.5f;
        foreach (var other in _order)
        {
            if (other == car || other.Parked || !Reaches(other, offset, halfWidth, signalled: true, margin: 0.6f)) continue;
            var rel = Route.Ahead(car.Distance, other.Distance) * heading;
            if (BothStanding(car.Speed, other.Speed, rel, (car.Length + other.Length) * 0.5f)) continue;
            if (!LaneGap.LeavesRoom(rel, (car.Length + other.Length) * 0.5f, other.Speed - car.Speed, clearAhead)) return false;
        }
        foreach (var b in _blockers)
        {
            var reach = halfWidth + b.HalfWidth + 0.6f;
            if (MathF.Abs(b.Offset - offset) > reach && MathF.Abs(b.HeadingOffset - offset) > reach) continue;
            var rel = Route.Ahead(car.Distance, b.Distance) * heading;
            if (!b.Standing && BothStanding(car.Speed, b.SpeedAlong * heading, rel, car.Length * 0.5f + b.HalfLength)) continue;
            if (!LaneGap.LeavesRoom(rel, car.Length * 0.5f + b.HalfLength, b.SpeedAlong * heading - car.Speed, clearAhead)) return false;
        }
        return true;
    }

    /// <summary>
    /// A car that stands (at the kerb, behind road works) may pull out in front of something
    /// waiting a few metres behind it: nothing is closing, and the one behind sees it go.
    /// </summary>
    private static bool BothStanding(float speed, float otherSpeed, float relative, float halfLengths) =>
        speed < 0.5f && MathF.Abs(otherSpeed) < 0.5f && relative < 0f && -relative - halfLengths >= StandingBehindRoom;

    private static float ClearAhead(TrafficCar car) => MathF.Max(12f, car.Speed * 1.5f);

    /// <summary>Carries a car that is on its way across towards its target; at the target the move ends.</summary>
    private void MoveAcross(TrafficCar car, float dt)
    {
        car.SideSpeed = 0f;
        if (car.Manoeuvre != TrafficManoeuvre.Moving) return;
        // Slow in a queue, it still edges across; at speed it takes a lane in about three seconds.
        var rate = SideSpeedMax * Math.Clamp(0.35f + car.Speed / 6f, 0.35f, 1f);
        var left = car.MoveTarget - car.Offset;
        var step = MathF.Min(MathF.Abs(left), rate * dt);
        car.Offset += MathF.Sign(left) * step;
        car.SideSpeed = dt > 0f ? MathF.Sign(left) * step / dt : 0f;
        if (MathF.Abs(car.MoveTarget - car.Offset) > 1e-3f) return;
        car.Offset = car.MoveTarget;
        car.LaneIndex = car.MoveLane;
        if (car.KerbStop == KerbStop.PullingOut)
        {
            car.KerbStop = KerbStop.None;
        }
        EndMove(car);
        car.LaneHold = LaneHoldSeconds;
    }

    private static void EndMove(TrafficCar car)
    {
        car.Manoeuvre = TrafficManoeuvre.None;
        car.MoveTarget = car.Offset;
        car.MoveLane = car.LaneIndex;
        car.Indicator = 0;
        car.SignalSeconds = 0f;
    }

    /// <summary>A driver who stops at the kerb picks the next spot somewhere down the road.</summary>
    private void PlanNextKerbStop(TrafficCar car)
    {
        car.KerbStop = KerbStop.None;
        car.KerbStopAt = float.NaN;
        if (!car.StopsAtKerb || car.Heading < 0 || !Route.Lanes[KerbLane].Forward) return;
        var at = car.Distance + KerbStopFirst + (float)_plans.NextDouble() * 300f;
        if (Route.Closed || at > Route.Length - KerbStopLast) return;
        car.KerbStop = KerbStop.OnTheWay;
        car.KerbStopAt = at;
    }

    private float DesiredSpeed(TrafficCar car, int heading)
    {
        var v = car.CruiseSpeed;
        // Slow for the sharpest bend within braking reach.
        var reach = 10f + car.Speed * car.Speed / (2f * ComfortBraking);
        var from = heading > 0 ? car.Distance : car.Distance - reach;
        var to = heading > 0 ? car.Distance + reach : car.Distance;
        // A bend no sharper than this cannot hold the car below its cruising speed: its speed
        // limit comes out 1 % above cruise, far more than rounding can take off. Bends up to it
        // need not be sampled, the answer is the same; on a stretch whose corners add up to no
        // more, the search stops before its first sample.
        var noMatter = 0.98f * CurveAcceleration / (v * v);
        var k = Route.MaxCurvature(from, to, 5f, noMatter, car.Segment);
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
        // It comes back in its own lane, with nothing half done.
        car.LaneIndex = car.HomeLane;
        car.Offset = car.Lane.Offset;
        car.SideSpeed = 0f;
        EndMove(car);
        car.KerbStop = KerbStop.None;
        car.KerbStopAt = float.NaN;
        // Out of the way, under the start, until there is room for it there.
        var hidden = Route.PointAt(car.Distance, car.Offset) - Vector3.UnitY * 60f;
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
            PlanNextKerbStop(car);
            car.GameObject.SetActive(true);
            car.Place(0f);
            return; // one per lane per step keeps them spaced
        }
    }

    private bool StartIsClear(int lane, float start, TrafficCar self)
    {
        var offset = Route.Lanes[lane].Offset;
        foreach (var c in _cars)
            if (c != self && !c.Parked && Reaches(c, offset, self.Width * 0.5f, signalled: true) && MathF.Abs(c.Distance - start) < RespawnClearance) return false;
        foreach (var b in _blockers)
            if (MathF.Abs(b.Distance - start) < RespawnBusClearance) return false;
        return true;
    }

    private readonly record struct Ahead(float Gap, float Speed, bool Standing);

    /// <param name="HeadingOffset">Where it will be across the road a moment from now.</param>
    /// <param name="Standing">An obstacle: it never moves.</param>
    private readonly record struct Blocker(float Distance, float Offset, float HeadingOffset, float HalfWidth, float HalfLength, float SpeedAlong, bool Standing);
}
