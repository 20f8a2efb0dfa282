using System.Numerics;
using Busway.Content.Levels;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Vehicle;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Autoplay;

/// <summary>
/// Plays a level at the keyboard the way a person does: W, S, A, D and Space, each either held or
/// not, pressed into the same input the window fills. It goes by what the screen shows: its own
/// bus and the speedometer, the road ahead as far as it can see (its lanes and bends), and the
/// cars and obstacles on it, whose speed it judges from how they move. It reacts to what it saw
/// a quarter of a second ago, anticipating its own motion over that time, and a key stays down
/// or up for at least a tenth of a second.
/// </summary>
public sealed class KeyboardDriver
{
    public const float ReactionSeconds = 0.25f;

    /// <summary>How far down the road it looks, metres; and how far behind it glances before pulling out.</summary>
    public const float ViewDistance = 130f;

    public const float MirrorDistance = 25f;

    /// <summary>The shortest a key is held or left up: a quick tap.</summary>
    public const float ShortestKeyTime = 0.1f;

    private const float CurveAcceleration = 2.2f;
    private const float ComfortBraking = 2.4f;
    private const float LaneHoldSeconds = 2.5f;

    /// <summary>The lanes it considers when its own is blocked: the next ones first.</summary>
    private static readonly int[] LaneSteps = { -1, 1, -2, 2 };

    private readonly LevelStage _stage;
    private readonly VehicleController _bus;
    private readonly Sight[] _sights;
    private readonly Dictionary<GameObject, Track> _tracks = new();
    private readonly KeySteering _hands = new();
    private int _newest = -1;
    private int _count;
    private float _time;
    private float _laneHold;
    private float _laneOffset;
    private bool _offsetSet;
    private float _stuckTimer;
    private float _speedNow;
    private float _boxedIn;
    private float _reverseTimer;
    private int _steerKey;
    private float _steerKeyTime = ShortestKeyTime;
    private Pedal _pedal;
    private float _pedalTime = ShortestKeyTime;

    public KeyboardDriver(LevelStage stage, VehicleController bus, float frameDelta)
    {
        _stage = stage;
        _bus = bus;
        FrameDelta = frameDelta;
        var frames = (int)MathF.Ceiling(ReactionSeconds / frameDelta) + 2;
        _sights = new Sight[frames];
        for (var i = 0; i < frames; i++) _sights[i] = new Sight();
    }

    public float FrameDelta { get; }

    /// <summary>The lane it is driving in or moving to.</summary>
    public int Lane { get; private set; }

    public int LaneChanges { get; private set; }

    /// <summary>The speed it aims for now, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Metres along the road it has got to, as far as it can tell.</summary>
    public float Progress { get; private set; }

    private Route Road => _stage.Route;

    private enum Pedal { None, Accelerate, Brake, Handbrake, Reverse }

    /// <summary>Looks, decides and sets the keys for this frame; the host calls it after it begins the frame's input.</summary>
    public void Feed(InputState input)
    {
        _time += FrameDelta;
        Look();
        var seen = Delayed();
        var (pedal, steer) = Decide(seen);

        _pedalTime += FrameDelta;
        if (pedal != _pedal && _pedalTime >= ShortestKeyTime)
        {
            _pedal = pedal;
            _pedalTime = 0f;
        }
        _steerKeyTime += FrameDelta;
        if (steer != _steerKey && _steerKeyTime >= ShortestKeyTime)
        {
            _steerKey = steer;
            _steerKeyTime = 0f;
        }
        // Where its hands have put the wheel: what it pressed, not what the bus reports.
        _hands.Step(_steerKey, FrameDelta);

        // The keys the player's own controls bind (W, S, Space, A and D unless rebound).
        var map = input.Actions;
        SetKey(input, KeyFor(map, GameAction.Accelerate, Key.W), _pedal == Pedal.Accelerate);
        SetKey(input, KeyFor(map, GameAction.BrakeReverse, Key.S), _pedal is Pedal.Brake or Pedal.Reverse);
        SetKey(input, KeyFor(map, GameAction.Handbrake, Key.Space), _pedal == Pedal.Handbrake);
        SetKey(input, KeyFor(map, GameAction.SteerLeft, Key.A), _steerKey < 0);
        SetKey(input, KeyFor(map, GameAction.SteerRight, Key.D), _steerKey > 0);
    }

    private static void SetKey(InputState input, Key key, bool held)
    {
        if (key != Key.None) input.SetKey(key, held);
    }

    /// <summary>The first key bound to the action; with none bound, the default key, which then drives nothing.</summary>
    private static Key KeyFor(ActionMap map, GameAction action, Key fallback)
    {
        var first = map[action, BindingSlot.Key1];
        if (first.IsKeyboard) return first.Key;
        var second = map[action, BindingSlot.Key2];
        return second.IsKeyboard ? second.Key : fallback;
    }

    // ---- seeing ----

    private sealed class Sight
    {
        public float Time;
        public Vector3 Position;
        public Vector3 Forward;
        public Vector3 Velocity;
        public float YawRate;
        public float SpeedKmh;
        public readonly List<Thing> Things = new();
    }

    /// <summary>Something on the road as seen: where, how big, how it moves.</summary>
    private readonly record struct Thing(Vector3 Position, Vector3 Velocity, float HalfWidth, float HalfLength);

    private sealed class Track
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Time;
    }

    private void Look()
    {
        var prev = _count > 0 ? _sights[_newest] : null;
        _newest = (_newest + 1) % _sights.Length;
        _count = Math.Min(_count + 1, _sights.Length);
        var s = _sights[_newest];
        s.Time = _time;
        s.Position = _bus.Transform.Position;
        s.Forward = Flat(Vector3.Transform(Vector3.UnitZ, _bus.Transform.Rotation));
        s.SpeedKmh = _bus.SpeedKmh;
        if (prev is not null && _time > prev.Time)
        {
            // Frames and physics steps do not line up, so one frame's move is a jittery measure; the eye averages.
            var dt = _time - prev.Time;
            s.Velocity = Vector3.Lerp(prev.Velocity, (s.Position - prev.Position) / dt, 0.35f);
            s.YawRate = prev.YawRate + (SignedAngle(prev.Forward, s.Forward) / dt - prev.YawRate) * 0.35f;
        }
        s.Things.Clear();

        var all = _bus.World.AllBehaviours;
        for (var i = 0; i < all.Count; i++)
        {
            var b = all[i];
            if (!b.IsActiveAndEnabled) continue;
            switch (b)
            {
                case TrafficCar car:
                    See(s, car.GameObject, car.Width * 0.5f, car.Length * 0.5f);
                    break;
                case RouteObstacle o:
                    // Knocked cones lie loose; the row is no longer in the way.
                    if (o.GameObject.GetBehaviour<ConeGroup>() is { Knocked: true }) break;
                    See(s, o.GameObject, o.HalfSize.X, o.HalfSize.Y);
                    break;
            }
        }
    }

    private void See(Sight s, GameObject obj, float halfWidth, float halfLength)
    {
        var p = obj.Transform.Position;
        if (Vector3.DistanceSquared(p, s.Position) > ViewDistance * ViewDistance) return;
        if (!_tracks.TryGetValue(obj, out var t))
        {
            t = new Track { Position = p, Time = _time };
            _tracks.Add(obj, t);
        }
        else if (_time > t.Time)
        {
            // Its speed is judged from how far it moved, smoothed as an eye does.
            var v = (p - t.Position) / (_time - t.Time);
            t.Velocity = Vector3.Lerp(t.Velocity, v, 0.3f);
            t.Position = p;
            t.Time = _time;
        }
        s.Things.Add(new Thing(p, t.Velocity, halfWidth, halfLength));
    }

    /// <summary>What it saw a reaction time ago (or the oldest it has).</summary>
    private Sight Delayed()
    {
        var back = Math.Min(_count - 1, (int)MathF.Round(ReactionSeconds / FrameDelta));
        return _sights[(_newest - back + _sights.Length) % _sights.Length];
    }

    // ---- deciding ----

    private (Pedal pedal, int steer) Decide(Sight seen)
    {
        var lag = _time - seen.Time;
        // Where the bus will be by the time the keys act: it knows how its own bus moves.
        var pos = seen.Position + seen.Velocity * lag;
        var forward = Rotate(seen.Forward, seen.YawRate * lag);
        var speed = seen.SpeedKmh / 3.6f;
        _speedNow = speed;
        var at = Road.Project(pos);
        Progress = at.Distance;
        var tuning = _bus.Tuning;
        var halfLength = tuning.BodySize.Z * 0.5f;
        var halfWidth = tuning.BodySize.X * 0.5f;
        if (!_offsetSet)
        {
            Lane = Road.NearestLane(at.Offset);
            _laneOffset = Road.Lanes[Lane].Offset;
            _offsetSet = true;
        }

        _laneHold = MathF.Max(0f, _laneHold - FrameDelta);
        var top = tuning.TopSpeed * 0.92f;
        ChooseLane(seen, lag, at, speed, halfLength, halfWidth, MathF.Min(top, CurveLimit(at.Distance, speed)));

        // The wheel eases across to the new lane rather than jumping the aim there.
        var goal = Road.Lanes[Lane].Offset;
        var shift = 1.8f * FrameDelta;
        _laneOffset += Math.Clamp(goal - _laneOffset, -shift, shift);

        var target = MathF.Min(top, CurveLimit(at.Distance, speed));
        var (gap, leader) = AheadNear(seen, lag, at, at.Offset, halfLength, halfWidth);
        var here = FollowSpeed(gap, leader, speed);
        if (MathF.Abs(at.Offset - goal) > 0.5f)
        {
            var (g2, l2) = AheadNear(seen, lag, at, goal, halfLength, halfWidth);
            target = MathF.Min(target, FollowSpeed(g2, l2, speed));
            // Pulling out from behind something standing: creep on with the wheel turned, or it never gets out.
            if (gap > 1.2f && leader < 0.5f) here = MathF.Max(here, 1.5f);
            // Too close to get round it: back up a little and try again.
            _boxedIn = here < 0.4f && leader < 0.5f && speed < 0.5f ? _boxedIn + FrameDelta : 0f;
            if (_boxedIn > 3f)
            {
                _boxedIn = 0f;
                _reverseTimer = 1.2f;
            }
        }
        target = MathF.Min(target, here);
        TargetSpeed = target;

        var steer = SteerKey(pos, forward, speed);
        return (PedalFor(speed, target, ref steer), steer);
    }

    private Pedal PedalFor(float speed, float target, ref int steer)
    {
        // Up against something with the pedal down and going nowhere: back off a little first.
        if (_reverseTimer > 0f)
        {
            _reverseTimer -= FrameDelta;
            steer = -steer;
            return Pedal.Reverse;
        }
        _stuckTimer = target > 1f && speed < 0.3f ? _stuckTimer + FrameDelta : 0f;
        if (_stuckTimer > 2.5f)
        {
            _stuckTimer = 0f;
            _reverseTimer = 1.6f;
            return Pedal.Reverse;
        }

        if (target < 0.4f) return speed < 1.2f ? Pedal.Handbrake : Pedal.Brake;
        var error = target - speed;
        if (error > 0.4f) return Pedal.Accelerate;
        if (error < -1.2f && speed > 1.2f) return Pedal.Brake;
        // Holding the speed: the accelerator a little of the time, as a foot on a key does.
        return error > -0.2f && _pedal == Pedal.Accelerate ? Pedal.Accelerate : Pedal.None;
    }

    /// <summary>
    /// Works out the wheel it wants as a driver does, by the front of the bus: as much as the bend
    /// ahead needs, turned towards the road's direction, and towards its line in the lane; then
    /// which key gets its hands there: the key towards it, or none to let the wheel come back.
    /// </summary>
    private int SteerKey(Vector3 pos, Vector3 forward, float speed)
    {
        var tuning = _bus.Tuning;
        var front = pos + forward * (tuning.Wheelbase * 0.5f - tuning.AxleOffset);
        var at = Road.Project(front);
        var road = Flat(Road.Direction(at.Distance));
        var headingError = SignedAngle(forward, road);
        var offsetError = _laneOffset - at.Offset;
        // The bend a little ahead: the wheel takes a moment to get there.
        var bend = SignedCurvature(at.Distance + 2f + speed * 0.3f);
        // On the bend's circle a lane further out has a wider radius.
        var laneBend = bend / MathF.Max(0.2f, 1f - bend * _laneOffset);
        var wheel = MathF.Atan(tuning.Wheelbase * laneBend) + headingError + MathF.Atan(1.5f * offsetError / (speed + 2f));
        var want = Math.Clamp(wheel * 180f / MathF.PI / MathF.Max(Steering.LockDegrees(tuning, speed), 1f), -1f, 1f);

        // A key change holds for at least a tenth of a second, and letting go takes the wheel back
        // that much: so it holds the key until the wheel is half such a drop past the aim, and the
        // wheel swings evenly about it.
        var now = _hands.Value;
        if (MathF.Abs(want) < 0.04f) return 0;
        var side = MathF.Sign(want);
        if (now != 0f && MathF.Sign(now) != side) return side;
        return MathF.Abs(now) < MathF.Abs(want) + KeySteering.CentreRate * ShortestKeyTime * 0.5f ? side : 0;
    }

    private float CurveLimit(float distance, float speed) =>
        SafeSpeed.ForBends(Road, distance, MathF.Min(ViewDistance, 15f + speed * speed / (2f * ComfortBraking)), CurveAcceleration, ComfortBraking);

    private static float FollowSpeed(float gap, float leader, float speed) =>
        SafeSpeed.Behind(gap, leader, speed, standingGap: 13f, movingGap: 8f, headway: 1.4f, ComfortBraking);

    /// <summary>The nearest thing ahead that overlaps a bus at this offset: its gap and its speed along the road.</summary>
    private (float gap, float speed) AheadNear(Sight seen, float lag, RoutePosition at, float offset, float halfLength, float halfWidth)
    {
        var gap = float.PositiveInfinity;
        var speed = 0f;
        foreach (var t in seen.Things)
        {
            var p = Road.Project(t.Position + t.Velocity * lag);
            // The faster it goes, the wider the berth it wants.
            if (MathF.Abs(p.Offset - offset) > halfWidth + t.HalfWidth + 0.2f + _speedNow * 0.025f) continue;
            var ahead = p.Distance - at.Distance;
            var g = ahead - halfLength - t.HalfLength;
            if (ahead <= 0f || g >= gap) continue;
            gap = g;
            speed = MathF.Max(0f, Vector3.Dot(t.Velocity, Road.Direction(p.Distance)));
        }
        return (gap, speed);
    }

    /// <summary>Whether a lane has room from a mirror's glance behind to well ahead.</summary>
    private bool LaneIsFree(Sight seen, float lag, int lane, RoutePosition at, float halfLength, float halfWidth, float speed, float clearAhead)
    {
        var offset = Road.Lanes[lane].Offset;
        foreach (var t in seen.Things)
        {
            var p = Road.Project(t.Position + t.Velocity * lag);
            if (MathF.Abs(p.Offset - offset) > halfWidth + t.HalfWidth + 0.7f) continue;
            var rel = p.Distance - at.Distance;
            var along = Vector3.Dot(t.Velocity, Road.Direction(p.Distance));
            var closing = MathF.Max(0f, along - speed);
            // Behind: only what comes up on it counts; a car waiting behind the bus waits for it to go.
            if (rel < 0f && along > 0.5f && -rel - halfLength - t.HalfLength < MathF.Min(MirrorDistance, 4f + closing * 3.5f)) return false;
            if (rel < 0f && -rel - halfLength - t.HalfLength < 1f) return false;
            if (rel >= 0f && rel - halfLength - t.HalfLength < clearAhead) return false;
            // Oncoming cars in that lane: no pulling out in front of them.
            if (rel >= 0f && along < -0.5f && rel < clearAhead + (speed - along) * 5f) return false;
        }
        return true;
    }

    private void ChooseLane(Sight seen, float lag, RoutePosition at, float speed, float halfLength, float halfWidth, float wants)
    {
        if (_laneHold > 0f) return;
        var lanes = Road.Lanes;
        var (gap, leader) = AheadNear(seen, lag, at, lanes[Lane].Offset, halfLength, halfWidth);
        var blocked = gap < 45f + speed * 2.5f && leader < MathF.Max(wants, speed) * 0.8f;
        var clearAhead = MathF.Max(30f, speed * 3f);
        if (blocked)
        {
            var best = -1;
            var bestGap = gap;
            foreach (var step in LaneSteps)
            {
                var lane = Lane + step;
                if (lane < 0 || lane >= lanes.Count || !lanes[lane].Forward) continue;
                var (g, _) = AheadNear(seen, lag, at, lanes[lane].Offset, halfLength, halfWidth);
                if (g <= bestGap + 10f) continue;
                if (!LaneIsFree(seen, lag, lane, at, halfLength, halfWidth, speed, MathF.Min(clearAhead, g))) continue;
                var between = (lane + Lane) / 2;
                if (Math.Abs(lane - Lane) == 2 && !LaneIsFree(seen, lag, between, at, halfLength, halfWidth, speed, MathF.Min(clearAhead, g))) continue;
                best = lane;
                bestGap = g;
            }
            if (best >= 0) SwitchTo(best);
            return;
        }
        // Back towards the kerb-side lane once it is clear for a good stretch.
        if (Lane > 0)
        {
            var home = Lane - 1;
            var room = 50f + speed * 3f;
            var (homeGap, _) = AheadNear(seen, lag, at, lanes[home].Offset, halfLength, halfWidth);
            if (homeGap > room && LaneIsFree(seen, lag, home, at, halfLength, halfWidth, speed, room)) SwitchTo(home);
        }
    }

    private void SwitchTo(int lane)
    {
        Lane = lane;
        LaneChanges++;
        _laneHold = LaneHoldSeconds;
    }

    // ---- geometry on the ground plane ----

    /// <summary>How sharply the road bends there, 1/m, positive to the right.</summary>
    private float SignedCurvature(float distance)
    {
        var k = Road.Curvature(distance, 8f);
        var before = Road.Direction(distance - 4f);
        var after = Road.Direction(distance + 4f);
        return SignedAngle(before, after) >= 0f ? k : -k;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var l = v.Length();
        return l > 1e-6f ? v / l : Vector3.UnitZ;
    }

    /// <summary>Angle from a to b about the up axis, radians, positive turning right (+X of +Z).</summary>
    private static float SignedAngle(Vector3 a, Vector3 b) => MathF.Atan2(a.Z * b.X - a.X * b.Z, a.X * b.X + a.Z * b.Z);

    private static Vector3 Rotate(Vector3 v, float rightRadians)
    {
        var c = MathF.Cos(rightRadians);
        var s = MathF.Sin(rightRadians);
        return new Vector3(v.X * c + v.Z * s, 0f, v.Z * c - v.X * s);
    }
}
