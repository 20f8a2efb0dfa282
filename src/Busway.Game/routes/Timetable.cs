namespace Busway.Game.Routes;

/// <summary>
/// When the bus is due at each stop, in seconds from the start ("GO"): the level's own clock
/// shares the drive out by distance, and each stop before adds the time it takes to serve it.
/// A bus up to <see cref="LateGrace"/> late still counts as on time; early is on time too (it
/// waits at the stop).
/// </summary>
public sealed class Timetable
{
    public const float LateGrace = 15f;

    private readonly float[] _due;
    private readonly float[] _dwell;

    /// <param name="stopDistances">Each stop's distance along the road, in order.</param>
    /// <param name="start">Where the bus starts, and <paramref name="finish"/> the finish, along the same road.</param>
    /// <param name="driveSeconds">The time the level gives for the drive from the start to the finish.</param>
    /// <param name="dwellSeconds">Each stop's time to serve it, in the same order.</param>
    /// <param name="arrivingSeconds">The part of each stop's time spent before its doors open (slowing in); its own due time gains it.</param>
    public Timetable(IReadOnlyList<float> stopDistances, float start, float finish, float driveSeconds, IReadOnlyList<float> dwellSeconds,
        IReadOnlyList<float> arrivingSeconds)
    {
        if (dwellSeconds.Count != stopDistances.Count || arrivingSeconds.Count != stopDistances.Count)
            throw new ArgumentException("one dwell per stop");
        _due = new float[stopDistances.Count];
        _dwell = dwellSeconds.ToArray();
        var way = MathF.Max(1f, finish - start);
        var served = 0f;
        for (var i = 0; i < _due.Length; i++)
        {
            _due[i] = MathF.Max(0f, stopDistances[i] - start) / way * driveSeconds + served + MathF.Min(arrivingSeconds[i], dwellSeconds[i]);
            served += dwellSeconds[i];
        }
    }

    public int Count => _due.Length;

    public float DueAt(int stop) => _due[stop];

    /// <summary>The time the stop is given to serve it.</summary>
    public float DwellAt(int stop) => _dwell[stop];

    public bool OnTime(int stop, float arrivedAt) => arrivedAt <= _due[stop] + LateGrace;

    /// <summary>Seconds after the due time (negative: early).</summary>
    public float Lateness(int stop, float arrivedAt) => arrivedAt - _due[stop];
}
