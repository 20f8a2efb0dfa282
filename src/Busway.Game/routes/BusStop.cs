using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Game.Routes;

/// <summary>
/// One stop of the route as it stands in the level: where its box lies along the road, who waits
/// at its shelter, and who gets off here. While the bus stands in the box with its doors open,
/// the riders for this stop step down and walk off to the pavement, then the waiting ones walk to
/// the door and board, one after another.
/// </summary>
public sealed class BusStop : Behaviour
{
    /// <summary>Seconds between one passenger setting off and the next.</summary>
    public const float StepSeconds = 0.8f;

    public const float WalkSpeed = 1.4f;

    /// <summary>How far off the door a rider walks before going on their way, metres.</summary>
    public const float WalkAway = 3.5f;

    /// <summary>The stop's place in the route, from 0.</summary>
    public int index;

    public string stopName = "";

    /// <summary>Metres along the road to the middle of the box.</summary>
    public float distance;

    /// <summary>The figures waiting at the shelter; each boards in turn.</summary>
    public List<GameObject> waiting = new();

    /// <summary>Figures kept out of sight until riders step down here; as many as may get off.</summary>
    public List<GameObject> alighting = new();

    /// <summary>How many riders mean to get off here (no more than are aboard).</summary>
    public int leaving;

    /// <summary>
    /// Metres from the box's middle on to the first thing blocking the kerb lane beyond it, and
    /// back to the last one before it; infinite where the lane is clear. A bus leaving a box with
    /// its lane blocked just ahead pulls out of a standstill across the traffic.
    /// </summary>
    public float kerbBlockedAhead = float.PositiveInfinity;

    public float kerbBlockedBehind = float.PositiveInfinity;

    /// <summary>The level's traffic about the stop, cars per kilometre in each lane: what the bus waits on to pull out.</summary>
    public float carsPerKm;

    /// <summary>Seconds a boarding rider takes to step up and in at the door before passing out of sight.</summary>
    public const float ClimbSeconds = 0.45f;

    /// <summary>How high the bus's step is, and how far in past the door a rider goes before passing out of sight, metres.</summary>
    public const float StepUp = 0.32f;

    public const float StepIn = 0.7f;

    private readonly List<Walker> _walkers = new();
    private readonly List<Climber> _climbing = new();
    private float _clock;
    private int _toLeave;
    private int _left;
    private int _started;
    private bool _exchanging;

    public int Boarded { get; private set; }
    public int Alighted => _left;

    /// <summary>Everybody for this stop is on or off: the doors may close.</summary>
    public bool ExchangeDone => _exchanging && _started >= _toLeave + waiting.Count && _walkers.Count == 0;

    public int StillWaiting => waiting.Count - Boarded;

    /// <summary>The doors opened here with <paramref name="aboard"/> riders on the bus.</summary>
    public void BeginExchange(int aboard)
    {
        if (_exchanging) return;
        _exchanging = true;
        _toLeave = LeavingWith(aboard);
        _clock = StepSeconds;
    }

    /// <summary>
    /// One frame of the exchange at the bus's door (standing there). Returns how many boarded
    /// (positive) or got off (negative) in it.
    /// </summary>
    public int Exchange(Vector3 door, Vector3 kerbward, float dt)
    {
        if (!_exchanging) return 0;
        var change = 0;
        _clock += dt;
        if (_clock >= StepSeconds && _started < _toLeave + waiting.Count && _walkers.Count < 2)
        {
            _clock = 0f;
            if (_started < _toLeave)
            {
                var rider = alighting[_started];
                rider.Transform.Position = door;
                rider.SetActive(true);
                _walkers.Add(new Walker(rider, door + kerbward * WalkAway, Boarding: false));
                _left++;
                change--;
            }
            else
            {
                var person = waiting[_started - _toLeave];
                _walkers.Add(new Walker(person, door, Boarding: true));
            }
            _started++;
        }
        for (var i = _walkers.Count - 1; i >= 0; i--)
        {
            var w = _walkers[i];
            if (!w.Person.IsAlive())
            {
                _walkers.RemoveAt(i);
                continue;
            }
            if (!Step(w.Person, w.Target, dt)) continue;
            _walkers.RemoveAt(i);
            if (w.Boarding)
            {
                // On board from the door on; the figure climbs the step and goes in, out of the exchange's way.
                Boarded++;
                change++;
                _climbing.Add(new Climber(w.Person, 0f));
            }
            else w.Person.SetActive(false);
        }
        Climb(door, kerbward, dt);
        return change;
    }

    /// <summary>
    /// How long the exchange takes from the doors opening to the last rider on, with the door
    /// standing at <paramref name="door"/> and <paramref name="aboard"/> riders on the bus: the same
    /// order, pace and two-at-a-time as <see cref="Exchange"/> runs it, reckoned ahead.
    /// </summary>
    public float ExchangeSeconds(Vector3 door, int aboard)
    {
        var toLeave = LeavingWith(aboard);
        var riders = toLeave + waiting.Count;
        float first = float.NegativeInfinity, second = float.NegativeInfinity; // when the two latest on the move get there
        var setOff = -StepSeconds;
        var done = 0f;
        for (var k = 0; k < riders; k++)
        {
            // A step after the one before, and with two still walking, once the first of them is there.
            setOff = MathF.Max(setOff + StepSeconds, MathF.Min(first, second));
            var walk = k < toLeave ? WalkAway : Flat(waiting[k - toLeave].Transform.Position - door);
            var arrives = setOff + walk / WalkSpeed;
            if (first < second) first = arrives;
            else second = arrives;
            done = MathF.Max(done, arrives);
        }
        return done;
    }

    /// <summary>How many get off here with <paramref name="aboard"/> on the bus.</summary>
    public int LeavingWith(int aboard) => Math.Min(Math.Min(leaving, aboard), alighting.Count);

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Those at the door step up and in, towards the bus (against <paramref name="kerbward"/>), and pass out of sight inside.</summary>
    private void Climb(Vector3 door, Vector3 kerbward, float dt)
    {
        for (var i = _climbing.Count - 1; i >= 0; i--)
        {
            var c = _climbing[i];
            var share = (c.Seconds + dt) / ClimbSeconds;
            if (share >= 1f || !c.Person.IsAlive())
            {
                if (c.Person.IsAlive()) c.Person.SetActive(false);
                _climbing.RemoveAt(i);
                continue;
            }
            _climbing[i] = c with { Seconds = c.Seconds + dt };
            // Up the step in the first half, then in through the doorway.
            var up = StepUp * MathF.Min(1f, share * 2f);
            var inward = kerbward * (-StepIn * share);
            c.Person.Transform.Position = new Vector3(door.X + inward.X, door.Y + up, door.Z + inward.Z);
        }
    }

    /// <summary>The doors closed: whoever is walking finishes at once (on board or on the pavement); the rest wait for the next bus.</summary>
    public void EndExchange()
    {
        foreach (var c in _climbing)
            if (c.Person.IsAlive()) c.Person.SetActive(false);
        _climbing.Clear();
        foreach (var w in _walkers)
        {
            if (!w.Person.IsAlive()) continue;
            w.Person.SetActive(false);
            if (w.Boarding) Boarded++;
        }
        _walkers.Clear();
        _exchanging = false;
    }

    /// <summary>Walks a figure towards its target, bobbing and facing the way; true once it is there.</summary>
    private static bool Step(GameObject person, Vector3 target, float dt)
    {
        var t = person.Transform;
        var at = t.Position;
        var to = new Vector3(target.X - at.X, 0f, target.Z - at.Z);
        var left = to.Length();
        var step = WalkSpeed * dt;
        if (left <= step) return true;
        var dir = to / left;
        var next = at + dir * step;
        next.Y = target.Y + 0.04f * MathF.Abs(MathF.Sin(left * 4f));
        t.SetPositionAndRotation(next, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
        return false;
    }

    private readonly record struct Walker(GameObject Person, Vector3 Target, bool Boarding);

    private readonly record struct Climber(GameObject Person, float Seconds);
}
