using System.Numerics;
using Busway.Content.Levels;

namespace Busway.Tests.Content.Levels;

public class LevelFileTests
{
    [Fact]
    public void EveryShippedLevelLoadsAndPassesTheChecks()
    {
        var levels = LevelFile.All;
        Assert.Equal(Enumerable.Range(1, 18), levels.Select(l => l.Number));
        foreach (var l in levels) Assert.Null(LevelFile.Check(l));
        Assert.True(levels.Select(l => l.Theme).Distinct().Count() >= 4, "each look appears");
    }

    [Fact]
    public void DifficultyRisesWithTheLevelNumber()
    {
        var levels = LevelFile.All;
        for (var i = 1; i < levels.Count; i++)
        {
            var (a, b) = (levels[i - 1], levels[i]);
            Assert.True(RouteShape.Length(b.Route) > RouteShape.Length(a.Route), $"level {b.Number} is longer than {a.Number}");
            Assert.True(b.Traffic.Count >= a.Traffic.Count, $"level {b.Number} has no less traffic");
            Assert.True(b.Traffic.MaxSpeedKmh >= a.Traffic.MaxSpeedKmh, $"level {b.Number} traffic is no slower");
            Assert.True(b.Road.Width <= a.Road.Width, $"level {b.Number} is no wider");
            Assert.True(b.Obstacles.Count >= a.Obstacles.Count, $"level {b.Number} has no fewer obstacles");
        }
        static float Tightest(LevelDefinition l) => l.Route.Where(s => s.Kind == SegmentKind.Turn).Min(s => s.Radius);
        Assert.True(Tightest(levels[^1]) < Tightest(levels[0]));
    }

    [Fact]
    public void EveryRouteIsFairForItsClock()
    {
        foreach (var l in LevelFile.All)
        {
            // The clock is 20 × N + 120 s; a steady 30 km/h after the countdown must be enough.
            var limit = 20 * l.Number + 120 - (l.Countdown + 1);
            Assert.True(RouteShape.Length(l.Route) / limit * 3.6f < 30f, $"level {l.Number} asks too much");
        }
    }

    [Fact]
    public void NoRouteFoldsBackOnItself()
    {
        foreach (var l in LevelFile.All)
        {
            var points = RouteShape.Points(l.Route);
            for (var i = 1; i < points.Count; i++)
                Assert.True(points[i].Z > points[i - 1].Z, $"level {l.Number} turns back near point {i}");
        }
    }

    [Fact]
    public void ARightTurnBendsTowardsPlusXOnItsCircle()
    {
        var points = RouteShape.Points(new[] { new RouteSegment(SegmentKind.Turn, Angle: 90, Radius: 20) });
        var end = points[^1];
        Assert.Equal(20f, end.X, 1);
        Assert.Equal(20f, end.Z, 1);
        foreach (var p in points) Assert.Equal(20f, Vector3.Distance(p, new Vector3(20, 0, 0)), 1);
        Assert.Equal(MathF.PI * 10f, RouteShape.Length(new[] { new RouteSegment(SegmentKind.Turn, Angle: 90, Radius: 20) }), 2);
    }

    private const string Good = """
        { "number": 3, "name": "Test", "theme": "City", "road": { "width": 10, "lanes": 2 },
          "route": [ { "kind": "Straight", "length": 400 } ],
          "traffic": { "count": 3, "minSpeedKmh": 20, "maxSpeedKmh": 40, "seed": 1 },
          "obstacles": [ { "kind": "Cones", "at": 100, "lane": 1 } ] }
        """;

    [Theory]
    [InlineData("\"number\": 3", "\"number\": 19", "level number 19")]
    [InlineData("\"lanes\": 2", "\"lanes\": 4", "too narrow")]
    [InlineData("\"length\": 400", "\"length\": 150", "only 150 m long")]
    [InlineData("\"lane\": 1", "\"lane\": 2", "lane 2 of 2")]
    [InlineData("\"at\": 100", "\"at\": 390", "outside")]
    [InlineData("\"theme\": \"City\"", "\"theme\": \"Moon\"", "level.json")]
    [InlineData("\"minSpeedKmh\": 20", "\"minSpeedKmh\": 50", "traffic speeds")]
    [InlineData("{ \"kind\": \"Straight\", \"length\": 400 }", "{ \"kind\": \"Straight\", \"length\": 400 }, { \"kind\": \"Turn\", \"angle\": 90, \"radius\": 5 }", "below 12 m")]
    [InlineData("\"road\"", "\"rood\"", "level.json")]
    public void ABadLevelFileIsRefusedWithTheFaultNamed(string from, string to, string message)
    {
        Assert.NotNull(LevelFile.Parse(Good, "level.json"));
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(Good.Replace(from, to), "level.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("level.json", e.Message);
    }
}
