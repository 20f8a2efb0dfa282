using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Game.Scenes;
using Busway.Vehicle;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Levels;

// What stands in the bus's way and where it ends: obstacles, the finish, the traffic.
public static partial class LevelBuilder
{
    /// <summary>Road works are this long along the lane, metres.</summary>
    public const float RoadworksLength = 10f;

    /// <summary>A broken-down van across, high and long, metres.</summary>
    public static readonly Vector3 BrokenVanSize = new(2.2f, 2.4f, 5.2f);

    private static readonly Busway.Engine.Assets.Color32 BrokenVanColour = new(240, 150, 30);

    /// <summary>A traffic cone weighs a few kilograms: a bus shoves it aside without feeling it.</summary>
    public const float ConeMass = 6f;

    public static void BuildObstacles(Scene scene, LevelLayout layout, LevelMaterials materials)
    {
        var parent = scene.Create("Obstacles");
        var level = layout.Level;
        for (var i = 0; i < level.Obstacles.Count; i++)
        {
            var o = level.Obstacles[i];
            var obj = parent.AddChild($"{o.Kind}{o.At:0}");
            obj.Tag = SceneTags.Stage;
            var (pos, rot) = layout.PoseAt(o.At, ObstacleOffset(layout, o));
            obj.Transform.SetPositionAndRotation(pos, rot);
            var mb = new MeshBuilder();
            var half = Obstacle(obj, mb, o, layout.LaneWidth, (ulong)(level.Number * 100 + i), materials.Props);
            if (o.Kind == ObstacleKind.Cones) StandOnTheRoad(obj, layout, o.At, ObstacleOffset(layout, o));
            obj.AddBehaviour(new RouteObstacle { HalfSize = half });
            if (mb.VertexCount > 0) Static(obj, mb.Build($"L{level.Number}{obj.Name}"), materials.Props);
        }
    }

    /// <summary>
    /// The obstacle stands level, but its rows of cones lie 3 m apart along a road that may climb:
    /// each cone is set on the road under it, not half buried in the rise (the physics would throw
    /// it out at the first step) nor floating above it.
    /// </summary>
    private static void StandOnTheRoad(GameObject obj, LevelLayout layout, float at, float offset)
    {
        var ground = layout.Route.PointAt(at, offset).Y;
        foreach (var cone in obj.Transform.Children)
        {
            var local = cone.LocalPosition;
            var under = layout.Route.PointAt(at + local.Z, offset).Y;
            cone.LocalPosition = local with { Y = under - ground };
        }
    }

    /// <summary>How much of its lane an obstacle takes across; a parked car takes its own width.</summary>
    public static float ObstacleWidth(ObstacleKind kind, float laneWidth) => kind switch
    {
        ObstacleKind.Cones => laneWidth * 0.55f,
        ObstacleKind.Barrier => laneWidth * 0.55f,
        ObstacleKind.Roadworks => laneWidth * 0.6f,
        ObstacleKind.BrokenVan => BrokenVanSize.X,
        _ => 2f,
    };

    /// <summary>
    /// Where an obstacle stands across the road: in its lane, moved out towards the nearer road
    /// edge (kerb-side road works, a car pulled over), so a bus can pass it in the next lane.
    /// </summary>
    public static float ObstacleOffset(LevelLayout layout, ObstaclePlan o)
    {
        var lane = layout.Lanes[o.Lane].Offset;
        // A van broken down stopped where it was, in the middle of its lane.
        if (o.Kind == ObstacleKind.BrokenVan) return lane;
        var shift = MathF.Max(0f, (layout.LaneWidth - ObstacleWidth(o.Kind, layout.LaneWidth)) * 0.5f - 0.25f);
        if (o.Lane == 0) return lane + shift;
        if (o.Lane == layout.Lanes.Count - 1) return lane - shift;
        return lane;
    }

    /// <summary>Adds the look and the colliders of one obstacle; returns its half size across and along the road.</summary>
    internal static Vector2 Obstacle(GameObject obj, MeshBuilder mb, ObstaclePlan o, float laneWidth, ulong seed, Material props)
    {
        switch (o.Kind)
        {
            case ObstacleKind.Cones:
            {
                // Two rows of cones across the lane; each cone is a light body of its own that a
                // bus knocks aside, and the row costs once (see ConeGroup).
                var across = ObstacleWidth(o.Kind, laneWidth);
                var group = obj.AddBehaviour<ConeGroup>();
                for (var row = 0; row < 2; row++)
                    for (var k = 0; k < 4; k++)
                    {
                        var at = new Vector3(-across * 0.5f + across * (k + 0.5f) / 4f + (row == 0 ? -across : across) / 16f, 0, (row - 0.5f) * 3f);
                        var cone = obj.AddChild($"Cone{row * 4 + k}");
                        cone.Tag = SceneTags.Stage;
                        cone.Transform.LocalPosition = at;
                        cone.AddBehaviour(new Rigidbody { Mass = ConeMass, KeepAwake = false, StartAsleep = true });
                        cone.AddBehaviour(new BoxCollider { Size = new Vector3(0.45f, 0.75f, 0.45f), Center = new Vector3(0, 0.375f, 0), Layer = LooseObjects.Layer });
                        var look = cone.AddBehaviour<MeshRenderer>();
                        look.Mesh = SceneryModels.Get("TrafficCone");
                        look.Material = props;
                        group.Add(cone);
                    }
                return new Vector2(across * 0.5f + 0.1f, 1.8f);
            }
            case ObstacleKind.Barrier:
            {
                var width = ObstacleWidth(o.Kind, laneWidth);
                mb.Append(RoadsideObstacles.StripedBarrier("Barrier", width));
                obj.AddBehaviour(new BoxCollider { Size = new Vector3(width, 1.2f, 0.6f), Center = new Vector3(0, 0.6f, 0) });
                return new Vector2(width * 0.5f, 0.3f);
            }
            case ObstacleKind.ParkedCar:
            {
                var model = TrafficCars.Pick(new Random((int)(seed & 0x7FFFFFFF)), parked: true);
                mb.Append(TrafficCars.Mesh(model));
                obj.AddBehaviour(new BoxCollider { Size = new Vector3(model.Width, model.Height, model.Length), Center = new Vector3(0, model.Height * 0.5f, 0) });
                return new Vector2(model.Width * 0.5f, model.Length * 0.5f);
            }
            case ObstacleKind.BrokenVan:
            {
                var size = BrokenVanSize;
                mb.AddBox(new Vector3(0, size.Y * 0.5f, 0), size, BrokenVanColour);
                obj.AddBehaviour(new BoxCollider { Size = size, Center = new Vector3(0, size.Y * 0.5f, 0) });
                return new Vector2(size.X * 0.5f, size.Z * 0.5f);
            }
            default:
            {
                var width = ObstacleWidth(o.Kind, laneWidth);
                LevelProps.Roadworks(mb, width, RoadworksLength);
                // The sign and the cones in front of the fence belong to the works too.
                obj.AddBehaviour(new BoxCollider { Size = new Vector3(width, 1.2f, RoadworksLength + 1.7f), Center = new Vector3(0, 0.6f, -0.85f) });
                return new Vector2(width * 0.5f, RoadworksLength * 0.5f + 2f);
            }
        }
    }

    private static void BuildFinish(Scene scene, LevelLayout layout, LevelMaterials materials)
    {
        var (pos, rot) = layout.PoseAt(layout.FinishDistance, 0f);
        var zone = scene.Create(FinishZoneName);
        zone.Tag = SceneTags.LevelComplete;
        zone.Transform.SetPositionAndRotation(pos, rot);
        zone.AddBehaviour(new BoxCollider
        {
            IsZone = true,
            Size = new Vector3(layout.BankOffset * 2f, 5f, LevelLayout.FinishDepth),
            Center = new Vector3(0, 2.5f, 0),
        });

        // The gate is its own object: taking the finish switches the zone off, the gate stays.
        var gate = scene.Create("FinishGate");
        gate.Transform.SetPositionAndRotation(pos, rot);
        var mb = new MeshBuilder();
        mb.Append(FinishGate.Create("FinishGate", span: 2f * (layout.BankOffset + 0.6f), clearance: 5.5f));
        LevelProps.FinishLine(mb, layout.RoadHalfWidth);
        Static(gate, mb.Build($"L{layout.Level.Number}FinishGate"), materials.Props);
    }

    /// <summary>One in this many of a town level's drivers stops at the kerb on the way.</summary>
    public const int KerbStopEvery = 4;

    private static TrafficSystem BuildTraffic(World world, Scene scene, LevelLayout layout)
    {
        var system = scene.Create("Traffic").AddBehaviour<TrafficSystem>();
        system.Route = layout.Route;
        // Town streets: now and then a driver pulls in to the kerb, stands a while and pulls out.
        if (layout.Level.Theme == LevelTheme.City) system.KerbStopEvery = KerbStopEvery;
        var choice = world.GetService<TrafficChoice>();
        var dealt = 0;
        foreach (var flow in layout.Level.Flows)
        {
            var seed = choice?.SeedFor(flow) ?? flow.Seed;
            var (from, to) = TrafficFlows.Stretch(flow, layout.Route, null, LevelLayout.StartDistance + 50f, layout.Length - 30f);
            var first = dealt;
            system.Populate(flow.Count, seed, flow.MinSpeedKmh / 3.6f, flow.MaxSpeedKmh / 3.6f,
                (i, rng) => TrafficCars.Make(first + i, rng), from, to, flow.Lanes ?? TrafficLanes(layout.Level));
            dealt += flow.Count;
        }
        foreach (var car in system.Cars)
        {
            // A car dealt onto an obstacle would stand inside it for good; it is left out.
            if (Blocked(layout, car)) world.Destroy(car.GameObject);
            else scene.Add(car.GameObject);
        }
        return system;
    }

    /// <summary>
    /// The lanes traffic drives in: those without obstacles. Cars keep to their lane, so a car
    /// in a lane with road works would wait behind them for good and the queue would grow.
    /// </summary>
    public static IReadOnlyList<int> TrafficLanes(LevelDefinition level)
    {
        var free = Enumerable.Range(0, level.Road.Lanes).Where(l => level.Obstacles.All(o => o.Lane != l)).ToArray();
        return free.Length > 0 ? free : Enumerable.Range(0, level.Road.Lanes).ToArray();
    }

    private static bool Blocked(LevelLayout layout, TrafficCar car)
    {
        foreach (var o in layout.Level.Obstacles)
        {
            if (MathF.Abs(layout.Lanes[o.Lane].Offset - car.Lane.Offset) > layout.LaneWidth * 0.5f) continue;
            var reach = car.Length * 0.5f + RoadworksLength * 0.5f + 8f;
            if (MathF.Abs(car.Distance - o.At) < reach) return true;
        }
        return false;
    }
}

/// <summary>
/// The traffic of a run: seed 1 is the traffic each level file describes, other seeds deal the
/// same number of cars differently. Registered as a world service; the level builder reads it.
/// </summary>
public sealed record TrafficChoice(int Seed)
{
    public int SeedFor(LevelDefinition level) => SeedFor(level.Traffic);

    /// <summary>The seed one flow of the level's traffic is dealt with.</summary>
    public int SeedFor(TrafficPlan flow) => Seed == 1 ? flow.Seed : unchecked(flow.Seed + (Seed - 1) * 7919);
}
