using System.Numerics;
using System.Runtime.CompilerServices;
using Busway.Engine.Assets;
using EngineMaterial = Busway.Engine.Rendering.Material;

namespace Busway.Desktop.Rendering;

/// <summary>One piece of scenery that never moves: a mesh where it stands, and how it looks.</summary>
/// <param name="FarMesh">A lighter version that looks the same from afar (see <see cref="Busway.Engine.Rendering.MeshRenderer.FarMesh"/>).</param>
public readonly record struct StaticItem(MeshData Mesh, Matrix4x4 World, EngineMaterial Material, bool CastShadows = true, MeshData? FarMesh = null);

/// <summary>The scenery of one ground cell that shares a material, merged into one mesh in world space.</summary>
public sealed class StaticChunk
{
    internal StaticChunk(int cellX, int cellZ, EngineMaterial material, bool castShadows, MeshData mesh, int sourceCount)
    {
        CellX = cellX;
        CellZ = cellZ;
        Material = material;
        CastShadows = castShadows;
        Mesh = mesh;
        SourceCount = sourceCount;
    }

    public int CellX { get; }
    public int CellZ { get; }
    public EngineMaterial Material { get; }
    public bool CastShadows { get; }
    public MeshData Mesh { get; }
    public Aabb Bounds => Mesh.Bounds;

    /// <summary>
    /// The chunk made of its pieces' lighter versions, drawn once the chunk is far enough off
    /// that what they leave out is under a pixel; none when no piece has one.
    /// </summary>
    public MeshData? LightMesh { get; internal set; }

    /// <summary>A lighter version drawn once the whole chunk is far off; none when it would save little.</summary>
    public MeshData? FarMesh { get; internal set; }

    /// <summary>How many items went into it.</summary>
    public int SourceCount { get; }
}

/// <summary>
/// Merges static scenery into chunks: one per ground cell (128 m by default: on a software GPU
/// fewer, larger draws beat finer culling), by the centre of each item's world box, and by
/// material, so the whole scenery of a level is a few dozen draws that the camera's
/// view can throw away cell by cell.
/// </summary>
public static class StaticBatcher
{
    public const float DefaultCellSize = 128f;

    public static List<StaticChunk> Build(IEnumerable<StaticItem> items, float cellSize = DefaultCellSize)
    {
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cells need a positive size");
        var groups = new Dictionary<Key, List<StaticItem>>();
        var order = new List<Key>();
        // Each chunk's pieces in their lighter versions (the full piece where it has none).
        var lights = new Dictionary<Key, List<StaticItem>>();
        var anyLight = new HashSet<Key>();
        void Add(StaticItem item, int cellX, int cellZ, bool hasLight)
        {
            var key = new Key(cellX, cellZ, item.Material, item.CastShadows);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<StaticItem>();
                order.Add(key);
            }
            list.Add(item with { FarMesh = null });
            if (!hasLight) AddLight(item, key);
        }
        void AddLight(StaticItem item, Key key)
        {
            if (!lights.TryGetValue(key, out var list)) lights[key] = list = new List<StaticItem>();
            list.Add(item with { FarMesh = null });
        }

        foreach (var item in items)
        {
            if (item.Mesh.TriangleCount == 0) continue;
            var bounds = item.Mesh.Bounds.Transformed(item.World);
            if (bounds.Size.X <= cellSize && bounds.Size.Z <= cellSize)
            {
                var (x, z) = ((int)MathF.Floor(bounds.Center.X / cellSize), (int)MathF.Floor(bounds.Center.Z / cellSize));
                Add(item, x, z, item.FarMesh is not null);
                if (item.FarMesh is { } light) AddLightVersion(item, light, new Key(x, z, item.Material, item.CastShadows));
                continue;
            }
            // A long road or a wide field is cut along the cells so the view can drop the parts behind it.
            foreach (var (x, z, piece) in CutByCell(item with { FarMesh = null }, cellSize)) Add(piece, x, z, item.FarMesh is { TriangleCount: > 0 });
            // The lighter version is cut along the same cells, each part going with the chunk its full part is in.
            if (item.FarMesh is { } far && far.TriangleCount > 0)
                foreach (var (x, z, piece) in CutByCell(item with { Mesh = far, FarMesh = null }, cellSize))
                    AddLightVersion(item, piece.Mesh, new Key(x, z, item.Material, item.CastShadows));
        }

        void AddLightVersion(StaticItem item, MeshData light, Key key)
        {
            anyLight.Add(key);
            AddLight(item with { Mesh = light, World = ReferenceEquals(light, item.FarMesh) ? item.World : Matrix4x4.Identity }, key);
        }

        var chunks = new List<StaticChunk>(order.Count);
        foreach (var key in order)
        {
            var list = groups[key];
            var name = $"static {key.Material.Name} ({key.X},{key.Z}){(key.CastShadows ? "" : " no shadow")}";
            var chunk = new StaticChunk(key.X, key.Z, key.Material, key.CastShadows, Merge(name, list), list.Count);
            if (anyLight.Contains(key) && lights.TryGetValue(key, out var light))
            {
                var lighter = Merge(name + " light", light);
                if (lighter.VertexCount < chunk.Mesh.VertexCount) chunk.LightMesh = lighter;
            }
            chunks.Add(chunk);
        }
        return chunks;
    }

    /// <summary>The item's triangles in world space, one mesh per cell their centres fall in.</summary>
    internal static IEnumerable<(int CellX, int CellZ, StaticItem Piece)> CutByCell(StaticItem item, float cellSize)
    {
        var world = Merge(item.Mesh.Name, [item]);
        var cells = new Dictionary<(int, int), List<int>>();
        var order = new List<(int, int)>();
        var idx = world.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var c = (world.Positions[idx[t]] + world.Positions[idx[t + 1]] + world.Positions[idx[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!cells.TryGetValue(key, out var tris))
            {
                cells[key] = tris = new List<int>();
                order.Add(key);
            }
            tris.Add(t);
        }
        var remap = new int[world.VertexCount];
        foreach (var key in order)
        {
            Array.Fill(remap, -1);
            var tris = cells[key];
            var positions = new List<Vector3>();
            var normals = new List<Vector3>();
            var uvs = new List<Vector2>();
            var colors = new List<Color32>();
            var indices = new int[tris.Count * 3];
            var n = 0;
            foreach (var t in tris)
            {
                for (var k = 0; k < 3; k++)
                {
                    var v = idx[t + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = positions.Count;
                        positions.Add(world.Positions[v]);
                        normals.Add(world.Normals[v]);
                        uvs.Add(world.Uvs[v]);
                        colors.Add(world.Colors[v]);
                    }
                    indices[n++] = remap[v];
                }
            }
            var mesh = new MeshData($"{item.Mesh.Name} ({key.Item1},{key.Item2})", positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), indices);
            yield return (key.Item1, key.Item2, item with { Mesh = mesh, World = Matrix4x4.Identity });
        }
    }

    /// <summary>Bakes each item's transform into one mesh; mirrored items get their triangles turned back round.</summary>
    public static MeshData Merge(string name, IReadOnlyList<StaticItem> items)
    {
        int vertices = 0, indices = 0;
        foreach (var it in items)
        {
            vertices += it.Mesh.VertexCount;
            indices += it.Mesh.Indices.Length;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var colors = new Color32[vertices];
        var merged = new int[indices];
        int v = 0, i = 0;
        foreach (var it in items)
        {
            var mesh = it.Mesh;
            var world = it.World;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var k = 0; k < mesh.VertexCount; k++)
            {
                positions[v + k] = Vector3.Transform(mesh.Positions[k], world);
                var n = Vector3.TransformNormal(mesh.Normals[k], normalMatrix);
                normals[v + k] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
            Array.Copy(mesh.Uvs, 0, uvs, v, mesh.VertexCount);
            Array.Copy(mesh.Colors, 0, colors, v, mesh.VertexCount);
            var flip = world.GetDeterminant() < 0;
            var src = mesh.Indices;
            for (var t = 0; t < src.Length; t += 3)
            {
                merged[i + t] = src[t] + v;
                merged[i + t + 1] = src[flip ? t + 2 : t + 1] + v;
                merged[i + t + 2] = src[flip ? t + 1 : t + 2] + v;
            }
            v += mesh.VertexCount;
            i += src.Length;
        }
        return new MeshData(name, positions, normals, uvs, colors, merged);
    }

    private readonly record struct Key(int X, int Z, EngineMaterial Material, bool CastShadows)
    {
        public bool Equals(Key other) => X == other.X && Z == other.Z && ReferenceEquals(Material, other.Material) && CastShadows == other.CastShadows;
        public override int GetHashCode() => HashCode.Combine(X, Z, RuntimeHelpers.GetHashCode(Material), CastShadows);
    }
}
