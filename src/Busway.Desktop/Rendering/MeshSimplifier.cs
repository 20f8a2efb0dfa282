using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A far version of a mesh by vertex clustering: the corners that fall in one cube of a grid
/// and carry the same paint become one (at their average place, with their average normal),
/// and the triangles that shrink to a line or a point go. Far trees, rocks and houses keep
/// their outline and colours at a fraction of the triangles; it runs once, when the scenery is
/// merged.
/// </summary>
public static class MeshSimplifier
{
    public static MeshData Cluster(MeshData mesh, float cellSize, string? name = null)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), "cells need a positive size");
        var positions = mesh.Positions;
        var inverse = 1f / cellSize;
        var clusters = new Dictionary<(int X, int Y, int Z, uint Colour), int>();
        var of = new int[positions.Length];
        var sumPosition = new List<Vector3>();
        var sumNormal = new List<Vector3>();
        var sumUv = new List<Vector2>();
        var colours = new List<Color32>();
        var counts = new List<int>();
        for (var v = 0; v < positions.Length; v++)
        {
            var p = positions[v];
            var c = mesh.Colors[v];
            var key = ((int)MathF.Floor(p.X * inverse), (int)MathF.Floor(p.Y * inverse), (int)MathF.Floor(p.Z * inverse), (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24));
            if (!clusters.TryGetValue(key, out var id))
            {
                id = counts.Count;
                clusters[key] = id;
                sumPosition.Add(Vector3.Zero);
                sumNormal.Add(Vector3.Zero);
                sumUv.Add(Vector2.Zero);
                colours.Add(c);
                counts.Add(0);
            }
            of[v] = id;
            sumPosition[id] += p;
            sumNormal[id] += mesh.Normals[v];
            sumUv[id] += mesh.Uvs[v];
            counts[id]++;
        }

        var kept = new List<int>(mesh.Indices.Length / 2);
        var seen = new HashSet<(int, int, int)>();
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            int a = of[idx[t]], b = of[idx[t + 1]], c = of[idx[t + 2]];
            if (a == b || b == c || a == c) continue;
            // The same triangle twice (faces of a thin panel that met) is drawn once; its turn stays.
            var rotated = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (!seen.Add(rotated)) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }

        var n = counts.Count;
        var outPositions = new Vector3[n];
        var outNormals = new Vector3[n];
        var outUvs = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            outPositions[i] = sumPosition[i] / counts[i];
            var normal = sumNormal[i];
            outNormals[i] = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            outUvs[i] = sumUv[i] / counts[i];
        }
        return Compact(name ?? mesh.Name + " far", outPositions, outNormals, outUvs, colours.ToArray(), kept);
    }

    /// <summary>Leaves out the corners no kept triangle uses.</summary>
    private static MeshData Compact(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color32[] colours, List<int> indices)
    {
        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        var p = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var col = new List<Color32>();
        var outIndices = new int[indices.Count];
        for (var i = 0; i < indices.Count; i++)
        {
            var v = indices[i];
            if (remap[v] < 0)
            {
                remap[v] = p.Count;
                p.Add(positions[v]);
                nrm.Add(normals[v]);
                uv.Add(uvs[v]);
                col.Add(colours[v]);
            }
            outIndices[i] = remap[v];
        }
        return new MeshData(name, p.ToArray(), nrm.ToArray(), uv.ToArray(), col.ToArray(), outIndices);
    }
}
