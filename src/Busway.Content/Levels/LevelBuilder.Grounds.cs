using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Engine.Scenes;

namespace Busway.Content.Levels;

// The grounds a named scene's file describes besides a level's road: the drawn parts of its roads
// and their colliders, the yard, the walls and the step zones. The scene lays its own field and
// dresses the rest, in the order its physics expects.
public static partial class LevelBuilder
{
    /// <summary>The layout of each of a file's other roads, laid from its own first point.</summary>
    public static IReadOnlyList<LevelLayout> BranchLayouts(LevelDefinition level) =>
        level.Roads.Select(b => new LevelLayout(level with { Route = b.Route, Line = b.Line, Paving = b.Paving, Roads = Array.Empty<BranchPlan>() })).ToArray();

    /// <summary>
    /// The drawn parts of a route as road pieces under "RoadSurface", and the surface the wheels
    /// roll on as one collider object ("Road" for the route itself, "Road" + name for another road).
    /// </summary>
    public static void BuildRoads(Scene scene, GameObject surface, LevelLayout layout, LevelMaterials materials, string name = "")
    {
        var look = LevelLook.For(layout.Level.Theme);
        var collider = scene.Create("Road" + name);
        var p = 0;
        foreach (var (from, to) in DrawnStations(layout))
        {
            foreach (var (a, b) in Pieces(layout, from, to))
            {
                Static(surface.AddChild($"Road{name}{p}"), RoadMeshes.Road(layout, a, b, look, $"{layout.Level.Scene}Road{name}{p}"), materials.Road);
                p++;
            }
            collider.AddBehaviour(new MeshCollider { Mesh = DoubleSided(RoadMeshes.DrivableCollider(layout, from, to, $"{layout.Level.Scene}Drivable{name}{from}")) });
        }
    }

    /// <summary>The station ranges of a route's drawn stretches (all of it when the file names none).</summary>
    internal static List<(int from, int to)> DrawnStations(LevelLayout layout)
    {
        var last = layout.Stations.Count - 1;
        if (layout.Level.Paving?.Drawn is not { Count: > 0 } drawn) return new List<(int, int)> { (0, last) };
        var ranges = new List<(int, int)>();
        foreach (var stretch in drawn)
        {
            var from = layout.StationAt(stretch.From);
            var to = Math.Max(from + 1, layout.StationAt(stretch.To));
            ranges.Add((from, Math.Min(to, last)));
        }
        return ranges;
    }

    /// <summary>Station ranges of about <see cref="PieceLength"/> metres within one range.</summary>
    private static List<(int from, int to)> Pieces(LevelLayout l, int first, int last)
    {
        var list = new List<(int, int)>();
        var start = first;
        for (var i = first + 1; i <= last; i++)
        {
            if (l.Stations[i] - l.Stations[start] < PieceLength && i < last) continue;
            list.Add((start, i));
            start = i;
        }
        return list;
    }

    /// <summary>
    /// The yard's paved slab, its concrete walls as its children and its barriers on their own
    /// (the drive takes a barrier away, so it belongs to no other object); returns the yard (null
    /// without one) and every wall by name. <paramref name="markings"/> paints on the slab. One
    /// scene's parts share its <paramref name="materials"/>, so the renderer merges them.
    /// </summary>
    public static (GameObject? yard, IReadOnlyDictionary<string, GameObject> walls) BuildYard(Scene scene, LevelDefinition level, LevelMaterials materials, Action<MeshBuilder>? markings = null)
    {
        GameObject? yard = null;
        if (level.Yard is { } plan)
        {
            yard = scene.Create(plan.Name);
            var slab = new MeshBuilder();
            slab.AddBoxBetween(new Vector3(plan.From[0], -0.2f, plan.From[1]), new Vector3(plan.To[0], 0.03f, plan.To[1]), Palette.Shade(Palette.Concrete, 0.62f));
            markings?.Invoke(slab);
            Static(yard.AddChild("YardSlab"), slab.Build("YardSlab"), materials.Props);
        }
        var walls = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var w in level.Walls)
        {
            var wall = w.Kind == WallKind.Barrier || yard is null ? scene.Create(w.Name) : yard.AddChild(w.Name);
            wall.Transform.Position = new Vector3(w.At[0], 0f, w.At[1]);
            var size = new Vector3(w.Size[0], w.Size[1], w.Size[2]);
            var look = Static(wall, WallMesh(w, size), materials.Props);
            // A barrier is switched off in play (the tutorial's gate): drawn as a moving thing, its
            // going leaves the merged scenery as it is instead of merging and uploading all of it
            // again mid-drive (half a megabyte of garbage and a collection).
            look.IsStatic = w.Kind != WallKind.Barrier;
            wall.AddBehaviour(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y / 2, 0f) });
            walls[w.Name] = wall;
        }
        return (yard, walls);
    }

    private static Engine.Assets.MeshData WallMesh(WallPlan w, Vector3 size)
    {
        var mesh = new MeshBuilder();
        if (w.Kind == WallKind.Concrete)
        {
            mesh.AddBox(new Vector3(0f, size.Y / 2, 0f), size, Palette.Concrete);
            return mesh.Build(w.Name);
        }
        // Red and white blocks along the barrier's length.
        const int blocks = 8;
        var alongX = size.X >= size.Z;
        var span = alongX ? size.X : size.Z;
        var thick = alongX ? size.Z : size.X;
        for (var i = 0; i < blocks; i++)
        {
            var a = -span / 2 + span * i / blocks;
            var b = a + span / blocks;
            var colour = i % 2 == 0 ? Palette.SafetyRed : Palette.White;
            if (alongX) mesh.AddBoxBetween(new Vector3(a, 0f, -thick / 2), new Vector3(b, size.Y, thick / 2), colour);
            else mesh.AddBoxBetween(new Vector3(-thick / 2, 0f, a), new Vector3(thick / 2, size.Y, b), colour);
        }
        return mesh.Build(w.Name);
    }

    /// <summary>The file's step zones in its order, each across the road (or the yard) at its distance.</summary>
    public static List<GameObject> BuildZones(Scene scene, LevelLayout layout) =>
        layout.Level.Zones.Select(z => Zone(scene, z.Name, layout, z.At, z.Depth)).ToList();

    /// <summary>A zone across the road, or across the yard where it lies in the yard, at a distance of the route and facing along it.</summary>
    public static GameObject Zone(Scene scene, string name, LevelLayout layout, float at, float depth)
    {
        var zone = scene.Create(name);
        var route = layout.Route;
        zone.Transform.SetPositionAndRotation(route.PointAt(at, layout.Level.Road.Middle), EulerMath.LookRotation(route.Direction(at), Vector3.UnitY));
        var width = layout.YardWidthAt(at) ?? layout.Level.Road.Width + 1f;
        zone.AddBehaviour(new BoxCollider { Size = new Vector3(width, 5f, depth), Center = new Vector3(0f, 2.5f, 0f), IsZone = true });
        return zone;
    }

    /// <summary>Where a waypoint of the file stands: on its lane at its distance.</summary>
    public static Vector3 WaypointPoint(LevelLayout layout, WaypointPlan waypoint) =>
        layout.Route.PointAt(waypoint.At, layout.Lanes[Math.Clamp(waypoint.Lane, 0, layout.Lanes.Count - 1)].Offset);
}
