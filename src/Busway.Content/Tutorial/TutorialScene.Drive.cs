using System.Numerics;
using Busway.Content.Gameplay;
using Busway.Content.Levels;
using Busway.Content.Menu;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Game.Scenes;
using Busway.Game.Tutorial;
using Busway.Vehicle;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Tutorial;

/// <summary>What the practice drive is made of, for the autoplay and for tests.</summary>
public sealed class TutorialDrive : Behaviour
{
    public Route BusRoute { get; internal set; } = null!;
    public Route TrafficRoute { get; internal set; } = null!;
    public TrafficSystem Traffic { get; internal set; } = null!;
    public VehicleController Bus { get; internal set; } = null!;
    public TutorialController Controller { get; internal set; } = null!;
    public PracticeBoundary Boundary { get; internal set; } = null!;
}

// The practice drive: ground, yard, roads, zones with their waypoints, scenery, traffic and the bus.
public static partial class TutorialScene
{
    /// <summary>The model of the practice bus: the City Bus every player starts with.</summary>
    public static string PracticeBusModel => BusCatalog.Listings[0].ModelId;

    /// <summary>The step zones in the order the guide takes them, each with its waypoint and the distance of that waypoint along the route.</summary>
    public static IReadOnlyList<(string zone, string waypoint, float distance)> StepZones =>
        TutorialCourse.Level.Zones.Select(z => (z.Name, z.Waypoint, TutorialCourse.Level.Waypoints.First(w => w.Name == z.Waypoint).At)).ToArray();

    public const string FinishName = "Finish";

    private static TutorialDrive BuildDrive(Scene scene, TutorialManager guide)
    {
        var root = scene.Create("TutorialDrive");
        var drive = root.AddBehaviour<TutorialDrive>();
        var busLayout = TutorialCourse.BusLayout();
        var mainRoad = TutorialCourse.MainRoadLayout();
        drive.BusRoute = busLayout.Route;
        drive.TrafficRoute = mainRoad.Route;

        scene.Create("SceneLighting").AddBehaviour(new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.4f)),
            FogDensity = 0.0028f,
        });

        Ground(scene);
        var materials = new LevelMaterials();
        Yard(scene, guide, busLayout, materials);
        var roads = scene.Create("Roads");
        LevelBuilder.BuildRoads(scene, roads, busLayout, materials);
        LevelBuilder.BuildRoads(scene, roads, mainRoad, materials, TutorialCourse.Level.Roads[0].Name);
        var steps = root.AddBehaviour<StepZoneOrder>();
        steps.Zones.AddRange(Zones(scene, guide, busLayout));
        Scenery(scene, busLayout, mainRoad);
        Traffic(scene, drive);
        Bus(scene, drive);

        // The practice keeps to its roads: out in the fields the bus is put back at its last step.
        var bounds = root.AddBehaviour(new PracticeBoundary { Bus = drive.Bus, BusRoute = drive.BusRoute, TrafficRoute = drive.TrafficRoute, Steps = steps });
        bounds.StepDistances.AddRange(StepZones.Select(z => z.distance));
        drive.Boundary = bounds;

        var camera = Vehicle.VehicleCamera.Create(scene);
        camera.SetActive(false);
        guide.driveCamera = camera;
        return drive;
    }

    private static void Ground(Scene scene)
    {
        var ground = scene.Create("Ground");
        var centre = new Vector3(120f, 0f, 200f);
        var size = new Vector2(1500f, 1100f);
        ground.Transform.Position = centre;
        // Drawn a little below the plane the wheels roll on, so the roads laid on it show.
        Render(ground, Terrain.Tile("TutorialGround", size, 60, Palette.Grass, (_, _) => -0.03f, seed: 7));
        // The ground's top is the plane y = 0 the roads lie on.
        ground.AddBehaviour(new BoxCollider { Size = new Vector3(size.X, 1f, size.Y), Center = new Vector3(0f, -0.5f, 0f) });
    }

    private static void Yard(Scene scene, TutorialManager guide, LevelLayout layout, LevelMaterials materials)
    {
        // Parking bay lines either side of the bus.
        var start = layout.Route.PointAt(layout.Start, layout.Lanes[TutorialCourse.HomeLane].Offset);
        var (_, walls) = LevelBuilder.BuildYard(scene, TutorialCourse.Level, materials, slab =>
        {
            foreach (var x in new[] { start.X - 2.3f, start.X + 2.3f })
                slab.AddBoxBetween(new Vector3(x - 0.08f, 0.031f, start.Z - 8f), new Vector3(x + 0.08f, 0.035f, start.Z + 8f), Palette.LaneWhite);
        });
        // The barrier across the gate stays solid until the guide drops it.
        guide.StartingAreaWall = walls[nameof(TutorialManager.StartingAreaWall)];
    }

    /// <summary>The step zones with their waypoints, the start line and the finish; returns the step zones in order.</summary>
    private static List<GameObject> Zones(Scene scene, TutorialManager guide, LevelLayout layout)
    {
        var route = layout.Route;
        var zones = LevelBuilder.BuildZones(scene, layout);
        for (var i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            var waypointName = layout.Level.Zones[i].Waypoint;
            var waypoint = layout.Level.Waypoints.First(w => w.Name == waypointName);
            var marker = WaypointMarker(zone, waypointName, LevelBuilder.WaypointPoint(layout, waypoint));
            switch (waypointName)
            {
                case nameof(TutorialManager.Waypoint1): guide.Waypoint1 = marker; break;
                case nameof(TutorialManager.Waypoint2): guide.Waypoint2 = marker; break;
                case nameof(TutorialManager.Waypoint3): guide.Waypoint3 = marker; break;
                case nameof(TutorialManager.Waypoint4): guide.Waypoint4 = marker; break;
                default: guide.Waypoint5 = marker; break;
            }
        }

        // The start line the barrier guards, painted across the road.
        var line = scene.Create("StartLine");
        Place(line, route, TutorialCourse.StartLine, 0f);
        var paint = new MeshBuilder();
        for (var i = 0; i < 14; i++)
            paint.AddBoxBetween(new Vector3(-7f + i, 0.02f, -0.6f), new Vector3(-6f + i, 0.045f, 0.6f), i % 2 == 0 ? Palette.White : Palette.Black);
        Render(line, paint.Build("StartLine"));

        var finish = LevelBuilder.Zone(scene, FinishName, layout, layout.FinishDistance, depth: 3f);
        finish.Tag = SceneTags.LevelComplete;
        var arch = finish.AddChild("FinishGate");
        Render(arch, SceneryModels.Get("FinishGate"), isStatic: false);
        var chequer = new MeshBuilder();
        for (var i = 0; i < 12; i++)
        for (var j = 0; j < 2; j++)
            chequer.AddBoxBetween(new Vector3(-6f + i, 0.02f, -1f + j), new Vector3(-5f + i, 0.045f, j), (i + j) % 2 == 0 ? Palette.White : Palette.Black);
        Render(finish.AddChild("FinishLine"), chequer.Build("FinishLine"), isStatic: false);
        return zones;
    }

    private static void Place(GameObject obj, Route route, float distance, float offset)
    {
        var at = route.PointAt(distance, offset);
        obj.Transform.SetPositionAndRotation(at, EulerMath.LookRotation(route.Direction(distance), Vector3.UnitY));
    }

    /// <summary>A glowing ring on the bus's lane with an arrow floating over it; hidden until the guide shows it.</summary>
    private static GameObject WaypointMarker(GameObject zone, string name, Vector3 at)
    {
        var marker = zone.AddChild(name, active: false);
        marker.Transform.Position = at;
        var glow = new Material("WaypointGlow", new Color32(255, 214, 60)) { Emission = 0.9f, Unlit = true };
        var ring = new MeshBuilder();
        const int segments = 32;
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            Vector3 P(float a, float r) => new(MathF.Sin(a) * r, 0.06f, MathF.Cos(a) * r);
            ring.AddQuad(P(a0, 2.6f), P(a1, 2.6f), P(a1, 3.1f), P(a0, 3.1f), Vector3.UnitY, Color32.White);
        }
        Render(marker.AddChild("ring"), ring.Build("WaypointRing"), isStatic: false, material: glow);
        var arrow = marker.AddChild("arrow");
        var shape = new MeshBuilder();
        shape.AddCylinder(new Vector3(0f, 0.9f, 0f), new Vector3(0f, 2.4f, 0f), 0.32f, 12, Color32.White);
        shape.AddCylinder(new Vector3(0f, 0.9f, 0f), new Vector3(0f, 0f, 0f), 0.85f, 0.02f, 16, Color32.White);
        Render(arrow, shape.Build("WaypointArrow"), isStatic: false, material: glow);
        marker.AddBehaviour(new WaypointMarker { Arrow = arrow });
        return marker;
    }

    private static readonly string[] HouseModels =
    {
        "Building.House", "Building.House.2", "Building.Shop", "Building.Shop.2", "Building.Apartment", "Building.Warehouse", "Building.Apartment.2",
    };

    private static readonly string[] TreeModels = { "Tree.Broadleaf", "Tree.Conifer", "Tree.Broadleaf.Big", "Tree.Conifer.Tall", "Bush" };

    /// <summary>
    /// Houses and trees beside the roads, clear of the asphalt, the yard and each other. The
    /// houses are solid. They also hide where the traffic comes and goes.
    /// </summary>
    private static void Scenery(Scene scene, LevelLayout busLayout, LevelLayout mainRoad)
    {
        var root = scene.Create("Scenery");
        var rng = new Rng(Rng.Seed("TutorialScenery"));
        var placed = new List<(Vector2 centre, float radius)>();
        var lines = new[] { busLayout.Route.Points, mainRoad.Route.Points };
        var n = 0;
        foreach (var line in lines)
        {
            var route = new Route(line, TutorialCourse.Lanes);
            for (var d = 10f; d < route.Length; d += 17f)
            {
                foreach (var side in new[] { -1f, 1f })
                {
                    var house = rng.Chance(0.62f);
                    var name = house ? HouseModels[rng.Range(0, HouseModels.Length)] : TreeModels[rng.Range(0, TreeModels.Length)];
                    var mesh = SceneryModels.Get(name);
                    var footprint = mesh.Bounds.Size;
                    var radius = 0.5f * MathF.Max(footprint.X, footprint.Z);
                    var offset = side * (TutorialCourse.RoadWidth / 2f + 4f + radius + rng.Range(0f, 4f));
                    var at = route.PointAt(d, offset);
                    var flat = new Vector2(at.X, at.Z);
                    if (!Clear(flat, radius, lines, placed)) continue;
                    placed.Add((flat, radius));
                    var obj = root.AddChild($"{name}#{n++}");
                    // Houses face the road.
                    var facing = -Route.RightOf(route.Direction(d)) * side;
                    obj.Transform.SetPositionAndRotation(at, EulerMath.LookRotation(facing, Vector3.UnitY));
                    Render(obj, mesh);
                    if (house) obj.AddBehaviour(new BoxCollider { Size = footprint, Center = mesh.Bounds.Center });
                }
            }
        }
    }

    private static bool Clear(Vector2 p, float radius, IReadOnlyList<Vector3>[] lines, List<(Vector2 centre, float radius)> placed)
    {
        // Off the yard and its walls, and clear of its gate.
        var yard = TutorialCourse.Yard;
        if (p.X > yard.From[0] - 3f - radius && p.X < yard.To[0] + 3f + radius
            && p.Y > yard.From[1] - 3f - radius && p.Y < yard.To[1] + 4f + radius) return false;
        var keep = TutorialCourse.RoadWidth / 2f + 3.5f + radius;
        foreach (var line in lines)
            for (var i = 1; i < line.Count; i++)
                if (SegmentDistance(p, new Vector2(line[i - 1].X, line[i - 1].Z), new Vector2(line[i].X, line[i].Z)) < keep) return false;
        foreach (var (c, r) in placed)
            if (Vector2.Distance(c, p) < r + radius + 1.5f) return false;
        return true;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Traffic on the main road: cars both ways through the traffic section, a few of them slow
    /// in the bus's lanes so there is something to pass. Seeded: the same traffic every time.
    /// </summary>
    private static void Traffic(Scene scene, TutorialDrive drive)
    {
        var traffic = scene.Create("Traffic").AddBehaviour(new TrafficSystem { Route = drive.TrafficRoute });
        drive.Traffic = traffic;
        var models = TrafficModels.Ids;
        GameObject MakeCar(int i, Random rng)
        {
            var model = TrafficModels.Get(models[rng.Next(models.Count)]);
            var car = scene.Create($"TrafficCar{i}");
            var body = car.AddBehaviour(new Rigidbody { IsKinematic = true, UseGravity = false });
            car.AddBehaviour(new BoxCollider { Size = new Vector3(model.Width, model.Height, model.Length) });
            car.AddBehaviour(new TrafficCar { Length = model.Length, Width = model.Width, Height = model.Height, Mover = new RigidbodyMover(body) });
            // The car's object sits at the middle of its box; the model stands on the ground.
            var look = car.AddChild("look");
            look.Transform.LocalPosition = new Vector3(0f, -model.Height / 2f, 0f);
            Dress(look, model);
            return car;
        }
        // The file's flows, on the main road, about where the bus's route joins it.
        var dealt = 0;
        foreach (var flow in TutorialCourse.Level.Flows)
        {
            var (from, to) = TrafficFlows.Stretch(flow, drive.TrafficRoute, drive.BusRoute, 0f, drive.TrafficRoute.Length);
            var first = dealt;
            traffic.Populate(flow.Count, flow.Seed, TrafficFlows.SceneSpeed(flow.MinSpeedKmh), TrafficFlows.SceneSpeed(flow.MaxSpeedKmh),
                (i, rng) => MakeCar(first + i, rng), from, to, flow.Lanes);
            dealt += flow.Count;
        }
    }

    private static void Bus(Scene scene, TutorialDrive drive)
    {
        // The City Bus as the level run drives it: the same figures, mass and body placement.
        var model = BusModels.Get(PracticeBusModel);
        var tuning = PlayerBus.TuningFor(PlayerBus.StarterRecord);
        var middle = PlayerBus.AxleMiddle(model);
        var bus = scene.Create(BusName);
        bus.Tag = SceneTags.Player;
        // The body stands at the start; the object's origin is between the steering axles.
        var facing = drive.BusRoute.Direction(TutorialCourse.BusStart);
        var at = drive.BusRoute.PointAt(TutorialCourse.BusStart, TutorialCourse.HomeOffset) + Vector3.UnitY * BusBody.RestHeight(tuning) + facing * middle;
        bus.Transform.SetPositionAndRotation(at, EulerMath.LookRotation(facing, Vector3.UnitY));
        var controller = BusBody.Attach(bus, tuning, isPlayer: true, mass: PlayerBus.MassPerMetre * model.Length);
        bus.GetRequiredBehaviour<BoxCollider>().Center = new Vector3(0f, tuning.CenterOfMassDrop, -middle);
        controller.MakeActivePlayer();
        drive.Bus = controller;

        var look = bus.AddChild("BusLook");
        look.Transform.LocalPosition = new Vector3(0f, -BusBody.RestHeight(tuning), -middle);
        var wheels = look.AddBehaviour(new WheelLook { Vehicle = controller });
        foreach (var (wheel, mount) in Dress(look, model)) wheels.Add(wheel, mount.Axle == 0, mount.Left);

        var anim = scene.Create("animCamera", active: false);
        anim.AddBehaviour(new Camera { Depth = 20f, FieldOfView = 55f });
        anim.AddBehaviour(new OrbitCamera { Target = bus });

        var confetti = bus.AddChild("stageClearConfetti", active: false);
        var rain = confetti.AddBehaviour<ConfettiRain>();
        var cloud = SceneryModels.Get("Confetti.Cloud");
        for (var i = 0; i < 3; i++)
        {
            var piece = confetti.AddChild($"confetti{i}");
            piece.Transform.LocalPosition = new Vector3(0f, ConfettiRain.Bottom + (ConfettiRain.Top - ConfettiRain.Bottom) * i / 3f, 0f);
            piece.Transform.LocalScale = new Vector3(2.2f, 1f, 3.4f);
            Render(piece, cloud, isStatic: false);
            rain.Add(piece);
        }

        drive.Controller = bus.AddBehaviour(new TutorialController { animCamera = anim, stageClearConfetti = confetti });
    }
}
