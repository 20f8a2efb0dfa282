/*
 * Checks the bus stops of a level and reports each breach as a Finding that names the offending
 * entry. All holds the rules; their checks read the stops through Stops, which turns a missing
 * list into an empty one. Rules about a single stop's position go through Each, spacing goes
 * through Ordered, and both turn a stop's share of the way into metres with DistanceOf before
 * comparing.
 */
using static System.FormattableString;
using static Busway.Content.Levels.LevelRule;

namespace Busway.Content.Levels;

/// <summary>
/// What a level's bus stops must get right: enough of them, each on the road between the start
/// and the finish, in order and apart, clear of the obstacles, and on a straight so the box runs
/// along the kerb. A level without stops is a racing level only and breaks none of these.
/// </summary>
public static class BusStopRules
{
    private static readonly Finding[] None = Array.Empty<Finding>();

    /// <summary>
    /// Messages built with Invariant have their limits filled in here, while the doubled braces
    /// leave {0} and {1} for a finding's values, which must keep that order. Positions are box
    /// middles: with a half box of 12 m and 60 m clear, a middle must lie at least 72 m from both
    /// start and finish.
    /// </summary>
    public static IReadOnlyList<LevelRule> All { get; } = new LevelRule[]
    {
        new("stops-count", Invariant($"{{0}} bus stops ({BusStops.MinStops} to {BusStops.MaxStops}, or none for a racing level only)"),
            c => Stops(c) is { Count: > 0 } s ? When(s.Count is < BusStops.MinStops or > BusStops.MaxStops, "stops", s.Count) : None),
        new("stop-entry", "an empty stop", c => Empties(c)),
        new("stop-place", Invariant($"a stop at {{0:0.###}} of the way ({{1:0}} m) is not on the road, {BusStops.FromStartOrFinish} m clear of the start and the finish"),
            c => Each(c, (s, at, _) => !(s.Along > 0f && s.Along < 1f)
                || at - BusStops.BoxLength * 0.5f < LevelLayout.StartDistance + BusStops.FromStartOrFinish
                || at + BusStops.BoxLength * 0.5f > c.RouteLength - LevelLayout.FinishBeforeEnd - BusStops.FromStartOrFinish,
                (s, at) => new object?[] { s.Along, at }, ".along")),
        new("stops-order", Invariant($"a stop at {{0:0}} m comes less than {BusStops.Apart} m after the one before ({{1:0}} m); stops go in order along the road"),
            c => Ordered(c)),
        new("stop-obstacle", Invariant($"a stop at {{0:0}} m lies within {BusStops.FromObstacle} m of the {{1}} at {{2}} m"),
            c => Each(c, (_, at, o) => o is not null, (_, at) => new object?[] { at, Near(c, at)?.Kind, Near(c, at)?.At }, ".along")),
        new("stop-kerb", "a stop at {0:0} m lies in or near a bend; its box must run straight along the kerb",
            c => Each(c, (_, at, _) => LevelRules.NearABend(c.Level.Route, at, BusStops.BoxLength * 0.5f + 6f), (_, at) => new object?[] { at }, ".along"),
            OnTheRoad: true),
    };

    private static IReadOnlyList<BusStopPlan?> Stops(LevelCheck c) => c.Level.Stops ?? Array.Empty<BusStopPlan>();

    /// <summary>Where a stop lies, metres along the route.</summary>
    public static float DistanceOf(LevelCheck c, BusStopPlan stop) => BusStops.DistanceOf(stop, c.RouteLength);

    /// <summary>
    /// The count rule counts empty entries too, so a list of three with one null passes it and is
    /// caught only here.
    /// </summary>
    private static IEnumerable<Finding> Empties(LevelCheck c)
    {
        var stops = Stops(c);
        for (var i = 0; i < stops.Count; i++)
            if (stops[i] is null) yield return new Finding($"stops[{i}]", Array.Empty<object?>());
    }

    /// <summary>
    /// Runs one test over the stops and yields a finding for each that breaks it. The test also
    /// receives the first obstacle, in list order rather than by nearness, less than 42 m (12 + 30)
    /// from the box's middle, or null.
    /// </summary>
    private static IEnumerable<Finding> Each(LevelCheck c, Func<BusStopPlan, float, ObstaclePlan?, bool> broken, Func<BusStopPlan, float, object?[]> values, string part)
    {
        // Without a route there is no road to measure along, so position rules stay silent.
        if (c.Level.Route is not { Count: > 0 }) yield break;
        var stops = Stops(c);
        for (var i = 0; i < stops.Count; i++)
        {
            // Empty entries are left to the stop-entry rule, and i still counts them, so the
            // reported index matches the level's own list.
            if (stops[i] is not { } stop) continue;
            var at = DistanceOf(c, stop);
            if (broken(stop, at, Near(c, at))) yield return new Finding($"stops[{i}]{part}", values(stop, at));
        }
    }

    private static IEnumerable<Finding> Ordered(LevelCheck c)
    {
        if (c.Level.Route is not { Count: > 0 }) yield break;
        var stops = Stops(c);
        float? before = null;
        for (var i = 0; i < stops.Count; i++)
        {
            if (stops[i] is not { } stop) continue;
            var at = DistanceOf(c, stop);
            // A stop out of order gives a negative gap, so one comparison covers both order and
            // spacing. With middles at 200, 180 and 240 m, the second is reported (-20) and the
            // third passes (60), because "before" moves on even after a breach.
            if (before is { } b && at - b < BusStops.Apart) yield return new Finding($"stops[{i}].along", new object?[] { at, b });
            before = at;
        }
    }

    /// <summary>The first obstacle too near a stop's box, or none.</summary>
    private static ObstaclePlan? Near(LevelCheck c, float at) =>
        (c.Level.Obstacles ?? Array.Empty<ObstaclePlan>()).FirstOrDefault(o => o is not null && MathF.Abs(o.At - at) < BusStops.BoxLength * 0.5f + BusStops.FromObstacle);
}
