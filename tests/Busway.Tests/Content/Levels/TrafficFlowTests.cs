/*
 * Checks that a level's traffic setting reads either as one flow or as a list, and that each flow
 * deals its own cars. The first test only parses; the second goes on to build the parsed level as
 * a scene, boots it in a host and inspects the cars it finds there.
 */
using Busway.Content.Levels;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Vehicle.Traffic;

namespace Busway.Tests.Content.Levels;

/// <summary>A level file's traffic as one flow (every level's form) or a list of flows, each dealt where it says.</summary>
public sealed class TrafficFlowTests
{
    /// <summary>
    /// The flows share no lane or speed, so a car's home lane alone tells which flow dealt it. One
    /// stretch ends at a fixed distance (to), the other is measured back from the route's end
    /// (toEnd).
    /// </summary>
    private const string TwoFlows = """
        { "number": 3, "name": "Test", "theme": "Suburb", "road": { "width": 14, "lanes": 4, "middle": 0 },
          "route": [ { "kind": "Straight", "length": 600 } ],
          "traffic": [
            { "count": 4, "minSpeedKmh": 20, "maxSpeedKmh": 30, "seed": 5, "lanes": [0], "from": 100, "to": 300 },
            { "count": 6, "minSpeedKmh": 40, "maxSpeedKmh": 50, "seed": 6, "lanes": [2, 3], "from": 50, "toEnd": 100 }
          ] }
        """;

    [Fact]
    public void TheOldSingleFlowReadsAsOneFlowAndAListAsItsFlows()
    {
        var level3 = LevelFile.Get(3);
        Assert.Equal(level3.Traffic, Assert.Single(level3.Flows));

        var two = LevelFile.Parse(TwoFlows, "two.json");
        Assert.Equal(new[] { 4, 6 }, two.Flows.Select(f => f.Count));
        Assert.Equal(two.Flows[0], two.Traffic);
        Assert.Equal(new[] { 2, 3 }, two.Flows[1].Lanes);
        Assert.Equal((50f, 100f), (two.Flows[1].From, two.Flows[1].ToEnd));
    }

    [Fact]
    public void EachFlowIsDealtInItsLanesAlongItsStretchAtItsSpeeds()
    {
        var level = LevelFile.Parse(TwoFlows, "two.json");
        var build = new BuildList();
        // Build hands back a sequence, and the empty loop draws it to the end so that all its
        // steps have run before the cars are counted.
        build.Add(new SceneDefinition("Two", (world, scene) => { foreach (var _ in LevelBuilder.Build(world, scene, level)) { } }));
        using var host = new GameHost(build);
        host.Boot("Two");
        var cars = host.World.FindBehaviours<TrafficCar>();
        var layout = new LevelLayout(level);

        Assert.Equal(10, cars.Count);
        Assert.Equal(10, cars.Select(c => c.GameObject.Name).Distinct().Count());
        var slow = cars.Where(c => c.HomeLane == 0).ToList();
        var fast = cars.Where(c => c.HomeLane is 2 or 3).ToList();
        Assert.Equal((4, 6), (slow.Count, fast.Count));
        // Times 3.6 turns metres per second into km/h; the extra 0.01 at each end absorbs float
        // rounding.
        Assert.All(slow, c => Assert.InRange(c.CruiseSpeed * 3.6f, 19.99f, 30.01f));
        Assert.All(fast, c => Assert.InRange(c.CruiseSpeed * 3.6f, 39.99f, 50.01f));
        Assert.All(slow, c => Assert.InRange(c.Distance, 100f, 300f));
        Assert.All(fast, c => Assert.InRange(c.Distance, 50f, layout.Route.Length - 100f));
    }
}
