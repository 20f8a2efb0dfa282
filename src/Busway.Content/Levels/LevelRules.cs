using System.Numerics;
using static System.FormattableString;
using static Busway.Content.Levels.LevelRule;

namespace Busway.Content.Levels;

/// <summary>
/// Everything a level file must get right to be built and played, one rule a row. All rules run
/// and every fault is reported, each with its field; the rules on the laid-out road run once the
/// file's own figures pass.
/// </summary>
public static partial class LevelRules
{
    public const int MaxLanes = 4;
    public const float MinLaneWidth = 3.2f;
    public const float MaxRoadWidth = 24f;

    /// <summary>Buses up to the articulated one take bends this tight in their lane.</summary>
    public const float MinBendRadius = 36f;

    public const float MaxBendAngle = 120f;
    public const float MaxSlope = 0.08f;
    public const float MinRouteLength = 200f;
    public const int MaxTrafficCars = 80;

    /// <summary>Obstacles keep this far from the start and from the end of the route.</summary>
    public const float ObstacleFromStart = 60f;

    public const float ObstacleBeforeEnd = 40f;

    /// <summary>How far an obstacle keeps from a bend: the longest of them, road works, reaches half that either way, and more.</summary>
    public const float ObstacleFromBend = LevelBuilder.RoadworksLength;

    public const int MaxCountdown = 5;

    /// <summary>A countdown camera stands at least this high over the ground beneath it.</summary>
    public const float CameraClearance = 0.5f;

    private static readonly Finding[] None = Array.Empty<Finding>();

    public static IReadOnlyList<LevelRule> All { get; } = new LevelRule[]
    {
        new("number", Invariant($"level number {{0}} is not 1 to {LevelFile.LevelCount}"),
            c => When(c.Level.Scene is null && c.Level.Number is < 1 or > LevelFile.LevelCount, "number", c.Level.Number)),
        new("name", "the level has no name",
            c => When(string.IsNullOrWhiteSpace(c.Level.Name), "name")),
        new("road", "the level has no road",
            c => When(c.Level.Road is null, "road")),
        new("lanes", Invariant($"{{0}} lanes (1 to {MaxLanes} allowed)"),
            c => When(c.Level.Road is { Lanes: < 1 or > MaxLanes }, "road.lanes", c.Level.Road?.Lanes)),
        new("lane-width", Invariant($"lanes of {{0:0.0#}} m are too narrow for a bus ({MinLaneWidth} m at least)"),
            c => c.Level.Road is { Lanes: > 0 } road ? When(!(road.Width / road.Lanes >= MinLaneWidth), "road.width", road.Width / road.Lanes) : None),
        new("road-width", Invariant($"a road {{0}} m wide ({MaxRoadWidth} m at most)"),
            c => When(c.Level.Road is { Width: > MaxRoadWidth }, "road.width", c.Level.Road?.Width)),
        new("route", "the route is empty",
            c => When(c.Level.Route is not { Count: > 0 }, "route")),
        new("entry", "an empty entry",
            c => Empty(c.Level.Route, "route").Concat(Empty(c.Level.Obstacles, "obstacles"))),
        new("straight-length", "a straight needs a length",
            c => Each(c.Level.Route, "route", ".length", s => s.Kind == SegmentKind.Straight && !(s.Length > 0))),
        new("bend-radius", "a bend of {0} m radius is tighter than {1} m",
            c => Each(c.Level.Route, "route", ".radius", s => s.Kind == SegmentKind.Turn && !(s.Radius >= MinRadius(c.Level)), s => new object?[] { s.Radius, MinRadius(c.Level) })),
        new("bend-angle", Invariant($"a bend of {{0}}° (1° to {MaxBendAngle}° either way)"),
            c => Each(c.Level.Route, "route", ".angle", s => s.Kind == SegmentKind.Turn && (s.Angle == 0 || !(Math.Abs(s.Angle) <= MaxBendAngle)), s => new object?[] { s.Angle })),
        new("slope", Invariant($"a rise of {{0}} m over {{1:0.#}} m is steeper than {MaxSlope * 100} %"),
            c => Each(c.Level.Route, "route", ".rise", s => !(Math.Abs(s.Rise) <= RouteShape.SegmentLength(s) * MaxSlope), s => new object?[] { s.Rise, RouteShape.SegmentLength(s) })),
        new("route-length", Invariant($"the route is only {{0:0}} m long ({MinRouteLength} m at least)"),
            c => c.Level.Route is { Count: > 0 } ? When(!(c.RouteLength >= MinRouteLength), "route", c.RouteLength) : None),
        new("traffic", "the level has no traffic section",
            c => When(c.Level.Traffic is null || (c.Level.Scene is null && ReferenceEquals(c.Level.Traffic, TrafficPlan.None)), "traffic")),
        new("obstacle-place", Invariant($"a {{0}} at {{1}} m is outside {ObstacleFromStart} m .. {{2:0}} m of the route"),
            c => c.Level.Route is { Count: > 0 }
                ? Each(c.Level.Obstacles, "obstacles", ".at", o => !(o.At >= ObstacleFromStart && o.At <= c.RouteLength - ObstacleBeforeEnd), o => new object?[] { o.Kind, o.At, c.RouteLength - ObstacleBeforeEnd })
                : None),
        new("obstacle-lane", "a {0} in lane {1} of a road of {2} lanes (0 is the rightmost)",
            c => c.Level.Road is { } road
                ? Each(c.Level.Obstacles, "obstacles", ".lane", o => o.Lane < 0 || o.Lane >= road.Lanes, o => new object?[] { o.Kind, o.Lane, road.Lanes })
                : None),
        new("free-lane", "obstacles in every lane leave no lane for the traffic",
            c => c.Level.Road is { } road && Obstacles(c).Any()
                ? When(Obstacles(c).Select(o => o.Lane).Distinct().Count() >= road.Lanes, "obstacles")
                : None),
        new("countdown", Invariant($"a countdown of {{0}} steps (1 to {MaxCountdown})"),
            c => When(c.Level.Countdown is < 1 or > MaxCountdown, "countdown", c.Level.Countdown)),

        new("obstacle-on-straight", Invariant($"a {{0}} at {{1}} m stands within {ObstacleFromBend} m of a bend; obstacles stand on straights, where traffic and the bus can pass them"),
            c => c.Level.Scene is null ? Each(c.Level.Obstacles, "obstacles", ".at", o => NearABend(c.Level.Route, o.At), o => new object?[] { o.Kind, o.At }) : None,
            OnTheRoad: true),
        new("finish-reachable", "the road at {0:0} m runs into itself at {1:0} m, so its banks block the way to the finish",
            c => c.Level.Road.Banks && RunsIntoItself(c.Layout) is var (from, to) ? new[] { At("route", from, to) } : None,
            OnTheRoad: true),
        new("countdown-cameras", "countdown camera {0} at ({1:0.#}, {2:0.#}, {3:0.#}) from the bus stands {4}",
            c => Enumerable.Range(0, c.Level.Scene is null ? c.Level.Countdown : 0)
                .Select(i => (step: i + 1, at: CountdownViews.For(i).At))
                .Select(x => (x.step, x.at, where: CameraFault(c.Layout, x.at)))
                .Where(x => x.where is not null)
                .Select(x => At("countdown", x.step, x.at.X, x.at.Y, x.at.Z, x.where)),
            OnTheRoad: true),
    }.Concat(GroundRules()).ToArray();

    /// <summary>Every fault of a level; none when it can be built and played.</summary>
    /// <param name="onTheRoad">Also the rules on the laid-out road (when the figures pass); false runs only the figures'.</param>
    public static IReadOnlyList<LevelFault> Run(LevelDefinition level, string file = "", bool onTheRoad = true)
    {
        var check = new LevelCheck(level);
        var rules = All.Concat(TrafficFlowRules.All).Concat(BusStopRules.All).ToArray();
        var faults = rules.Where(r => !r.OnTheRoad).SelectMany(r => r.Apply(check, file)).ToList();
        if (faults.Count == 0 && onTheRoad) faults.AddRange(rules.Where(r => r.OnTheRoad).SelectMany(r => r.Apply(check, file)));
        return faults;
    }

    private static IEnumerable<ObstaclePlan> Obstacles(LevelCheck c) => (c.Level.Obstacles ?? Array.Empty<ObstaclePlan>()).Where(o => o is not null);

    /// <summary>A finding for each entry of a list that breaks the rule, its field <c>list[i]</c> and <paramref name="part"/>; empty entries are the "entry" rule's.</summary>
    private static IEnumerable<Finding> Each<T>(IReadOnlyList<T?>? items, string list, string part, Func<T, bool> broken, Func<T, object?[]>? values = null)
        where T : class
    {
        if (items is null) yield break;
        for (var i = 0; i < items.Count; i++)
            if (items[i] is { } item && broken(item)) yield return new Finding($"{list}[{i}]{part}", values?.Invoke(item) ?? Array.Empty<object?>());
    }

    private static IEnumerable<Finding> Empty<T>(IReadOnlyList<T?>? items, string list)
        where T : class
    {
        if (items is null) yield break;
        for (var i = 0; i < items.Count; i++)
            if (items[i] is null) yield return new Finding($"{list}[{i}]", Array.Empty<object?>());
    }

    /// <summary>Whether any part of a bend lies within <see cref="ObstacleFromBend"/> of a distance along the route.</summary>
    internal static bool NearABend(IReadOnlyList<RouteSegment> route, float at, float margin = ObstacleFromBend)
    {
        var start = 0f;
        foreach (var s in route)
        {
            var end = start + RouteShape.SegmentLength(s);
            if (s.Kind == SegmentKind.Turn && end > at - margin && start < at + margin) return true;
            start = end;
        }
        return false;
    }

    /// <summary>
    /// Where the road comes back onto itself: a point, and a later one that lies nearer to it than
    /// the two roads' banks allow, after the road had gone further away. The bank of one stretch
    /// would then stand on the other and end the level there. Null when the road keeps clear.
    /// </summary>
    private static (float from, float to)? RunsIntoItself(LevelLayout layout)
    {
        var clearance = 2f * layout.BankOffset + LevelLayout.BankTopWidth + LevelLayout.BankSlopeWidth;
        var route = layout.Route;
        var points = new List<(float d, Vector2 p)>();
        for (var d = 0f; d <= route.Length; d += RouteShape.Step)
        {
            var p = route.Sample(d).point;
            points.Add((d, new Vector2(p.X, p.Z)));
        }
        for (var i = 0; i < points.Count; i++)
        {
            var away = false;
            for (var j = i + 1; j < points.Count;)
            {
                var gap = Vector2.Distance(points[i].p, points[j].p);
                if (gap <= clearance && away) return (points[i].d, points[j].d);
                if (gap > clearance) away = true;
                // Each point lies at most one step from the last, so the next ones cannot come back sooner.
                j += Math.Max(1, (int)((gap - clearance) / RouteShape.Step));
            }
        }
        return null;
    }

    /// <summary>What is wrong with where a countdown camera stands, or null when it stands over the level's ground.</summary>
    public static string? CameraFault(LevelLayout layout, Vector3 at)
    {
        var near = layout.Route.Project(at);
        if (near.Distance <= 0f) return "behind the start of the road";
        if (near.Distance >= layout.Length) return "past the end of the road";
        var fieldStart = layout.BankOffset + LevelLayout.BankTopWidth + LevelLayout.BankSlopeWidth;
        if (near.DistanceFromLine > fieldStart + LevelLayout.FieldWidth) return "off the level's ground";
        var roadY = layout.Route.Sample(near.Distance).point.Y;
        var groundY = near.DistanceFromLine < layout.BankOffset ? roadY
            : near.DistanceFromLine < fieldStart ? roadY + LevelLayout.BankHeight
            : roadY - LevelLayout.FieldDrop;
        return at.Y - groundY < CameraClearance ? "in the ground" : null;
    }
}
