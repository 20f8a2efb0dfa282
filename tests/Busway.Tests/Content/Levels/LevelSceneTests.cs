/*
 * Boots levels through GameHost and checks the built world against the data it was built from.
 * Each theory runs once per level number: Boot makes a host of its own for it, Stage finds the
 * LevelStage in that world, and the stage's Layout supplies the expected distances, offsets and
 * counts. Ground is probed with ray casts, scenery and traffic through behaviours, tags and the
 * static flag. The facts towards the end need no host and question LevelFile, LevelBuilder,
 * LevelLook and LevelLayout directly.
 */
using System.Numerics;
using Busway.Content.Levels;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Vehicle.Traffic;

namespace Busway.Tests.Content.Levels;

public class LevelSceneTests
{
    /// <summary>
    /// The second argument of Range is a count, so this yields 1 up to and including LevelCount.
    /// </summary>
    public static TheoryData<int> EveryLevel => new(Enumerable.Range(1, LevelFile.LevelCount));

    /// <summary>
    /// The caller owns the host and disposes it. A world per test matters because a test may change
    /// it, as the road test does when it switches the cars off.
    /// </summary>
    private static GameHost Boot(int level)
    {
        var host = new GameHost(new BuildList(LevelScenes.Definitions));
        host.Boot(LevelScenes.NameOf(level));
        return host;
    }

    private static LevelStage Stage(GameHost host) => host.World.FindBehaviour<LevelStage>() ?? throw new InvalidOperationException("no level stage");

    private static JitterPhysicsWorld Physics(GameHost host) => (JitterPhysicsWorld)host.World.Physics!;

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void TheRoadIsDrivableToTheVergeAndTheTerrainRisesRightBehindIt(int level)
    {
        using var host = Boot(level);
        var layout = Stage(host).Layout;
        var physics = Physics(host);
        // The rays look for the ground, not for the cars on it.
        foreach (var car in host.World.FindBehaviours<TrafficCar>()) car.GameObject.SetActive(false);
        // Counts the road sides that went through all the checks below. Without it a level whose
        // sides were all skipped by the bend rule would pass with nothing tested.
        var checkedStations = 0;
        // Takes every third station. The range stops one short of the last because each probe lies
        // between station i and station i + 1.
        for (var i = 1; i < layout.Stations.Count - 1; i += 3)
        {
            // The side is a sign on the offset: 1 is the right of the road and -1 the left,
            // matching RightAtStation times side below.
            foreach (var side in new[] { -1, 1 })
            {
                // Inside a tight bend the ground is pulled in; the edge there is checked elsewhere.
                if (layout.GroundLimit(i, side) < layout.BankOffset + 6f) continue;
                var ahead = layout.Stations[i];
                // Probes start 5 m above the layout's surface and the downward ray is 10 m long,
                // so ground is found down to 5 m below where the layout puts it.
                var up = new Vector3(0, 5f, 0);
                // Every lane and the verge up to its outer edge: the road, never the terrain.
                // Between two stations, off the seams of the ground's triangles.
                Vector3 Between(float offset) => Vector3.Lerp(layout.At(i, offset), layout.At(i + 1, offset), 0.37f) + up;
                foreach (var lane in layout.Lanes)
                    AssertGround(physics, Between(lane.Offset), "Road", $"level {level} lane {lane.Offset:0.0} at {ahead:0} m");
                // 0.2 m inside the verge's outer edge must still be road, and 0.5 m beyond it must
                // be terrain, so the change is pinned to a band 0.7 m wide.
                AssertGround(physics, Between(side * (layout.BankOffset - 0.2f)), "Road", $"level {level} verge at {ahead:0} m");
                // Just past the verge: the bank.
                AssertGround(physics, Between(side * (layout.BankOffset + 0.5f)), null, $"level {level} bank at {ahead:0} m");

                // Looking out sideways from the verge at bumper height, the first thing is the bank's face, where the verge ends.
                var from = Vector3.Lerp(layout.At(i, side * (layout.RoadHalfWidth + LevelLayout.KerbWidth + 0.2f), 0.6f),
                    layout.At(i + 1, side * (layout.RoadHalfWidth + LevelLayout.KerbWidth + 0.2f), 0.6f), 0.37f);
                // Offsets grow to the right, so the right-hand vector times the side points away
                // from the road on both edges.
                var outwards = layout.RightAtStation(i) * side;
                Assert.True(physics.RayCast(from, outwards, 10f, out var hit), $"level {level}: no bank beside the verge at {ahead:0} m");
                Assert.Equal(SceneTags.Terrain, hit.GameObject!.Tag);
                // The ray starts 0.2 m past the kerb, so what is left of the verge is VergeWidth
                // less 0.2 m. A bank standing more than 0.15 m nearer or farther fails.
                Assert.Equal(LevelLayout.VergeWidth - 0.2f, hit.Distance, 0.15f);
                checkedStations++;
            }
        }
        Assert.True(checkedStations > 10, "most of the road was checked");
    }

    /// <summary>
    /// Casts straight down and judges the first thing hit. A name asks for the road, while null
    /// asks for the bank, which is known by its terrain tag instead of a name.
    /// </summary>
    private static void AssertGround(JitterPhysicsWorld physics, Vector3 from, string? name, string where)
    {
        Assert.True(physics.RayCast(from, -Vector3.UnitY, 10f, out var hit), $"{where}: nothing below");
        if (name is not null)
        {
            // The road, or an obstacle standing on it.
            var found = hit.GameObject!;
            // An obstacle hides the road from a ray above it, so a hit tagged Stage is accepted as
            // well.
            Assert.True(found.Name == name || found.Tag == SceneTags.Stage, $"{where}: {found.Name} [{found.Tag}] instead of the road");
        }
        else
        {
            Assert.True(hit.GameObject!.Tag == SceneTags.Terrain, $"{where}: {hit.GameObject.Name} instead of the bank");
        }
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void TheStageHoldsTheLevelFilesObstaclesFinishAndTraffic(int level)
    {
        using var host = Boot(level);
        var world = host.World;
        var layout = Stage(host).Layout;
        var data = layout.Level;

        var obstacles = world.FindBehaviours<RouteObstacle>();
        Assert.Equal(data.Obstacles.Count, obstacles.Count);
        foreach (var o in obstacles)
        {
            Assert.Equal(SceneTags.Stage, o.GameObject.Tag);
            Assert.NotNull(o.GameObject.GetBehaviourInChildren<BoxCollider>());
            // Project turns a world position into a distance along the route and a signed offset
            // from its line, the terms in which the layout states its widths.
            var at = layout.Route.Project(o.Transform.Position);
            // Adding the half width tests the obstacle's outer edge, not its middle: 3 m wide at
            // an offset of 2 m, it reaches 3.5 m and needs a road at least that wide to each side.
            Assert.True(MathF.Abs(at.Offset) + o.HalfSize.X <= layout.RoadHalfWidth, $"level {level}: {o.GameObject.Name} stands off the road");
        }

        // Single fails on two finishes as well as on none.
        var finish = Assert.Single(world.FindAllWithTag(SceneTags.LevelComplete));
        Assert.True(finish.GetBehaviour<BoxCollider>()!.IsZone);
        Assert.Equal(layout.FinishDistance, layout.Route.Project(finish.Transform.Position).Distance, 1f);

        var cars = world.FindBehaviours<TrafficCar>();
        // Up to two planned cars may be missing, but there may never be more than planned: a plan
        // of 8 allows 6, 7 or 8.
        Assert.InRange(cars.Count, data.Traffic.Count - 2, data.Traffic.Count);
        // One obstacle anywhere closes its lane to traffic for the whole level, so the lanes are
        // gathered without regard to distance.
        var obstacleLanes = data.Obstacles.Select(o => o.Lane).ToHashSet();
        foreach (var car in cars)
        {
            Assert.Equal(SceneTags.Traffic, car.GameObject.Tag);
            Assert.True(car.GameObject.GetBehaviour<Rigidbody>()!.IsKinematic);
            Assert.DoesNotContain(car.LaneIndex, obstacleLanes);
            Assert.True(car.Distance > LevelLayout.StartDistance + 40f, "no car is dealt onto the bus at the start");
        }

        // The guide keeps a finish distance of its own, which has to agree with the layout's.
        var guide = world.FindBehaviour<GuidancePath>()!;
        Assert.Equal(layout.FinishDistance, guide.FinishDistance, 0.01f);
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void EachLevelWearsItsLookWithStaticScenery(int level)
    {
        using var host = Boot(level);
        var world = host.World;
        var data = Stage(host).Layout.Level;
        Assert.NotNull(SceneLighting.Current(world));

        var waterfalls = world.FindBehaviours<WaterfallController>();
        // A level without waterfalls may leave the list null, which counts as zero here.
        Assert.Equal(data.Scenery.Waterfalls?.Count ?? 0, waterfalls.Count);
        // Comparing two booleans checks both directions: flares where the level asks for them, and
        // none where it does not.
        Assert.Equal(data.Scenery.FlareStrips, world.FindBehaviours<FlareController>().Count > 0);

        // What never moves is static (merged by the renderer); what moves or scrolls is not.
        var moving = new HashSet<MeshRenderer>();
        foreach (var c in world.FindBehaviours<TrafficCar>())
        {
            // A car can be made of several renderers, so those of its children count as moving
            // too. Cones, waterfalls and flares below give just the renderer on their own object.
            var parts = new List<MeshRenderer>();
            c.GameObject.GetBehavioursInChildren(parts);
            moving.UnionWith(parts);
        }
        foreach (var g in world.FindBehaviours<ConeGroup>())
            foreach (var cone in g.Cones) moving.Add(cone.GetBehaviour<MeshRenderer>()!);
        foreach (var w in waterfalls) moving.Add(w.GameObject.GetBehaviour<MeshRenderer>()!);
        foreach (var f in world.FindBehaviours<FlareController>()) moving.Add(f.GameObject.GetBehaviour<MeshRenderer>()!);
        var renderers = world.FindBehaviours<MeshRenderer>();
        // The inequality works as an exclusive or: a renderer must be static or in the moving set,
        // and being both or neither fails.
        foreach (var r in renderers)
            Assert.True(r.IsStatic != moving.Contains(r), $"level {level}: {r.GameObject.Name} static is {r.IsStatic}");

        // Small repeated scenery comes merged: a handful of meshes per piece of road, not one per tree.
        var pieces = MathF.Ceiling(RouteShape.Length(data.Route) / LevelBuilder.PieceLength) + 1;
        // The budget is eight static meshes a piece, with one piece to spare. A 950 m route in
        // pieces of 100 m, say, would give 10 + 1 = 11 pieces and so fewer than 88 meshes.
        Assert.True(renderers.Count(r => r.IsStatic) < pieces * 8, $"level {level}: {renderers.Count(r => r.IsStatic)} static meshes");
    }

    [Fact]
    public void EveryLookAppearsAndFourDifferInLight()
    {
        var themes = LevelFile.All.Select(l => l.Theme).Distinct().ToArray();
        Assert.Equal(4, themes.Length);
        var skies = themes.Select(t => LevelLook.For(t).SkyTop).Distinct().Count();
        // With four themes, three different sky colours let no more than one pair share a sky.
        Assert.True(skies >= 3);
        Assert.True(LevelLook.Night.SunIntensity < LevelLook.City.SunIntensity);
        Assert.Contains(LevelFile.All, l => l.Theme == LevelTheme.Countryside && l.Scenery.Waterfalls is { Count: > 0 });
        Assert.Contains(LevelFile.All, l => l.Theme == LevelTheme.Night && l.Scenery.FlareStrips);
    }

    [Fact]
    public void TrafficKeepsToTheLanesNoObstacleBlocksAndALevelMustLeaveOneFree()
    {
        // Relies on level 13 having its obstacles in lane 0 and none in lane 1; changing that
        // level's file can break this test.
        var level = LevelFile.Get(13);
        Assert.Equal(new[] { 1 }, LevelBuilder.TrafficLanes(level));
        // The obstacles stand at different distances, yet together they close lanes 0 and 1 for
        // the whole level. The with expression makes a copy, so the loaded level keeps its own
        // obstacles.
        var blocked = level with { Obstacles = new[] { new ObstaclePlan(ObstacleKind.Cones, 100, 0), new ObstaclePlan(ObstacleKind.Barrier, 200, 1) } };
        Assert.Contains("no lane for the traffic", LevelFile.Check(blocked));
    }

    [Fact]
    public void TheStartIsTheOriginInTheRightmostLaneFacingAlongTheRoad()
    {
        foreach (var level in LevelFile.All)
        {
            var layout = new LevelLayout(level);
            Assert.Equal(Vector3.Zero, layout.Route.PointAt(LevelLayout.StartDistance, layout.Lanes[0].Offset), new Vector3Comparer(0.01f));
            // Two unit vectors have a dot product of 1 only when they point the same way, so the
            // road must set off along +Z.
            Assert.Equal(1f, Vector3.Dot(layout.Route.Direction(LevelLayout.StartDistance), Vector3.UnitZ), 3);
            Assert.True(layout.Lanes[0].Offset > layout.Lanes[^1].Offset, "lane 0 is the rightmost");
        }
    }

    /// <summary>
    /// Positions come out of float arithmetic, so they are compared by distance instead of exactly.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal and so must share a hash; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
