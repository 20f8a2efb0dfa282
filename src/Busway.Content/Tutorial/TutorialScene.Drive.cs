using System.Numerics;
using Busway.Content.Gameplay;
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

    /// <summary>The name of the step zone at each distance of the route, in the order the bus meets them.</summary>
    public static IReadOnlyList<(string zone, string waypoint, float distance)> StepZones { get; } = new[]
    {
        ("Sequence2", nameof(TutorialManager.Waypoint1), TutorialCourse.BrakeZone),
        ("Sequence3", nameof(TutorialManager.Waypoint2), TutorialCourse.ReverseZone),
        ("Sequence4", nameof(TutorialManager.Waypoint3), TutorialCourse.StartLine),
        ("Sequence5", nameof(TutorialManager.Waypoint4), TutorialCourse.TrafficZone),
        ("Sequence6", nameof(TutorialManager.Waypoint5), TutorialCourse.FinalStretchZone),
    };

    public const string FinishName = "Finish";

    private static TutorialDrive BuildDrive(Scene scene, TutorialManager guide)
    {
        var root = scene.Create("TutorialDrive");
        var drive = root.AddBehaviour<TutorialDrive>();
        drive.BusRoute = TutorialCourse.CreateBusRoute();
        drive.TrafficRoute = TutorialCourse.CreateTrafficRoute();

        scene.Create("SceneLighting").AddBehaviour(new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.4f)),
            FogDensity = 0.0028f,
        });

        Ground(scene);
        Yard(scene, guide);
        Roads(scene);
        var steps = root.AddBehaviour<StepZoneOrder>();
        steps.Zones.AddRange(Zones(scene, guide, drive.BusRoute));
        Scenery(scene);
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
        Render(ground, Terrain.Tile("TutorialGround", size, 60, Palette.Grass, seed: 7));
        // The ground's top is the plane y = 0 the roads lie on.
        ground.AddBehaviour(new BoxCollider { Size = new Vector3(size.X, 1f, size.Y), Center = new Vector3(0f, -0.5f, 0f) });
    }

    private static void Yard(Scene scene, TutorialManager guide)
    {
        const float w = TutorialCourse.YardHalfWidth, back = TutorialCourse.YardBack, front = TutorialCourse.YardFront;
        var yard = scene.Create("StartingArea");
        var slab = new MeshBuilder();
        slab.AddBoxBetween(new Vector3(-w, -0.2f, back), new Vector3(w, 0.03f, front + 2f), Palette.Shade(Palette.Concrete, 0.62f));
        // Parking bay lines either side of the bus.
        foreach (var x in new[] { 1.2f, 5.8f })
            slab.AddBoxBetween(new Vector3(x - 0.08f, 0.031f, -8f), new Vector3(x + 0.08f, 0.035f, 8f), Palette.LaneWhite);
        Render(yard.AddChild("YardSlab"), slab.Build("YardSlab"));

        const float height = 1.4f, thick = 0.6f;
        Wall(yard, "YardWallLeft", new Vector3(-w - thick / 2, 0, (back + front) / 2), new Vector3(thick, height, front - back + thick), Palette.Concrete);
        Wall(yard, "YardWallRight", new Vector3(w + thick / 2, 0, (back + front) / 2), new Vector3(thick, height, front - back + thick), Palette.Concrete);
        Wall(yard, "YardWallBack", new Vector3(0, 0, back - thick / 2), new Vector3(2 * w + 2 * thick, height, thick), Palette.Concrete);

        // The barrier across the gate: red and white blocks, solid until the guide drops it.
        var barrier = scene.Create(nameof(TutorialManager.StartingAreaWall));
        barrier.Transform.Position = new Vector3(0f, 0f, front + thick / 2);
        var look = new MeshBuilder();
        const int blocks = 8;
        var span = 2 * w + 2 * thick;
        for (var i = 0; i < blocks; i++)
        {
            var x0 = -span / 2 + span * i / blocks;
            look.AddBoxBetween(new Vector3(x0, 0f, -thick / 2), new Vector3(x0 + span / blocks, height, thick / 2), i % 2 == 0 ? Palette.SafetyRed : Palette.White);
        }
        Render(barrier, look.Build("StartingAreaWall"));
        barrier.AddBehaviour(new BoxCollider { Size = new Vector3(span, height, thick), Center = new Vector3(0f, height / 2, 0f) });
        guide.StartingAreaWall = barrier;
    }

    private static void Wall(GameObject parent, string name, Vector3 foot, Vector3 size, Color32 colour)
    {
        var wall = parent.AddChild(name);
        wall.Transform.Position = foot;
        var mesh = new MeshBuilder();
        mesh.AddBox(new Vector3(0f, size.Y / 2, 0f), size, colour);
        Render(wall, mesh.Build(name));
        wall.AddBehaviour(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y / 2, 0f) });
    }

    private static readonly RoadStyle MainStyle = new() { Width = TutorialCourse.RoadWidth, Lanes = 3 };

    // Through the junction the road is flat: no kerb across the mouth of the road from the yard.
    private static readonly RoadStyle JunctionStyle = MainStyle with { KerbWidth = 0f, KerbHeight = 0f, VergeWidth = 0.01f };

    private static void Roads(Scene scene)
    {
        var roads = scene.Create("Roads");
        var bus = TutorialCourse.BusLine;
        var main = TutorialCourse.MainRoadLine;
        var gate = IndexAt(bus, TutorialCourse.Gate);
        var apron = IndexAt(bus, TutorialCourse.Junction - 30f);
        var joined = IndexAt(bus, TutorialCourse.Junction);
        Render(roads.AddChild("SpurRoad"), RoadRibbon.Build("SpurRoad", bus, MainStyle, gate, apron).Mesh);
        Render(roads.AddChild("SpurApron"), RoadRibbon.Build("SpurApron", bus, JunctionStyle with { AsphaltLift = 0.015f, LineWidth = 0f }, apron, joined).Mesh);

        var junction = IndexAt(main, TutorialCourse.MainRoadJunction);
        var from = junction - 10;
        var to = junction + 10;
        Render(roads.AddChild("MainRoadWest"), RoadRibbon.Build("MainRoadWest", main, MainStyle, 0, from).Mesh);
        Render(roads.AddChild("MainRoadJunction"), RoadRibbon.Build("MainRoadJunction", main, JunctionStyle, from, to).Mesh);
        Render(roads.AddChild("MainRoadEast"), RoadRibbon.Build("MainRoadEast", main, MainStyle, to, main.Count - 1).Mesh);
    }

    /// <summary>The index of the first point at or past a distance along a line.</summary>
    private static int IndexAt(IReadOnlyList<Vector3> line, float distance)
    {
        var d = 0f;
        for (var i = 1; i < line.Count; i++)
        {
            d += Vector3.Distance(line[i - 1], line[i]);
            if (d >= distance - 1e-3f) return i;
        }
        return line.Count - 1;
    }

    /// <summary>The step zones with their waypoints, the start line and the finish; returns the step zones in order.</summary>
    private static List<GameObject> Zones(Scene scene, TutorialManager guide, Route route)
    {
        var zones = new List<GameObject>();
        foreach (var (zoneName, waypointName, distance) in StepZones)
        {
            var zone = Gate(scene, zoneName, route, distance, depth: 3f);
            zones.Add(zone);
            var marker = WaypointMarker(zone, waypointName, route, distance);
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

        var finish = Gate(scene, FinishName, route, TutorialCourse.Finish, depth: 3f);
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

    /// <summary>A zone across the road (or the yard) at a distance of the route, facing along it.</summary>
    private static GameObject Gate(Scene scene, string name, Route route, float distance, float depth)
    {
        var zone = scene.Create(name);
        Place(zone, route, distance, 0f);
        var inYard = distance < TutorialCourse.Gate;
        var width = inYard ? 2f * TutorialCourse.YardHalfWidth : TutorialCourse.RoadWidth + 1f;
        zone.AddBehaviour(new BoxCollider { Size = new Vector3(width, 5f, depth), Center = new Vector3(0f, 2.5f, 0f), IsZone = true });
        return zone;
    }

    private static void Place(GameObject obj, Route route, float distance, float offset)
    {
        var at = route.PointAt(distance, offset);
        obj.Transform.SetPositionAndRotation(at, EulerMath.LookRotation(route.Direction(distance), Vector3.UnitY));
    }

    /// <summary>A glowing ring on the bus's lane with an arrow floating over it; hidden until the guide shows it.</summary>
    private static GameObject WaypointMarker(GameObject zone, string name, Route route, float distance)
    {
        var marker = zone.AddChild(name, active: false);
        marker.Transform.Position = route.PointAt(distance, TutorialCourse.HomeOffset);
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
    private static void Scenery(Scene scene)
    {
        var root = scene.Create("Scenery");
        var rng = new Rng(Rng.Seed("TutorialScenery"));
        var placed = new List<(Vector2 centre, float radius)>();
        var lines = new[] { TutorialCourse.BusLine, TutorialCourse.MainRoadLine };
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
        // Off the yard and its walls.
        if (p.X > -TutorialCourse.YardHalfWidth - 3f - radius && p.X < TutorialCourse.YardHalfWidth + 3f + radius
            && p.Y > TutorialCourse.YardBack - 3f - radius && p.Y < TutorialCourse.YardFront + 6f + radius) return false;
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
        var joinAt = drive.TrafficRoute.Project(drive.BusRoute.PointAt(TutorialCourse.Junction, 0f)).Distance;
        traffic.Populate(8, 11, 7f, 10f, MakeCar, joinAt - 160f, joinAt + 300f, new[] { 0, 1 });
        traffic.Populate(12, 23, 9f, 12f, (i, rng) => MakeCar(i + 8, rng), joinAt - 100f, drive.TrafficRoute.Length - 40f, new[] { 2 });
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
