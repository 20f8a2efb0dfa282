using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Game.Level;

namespace Busway.Content.Levels;

// The dressing of each look: buildings, houses, trees, lamps, waterfalls, flare strips. Everything
// stands beyond the banks, so none of it is in reach of a bus that is still on the road; all of it
// is merged into one mesh per piece of road and material.
public static partial class LevelBuilder
{
    /// <summary>Where the ground beyond the bank's slope begins, metres from the centre line.</summary>
    private static float FieldStart(LevelLayout l) => l.BankOffset + LevelLayout.BankTopWidth + LevelLayout.BankSlopeWidth;

    /// <summary>
    /// Decides the roadside of every piece of road (it draws every random number of the scenery,
    /// in order) and hands the pieces' meshes to the thread pool to put together meanwhile.
    /// </summary>
    private static RoadsideWork StartRoadside(LevelLayout layout, LevelLook look, List<(int from, int to)> pieces)
    {
        var level = layout.Level;
        var dressings = pieces.Select(_ => new PieceDressing(look.LitWindows)).ToArray();
        var rng = new Rng(Rng.Seed("scenery", (ulong)level.Number));

        int PieceAt(float d)
        {
            for (var p = 0; p < pieces.Count; p++)
                if (d <= layout.Stations[pieces[p].to]) return p;
            return pieces.Count - 1;
        }

        // Roadside rows on both sides.
        var spacing = 100f / MathF.Max(0.5f, level.Scenery.Density);
        foreach (var side in Sides)
        {
            var d = 6f + rng.Range(0f, spacing);
            while (d < layout.Length + 20f)
            {
                var p = PieceAt(d);
                d += Dress(dressings[p], layout, look.Theme, side, d, ref rng) * rng.Range(0.75f, 1.25f) * spacing / 14f;
            }
        }

        if (level.Scenery.StreetLights && look.Theme != LevelTheme.Countryside)
        {
            var lampOffset = layout.BankOffset + 0.9f;
            var k = 0;
            for (var d = 12f; d < layout.Length; d += 36f, k++)
            {
                var side = (k & 1) == 0 ? 1 : -1;
                if (!Place(layout, d, side, lampOffset, 0.5f, 0f, out var m, onBank: true)) continue;
                var dressing = dressings[PieceAt(d)];
                if (look.LitWindows)
                {
                    dressing.Add(x =>
                    {
                        using (x.Props.Push(m))
                        using (x.Glow!.Push(m))
                            LevelProps.Lamp(x.Props, x.Glow);
                    }, x =>
                    {
                        using (x.Light.Push(m))
                            LevelProps.Lamp(x.Light, x.SpareGlow);
                    });
                }
                else
                {
                    // The shared lamp post reaches along its +X: turn that towards the road.
                    dressing.Append(Matrix4x4.CreateRotationY(-MathF.PI / 2f) * m, "LampPost");
                }
            }
        }

        var work = new RoadsideWork(dressings, level.Number);
        work.Start();
        return work;
    }

    private static IEnumerable<float> BuildScenery(Scene scene, LevelLayout layout, LevelMaterials materials, List<(int from, int to)> pieces, RoadsideWork roadside)
    {
        var level = layout.Level;
        var parent = scene.Create("Scenery");
        // What the pool has not taken yet is built here; then only the pieces still in hand are waited for.
        roadside.BuildWhatIsLeft();
        while (!roadside.IsDone) yield return 0.5f;
        roadside.ThrowIfFailed();
        for (var p = 0; p < pieces.Count; p++)
        {
            var dressing = roadside.Pieces[p];
            if (dressing.PropsMesh is { } props)
            {
                var r = Static(parent.AddChild("Scenery" + p), props, materials.Props);
                r.FarMesh = dressing.LightMesh;
            }
            if (dressing.GlowMesh is { } glow) Static(parent.AddChild("Lights" + p), glow, materials.Glow, shadows: false);
        }
        yield return 0.7f;

        BuildWaterfalls(scene, layout, level, materials);
        if (level.Scenery.FlareStrips) BuildFlareStrips(scene, layout, materials, pieces);
        yield return 1f;
    }

    private static readonly string[] CityBlocks = { "Building.Office", "Building.Tower", "Building.Apartment", "Building.Apartment.2", "Building.Shop.2" };
    private static readonly string[] SuburbHouses = { "Building.House", "Building.House.2", "Building.House", "Building.Shop" };
    private static readonly string[] ForestTrees = { "Tree.Conifer", "Tree.Conifer.Tall", "Tree.Conifer", "Tree.Broadleaf.Big", "Bush" };
    private static readonly string[] TownTrees = { "Tree.Broadleaf", "Tree.Broadleaf.Big", "Bush" };

    /// <summary>Puts one roadside piece of the look at a distance on one side; returns its footprint along the road (metres).</summary>
    private static float Dress(PieceDressing mb, LevelLayout l, LevelTheme theme, int side, float d, ref Rng rng)
    {
        var field = FieldStart(l);
        var seed = rng.NextULong();
        switch (theme)
        {
            case LevelTheme.City:
            {
                if (rng.NextFloat() < 0.15f) return Trees(mb, l, side, d, field + rng.Range(1.5f, 4f), seed, TownTrees, 1) * 10f;
                var name = Pick(CityBlocks, ref rng);
                var size = SceneryModels.Get(name).Bounds.Size;
                if (Place(l, d, side, field + 4f + size.Z * 0.5f, MathF.Max(size.X, size.Z) * 0.5f, -LevelLayout.FieldDrop, out var m))
                    mb.Append(m, name);
                return size.X + rng.Range(1f, 5f);
            }
            case LevelTheme.Night:
            {
                // The night town: blocks with lit windows that glow, under the lamps.
                if (rng.NextFloat() < 0.25f) return Trees(mb, l, side, d, field + rng.Range(1.5f, 4f), seed, TownTrees, 1) * 10f;
                var size = new Vector3(rng.Range(10f, 18f), rng.Range(9f, 30f), rng.Range(10f, 16f));
                if (Place(l, d, side, field + 4f + size.Z * 0.5f, MathF.Max(size.X, size.Z) * 0.5f, -LevelLayout.FieldDrop, out var m))
                {
                    mb.Add(x =>
                    {
                        using (x.Props.Push(m))
                        using (x.Glow?.Push(m))
                            LevelProps.Building(x.Props, x.Glow, seed, size);
                    }, x =>
                    {
                        using (x.Light.Push(m))
                            LevelProps.Building(x.Light, x.Glow is null ? null : x.SpareGlow, seed, size);
                    });
                }
                return size.X + 2f;
            }
            case LevelTheme.Suburb:
            {
                if (rng.NextFloat() < 0.35f) return Trees(mb, l, side, d, field + rng.Range(2f, 8f), seed, TownTrees, 2) * 9f;
                var name = Pick(SuburbHouses, ref rng);
                var size = SceneryModels.Get(name).Bounds.Size;
                if (Place(l, d, side, field + 6f + size.Z * 0.5f, MathF.Max(size.X, size.Z) * 0.5f, -LevelLayout.FieldDrop, out var m))
                {
                    mb.Append(m, name);
                    // A hedge along the front garden.
                    if (Place(l, d, side, field + 2.5f, size.X * 0.5f, -LevelLayout.FieldDrop, out var h))
                        mb.Both(h, b => LevelProps.Hedge(b, size.X + 1f));
                }
                return size.X + rng.Range(4f, 8f);
            }
            default:
            {
                // Forest: trees in depth, rocks now and then.
                var n = 3 + (int)(rng.NextFloat() * 3);
                Trees(mb, l, side, d, field + rng.Range(1f, 4f), seed, ForestTrees, n);
                if (rng.NextFloat() < 0.25f && Place(l, d + 3f, side, field + rng.Range(1f, 3f), 2f, -LevelLayout.FieldDrop, out var m))
                {
                    var rock = rng.Range(0.8f, 1.8f);
                    mb.Both(m, b => LevelProps.Rock(b, seed ^ 0x55, rock));
                }
                return 6f;
            }
        }
    }

    private static string Pick(string[] names, ref Rng rng) => names[Math.Min(names.Length - 1, (int)(rng.NextFloat() * names.Length))];

    /// <summary>A small group of trees from <paramref name="offset"/> outwards; returns how many stood.</summary>
    private static int Trees(PieceDressing mb, LevelLayout l, int side, float d, float offset, ulong seed, string[] kinds, int count)
    {
        var rng = new Rng(seed);
        var placed = 0;
        for (var i = 0; i < count; i++)
        {
            var at = d + rng.Range(-3f, 3f);
            var off = offset + i * rng.Range(3f, 7f);
            if (!Place(l, at, side, off, 3f, -LevelLayout.FieldDrop, out var m)) continue;
            var scale = rng.Range(0.8f, 1.25f);
            var turn = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(rng.Range(0f, MathF.Tau));
            mb.Append(turn * m, Pick(kinds, ref rng));
            placed++;
        }
        return Math.Max(placed, 1);
    }

    /// <summary>
    /// The frame of a roadside piece at a distance and offset, turned to face the road; false when
    /// its footprint would come nearer the road than the field (inside a tight bend, near another
    /// stretch of the road) or stand off the ground.
    /// </summary>
    private static bool Place(LevelLayout l, float d, int side, float offset, float radius, float y, out Matrix4x4 frame, bool onBank = false)
    {
        frame = Matrix4x4.Identity;
        if (d < -20f || d > l.Length + 40f) return false;
        var along = Math.Clamp(d, 0f, l.Length);
        var dir = l.Route.Direction(along);
        var right = Busway.Vehicle.Traffic.Route.RightOf(dir);
        var (centre, _) = l.Route.Sample(along);
        var pos = centre + dir * (d - along) + right * (side * offset);
        var near = l.Route.Project(pos);
        var keepOut = onBank ? l.BankOffset + 0.4f : FieldStart(l) + radius * 0.8f;
        if (near.DistanceFromLine < keepOut) return false;
        if (!onBank && near.DistanceFromLine > FieldStart(l) + LevelLayout.FieldWidth - radius) return false;
        pos.Y = l.Route.Sample(near.Distance).point.Y + (onBank ? LevelLayout.BankHeight : y);
        var facing = -right * side;
        frame = Matrix4x4.CreateRotationY(MathF.Atan2(facing.X, facing.Z)) * Matrix4x4.CreateTranslation(pos);
        return true;
    }

    private static void BuildWaterfalls(Scene scene, LevelLayout layout, LevelDefinition level, LevelMaterials materials)
    {
        var falls = level.Scenery.Waterfalls ?? Array.Empty<float>();
        for (var i = 0; i < falls.Count; i++)
        {
            const float width = 6f, height = 10f;
            var d = Math.Clamp(falls[i], 20f, layout.Length - 20f);
            var offset = FieldStart(layout) + 9f;
            var side = (i & 1) == 0 ? 1 : -1;
            if (!Place(layout, d, side, offset, 8f, -LevelLayout.FieldDrop, out var frame)
                && !Place(layout, d, side = -side, offset, 8f, -LevelLayout.FieldDrop, out frame)) continue;
            var obj = scene.Create("Waterfall" + i);
            Matrix4x4.Decompose(frame, out _, out var rot, out var pos);
            obj.Transform.SetPositionAndRotation(pos, rot);
            var cliff = new MeshBuilder();
            LevelProps.Cliff(cliff, (ulong)(level.Number * 10 + i), width * 3f, height * 1.3f);
            Static(obj.AddChild("Cliff"), cliff.Build($"L{level.Number}Cliff{i}"), materials.Props);
            var water = new MeshBuilder();
            using (water.PushTranslation(new Vector3(0, 0, 0.4f))) water.Append(SceneryModels.Get("Waterfall"));
            using (water.PushTranslation(new Vector3(0, 0.05f, 3.2f))) water.Append(SceneryModels.Get("Waterfall.Pool"));
            var sheet = obj.AddChild("Water");
            var r = sheet.AddBehaviour<MeshRenderer>();
            r.Mesh = water.Build($"L{level.Number}Water{i}");
            r.Material = LevelMaterials.Water(i);
            r.CastShadows = false;
            sheet.AddBehaviour<WaterfallController>();
        }
    }

    /// <summary>Bends sharper than this (radians per metre, a radius of 150 m) get flares on their outside.</summary>
    private const float FlaredBend = 1f / 150f;

    /// <summary>
    /// Road flares where a driver looks for them: short burning pots on the verge along the
    /// outside of the bends, a row leading up to each obstacle on its side, and both sides of the
    /// run-in to the finish. They share one scrolling material, one strip object per piece of road
    /// and side; their pots stand in the static scenery.
    /// </summary>
    private static void BuildFlareStrips(Scene scene, LevelLayout layout, LevelMaterials materials, List<(int from, int to)> pieces)
    {
        var parent = scene.Create("FlareStrips");
        var stations = layout.Stations;
        var spots = new List<(int station, int side)>();

        // Outside of the bends, every 9 m or so.
        var sinceLast = float.MaxValue;
        for (var i = 1; i < stations.Count - 1; i++)
        {
            var d0 = layout.PointAtStation(i) - layout.PointAtStation(i - 1);
            var d1 = layout.PointAtStation(i + 1) - layout.PointAtStation(i);
            var step = d1.Length();
            sinceLast += step;
            if (d0.LengthSquared() < 1e-6f || step < 1e-3f) continue;
            d0 = Vector3.Normalize(d0);
            d1 = Vector3.Normalize(d1);
            var turn = Vector3.Cross(d0, d1).Y;
            var curvature = MathF.Acos(Math.Clamp(Vector3.Dot(d0, d1), -1f, 1f)) / step;
            if (curvature < FlaredBend || sinceLast < 9f) continue;
            // Turning right (towards +right), the outside is on the left.
            spots.Add((i, turn > 0f ? -1 : 1));
            sinceLast = 0f;
        }

        // A row leading up to each obstacle, on its side of the road.
        foreach (var o in layout.Level.Obstacles)
        {
            var side = ObstacleOffset(layout, o) >= 0f ? 1 : -1;
            foreach (var before in new[] { 26f, 18f, 10f })
                spots.Add((StationAt(layout, o.At - before), side));
        }

        // The run-in to the finish, both sides.
        for (var d = layout.FinishDistance - 24f; d <= layout.FinishDistance + 2f; d += 6.5f)
            foreach (var side in Sides)
                spots.Add((StationAt(layout, d), side));

        var bases = new MeshBuilder();
        for (var p = 0; p < pieces.Count; p++)
        {
            var (from, to) = pieces[p];
            foreach (var side in Sides)
            {
                var mb = new MeshBuilder();
                foreach (var (i, s) in spots)
                    if (s == side && i >= from && i < to) FlarePot(mb, bases, layout, i, side);
                if (mb.TriangleCount == 0) continue;
                var strip = parent.AddChild($"FlareStrip{(side > 0 ? "R" : "L")}{p}");
                var r = strip.AddBehaviour<MeshRenderer>();
                r.Mesh = mb.Build($"L{layout.Level.Number}{strip.Name}");
                r.Material = materials.Flare;
                r.CastShadows = false;
                strip.AddBehaviour<FlareController>();
            }
        }
        if (bases.TriangleCount > 0) Static(parent.AddChild("FlarePots"), bases.Build($"L{layout.Level.Number}FlarePots"), materials.Props);
    }

    private static int StationAt(LevelLayout layout, float distance)
    {
        var stations = layout.Stations;
        for (var i = 0; i < stations.Count; i++)
            if (stations[i] >= distance) return i;
        return stations.Count - 1;
    }

    /// <summary>One road flare on the verge at a station: a low pot and a flame of two crossed sheets.</summary>
    private static void FlarePot(MeshBuilder flame, MeshBuilder pots, LevelLayout layout, int station, int side)
    {
        var offset = layout.Clamped(station, side, layout.BankOffset - 0.45f);
        var foot = layout.At(station, offset, 0f);
        var right = layout.RightAtStation(station);
        var along = Vector3.Cross(right, Vector3.UnitY);
        pots.AddCylinder(foot, foot + Vector3.UnitY * 0.14f, 0.16f, 8, Palette.DarkMetal, Palette.Black);

        const float height = 0.62f, halfLength = 0.34f, halfWidth = 0.2f;
        var baseY = Vector3.UnitY * 0.1f;
        var top = Vector3.UnitY * (0.1f + height);
        Sheet(flame, foot, along * halfLength, right, baseY, top, u: 0f);
        Sheet(flame, foot, right * halfWidth, along, baseY, top, u: 0.5f);
    }

    /// <summary>A flame sheet across <paramref name="half"/>, seen from both sides; the texture scrolls along it.</summary>
    private static void Sheet(MeshBuilder mb, Vector3 foot, Vector3 half, Vector3 facing, Vector3 baseY, Vector3 top, float u)
    {
        var a = foot - half + baseY;
        var b = foot + half + baseY;
        var c = foot + half + top;
        var d = foot - half + top;
        var u1 = u + half.Length() * 2f / 3f;
        mb.AddQuad(a, b, c, d, new Vector2(u, 1), new Vector2(u1, 1), new Vector2(u1, 0), new Vector2(u, 0), facing, Color32.White);
        mb.AddQuad(b, a, d, c, new Vector2(u1, 1), new Vector2(u, 1), new Vector2(u, 0), new Vector2(u1, 0), -facing, Color32.White);
    }
}
