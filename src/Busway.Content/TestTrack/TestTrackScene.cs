using System.Numerics;
using Busway.Content.Levels;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Scenes;
using Busway.Vehicle;
using Busway.Vehicle.Traffic;

namespace Busway.Content.TestTrack;

/// <summary>
/// The proving ground, laid by the level pipeline from its file (testtrack.json): a long
/// straight, right and left bends, a hill, broken-down vans in both of the bus's lanes, slow
/// traffic in the bus's lane and oncoming traffic beside it. The ground beside the road is
/// "Terrain", the vans are "Stage", the cars "Traffic", as in the levels.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
    public const string BusName = "TestBus";

    /// <summary>The track's file, read and checked once.</summary>
    public static LevelDefinition Level => LevelFile.ForScene(Name);

    private static readonly Lazy<LevelLayout> Laid = new(() => new LevelLayout(Level));

    /// <summary>The right-hand lane the bus starts in, the overtaking lane beside it, and the oncoming lane.</summary>
    public static IReadOnlyList<Lane> Lanes => Laid.Value.Lanes;

    /// <summary>Metres along the road where the bus starts.</summary>
    public static float StartDistance => Laid.Value.Start;

    /// <summary>The asphalt's edges from the route's line, metres (+ right).</summary>
    public static float RoadLeft => Level.Road.Middle - Level.Road.Width * 0.5f;

    public static float RoadRight => Level.Road.Middle + Level.Road.Width * 0.5f;

    /// <summary>Buses the track is driven with when no bus record is given: the four kinds of the shop's range.</summary>
    public static readonly VehicleTuning[] StandardBuses =
    {
        VehicleTuning.FromRatings(90f, 4f, 6f, 6f),
        VehicleTuning.FromRatings(110f, 5f, 5f, 5f),
        VehicleTuning.FromRatings(130f, 6f, 6f, 6f),
        VehicleTuning.FromRatings(150f, 8f, 7f, 7f),
    };

    // The choices for the next build belong to the program run, so test tracks built side by
    // side in one process each keep their own.
    private static readonly RunLocal<int> RunSeed = new(static () => 1);
    private static readonly RunLocal<VehicleTuning> RunBus = new(static () => StandardBuses[1]);
    private static readonly RunLocal<int?> RunTrafficEachWay = new(static () => null);

    /// <summary>The seed the next build uses for its traffic.</summary>
    public static int Seed
    {
        get => RunSeed.Value;
        set => RunSeed.Value = value;
    }

    /// <summary>The bus the next build puts on the start.</summary>
    public static VehicleTuning Bus
    {
        get => RunBus.Value;
        set => RunBus.Value = value;
    }

    /// <summary>Cars in the bus's direction and against it: each of the file's flows' count unless set.</summary>
    public static int TrafficEachWay
    {
        get => RunTrafficEachWay.Value ?? Level.Traffic.Count;
        set => RunTrafficEachWay.Value = value;
    }

    /// <summary>For the build list: the scene named "TestTrack".</summary>
    public static SceneDefinition Definition => new(Name, Build);

    /// <summary>Broken-down vans: lane and distance along the road.</summary>
    public static (int lane, float distance)[] Obstacles => Level.Obstacles.Select(o => (o.Lane, o.At)).ToArray();

    public static Route CreateRoute() => new LevelLayout(Level).Route;

    public static void Build(World world, Scene scene)
    {
        var physics = new JitterPhysicsWorld(world);
        world.InstallPhysics(physics, scene);
        var layout = new LevelLayout(Level);
        var route = layout.Route;
        var root = scene.Create(Name);
        var run = root.AddBehaviour<TestTrackRun>();
        run.Route = route;
        run.Physics = physics;

        var lighting = scene.Create("Lighting").AddBehaviour<SceneLighting>();
        lighting.FogDensity = 0.0015f;

        BuildGround(scene);
        var materials = new LevelMaterials();
        LevelBuilder.BuildRoads(scene, scene.Create("RoadSurface"), layout, materials);
        LevelBuilder.BuildObstacles(scene, layout, materials);

        var traffic = scene.Create("Traffic").AddBehaviour<TrafficSystem>();
        traffic.Route = route;
        run.Traffic = traffic;
        var carMesh = Box("TrafficCar", new Vector3(1.9f, 1.5f, 4.4f), Color32.White);
        GameObject MakeCar(int i, Random rng)
        {
            var obj = scene.Create($"TrafficCar{i}");
            var colour = CarColours[rng.Next(CarColours.Length)];
            var r = obj.AddBehaviour<MeshRenderer>();
            r.Mesh = carMesh;
            r.Material = new Material($"Car{i}", colour);
            var body = obj.AddBehaviour(new Rigidbody { IsKinematic = true, UseGravity = false });
            obj.AddBehaviour(new BoxCollider { Size = new Vector3(1.9f, 1.5f, 4.4f) });
            obj.AddBehaviour(new TrafficCar { Mover = new RigidbodyMover(body) });
            return obj;
        }
        // The file's flows, one each way; their seeds are added to the seed chosen for the run.
        var dealt = 0;
        foreach (var flow in Level.Flows)
        {
            var count = RunTrafficEachWay.Value ?? flow.Count;
            var (from, to) = TrafficFlows.Stretch(flow, route, null, 0f, route.Length);
            var first = dealt;
            traffic.Populate(count, Seed + flow.Seed, TrafficFlows.SceneSpeed(flow.MinSpeedKmh), TrafficFlows.SceneSpeed(flow.MaxSpeedKmh),
                (i, rng) => MakeCar(first + i, rng), from, to, flow.Lanes);
            dealt += count;
        }

        run.Bus = BuildBus(scene, Bus, route.PointAt(layout.Start, layout.Lanes[0].Offset), route.Direction(layout.Start));
        run.Bus.MakeActivePlayer();

        VehicleCamera.Create(scene);
        var canvas = scene.Create("DrivingCanvas");
        canvas.AddBehaviour<Canvas>().SortOrder = 1;
        DrivingControls.Build(canvas.AddChild("driveControlsPanel"));
    }

    private static readonly Color32[] CarColours =
    {
        new(200, 40, 40), new(40, 90, 200), new(230, 230, 225), new(40, 40, 44), new(240, 190, 40), new(60, 150, 80),
    };

    /// <summary>A flat field under the whole track, a little below the road.</summary>
    private static void BuildGround(Scene scene)
    {
        var terrain = scene.Create("Terrain");
        terrain.Tag = SceneTags.Terrain;
        var size = new Vector3(3000f, 1f, 3000f);
        var centre = new Vector3(300f, -0.55f, 800f);
        terrain.Transform.Position = centre;
        var tr = terrain.AddBehaviour<MeshRenderer>();
        tr.Mesh = Box("TerrainSlab", size, new Color32(86, 140, 62));
        tr.Material = new Material("Grass", Color32.White);
        tr.IsStatic = true;
        terrain.AddBehaviour(new BoxCollider { Size = size });
    }

    private static MeshData Box(string name, Vector3 size, Color32 colour)
    {
        var mesh = new MeshBuilder();
        mesh.AddBox(Vector3.Zero, size, colour);
        return mesh.Build(name);
    }

    /// <summary>A bus of the given figures: a box body with its centre of mass low, standing on its wheels.</summary>
    public static VehicleController BuildBus(Scene scene, VehicleTuning tuning, Vector3 at, Vector3 facing)
    {
        var obj = scene.Create(BusName);
        var restHeight = tuning.BodySize.Y * 0.5f - tuning.CenterOfMassDrop + tuning.GroundClearance + 0.05f;
        obj.Transform.SetPositionAndRotation(at + Vector3.UnitY * restHeight, EulerMath.LookRotation(facing, Vector3.UnitY));
        var look = obj.AddChild("BusBody").AddBehaviour<MeshRenderer>();
        look.Transform.LocalPosition = Vector3.UnitY * tuning.CenterOfMassDrop;
        look.Mesh = Box("Bus", tuning.BodySize, new Color32(250, 200, 40));
        look.Material = new Material("BusPaint", Color32.White);
        var controller = BusBody.Attach(obj, tuning, isPlayer: false);
        obj.AddBehaviour<ContactCounter>();
        return controller;
    }
}

/// <summary>What the test track holds, for the autopilot runs and tests.</summary>
public sealed class TestTrackRun : Behaviour
{
    public Route Route { get; set; } = null!;
    public JitterPhysicsWorld Physics { get; set; } = null!;
    public TrafficSystem Traffic { get; set; } = null!;
    public VehicleController Bus { get; set; } = null!;

}

/// <summary>Counts what the bus touched, and what.</summary>
public sealed class ContactCounter : Behaviour
{
    public int Count { get; private set; }
    public List<string> Touched { get; } = new();

    protected override void OnContact(Contact contact)
    {
        Count++;
        Touched.Add(contact.Other.Name);
    }
}
