namespace Busway.Game.Routes;

/// <summary>
/// The time the clock and the timetable give for serving one stop: what a careful driver needs
/// to slow gently into the box, reach the doors, let everybody off and on, close up and get back
/// to speed. The riders' part is the stop's own exchange reckoned ahead, so a busy stop gets more
/// than a quiet one. A stop whose kerb lane is blocked just past its box (or just before it) asks
/// for more again: the bus pulls out of a standstill across the other lane's traffic, or has to
/// cut back in short of the box.
/// </summary>
public static class StopDwell
{
    /// <summary>Slowing in at about 1.3 m/s², squaring up in the box and getting back up to speed, over driving straight past.</summary>
    public const float PullInAndOff = 12f;

    /// <summary>A moment to reach the doors control once standing and again once everybody is on, and the leaf's movement each way.</summary>
    public const float Doors = 2f + 2f * BusDoors.MovingSeconds;

    /// <summary>
    /// Pulling out across the traffic from a standstill, or cutting back in just before the box, for
    /// each car per kilometre in a lane: the busier the lanes, the longer the wait for a gap.
    /// </summary>
    public const float CrossTrafficPerCarKm = 3.5f;

    public const float MostCrossTraffic = 30f;

    /// <summary>A blocked kerb lane this far past the box's middle leaves no run-up to merge at speed, metres.</summary>
    public const float BlockedAheadWithin = 150f;

    /// <summary>Something blocking the kerb lane this far before the box's middle leaves too little room to get back in, metres.</summary>
    public const float BlockedBehindWithin = 90f;

    /// <summary>
    /// Where the riders' walks are reckoned from: the bus standing with its middle this far past the
    /// box's middle, as a driver pulls well in to leave the box's tail clear, metres.
    /// </summary>
    public const float StandsPastMiddle = 3f;

    /// <summary>No stop is given more, seconds; what a record's length and the autoplay's patience allow for.</summary>
    public const float Most = 60f;

    /// <summary>The seconds one stop is given, whole seconds so the timetable's times stay round.</summary>
    /// <param name="exchangeSeconds">How long its riders take from the doors opening to the last one on.</param>
    /// <param name="blockedAhead">Metres on from the box's middle to whatever blocks the kerb lane beyond it (infinite: nothing).</param>
    /// <param name="blockedBehind">Metres back to whatever blocks it before the box.</param>
    /// <param name="carsPerKm">The level's traffic, cars per kilometre in each lane.</param>
    public static float For(float exchangeSeconds, float blockedAhead, float blockedBehind, float carsPerKm)
    {
        var seconds = PullInAndOff + Doors + MathF.Max(0f, exchangeSeconds);
        if (blockedAhead <= BlockedAheadWithin || blockedBehind <= BlockedBehindWithin) seconds += CrossTraffic(carsPerKm);
        return MathF.Min(Most, MathF.Ceiling(seconds));
    }

    public static float CrossTraffic(float carsPerKm) => Math.Clamp(CrossTrafficPerCarKm * carsPerKm, 0f, MostCrossTraffic);

    /// <summary>
    /// The part of a stop's time spent before the doors open: slowing in, and cutting back in past
    /// whatever blocks the kerb lane just before the box. The stop's own due time gains it.
    /// </summary>
    public static float Arriving(float blockedBehind, float carsPerKm) =>
        MathF.Ceiling(PullInAndOff * 0.5f + (blockedBehind <= BlockedBehindWithin ? CrossTraffic(carsPerKm) : 0f));
}
