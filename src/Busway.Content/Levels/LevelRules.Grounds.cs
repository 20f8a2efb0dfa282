/*
 * Checks what places a level on the ground: its line, yard, walls, waypoints, zones, paving and
 * branch roads. GroundRules supplies the rows, All appends them to the general rules, and Run
 * applies them in two passes, with the OnTheRoad rows only after the figures show no fault. The
 * helpers ending in Faults write whole messages for the rows whose format is just "{0}". Entries
 * and Named walk the file's lists and pass over empty entries, which the "ground-entry" row
 * reports.
 */
using System.Numerics;
using static System.FormattableString;
using static Busway.Content.Levels.LevelRule;

namespace Busway.Content.Levels;

// The rules on what a scene's file adds to a level's: where its route is laid, its yard, walls,
// waypoints, step zones and other roads.
public static partial class LevelRules
{
    /// <summary>
    /// A scene's junctions are taken slowly by the City Bus it is practised with, so its bends may
    /// be tighter than a level's, which every bus of the shop must take at speed.
    /// </summary>
    public const float MinSceneBendRadius = 25f;

    /// <summary>Metres between a route's centre points: fine enough for the road, coarse enough to lay quickly.</summary>
    public const float MinLineStep = 0.5f;

    /// <summary>
    /// Upper end of the step range in LineFaults; a step of exactly this length still passes.
    /// </summary>
    public const float MaxLineStep = 10f;

    /// <summary>No wall stands in the bus's lane within this much of where it starts, ahead or behind: half the longest bus.</summary>
    public const float WallFromStart = 9f;

    /// <summary>
    /// Serves the main route and the branches alike: a bend of 30 m radius passes in a scene (25 m)
    /// and fails in a level (36 m).
    /// </summary>
    private static float MinRadius(LevelDefinition level) => level.Scene is null ? MinBendRadius : MinSceneBendRadius;

    /// <summary>
    /// Runs once, while All is being initialised, so it must not read All itself; the tests inside
    /// run later. A row that uses c.Layout or c.Branches needs OnTheRoad: true, because a road can
    /// only be laid from figures that passed. Rows on an optional section find nothing when the
    /// section is absent.
    /// </summary>
    private static IEnumerable<LevelRule> GroundRules() => new LevelRule[]
    {
        new("scene-number", "a scene's file is number 0, not {0}",
            c => When(c.Level.Scene is not null && c.Level.Number != 0, "number", c.Level.Number)),
        new("ground-entry", "an empty entry",
            c => Empty(c.Level.Walls, "walls").Concat(Empty(c.Level.Waypoints, "waypoints")).Concat(Empty(c.Level.Zones, "zones")).Concat(Empty(c.Level.Roads, "roads"))),
        new("line", "{0}",
            c => c.Level.Line is { } line ? LineFaults(line, "line", c.RouteLength) : None),
        new("middle", "the road's middle lies {0} m from its line, off the road it describes",
            c => When(c.Level.Road is { } road && !(MathF.Abs(road.Middle) <= road.Width * 0.5f), "road.middle", c.Level.Road?.Middle)),
        new("yard", "{0}",
            c => c.Level.Yard is { } yard ? YardFaults(yard) : None),
        new("wall", "{0}",
            c => Entries(c.Level.Walls).SelectMany(x => WallFaults(x.item, $"walls[{x.i}]"))),
        new("names", "\"{0}\" names two of the scene's objects",
            c => Named(c.Level).GroupBy(n => n.name, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => At(g.Skip(1).First().field, g.Key))),
        new("unnamed", "has no name",
            c => Named(c.Level).Where(n => string.IsNullOrWhiteSpace(n.name)).Select(n => At(n.field))),
        new("zone-waypoint", "the zone shows the way by \"{0}\", which is none of the file's waypoints",
            c => Entries(c.Level.Zones).Where(x => !c.Level.Waypoints.Any(w => w is not null && w.Name == x.item.Waypoint))
                .Select(x => At($"zones[{x.i}].waypoint", x.item.Waypoint))),
        new("waypoint-lane", "a waypoint in lane {0} of a road of {1} lanes",
            c => c.Level.Road is { } road ? Each(c.Level.Waypoints, "waypoints", ".lane", w => w.Lane < 0 || w.Lane >= road.Lanes, w => new object?[] { w.Lane, road.Lanes }) : None),
        new("stretch", "{0}",
            c => StretchFaults(c.Level.Paving, "paving", c.RouteLength)),
        new("branch", "{0}",
            c => Entries(c.Level.Roads).SelectMany(x => BranchFaults(x.item, $"roads[{x.i}]", MinRadius(c.Level)))),

        new("waypoint-place", "a waypoint at {0} m stands neither in the yard nor on a drawn road",
            c => Each(c.Level.Waypoints, "waypoints", ".at", w => !OnTheGrounds(c, w.At), w => new object?[] { w.At }),
            OnTheRoad: true),
        new("zone-place", "a zone at {0} m lies neither in the yard nor on a drawn road",
            c => Each(c.Level.Zones, "zones", ".at", z => !OnTheGrounds(c, z.At), z => new object?[] { z.At }),
            OnTheRoad: true),
        new("wall-start", Invariant($"the wall stands across where the bus starts (its lane, {WallFromStart} m either way)"),
            c => Entries(c.Level.Walls).Where(x => WallFaults(x.item, "").Length == 0 && AcrossTheStart(c.Layout, x.item)).Select(x => At($"walls[{x.i}]")),
            OnTheRoad: true),
    };

    /// <summary>
    /// Skips empty entries but keeps the index of the file's own list, so that a fault's field
    /// points to the right place: a, null, b gives (0, a) and (2, b). A null list counts as an
    /// empty one.
    /// </summary>
    private static IEnumerable<(int i, T item)> Entries<T>(IReadOnlyList<T?>? items)
        where T : class
    {
        if (items is null) yield break;
        for (var i = 0; i < items.Count; i++)
            if (items[i] is { } item) yield return (i, item);
    }

    /// <summary>Every name the file gives an object of the scene, with its field.</summary>
    private static IEnumerable<(string name, string field)> Named(LevelDefinition level)
    {
        // The order here decides which of two equal names is reported: the "names" row takes the
        // second of a group, so a wall and a zone sharing a name give one fault, on the zone.
        if (level.Yard is { } yard) yield return (yard.Name, "yard.name");
        foreach (var (i, w) in Entries(level.Walls)) yield return (w.Name, $"walls[{i}].name");
        foreach (var (i, w) in Entries(level.Waypoints)) yield return (w.Name, $"waypoints[{i}].name");
        foreach (var (i, z) in Entries(level.Zones)) yield return (z.Name, $"zones[{i}].name");
        foreach (var (i, r) in Entries(level.Roads)) yield return (r.Name, $"roads[{i}].name");
    }

    /// <summary>
    /// Shared by the main route and the branches, with the length of the route concerned. The range
    /// tests are written as a negated "is within", so a NaN fails them too.
    /// </summary>
    private static IEnumerable<Finding> LineFaults(LinePlan line, string field, float length)
    {
        if (line.From is not { Count: 3 }) yield return At(field + ".from", "the line starts at a point of three numbers, x, y and z");
        if (!(line.Step >= MinLineStep && line.Step <= MaxLineStep)) yield return At(field + ".step", Invariant($"a point every {line.Step} m ({MinLineStep} to {MaxLineStep} m)"));
        // Both ends are excluded: on a route of 300 m a start at 0 or at 300 is a fault.
        if (!(line.Start > 0 && line.Start < length)) yield return At(field + ".start", Invariant($"the bus starts at {line.Start} m, off the route of {length:0} m"));
        // The finish is optional and is tested only when given; it must lie beyond the start, not
        // level with it.
        if (line.Finish is { } finish && !(finish > line.Start && finish < length))
            yield return At(field + ".finish", Invariant($"the finish at {finish} m is not between the start ({line.Start} m) and the end of the route ({length:0} m)"));
    }

    private static IEnumerable<Finding> YardFaults(YardPlan yard)
    {
        // The counts are tested first because the next branch indexes both corners. The corners
        // may come in either order, as only the distance between them counts: (10, 5) to (4, 5.5)
        // is 6 m by 0.5 m and fails on the second.
        if (yard.From is not { Count: 2 } || yard.To is not { Count: 2 })
            yield return At("yard", "a yard lies between two corners of two numbers each, x and z");
        else if (!(MathF.Abs(yard.To[0] - yard.From[0]) >= 1f && MathF.Abs(yard.To[1] - yard.From[1]) >= 1f))
            yield return At("yard.to", "the yard's corners leave it no room");
    }

    /// <summary>
    /// Returns an array, not a lazy sequence, so that the "wall-start" row can ask for its length.
    /// A wall without faults has the two coordinates and three sizes that AcrossTheStart indexes.
    /// </summary>
    private static Finding[] WallFaults(WallPlan wall, string field)
    {
        var faults = new List<Finding>();
        if (wall.At is not { Count: 2 }) faults.Add(At(field + ".at", "a wall stands at a point of two numbers, x and z"));
        if (wall.Size is not { Count: 3 } || !wall.Size.All(v => v > 0)) faults.Add(At(field + ".size", "a wall's size is three positive numbers: across, high and along"));
        return faults.ToArray();
    }

    /// <summary>
    /// Tests each stretch by itself; overlaps between stretches are not reported. The end may pass
    /// the route by 0.01 m, which absorbs rounding in the summed length: on 300 m, an end at
    /// 300.005 passes and one at 300.5 does not.
    /// </summary>
    private static IEnumerable<Finding> StretchFaults(PavingPlan? paving, string field, float length)
    {
        if (paving is null) yield break;
        foreach (var (list, name) in new[] { (paving.Drawn, "drawn"), (paving.Open, "open") })
            foreach (var (i, s) in Entries(list))
                if (!(s.From >= 0 && s.To > s.From && s.To <= length + 0.01f))
                    yield return At($"{field}.{name}[{i}]", Invariant($"the stretch {s.From} m to {s.To} m is not within the route's {length:0} m"));
    }

    /// <summary>
    /// A missing line is reported and the route is still checked, so one run shows both kinds of
    /// fault.
    /// </summary>
    private static IEnumerable<Finding> BranchFaults(BranchPlan road, string field, float minRadius)
    {
        if (road.Line is null) yield return At(field + ".line", "another road is laid from a line of its own");
        if (road.Route is not { Count: > 0 })
        {
            // Without a route there is no length to hold the line and paving against, so the
            // checks end here.
            yield return At(field + ".route", "the road's route is empty");
            yield break;
        }
        // Empty entries are left out of the length only; the loop below reports them by index.
        var length = RouteShape.Length(road.Route.Where(s => s is not null).ToArray());
        // A branch need not give a usable start: one outside the route is replaced by half the
        // length in a copy of the line. With 80 m and a start of 0, LineFaults sees 40, and a
        // finish, if given, must lie beyond that.
        if (road.Line is { } line)
            foreach (var f in LineFaults(line with { Start = line.Start > 0 && line.Start < length ? line.Start : length / 2 }, field + ".line", length))
                yield return f;
        for (var j = 0; j < road.Route.Count; j++)
        {
            var s = road.Route[j];
            var at = $"{field}.route[{j}]";
            // The null test comes first because the others read the segment. The chain stops at
            // the first match, so a segment gives at most one fault, the radius before the angle.
            if (s is null) yield return At(at, "an empty entry");
            else if (s.Kind == SegmentKind.Straight && !(s.Length > 0)) yield return At(at + ".length", "a straight needs a length");
            else if (s.Kind == SegmentKind.Turn && !(s.Radius >= minRadius)) yield return At(at + ".radius", Invariant($"a bend of {s.Radius} m radius is tighter than {minRadius} m"));
            else if (s.Kind == SegmentKind.Turn && (s.Angle == 0 || !(MathF.Abs(s.Angle) <= MaxBendAngle))) yield return At(at + ".angle", Invariant($"a bend of {s.Angle}° (1° to {MaxBendAngle}° either way)"));
        }
        foreach (var f in StretchFaults(road.Paving, field + ".paving", length)) yield return f;
    }

    /// <summary>Whether a distance of the route lies in the yard, on a drawn stretch of it, or on another road of the file.</summary>
    private static bool OnTheGrounds(LevelCheck c, float at)
    {
        // The ends of the route do not count as on the grounds, even inside a yard.
        if (!(at > 0 && at < c.Layout.Length)) return false;
        if (c.Layout.YardWidthAt(at) is not null || Drawn(c.Layout, at)) return true;
        // The point on the road's middle, which can lie to the side of the line the route is
        // measured along.
        var p = c.Layout.Route.PointAt(at, c.Level.Road.Middle);
        foreach (var road in c.Branches)
        {
            var near = road.Route.Project(p);
            // Offset is measured from the branch's line, so its own middle is taken off first:
            // with a middle of 2 and a half width of 4, offsets from -2 to 6 are on the road. A
            // point that projects onto either end of the branch is not counted as on it.
            if (near.Distance > 0 && near.Distance < road.Length && MathF.Abs(near.Offset - road.Level.Road.Middle) <= road.RoadHalfWidth && Drawn(road, near.Distance))
                return true;
        }
        return false;
    }

    /// <summary>
    /// With no drawn stretches listed, the whole route counts as drawn. Otherwise both ends of a
    /// stretch belong to it: with 0 to 50 and 80 to 120, 50 is drawn and 60 is not.
    /// </summary>
    private static bool Drawn(LevelLayout layout, float at) =>
        layout.Level.Paving?.Drawn is not { Count: > 0 } drawn || drawn.Any(s => s is not null && at >= s.From && at <= s.To);

    /// <summary>Whether a wall stands on the bus's place at the start: its lane, half the longest bus ahead and behind.</summary>
    private static bool AcrossTheStart(LevelLayout layout, WallPlan wall)
    {
        // Tests a grid of points over lane 0, every 0.5 m along and 0.25 m across; a lane of 3.5 m
        // gives 37 by 15 points.
        var half = layout.LaneWidth * 0.5f;
        for (var along = -WallFromStart; along <= WallFromStart; along += 0.5f)
            for (var across = -half; across <= half; across += 0.25f)
            {
                // Points are taken along the route, so the tested strip follows a bend near the
                // start.
                var p = layout.Route.PointAt(layout.Start + along, layout.Lanes[0].Offset + across);
                // The wall is a box square to the x and z axes, centred on At; its height,
                // Size[1], plays no part, and a point on its edge counts as inside.
                if (MathF.Abs(p.X - wall.At[0]) <= wall.Size[0] * 0.5f && MathF.Abs(p.Z - wall.At[1]) <= wall.Size[2] * 0.5f) return true;
            }
        return false;
    }
}
