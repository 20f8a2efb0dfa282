/*
 * Feeds small level files, written as JSON text, to LevelFile.CheckText and compares the rule and
 * field of each fault that comes back. Most cases share one straight road and change only its list
 * of stops, so a fault can be put down to the stops. A second road with a bend covers what depends
 * on the laid-out route, and the last test puts the shipped levels through the same kind of check.
 */
using Busway.Content.Levels;

namespace Busway.Tests.Content.Levels;

public class BusStopRulesTests
{
    // A 400 m straight: the start line at 30 m, the finish at 372 m, cones at 100 m. A share of
    // the way f stands at 30 + 342 f metres.
    private static string Level(string stops) => $$"""
        { "number": 3, "name": "Test", "theme": "City", "road": { "width": 10, "lanes": 2 },
          "route": [ { "kind": "Straight", "length": 400 } ],
          "traffic": { "count": 3, "minSpeedKmh": 20, "maxSpeedKmh": 40, "seed": 1 },
          "obstacles": [ { "kind": "Cones", "at": 100, "lane": 1 } ],
          "stops": [ {{stops}} ] }
        """;

    private const string Three = "{ \"along\": 0.38, \"name\": \"Mill Lane\" }, { \"along\": 0.556 }, { \"along\": 0.76 }";

    /// <summary>
    /// By 30 + 342 f, the share 0.95 stands at 354.9 m, 17.1 m short of the finish, and 0.05 as far
    /// past the start; both are too near. Shares 0.38 and 0.40 are only 6.8 m apart, and 0.25 is
    /// 115.5 m, 15.5 m beyond the cones.
    /// </summary>
    [Theory]
    [InlineData("three in order", Three, null, null)]
    [InlineData("none: a racing level only", "", null, null)]
    [InlineData("two", "{ \"along\": 0.38 }, { \"along\": 0.76 }", "stops-count", "stops")]
    [InlineData("seven", "{ \"along\": 0.38 }, { \"along\": 0.40 }, { \"along\": 0.5 }, { \"along\": 0.6 }, { \"along\": 0.7 }, { \"along\": 0.72 }, { \"along\": 0.76 }", "stops-count", "stops")]
    [InlineData("beyond the finish", "{ \"along\": 0.38 }, { \"along\": 0.556 }, { \"along\": 1.2 }", "stop-place", "stops[2].along")]
    [InlineData("on top of the finish", "{ \"along\": 0.38 }, { \"along\": 0.556 }, { \"along\": 0.95 }", "stop-place", "stops[2].along")]
    [InlineData("on top of the start", "{ \"along\": 0.05 }, { \"along\": 0.556 }, { \"along\": 0.76 }", "stop-place", "stops[0].along")]
    [InlineData("out of order", "{ \"along\": 0.556 }, { \"along\": 0.38 }, { \"along\": 0.76 }", "stops-order", "stops[1].along")]
    [InlineData("on top of each other", "{ \"along\": 0.38 }, { \"along\": 0.40 }, { \"along\": 0.76 }", "stops-order", "stops[1].along")]
    [InlineData("at the cones", "{ \"along\": 0.25 }, { \"along\": 0.556 }, { \"along\": 0.76 }", "stop-obstacle", "stops[0].along")]
    [InlineData("an empty entry", "{ \"along\": 0.38 }, null, { \"along\": 0.556 }, { \"along\": 0.76 }", "stop-entry", "stops[1]")]
    public void TheStopsOfALevelFile(string _, string stops, string? rule, string? field)
    {
        var faults = LevelFile.CheckText(Level(stops), "level.json");
        if (rule is null)
        {
            Assert.Empty(faults);
            return;
        }
        // Further stop faults may come along with the expected one, but the next check lets no
        // fault from another part of the file through.
        Assert.Contains((rule!, field!), faults.Select(f => (f.Rule, f.Field)));
        Assert.All(faults, f => Assert.StartsWith("stop", f.Rule, StringComparison.Ordinal));
    }

    [Fact]
    public void AStopInABendIsFoundOnTheLaidOutRoad()
    {
        // Straight to 200 m, a bend to about 242 m, straight on: a box at 220 m would lie in the bend.
        var json = """
            { "number": 3, "name": "Test", "theme": "City", "road": { "width": 10, "lanes": 2 },
              "route": [ { "kind": "Straight", "length": 200 }, { "kind": "Turn", "angle": 60, "radius": 40 }, { "kind": "Straight", "length": 200 } ],
              "traffic": { "count": 3, "minSpeedKmh": 20, "maxSpeedKmh": 40, "seed": 1 },
              "stops": [ { "along": 0.2344 }, { "along": 0.4949 }, { "along": 0.7815 } ] }
            """;
        // The bend is 41.9 m long, so the way from start to finish is 383.9 m and 0.4949 of it is
        // 220 m. Moving that stop alone to 0.6, about 260 m, puts it past the bend and clears the
        // file.
        var fault = Assert.Single(LevelFile.CheckText(json, "level.json"));
        Assert.Equal(("stop-kerb", "stops[1].along"), (fault.Rule, fault.Field));
        Assert.Empty(LevelFile.CheckText(json.Replace("0.4949", "0.6", StringComparison.Ordinal), "level.json"));
    }

    [Fact]
    public void EveryShippedRouteHasThreeToSixNamedStopsThatPassTheRules()
    {
        foreach (var (file, faults) in LevelFile.CheckShipped()) Assert.True(faults.Count == 0, $"{file}: {string.Join("; ", faults)}");
        // The rules accept a level with no stops and stops with no name, so the shipped levels
        // need both checked here.
        foreach (var level in LevelFile.All)
        {
            Assert.InRange(level.Stops.Count, BusStops.MinStops, BusStops.MaxStops);
            Assert.All(level.Stops, s => Assert.False(string.IsNullOrWhiteSpace(s.Name)));
        }
    }
}
