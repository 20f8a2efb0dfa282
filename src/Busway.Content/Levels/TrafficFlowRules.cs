using static System.FormattableString;
using static Busway.Content.Levels.LevelRule;

namespace Busway.Content.Levels;

/// <summary>
/// The rules of a level's traffic, flow by flow: how many cars and how fast, and for a flow that
/// says where it drives, lanes the road has and a stretch that runs forward.
/// A file's one flow is "traffic", a list's flows "traffic[i]".
/// </summary>
public static class TrafficFlowRules
{
    private static readonly Finding[] None = Array.Empty<Finding>();

    public static IReadOnlyList<LevelRule> All { get; } = new LevelRule[]
    {
        new("traffic-entry", "an empty flow of traffic",
            c => Flows(c).Where(x => x.flow is null).Select(x => new Finding(x.field, Array.Empty<object?>()))),
        new("traffic-count", Invariant($"{{0}} traffic cars (0 to {LevelRules.MaxTrafficCars})"),
            c => Each(c, f => f.Count is < 0 or > LevelRules.MaxTrafficCars, ".count", f => [f.Count])),
        new("traffic-speeds", "traffic speeds must be positive with the minimum ({0} km/h) no faster than the maximum ({1} km/h)",
            c => Each(c, f => !(f.MinSpeedKmh > 0) || !(f.MaxSpeedKmh >= f.MinSpeedKmh), ".minSpeedKmh", f => [f.MinSpeedKmh, f.MaxSpeedKmh])),
        new("traffic-lanes", "traffic in lane {0} of a road of {1} lanes (0 is the rightmost)",
            c => c.Level.Road is { } road
                ? Flows(c).Where(x => x.flow?.Lanes is not null).SelectMany(x => x.flow!.Lanes!
                    .Select((lane, i) => (lane, i)).Where(l => l.lane < 0 || l.lane >= road.Lanes)
                    .Select(l => new Finding($"{x.field}.lanes[{l.i}]", [l.lane, road.Lanes])))
                : None),
        new("traffic-stretch", "traffic dealt from {0} m to {1}: the stretch must run forward, ending either at a distance or short of the road's end",
            c => Each(c, f => (f.To is not null && f.ToEnd is not null) || (f.To is { } to && !(to > (f.From ?? 0f))) || f.ToEnd is < 0,
                ".from", f => [f.From ?? 0f, f.To is { } to ? Invariant($"{to} m") : f.ToEnd is { } e ? Invariant($"{e} m short of the end") : "the end"])),
    };

    /// <summary>Each flow with the field it is reported at.</summary>
    private static IEnumerable<(TrafficPlan? flow, string field)> Flows(LevelCheck c)
    {
        var flows = c.Level.Flows;
        if (flows is null) yield break;
        for (var i = 0; i < flows.Count; i++)
            yield return (flows[i], flows.Count == 1 ? "traffic" : Invariant($"traffic[{i}]"));
    }

    private static IEnumerable<Finding> Each(LevelCheck c, Func<TrafficPlan, bool> broken, string part, Func<TrafficPlan, object?[]> values) =>
        Flows(c).Where(x => x.flow is not null && broken(x.flow)).Select(x => new Finding(x.field + part, values(x.flow!)));
}
