using System.Numerics;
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
/// The proving ground: a long straight, right and left bends of 250, 120 and 60 m radius, a
/// hill of 9 m up and down, slow traffic in the bus's lane and oncoming traffic beside it,
/// and broken-down vans in both lanes. The ground beside the road is "Terrain", the vans are
/// "Stage", the cars "Traffic", as in the levels.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
    public const string BusName = "TestBus";

    /// <summary>The right-hand lane the bus starts in, the overtaking lane beside it, and the oncoming lane.</summary>
    public static readonly Lane[] Lanes = { new(1.75f), new(-1.75f), new(-5.25f, Forward: false) };

    public const float StartDistance = 20f;
    public const float RoadLeft = -7.2f;
    public const float RoadRight = 3.6f;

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
    private static readonly RunLocal<int> RunTrafficEachWay = new(static () => 8);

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

    /// <summary>Cars in the bus's direction and against it.</summary>
    public static int TrafficEachWay
    {
        get => RunTrafficEachWay.Value;
        set => RunTrafficEachWay.Value = value;
    }

    /// <summary>For the build list: the scene named "TestTrack".</summary>
    public static SceneDefinition Definition => new(Name, Build);

    /// <summary>Broken-down vans: lane and distance along the road.</summary>
    public static readonly (int lane, float distance)[] Obstacles = { (1, 300f), (0, 700f), (1, 1400f), (0, 1800f) };

    public static Route CreateRoute()
    {
        var points = new List<Vector3>();
        var heading = 0f;
        var pos = Vector3.Zero;
        var travelled = 0f;
        points.Add(pos);
        void Run(float length, float radius)
        {
            const float step = 4f;
            var n = (int)MathF.Ceiling(length / step);
            var ds = length / n;
            for (var i = 0; i < n; i++)
            {
                // Half the turn before the step and half after keeps the polyline on the arc.
                if (radius != 0f) heading += ds / radius * 0.5f;
                pos += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * ds;
                if (radius != 0f) heading += ds / radius * 0.5f;
                travelled += ds;
                pos.Y = Elevation(travelled);
                points.Add(pos);
            }
        }
        Run(500f, 0f);
        Run(250f * MathF.PI / 3f, 250f);     // right, 60°
        Run(120f, 0f);
        Run(120f * MathF.PI / 2f, -120f);    // left, 90°
        Run(520f, 0f);                       // over the hill
        Run(60f * MathF.PI / 2f, 60f);       // right, 90°
        Run(250f, 0f);
        return new Route(points, Lanes);
    }

    /// <summary>The hill: 160 m up to 9 m, 60 m level, 160 m down, eased at both ends.</summary>
    public static float Elevation(float distance)
    {
        const float up = 1120f, top = 1280f, down = 1340f, bottom = 1500f, height = 9f;
        if (distance <= up || distance >= bottom) return 0f;
        if (distance < top) return height * Ease((distance - up) / (top - up));
        if (distance <= down) return height;
        return height * (1f - Ease((distance - down) / (bottom - down)));
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    public static void Build(World world, Scene scene)
    {
        var physics = new JitterPhysicsWorld(world);
        world.InstallPhysics(physics, scene);
        var route = CreateRoute();
        var root = scene.Create(Name);
        var run = root.AddBehaviour<TestTrackRun>();
        run.Route = route;
        run.Physics = physics;

        var lighting = scene.Create("Lighting").AddBehaviour<SceneLighting>();
        lighting.FogDensity = 0.0015f;

        BuildGround(scene, route);
        foreach (var (lane, distance) in Obstacles) BuildObstacle(scene, route, lane, distance);

        var traffic = scene.Create("Traffic").AddBehaviour<TrafficSystem>();
        traffic.Route = route;
        run.Traffic = traffic;
        var carMesh = TrackMeshes.Box("TrafficCar", new Vector3(1.9f, 1.5f, 4.4f), Color32.White);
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
        traffic.Populate(TrafficEachWay, Seed, 9f, 14f, MakeCar, 70f, route.Length - 40f, new[] { 0 });
        traffic.Populate(TrafficEachWay, Seed + 7919, 10f, 15f, (i, rng) => MakeCar(i + TrafficEachWay, rng), 40f, route.Length - 20f, new[] { 2 });

        run.Bus = BuildBus(scene, Bus, route.PointAt(StartDistance, Lanes[0].Offset), route.Direction(StartDistance));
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

    private static void BuildGround(Scene scene, Route route)
    {
        var terrain = scene.Create("Terrain");
        terrain.Tag = SceneTags.Terrain;
        var size = new Vector3(3000f, 1f, 3000f);
        var centre = new Vector3(300f, -0.55f, 800f);
        terrain.Transform.Position = centre;
        var tr = terrain.AddBehaviour<MeshRenderer>();
        tr.Mesh = TrackMeshes.Box("TerrainSlab", size, new Color32(86, 140, 62));
        tr.Material = new Material("Grass", Color32.White);
        tr.IsStatic = true;
        terrain.AddBehaviour(new BoxCollider { Size = size });

        var road = scene.Create("Road");
        var mesh = TrackMeshes.Ribbon("RoadSurface", route, RoadLeft, RoadRight, 2f, new Color32(62, 64, 68));
        var rr = road.AddBehaviour<MeshRenderer>();
        rr.Mesh = mesh;
        rr.Material = new Material("Asphalt", Color32.White);
        rr.IsStatic = true;
        // The physics meets only the front of a triangle, and reads the front with the opposite
        // winding to the renderer's: give it the triangles turned round.
        var flipped = (int[])mesh.Indices.Clone();
        for (var i = 0; i < flipped.Length; i += 3) (flipped[i + 1], flipped[i + 2]) = (flipped[i + 2], flipped[i + 1]);
        road.AddBehaviour(new MeshCollider { Mesh = new MeshData("RoadCollider", mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, flipped) });

        // Lane lines, drawn only.
        foreach (var offset in new[] { 0f, -3.5f })
        {
            var line = scene.Create("LaneLine").AddBehaviour<MeshRenderer>();
            line.Mesh = TrackMeshes.Ribbon($"LaneLine{offset}", route, offset - 0.08f, offset + 0.08f, 4f, new Color32(236, 236, 230), 0.02f);
            line.Material = new Material("LaneWhite", Color32.White);
            line.IsStatic = true;
        }
    }

    private static void BuildObstacle(Scene scene, Route route, int lane, float distance)
    {
        var size = new Vector3(2.2f, 2.4f, 5.2f);
        var obj = scene.Create($"BrokenVan{distance:0}");
        obj.Tag = SceneTags.Stage;
        var pos = route.PointAt(distance, Lanes[lane].Offset) + Vector3.UnitY * (size.Y * 0.5f);
        var rot = EulerMath.LookRotation(route.Direction(distance), Vector3.UnitY);
        obj.Transform.SetPositionAndRotation(pos, rot);
        var r = obj.AddBehaviour<MeshRenderer>();
        r.Mesh = TrackMeshes.Box("Van", size, new Color32(240, 150, 30));
        r.Material = new Material("Van", Color32.White);
        obj.AddBehaviour(new RouteObstacle { HalfSize = new Vector2(size.X * 0.5f, size.Z * 0.5f) });
        obj.AddBehaviour(new BoxCollider { Size = size });
    }

    /// <summary>A bus of the given figures: a box body with its centre of mass low, standing on its wheels.</summary>
    public static VehicleController BuildBus(Scene scene, VehicleTuning tuning, Vector3 at, Vector3 facing)
    {
        var obj = scene.Create(BusName);
        var restHeight = tuning.BodySize.Y * 0.5f - tuning.CenterOfMassDrop + tuning.GroundClearance + 0.05f;
        obj.Transform.SetPositionAndRotation(at + Vector3.UnitY * restHeight, EulerMath.LookRotation(facing, Vector3.UnitY));
        var look = obj.AddChild("BusBody").AddBehaviour<MeshRenderer>();
        look.Transform.LocalPosition = Vector3.UnitY * tuning.CenterOfMassDrop;
        look.Mesh = TrackMeshes.Box("Bus", tuning.BodySize, new Color32(250, 200, 40));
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
