namespace Busway.Game.Routes;

/// <summary>What one thing the driver did at the stops came to.</summary>
public enum RouteEvent
{
    None,

    /// <summary>The doors opened with the bus standing in a stop's box: the stop is being served.</summary>
    StopServed,

    /// <summary>The doors opened standing somewhere else: nobody gets on or off, and it costs nothing.</summary>
    DoorsOpened,

    DoorsClosed,

    /// <summary>The doors opened while the bus was moving.</summary>
    DoorsWhileMoving,

    /// <summary>The bus moved off with its doors open.</summary>
    LeftWithDoorsOpen,

    /// <summary>The bus went past a stop it had not served.</summary>
    MissedStop,
}

public enum StopStatus
{
    Ahead,
    Serving,
    Served,
    Missed,
}

/// <summary>Where the bus is for the stop rules: metres along the road, metres right of the boxes' line, speed in m/s.</summary>
public readonly record struct BusAt(float Distance, float Offset, float Speed);

/// <summary>
/// The rules of the stops, apart from how they look: which stop the bus stands in, what opening
/// and closing the doors does, and what costs points. A stop is served by standing in its box and
/// opening the doors; passing it unserved misses it. Opening the doors on the move and moving off
/// with them open each cost points, once per opening.
/// </summary>
public sealed class RouteLedger
{
    public const int MissedStopCost = 100;
    public const int DoorsWhileMovingCost = 50;
    public const int LeftWithDoorsOpenCost = 50;

    /// <summary>At or under this the bus stands, m/s (under 2 km/h).</summary>
    public const float StandingSpeed = 0.5f;

    /// <summary>Over this with the doors open the bus is moving off, m/s.</summary>
    public const float LeavingSpeed = 1f;

    /// <summary>How far the bus's middle may lie from the box's line, and how far in from the box's ends, metres.</summary>
    public const float AcrossTolerance = 1.2f;

    public const float EndMargin = 3f;

    /// <summary>A stop counts as passed once the bus's middle is this far beyond its box.</summary>
    public const float PassedBeyond = 8f;

    private readonly float[] _stops;
    private readonly StopStatus[] _status;
    private readonly float[] _arrived;
    private readonly float _halfBox;
    private bool _openingCharged;

    public RouteLedger(IReadOnlyList<float> stopDistances, float boxLength)
    {
        _stops = stopDistances.ToArray();
        _status = new StopStatus[_stops.Length];
        _arrived = Enumerable.Repeat(float.NaN, _stops.Length).ToArray();
        _halfBox = boxLength * 0.5f;
    }

    public int Count => _stops.Length;
    public bool DoorsOpen { get; private set; }
    public int Penalty { get; private set; }
    public int DoorFaults { get; private set; }
    public int Missed { get; private set; }

    /// <summary>The stop being served now, or -1.</summary>
    public int Serving { get; private set; } = -1;

    /// <summary>The first stop still ahead, or -1 when none is.</summary>
    public int Next
    {
        get
        {
            for (var i = 0; i < _status.Length; i++)
                if (_status[i] == StopStatus.Ahead) return i;
            return -1;
        }
    }

    public float DistanceOf(int stop) => _stops[stop];
    public StopStatus StatusOf(int stop) => _status[stop];

    /// <summary>Seconds from the start when the doors opened at the stop; NaN when they never did.</summary>
    public float ArrivedAt(int stop) => _arrived[stop];

    public int ServedCount => _status.Count(s => s is StopStatus.Served or StopStatus.Serving);

    /// <summary>The stop whose box holds the bus's middle, or -1.</summary>
    public int InsideStop(BusAt bus)
    {
        if (MathF.Abs(bus.Offset) > AcrossTolerance) return -1;
        for (var i = 0; i < _stops.Length; i++)
            if (MathF.Abs(bus.Distance - _stops[i]) <= _halfBox - EndMargin) return i;
        return -1;
    }

    /// <summary>The doors key or button: opens closed doors, closes open ones.</summary>
    public RouteEvent ToggleDoors(BusAt bus, float time)
    {
        if (DoorsOpen)
        {
            DoorsOpen = false;
            EndServing();
            return RouteEvent.DoorsClosed;
        }
        DoorsOpen = true;
        _openingCharged = false;
        if (bus.Speed > StandingSpeed)
        {
            Charge(DoorsWhileMovingCost);
            return RouteEvent.DoorsWhileMoving;
        }
        var inside = InsideStop(bus);
        if (inside >= 0 && _status[inside] == StopStatus.Ahead)
        {
            _status[inside] = StopStatus.Serving;
            _arrived[inside] = time;
            Serving = inside;
            return RouteEvent.StopServed;
        }
        return RouteEvent.DoorsOpened;
    }

    /// <summary>One step of the drive: moving off with the doors open, and stops left behind.</summary>
    public RouteEvent Step(BusAt bus)
    {
        if (DoorsOpen && bus.Speed > LeavingSpeed && !_openingCharged)
        {
            Charge(LeftWithDoorsOpenCost);
            EndServing();
            return RouteEvent.LeftWithDoorsOpen;
        }
        for (var i = 0; i < _stops.Length; i++)
        {
            if (_status[i] != StopStatus.Ahead || bus.Distance <= _stops[i] + _halfBox + PassedBeyond) continue;
            _status[i] = StopStatus.Missed;
            Missed++;
            Penalty += MissedStopCost;
            return RouteEvent.MissedStop;
        }
        return RouteEvent.None;
    }

    private void Charge(int cost)
    {
        _openingCharged = true;
        DoorFaults++;
        Penalty += cost;
    }

    private void EndServing()
    {
        if (Serving >= 0) _status[Serving] = StopStatus.Served;
        Serving = -1;
    }
}
