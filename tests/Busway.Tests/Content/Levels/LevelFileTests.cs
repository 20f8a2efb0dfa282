/*
 * Checks level files from two sides: the shipped levels as a set, and short JSON texts that each
 * break a rule. LevelFile.All supplies the shipped levels, whose numbering, rising difficulty,
 * clock and shape are compared through RouteShape. The texts start from a sound file and are
 * changed by string replacement, then go to Parse, which throws with its faults, or to CheckText,
 * which returns them as a list. Faults are matched by field and by rule or message, so renaming
 * any of these breaks the tests. The last test asks LevelRules directly about camera positions.
 */
using System.Numerics;
using Busway.Content.Levels;

namespace Busway.Tests.Content.Levels;

public class LevelFileTests
{
    [Fact]
    public void EveryShippedLevelLoadsAndPassesTheChecks()
    {
        var levels = LevelFile.All;
        // The sequences must match in order, so a missing, doubled or misplaced level number fails
        // as well as a wrong count.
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
            // Only the length must grow at each step; traffic, width and obstacles may stay level
            // from one route to the next.
            Assert.True(RouteShape.Length(b.Route) > RouteShape.Length(a.Route), $"level {b.Number} is longer than {a.Number}");
            Assert.True(b.Traffic.Count >= a.Traffic.Count, $"level {b.Number} has no less traffic");
            Assert.True(b.Traffic.MaxSpeedKmh >= a.Traffic.MaxSpeedKmh, $"level {b.Number} traffic is no slower");
            Assert.True(b.Road.Width <= a.Road.Width, $"level {b.Number} is no wider");
            Assert.True(b.Obstacles.Count >= a.Obstacles.Count, $"level {b.Number} has no fewer obstacles");
        }
        // The smallest turn radius of a route; Min throws on an empty sequence, so the first and
        // last levels must each have a turn. Only those two are compared, and the levels between
        // may go up and down.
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
            // With a countdown of 3, level 1 leaves 140 - 4 = 136 s, so its route must be shorter
            // than about 1,133 m. The factor 3.6 turns m/s into km/h.
            Assert.True(RouteShape.Length(l.Route) / limit * 3.6f < 30f, $"level {l.Number} asks too much");
        }
    }

    [Fact]
    public void NoRouteFoldsBackOnItself()
    {
        foreach (var l in LevelFile.All)
        {
            var points = RouteShape.Points(l.Route);
            // Z must grow from each point to the next, so even a stretch running straight across,
            // at a constant Z, fails.
            for (var i = 1; i < points.Count; i++)
                Assert.True(points[i].Z > points[i - 1].Z, $"level {l.Number} turns back near point {i}");
        }
    }

    [Fact]
    public void ARightTurnBendsTowardsPlusXOnItsCircle()
    {
        // The road sets out from the origin along +Z, so a right turn of radius 20 has its centre
        // at (20, 0, 0) and ends at (20, 0, 20). Its length is a quarter circle, 10π or about 31.4
        // m.
        var points = RouteShape.Points(new[] { new RouteSegment(SegmentKind.Turn, Angle: 90, Radius: 20) });
        var end = points[^1];
        Assert.Equal(20f, end.X, 1);
        Assert.Equal(20f, end.Z, 1);
        foreach (var p in points) Assert.Equal(20f, Vector3.Distance(p, new Vector3(20, 0, 0)), 1);
        Assert.Equal(MathF.PI * 10f, RouteShape.Length(new[] { new RouteSegment(SegmentKind.Turn, Angle: 90, Radius: 20) }), 2);
    }

    /// <summary>
    /// A sound file with neither countdown nor stops, which shows both may be left out. The cases
    /// below replace pieces of this exact text, so a change to its spelling or spacing must be
    /// carried over to them.
    /// </summary>
    private const string Good = """
        { "number": 3, "name": "Test", "theme": "City", "road": { "width": 10, "lanes": 2 },
          "route": [ { "kind": "Straight", "length": 400 } ],
          "traffic": { "count": 3, "minSpeedKmh": 20, "maxSpeedKmh": 40, "seed": 1 },
          "obstacles": [ { "kind": "Cones", "at": 100, "lane": 1 } ] }
        """;

    /// <summary>
    /// Each case swaps one piece of the sound file and expects one fault. Lanes count from 0, so
    /// lane 2 of a two-lane road is one too far, and four lanes on 10 m leave 2.5 m each. Traffic
    /// may be one object or a list, and the field's path follows the form: traffic.count or
    /// traffic[1].count. A misspelt "road" gives only the unknown field, not a missing one too, and
    /// text that is not JSON is laid to "file" with its line.
    /// </summary>
    [Theory]
    [InlineData("\"number\": 3", "\"number\": 19", "number", "level number 19")]
    [InlineData("\"lanes\": 2", "\"lanes\": 4", "road.width", "too narrow")]
    [InlineData("\"length\": 400", "\"length\": 150", "route", "only 150 m long")]
    [InlineData("\"lane\": 1", "\"lane\": 2", "obstacles[0].lane", "lane 2 of a road of 2")]
    [InlineData("\"at\": 100", "\"at\": 390", "obstacles[0].at", "outside")]
    [InlineData("\"minSpeedKmh\": 20", "\"minSpeedKmh\": 50", "traffic.minSpeedKmh", "traffic speeds")]
    [InlineData("{ \"kind\": \"Straight\", \"length\": 400 }", "{ \"kind\": \"Straight\", \"length\": 400 }, { \"kind\": \"Turn\", \"angle\": 90, \"radius\": 30 }", "route[1].radius", "tighter than 36 m")]
    [InlineData("\"theme\": \"City\"", "\"theme\": \"Moon\"", "theme", "takes one of City, Suburb, Countryside, Night")]
    [InlineData("\"theme\": \"City\"", "\"theme\": 1", "theme", "takes one of")]
    [InlineData("\"count\": 3", "\"count\": \"three\"", "traffic.count", "takes a whole number")]
    [InlineData("\"traffic\": { \"count\": 3, \"minSpeedKmh\": 20, \"maxSpeedKmh\": 40, \"seed\": 1 }", "\"traffic\": [ { \"count\": 3, \"minSpeedKmh\": 20, \"maxSpeedKmh\": 40, \"seed\": 1 }, { \"count\": \"many\", \"minSpeedKmh\": 20, \"maxSpeedKmh\": 40, \"seed\": 2 } ]", "traffic[1].count", "takes a whole number")]
    [InlineData("\"traffic\": { \"count\": 3, \"minSpeedKmh\": 20, \"maxSpeedKmh\": 40, \"seed\": 1 }", "\"traffic\": [ { \"count\": 3, \"minSpeedKmh\": 20, \"maxSpeedKmh\": 40, \"seed\": 1 }, { \"count\": 3, \"minSpeedKmh\": 20, \"maxSpeedKmh\": 40, \"seed\": 2, \"lanes\": [0, 5] } ]", "traffic[1].lanes[1]", "lane 5 of a road of 2")]
    [InlineData("\"traffic\": { \"count\": 3, \"minSpeedKmh\": 20, \"maxSpeedKmh\": 40, \"seed\": 1 }", "\"traffic\": { \"count\": 3, \"minSpeedKmh\": 20, \"maxSpeedKmh\": 40, \"seed\": 1, \"from\": 300, \"to\": 100 }", "traffic.from", "must run forward")]
    [InlineData("\"traffic\": { \"count\": 3, \"minSpeedKmh\": 20, \"maxSpeedKmh\": 40, \"seed\": 1 }", "\"traffic\": 3", "traffic", "wrong kind")]
    [InlineData("\"name\": \"Test\"", "\"name\": null", "name", "cannot be null")]
    [InlineData("\"road\"", "\"rood\"", "rood", "no such field")]
    [InlineData("\"obstacles\"", "\"obstacels\"", "obstacels", "no such field")]
    [InlineData("\"theme\": \"City\", \"road\": { \"width\": 10, \"lanes\": 2 },", "", "theme, road", "needs these fields")]
    [InlineData("\"name\": \"Test\",", "\"name\": \"Test\",,", "file", "(line 1)")]
    public void ABadLevelFileIsRefusedWithTheFaultAndItsFieldNamed(string from, string to, string field, string message)
    {
        // The unchanged text must load first, so that the fault below can only come from the
        // replacement. If a case's text is not found, nothing is replaced, Parse does not throw
        // and the test fails.
        Assert.NotNull(LevelFile.Parse(Good, "level.json"));
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse(Good.Replace(from, to), "level.json"));
        var fault = Assert.Single(e.Faults);
        Assert.Equal(field, fault.Field);
        Assert.Contains(message, fault.Message);
        Assert.StartsWith($"level.json: {field}: ", e.Message);
    }

    [Fact]
    public void EveryFaultOfAFileIsReportedAtOnceAndTheRulesOnTheRoadWaitForSoundFigures()
    {
        // Four faults in four places, and an obstacle in a bend that only a road that can be laid out would show.
        var bad = Good.Replace("\"lanes\": 2", "\"lanes\": 6")
            .Replace("{ \"kind\": \"Straight\", \"length\": 400 }", "{ \"kind\": \"Straight\", \"length\": 400 }, { \"kind\": \"Turn\", \"angle\": 130, \"radius\": 36 }, { \"kind\": \"Straight\", \"length\": 0 }")
            .Replace("\"obstacles\": [", "\"countdown\": 0, \"obstacles\": [ { \"kind\": \"Barrier\", \"at\": 420, \"lane\": 1 },");
        // The order of the list counts, and it is not simply the order in the file:
        // route[2].length comes before route[1].angle. Six lanes on 10 m break two rules at once,
        // the lane count and the width. The barrier at 420 m is not mentioned yet.
        var faults = LevelFile.CheckText(bad, "mine.json");
        Assert.Equal(
            new[] { "road.lanes", "road.width", "route[2].length", "route[1].angle", "countdown" },
            faults.Select(f => f.Field));
        Assert.All(faults, f => Assert.Equal("mine.json", f.File));

        // With the figures mended, the road can be laid out: the bend runs from 400 m to about
        // 456.5 m, so the barrier at 420 m now shows as the one fault. It was put in ahead of the
        // cones, which makes it obstacles[0].
        var laidOut = bad.Replace("\"lanes\": 6", "\"lanes\": 2").Replace("\"angle\": 130", "\"angle\": 90")
            .Replace("\"length\": 0", "\"length\": 100").Replace("\"countdown\": 0", "\"countdown\": 3");
        var onTheRoad = Assert.Single(LevelFile.CheckText(laidOut, "mine.json"));
        Assert.Equal(("obstacle-on-straight", "obstacles[0].at"), (onTheRoad.Rule, onTheRoad.Field));
    }

    [Fact]
    public void AFileNamedForALevelMustBeThatLevel()
    {
        // The name is held against the number only when it has the form of a shipped level's:
        // level03 agrees with level 3, and my-own claims no number. The folder in front of level04
        // makes no difference.
        Assert.Empty(LevelFile.CheckText(Good, "level03.json"));
        Assert.Empty(LevelFile.CheckText(Good, "my-own.json"));
        var fault = Assert.Single(LevelFile.CheckText(Good, "levels/level04.json"));
        Assert.Equal("number", fault.Field);
        Assert.Contains("named for level 4 but says it is level 3", fault.Message);
    }

    private static string Laid(string route, string obstacles = "", int countdown = 3) => $$"""
        { "number": 3, "name": "Test", "theme": "City", "road": { "width": 10, "lanes": 2 }, "countdown": {{countdown}},
          "route": [ {{route}} ],
          "traffic": { "count": 3, "minSpeedKmh": 20, "maxSpeedKmh": 40, "seed": 1 },
          "obstacles": [ {{obstacles}} ] }
        """;

    /// <summary>
    /// An arc of about 41.9 m; after 200 m of straight it ends near 241.9 m.
    /// </summary>
    private const string Bend = "{ \"kind\": \"Turn\", \"angle\": 60, \"radius\": 40 }";

    /// <summary>
    /// The cases come in pairs either side of a limit. Cones 8 m before the bend are refused and 12
    /// m before it pass, so an obstacle needs some straight road between it and the bend. Two turns
    /// of 120 degrees leave the finish out of reach, while 120 and 60 do not. With a left turn
    /// after 32 m, a countdown of 5 fails where 3 passes.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"Straight\", \"length\": 200 }, " + Bend + ", { \"kind\": \"Straight\", \"length\": 200 }", "{ \"kind\": \"Roadworks\", \"at\": 220, \"lane\": 0 }", 3, "obstacle-on-straight", "obstacles[0].at")]
    [InlineData("{ \"kind\": \"Straight\", \"length\": 200 }, " + Bend + ", { \"kind\": \"Straight\", \"length\": 200 }", "{ \"kind\": \"Cones\", \"at\": 192, \"lane\": 0 }", 3, "obstacle-on-straight", "obstacles[0].at")]
    [InlineData("{ \"kind\": \"Straight\", \"length\": 200 }, " + Bend + ", { \"kind\": \"Straight\", \"length\": 200 }", "{ \"kind\": \"Cones\", \"at\": 188, \"lane\": 0 }", 3, null, null)]
    [InlineData("{ \"kind\": \"Straight\", \"length\": 100 }, { \"kind\": \"Turn\", \"angle\": 120, \"radius\": 36 }, { \"kind\": \"Turn\", \"angle\": 120, \"radius\": 36 }, { \"kind\": \"Straight\", \"length\": 200 }", "", 3, "finish-reachable", "route")]
    [InlineData("{ \"kind\": \"Straight\", \"length\": 100 }, { \"kind\": \"Turn\", \"angle\": 120, \"radius\": 36 }, { \"kind\": \"Turn\", \"angle\": 60, \"radius\": 36 }, { \"kind\": \"Straight\", \"length\": 200 }", "", 3, null, null)]
    [InlineData("{ \"kind\": \"Straight\", \"length\": 32 }, { \"kind\": \"Turn\", \"angle\": -90, \"radius\": 36 }, { \"kind\": \"Straight\", \"length\": 400 }", "", 5, "countdown-cameras", "countdown")]
    [InlineData("{ \"kind\": \"Straight\", \"length\": 32 }, { \"kind\": \"Turn\", \"angle\": -90, \"radius\": 36 }, { \"kind\": \"Straight\", \"length\": 400 }", "", 3, null, null)]
    public void TheRulesOnTheRoadFindWhatTheFiguresAloneCannot(string route, string obstacles, int countdown, string? rule, string? field)
    {
        var faults = LevelFile.CheckText(Laid(route, obstacles, countdown), "level.json");
        if (rule is null)
        {
            Assert.Empty(faults);
            return;
        }
        var fault = Assert.Single(faults);
        Assert.Equal((rule, field), (fault.Rule, fault.Field));
    }

    /// <summary>
    /// The position is taken from the bus's place at the start, with z along the road, and null
    /// means no fault. At x = 8 the camera is 12.3 m from the road's middle, over the bank, so a
    /// height of 1.2 m is in the ground; the same height passes at x = 20, which is 24.3 m out.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, -40f, "behind the start of the road")]
    [InlineData(0f, 3f, 5000f, "past the end of the road")]
    [InlineData(150f, 5f, 30f, "off the level's ground")]
    [InlineData(0f, 0.2f, 10f, "in the ground")]
    [InlineData(8f, 1.2f, 10f, "in the ground")]
    [InlineData(0f, 2f, 10f, null)]
    [InlineData(20f, 1.2f, 10f, null)]
    public void ACountdownCameraMustStandOverTheLevelsGround(float x, float y, float z, string? fault)
    {
        // Level 1's start: lane 0 of a 13 m road, so the road's middle is 4.3 m to the bus's left
        // and its bank rises from 8 m to 14 m either side of the middle.
        var layout = new LevelLayout(LevelFile.Get(1));
        Assert.Equal(fault, LevelRules.CameraFault(layout, new Vector3(x, y, z)));
    }
}
