namespace Busway.Game.Routes;

/// <summary>
/// When the bus is due at each stop, in seconds from the start ("GO"): the level's own clock
/// shares the drive out by distance, and each stop before adds the time it takes to serve it.
/// A bus up to <see cref="LateGrace"/> late still counts as on time; early is on time too (it
/// waits at the stop).
/// </summary>
public sealed class Timetable
{
    /// <summary>Time a stop takes: slowing, the doors, the passengers, moving off.</summary>
    public const float DwellSeconds = 30f;

    public const float LateGrace = 15f;

    private readonly float[] _due;

    /// <param name="stopDistances">Each stop's distance along the road, in order.</param>
    /// <param name="start">Where the bus starts, and <paramref name="finish"/> the finish, along the same road.</param>
    /// <param name="driveSeconds">The time the level gives for the drive from the start to the finish.</param>
    public Timetable(IReadOnlyList<float> stopDistances, float start, float finish, float driveSeconds)
    {
        _due = new float[stopDistances.Count];
        var way = MathF.Max(1f, finish - start);
        for (var i = 0; i < _due.Length; i++)
            _due[i] = MathF.Max(0f, stopDistances[i] - start) / way * driveSeconds + i * DwellSeconds;
    }

    public int Count => _due.Length;

    public float DueAt(int stop) => _due[stop];

    public bool OnTime(int stop, float arrivedAt) => arrivedAt <= _due[stop] + LateGrace;

    /// <summary>Seconds after the due time (negative: early).</summary>
    public float Lateness(int stop, float arrivedAt) => arrivedAt - _due[stop];
}
