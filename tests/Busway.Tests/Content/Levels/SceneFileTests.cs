/*
 * Runs scene files, which carry a scene name and number 0, through parsing, checking, layout and
 * building. Two small JSON texts serve as the base: Scene for the route and its lanes, Yard for
 * walls, zones, waypoints and paving. Tests of faults edit one of them by text replacement and
 * expect CheckText to name the field and the rule. The build test boots Yard in a host and
 * measures the objects that come out, and one test loads the shipped files themselves.
 */
using System.Numerics;
using Busway.Content.Levels;

namespace Busway.Tests.Content.Levels;

/// <summary>The files of the named scenes (the test track, the practice drive) through the level pipeline.</summary>
public class SceneFileTests
{
    /// <summary>A small scene: a route laid where the file says, its line beside the road's middle.</summary>
    private const string Scene = """
        { "number": 0, "scene": "Practice", "name": "Practice", "theme": "Suburb",
          "road": { "width": 7, "lanes": 2, "middle": -1.75, "banks": false },
          "line": { "from": [10, 0, -5], "heading": 90, "step": 4, "start": 20, "finish": 250 },
          "route": [ { "kind": "Straight", "length": 100 }, { "kind": "Straight", "length": 100, "rise": 6, "ease": true },
                     { "kind": "Straight", "length": 100 } ] }
        """;

    [Fact]
    public void ASceneRouteIsLaidFromItsOwnPointAndHeading_WithItsLanesMeasuredFromTheRoadsMiddle()
    {
        var layout = new LevelLayout(LevelFile.Parse(Scene, "practice.json"));
        var route = layout.Route;
        Assert.Equal(new Vector3(10, 0, -5), route.Points[0]);
        // Heading 90 runs along +X and points lie 4 m apart, so point 25 is 100 m on, at x = 10 +
        // 100 and with z unchanged.
        Assert.Equal(new Vector3(110, 0, -5), route.Points[25], new Vector3Comparer(1e-3f));
        // A straight ramp of 6 m over 100 m would add about 0.18 m; the easing is steeper in the
        // middle and adds slightly more, hence the room up to 0.3 m.
        Assert.InRange(route.Length, 300f, 300.3f); // with the climb
        // Lanes 3.5 m wide either side of the road's middle, 1.75 m left of the line: the line runs down the right lane.
        Assert.Equal(new[] { 0f, -3.5f }, layout.Lanes.Select(l => l.Offset));
        // The lane centres are -1.75 + 1.75 = 0, driven forward, and -1.75 - 1.75 = -3.5, driven
        // the other way.
        Assert.Equal(new[] { true, false }, layout.Lanes.Select(l => l.Forward));
        // The route runs along X here, so comparing X shows that a station found from a line
        // distance lies equally far along the road.
        Assert.Equal(route.PointAt(40f, -1.75f).X, layout.PointAtStation(layout.StationAt(40f)).X, 3);
        Assert.Equal((20f, 250f), (layout.Start, layout.FinishDistance));
    }

    [Fact]
    public void AnEasedRiseLeavesAndMeetsTheLevelWithoutAKink()
    {
        var rise = new[] { new RouteSegment(SegmentKind.Straight, Length: 100, Rise: 6, Ease: true) };
        var points = RouteShape.Points(rise, Vector3.Zero, 0f, 2f);
        // Height gained from each point to the next. At 2 m a step the 100 m rise has 50 of them,
        // with index 25 beginning at the halfway point.
        var climbs = points.Zip(points.Skip(1), (a, b) => b.Y - a.Y).ToArray();
        Assert.Equal(6f, points[^1].Y, 4);
        // Gentle at both ends, steepest in the middle, and never going back down.
        Assert.True(climbs[0] < climbs[25] / 10f && climbs[^1] < climbs[25] / 10f);
        Assert.All(climbs, c => Assert.True(c >= 0f));
        // Halfway along, at 50 m, an even easing has climbed exactly half of the 6 m.
        Assert.Equal(3f, points[25].Y, 3);
    }

    [Fact]
    public void OnlyASceneMayLeaveOutTheTrafficAndItsBendsMayBeJunctions()
    {
        // Turns the scene into numbered level 3 with no scene name; the missing traffic, accepted
        // in the scene, is then a fault.
        var numbered = Scene.Replace("\"number\": 0, \"scene\": \"Practice\",", "\"number\": 3,");
        Assert.Contains(LevelFile.CheckText(numbered, "mine.json"), f => f.Rule == "traffic");

        // Only the last straight is followed by the closing bracket, so the turn is added once, as
        // route[3].
        var junction = Scene.Replace("{ \"kind\": \"Straight\", \"length\": 100 } ]", "{ \"kind\": \"Straight\", \"length\": 100 }, { \"kind\": \"Turn\", \"angle\": 90, \"radius\": 28 } ]");
        Assert.Empty(LevelFile.CheckText(junction, "practice.json"));
        var hairpin = junction.Replace("\"radius\": 28", "\"radius\": 12");
        // Single also shows that the tight radius brings no second fault with it.
        Assert.Equal("route[3].radius", Assert.Single(LevelFile.CheckText(hairpin, "practice.json")).Field);
    }

    [Fact]
    public void TheShippedSceneFilesLoadAsTheirScenes()
    {
        foreach (var (scene, _) in LevelFile.SceneFiles)
            Assert.Equal(scene, LevelFile.ForScene(scene).Scene);
        // Numbered levels are not to be had by scene name, so this must throw instead of returning
        // a level.
        Assert.Throws<ArgumentException>(() => LevelFile.ForScene("Level1"));

        // The guide takes its steps by these zones' names and shows the way by these waypoints.
        var practice = LevelFile.ForScene("Tutorial");
        // Order matters here and in the waypoints below: the two lists pair up by place, so
        // Sequence2 leads to Waypoint1 and Sequence6 to Waypoint5.
        Assert.Equal(new[] { "Sequence2", "Sequence3", "Sequence4", "Sequence5", "Sequence6" }, practice.Zones.Select(z => z.Name));
        Assert.Equal(new[] { "Waypoint1", "Waypoint2", "Waypoint3", "Waypoint4", "Waypoint5" }, practice.Zones.Select(z => z.Waypoint));
        Assert.Contains(practice.Walls, w => w is { Name: "StartingAreaWall", Kind: WallKind.Barrier });
    }

    /// <summary>A yard with its gate barrier, two steps and a main road the yard's route joins.</summary>
    private const string Yard = """
        { "number": 0, "scene": "Practice", "name": "Practice", "theme": "Suburb",
          "road": { "width": 7, "lanes": 2, "banks": false },
          "line": { "from": [0, 0, -20], "heading": 0, "start": 20 },
          "route": [ { "kind": "Straight", "length": 300 } ],
          "paving": { "drawn": [ { "from": 40, "to": 150 } ], "open": [ { "from": 130, "to": 150 } ] },
          "roads": [ { "name": "MainRoad", "line": { "from": [-100, 0, 150], "heading": 90 }, "route": [ { "kind": "Straight", "length": 200 } ] } ],
          "yard": { "name": "Depot", "from": [-8, -20], "to": [8, 20] },
          "walls": [ { "name": "Gate", "kind": "Barrier", "at": [0, 20], "size": [16, 1.4, 0.6] },
                     { "name": "Back", "kind": "Concrete", "at": [0, -20], "size": [16, 1.4, 0.6] } ],
          "waypoints": [ { "name": "Mark1", "at": 30 }, { "name": "Mark2", "at": 170, "lane": 1 } ],
          "zones": [ { "name": "Step1", "at": 30, "waypoint": "Mark1" }, { "name": "Step2", "at": 170, "waypoint": "Mark2" } ] }
        """;

    /// <summary>
    /// Each row makes one edit and names the field and rule that must answer. With the middle at -5
    /// a 7 m road spans -8.5 to -1.5, leaving the line at 0 outside it. Moving the back wall to [0,
    /// 0] puts it on the start, since the line begins at z = -20 and starts 20 m along.
    /// </summary>
    [Theory]
    [InlineData(false, "\"number\": 0", "\"number\": 4", "number", "scene-number")]
    [InlineData(false, "\"step\": 4", "\"step\": 0", "line.step", "line")]
    [InlineData(false, "\"start\": 20", "\"start\": 0", "line.start", "line")]
    [InlineData(false, "\"finish\": 250", "\"finish\": 10", "line.finish", "line")]
    [InlineData(false, "\"from\": [10, 0, -5]", "\"from\": [10, 0]", "line.from", "line")]
    [InlineData(false, "\"middle\": -1.75", "\"middle\": -5", "road.middle", "middle")]
    [InlineData(true, "\"to\": [8, 20]", "\"to\": [8]", "yard", "yard")]
    [InlineData(true, "\"size\": [16, 1.4, 0.6] },", "\"size\": [16, 0, 0.6] },", "walls[0].size", "wall")]
    [InlineData(true, "\"at\": [0, -20]", "\"at\": [0, 0]", "walls[1]", "wall-start")]
    [InlineData(true, "\"name\": \"Mark2\", \"at\": 170, \"lane\": 1", "\"name\": \"Mark2\", \"at\": 170, \"lane\": 2", "waypoints[1].lane", "waypoint-lane")]
    [InlineData(true, "\"name\": \"Mark2\", \"at\": 170", "\"name\": \"Mark2\", \"at\": 250", "waypoints[1].at", "waypoint-place")]
    [InlineData(true, "\"name\": \"Step2\", \"at\": 170", "\"name\": \"Step2\", \"at\": 280", "zones[1].at", "zone-place")]
    [InlineData(true, "\"waypoint\": \"Mark2\"", "\"waypoint\": \"Mark3\"", "zones[1].waypoint", "zone-waypoint")]
    [InlineData(true, "\"name\": \"Back\"", "\"name\": \"Gate\"", "walls[1].name", "names")]
    [InlineData(true, "\"name\": \"Step1\"", "\"name\": \" \"", "zones[0].name", "unnamed")]
    [InlineData(true, "{ \"from\": 130, \"to\": 150 }", "{ \"from\": 130, \"to\": 350 }", "paving.open[0]", "stretch")]
    [InlineData(true, "\"length\": 200 } ] } ]", "\"length\": 0 } ] } ]", "roads[0].route[0].length", "branch")]
    [InlineData(true, "{ \"name\": \"Step1\"", "null, { \"name\": \"Step1\"", "zones[0]", "ground-entry")]
    public void ABadSceneFileIsRefusedWithTheFaultAtItsField(bool yard, string from, string to, string field, string rule)
    {
        var file = yard ? Yard : Scene;
        // The unedited file has to pass first, so that any fault found below comes from the edit.
        Assert.Empty(LevelFile.CheckText(file, "practice.json"));
        var faults = LevelFile.CheckText(file.Replace(from, to), "practice.json");
        // This also catches a row whose search text no longer occurs in the file: nothing would be
        // replaced, no fault found, and the check would fail.
        Assert.Contains(faults, f => (f.Rule, f.Field) == (rule, field));
        // One edit may raise several faults, but only under the expected rule.
        Assert.All(faults, f => Assert.Equal(rule, f.Rule));
    }

    [Fact]
    public void TheYardsGroundsAreBuiltWhereTheFileSays()
    {
        var level = LevelFile.Parse(Yard, "practice.json");
        var layout = new LevelLayout(level);
        // Boot runs the scene's builder, so the yard, roads and zones exist by the time the world
        // is searched. Only these three steps are called, not the building of a whole level.
        using var host = new Busway.Engine.Hosting.GameHost(new Busway.Engine.Scenes.BuildList(new[]
        {
            new Busway.Engine.Scenes.SceneDefinition("Practice", (world, scene) =>
            {
                var materials = new LevelMaterials();
                LevelBuilder.BuildYard(scene, level, materials);
                LevelBuilder.BuildRoads(scene, scene.Create("Roads"), layout, materials);
                LevelBuilder.BuildZones(scene, layout);
            }),
        })).Boot("Practice");
        var world = host.World;

        // Concrete walls belong to the yard; the barrier stands on its own, so the drive can take it away.
        Assert.Same(world.FindObject("Depot"), world.FindObject("Back")!.Transform.Parent?.GameObject);
        // A barrier with a parent would be removed along with the yard, or keep the yard tied to
        // it, so it must have none.
        Assert.Null(world.FindObject("Gate")!.Transform.Parent);
        // A zone in the yard spans the yard; one on the road spans the road.
        Assert.Equal(16f, world.FindObject("Step1")!.GetBehaviour<Busway.Engine.Physics.BoxCollider>()!.Size.X);
        // Step1 at 30 m lies at z = 10, inside the yard that reaches from -8 to 8 across, hence 16
        // m. Step2 at 170 m lies at z = 150, beyond the yard, and takes its 8 m from the 7 m road.
        Assert.Equal(8f, world.FindObject("Step2")!.GetBehaviour<Busway.Engine.Physics.BoxCollider>()!.Size.X);

        // The road is drawn from 40 m on, and its open end has no kerbs.
        var road = world.FindObject("Roads")!.Transform.Children.Select(c => c.GameObject.GetBehaviour<Busway.Engine.Rendering.MeshRenderer>()!.Mesh!).ToArray();
        var points = road.SelectMany(m => m.Positions).ToArray();
        // The line begins at z = -20, so the drawn stretch, which starts 40 m along, has its first
        // vertices at z = 20.
        Assert.InRange(points.Min(p => p.Z), 19.9f, 20.1f);
        // Kerbs are told from the rest of the mesh by height alone, to within a millimetre of
        // KerbHeight.
        var kerbs = points.Where(p => MathF.Abs(p.Y - LevelLayout.KerbHeight) < 1e-3f).ToArray();
        Assert.NotEmpty(kerbs);
        // The open stretch starts 130 m along, at z = 110. The NotEmpty check before this is
        // needed because All passes on an empty list.
        Assert.All(kerbs, p => Assert.True(p.Z <= 110.1f, $"a kerb at z = {p.Z} in the open stretch"));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance are equal but differ in their bits, so a hash made from the
        /// components would break the rule that equal values hash alike.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
