using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Game.Hud;
using Busway.Game.Scenes;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Levels;

/// <summary>
/// Builds the scene of one level from its data: the road with kerbs and verges, the banks
/// beside it (tagged "Terrain"), the obstacles (tagged "Stage"), the finish zone (tagged
/// "LevelComplete") and its gate, the traffic, the scenery and the light of its look. Yields its
/// progress between pieces so an asynchronous load spreads over frames.
/// </summary>
/// <remarks>
/// The level sits so that its start, in the rightmost lane, is the world origin with the road
/// running along +Z: the gameplay host puts the bus there. The root object "Level" + number
/// carries <see cref="LevelStage"/> (the layout and traffic, for the autopilot and tools) and the
/// <see cref="GuidancePath"/> the HUD's arrow follows.
/// </remarks>
public static partial class LevelBuilder
{
    public const string FinishZoneName = "FinishZone";

    /// <summary>Route metres per piece of road, ground and scenery.</summary>
    public const float PieceLength = 160f;

    public static IEnumerable<float> Build(World world, Scene scene, LevelDefinition level)
    {
        var layout = new LevelLayout(level);
        var look = LevelLook.For(level.Theme);
        var materials = new LevelMaterials();

        var root = scene.Create("Level" + level.Number);
        var stage = root.AddBehaviour(new LevelStage { Layout = layout, Look = look });
        var guide = root.AddBehaviour<GuidancePath>();
        guide.SetPoints(layout.Route.Points);
        guide.FinishDistance = layout.FinishDistance;

        var lighting = scene.Create("Lighting").AddBehaviour<SceneLighting>();
        look.ApplyTo(lighting);
        yield return 0.05f;

        var pieces = Pieces(layout);
        // The roadside is the longest part of a level's build: its meshes are put together on
        // the thread pool while the road, the banks, the obstacles and the traffic are built here.
        var roadside = StartRoadside(layout, look, pieces);
        BuildDrivable(scene, layout);
        yield return 0.1f;
        var road = scene.Create("RoadSurface");
        var ground = scene.Create("Ground");
        var banks = scene.Create("TerrainBanks");
        for (var p = 0; p < pieces.Count; p++)
        {
            var (from, to) = pieces[p];
            Static(road.AddChild("Road" + p), RoadMeshes.Road(layout, from, to, look, $"L{level.Number}Road{p}"), materials.Road);
            foreach (var side in Sides)
            {
                var s = side > 0 ? "R" : "L";
                Static(ground.AddChild($"Ground{s}{p}"), RoadMeshes.Ground(layout, from, to, side, look, $"L{level.Number}Ground{s}{p}"), materials.Ground);
                Bank(banks.AddChild($"Bank{s}{p}"), RoadMeshes.BankCollider(layout, from, to, side, $"L{level.Number}Bank{s}{p}"));
            }
            yield return 0.1f + 0.4f * (p + 1) / pieces.Count;
        }
        foreach (var atStart in new[] { true, false })
        {
            var name = atStart ? "BankBehindStart" : "BankPastFinish";
            var end = banks.AddChild(name);
            Bank(end, RoadMeshes.EndBank(layout, atStart, null, name));
            Static(ground.AddChild(name + "Look"), RoadMeshes.EndBank(layout, atStart, look, name + "Look"), materials.Ground);
        }
        yield return 0.55f;

        BuildObstacles(scene, layout, materials);
        BuildFinish(scene, layout, materials);
        if (Busway.Game.Routes.RouteModeChoice.Chosen) BuildStops(scene, layout, materials);
        yield return 0.6f;

        stage.Traffic = BuildTraffic(world, scene, layout);
        yield return 0.7f;

        foreach (var progress in BuildScenery(scene, layout, materials, pieces, roadside))
            yield return 0.7f + 0.3f * progress;
        LetRendererKeepScenery(scene);
        yield return 1f;
    }

    /// <summary>
    /// A level's still scenery is built for it alone and nothing of it switches off in play (the
    /// tutorial's barrier, which does, is not built here), so once the renderer has merged it
    /// nothing needs its arrays: they go, about 20 MB in the forest and city levels.
    /// </summary>
    private static void LetRendererKeepScenery(Scene scene)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var root in scene.RootObjects) root.GetBehavioursInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
            if (r is { IsStatic: true, Mesh: { } mesh })
            {
                mesh.RendererOnly = true;
                if (r.FarMesh is { } far) far.RendererOnly = true;
            }
    }

    private static readonly int[] Sides = { -1, 1 };

    /// <summary>Station ranges of about <see cref="PieceLength"/> metres each.</summary>
    internal static List<(int from, int to)> Pieces(LevelLayout l) => Pieces(l, 0, l.Stations.Count - 1);

    /// <summary>What the wheels roll on, asphalt to the outer edge of the verges: no tag, so touching it costs nothing.</summary>
    private static void BuildDrivable(Scene scene, LevelLayout layout)
    {
        var obj = scene.Create("Road");
        obj.AddBehaviour(new MeshCollider { Mesh = DoubleSided(RoadMeshes.DrivableCollider(layout, $"L{layout.Level.Number}Drivable")) });
    }

    private static void Bank(GameObject obj, MeshData mesh)
    {
        obj.Tag = SceneTags.Terrain;
        obj.AddBehaviour(new MeshCollider { Mesh = DoubleSided(mesh) });
    }

    /// <summary>
    /// The physics takes a triangle's front the other way round from our meshes and its ray
    /// casts see fronts only; a collider mesh with every triangle both ways round is hit from
    /// either side, whichever way the physics reads it.
    /// </summary>
    internal static MeshData DoubleSided(MeshData mesh)
    {
        var n = mesh.Indices.Length;
        var indices = new int[n * 2];
        Array.Copy(mesh.Indices, indices, n);
        for (var t = 0; t < n; t += 3)
        {
            indices[n + t] = mesh.Indices[t];
            indices[n + t + 1] = mesh.Indices[t + 2];
            indices[n + t + 2] = mesh.Indices[t + 1];
        }
        return new MeshData(mesh.Name, mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, indices);
    }

    internal static MeshRenderer Static(GameObject obj, MeshData mesh, Material material, bool shadows = true)
    {
        var r = obj.AddBehaviour<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = true;
        r.CastShadows = shadows;
        return r;
    }
}

/// <summary>What a level's scene holds for the autopilot, the tools and the tests: its layout and its traffic.</summary>
public sealed class LevelStage : Behaviour
{
    public LevelLayout Layout { get; set; } = null!;
    public LevelLook Look { get; set; } = LevelLook.Suburb;
    public TrafficSystem? Traffic { get; set; }
    public Route Route => Layout.Route;
}

/// <summary>The shared materials of one level's scene: one per look, so the renderer merges by them.</summary>
public sealed class LevelMaterials
{
    public LevelMaterials()
    {
        Road = new Material("LevelRoad", Color32.White, TextureLibrary.Get(TextureLibrary.RoadDetail)) { TextureScale = new(0.25f, 0.25f) };
        Ground = new Material("LevelGround", Color32.White, TextureLibrary.Get(TextureLibrary.RoadDetail)) { TextureScale = new(0.125f, 0.125f) };
        Props = new Material("LevelProps");
        Glow = new Material("LevelGlow") { Unlit = true, Emission = 1f };
        Flare = new Material("LevelFlare", Color32.White, TextureLibrary.Get(TextureLibrary.Flare)) { Unlit = true, Emission = 1f };
    }

    public Material Road { get; }
    public Material Ground { get; }

    /// <summary>Obstacles, buildings, trees, lamps, the gate: vertex colours under the sun.</summary>
    public Material Props { get; }

    /// <summary>Lit windows and lamp heads.</summary>
    public Material Glow { get; }

    public Material Flare { get; }

    /// <summary>Each waterfall scrolls its own water.</summary>
    public static Material Water(int i) => new("LevelWater" + i, Color32.White, TextureLibrary.Get(TextureLibrary.Water)) { Transparent = true, Emission = 0.25f };
}
