/*
 * Turns an indexed mesh into pieces whose indices fit in a ushort. Split checks the indices, then
 * passes a small mesh through whole or walks its triangles in order, filling one part until the
 * next triangle would overflow it. Build then copies the vertices gathered so far into a MeshPart.
 * A vertex used by triangles in several parts is copied into each of them.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Desktop.Rendering;

/// <summary>One piece of a mesh small enough for 16-bit indices.</summary>
public sealed class MeshPart
{
    public MeshPart(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color32[] colors, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color32[] Colors { get; }
    public ushort[] Indices { get; }
}

/// <summary>
/// Raylib draws meshes with 16-bit indices, so a merged chunk of scenery with more than 65,536
/// vertices is cut into parts along whole triangles; each part keeps only the vertices it uses.
/// </summary>
public static class MeshSplitter
{
    public const int MaxVerticesPerPart = ushort.MaxValue + 1;

    public static List<MeshPart> Split(MeshData mesh, int maxVertices = MaxVerticesPerPart)
    {
        // Three is the least that lets any triangle fit an empty part; the upper limit keeps the
        // highest local index at 65,535.
        if (maxVertices < 3 || maxVertices > MaxVerticesPerPart)
            throw new ArgumentOutOfRangeException(nameof(maxVertices), $"a part holds 3..{MaxVerticesPerPart} vertices");
        var parts = new List<MeshPart>();
        var indices = mesh.Indices;
        var vertexCount = mesh.VertexCount;
        // The unsigned comparison also catches negative indices, which wrap to huge values. Later
        // steps index arrays by these values unchecked.
        foreach (var i in indices)
            if ((uint)i >= (uint)vertexCount)
                throw new ArgumentException($"mesh '{mesh.Name}': index {i} is outside its {vertexCount} vertices");
        if (indices.Length == 0) return parts;

        if (vertexCount <= maxVertices)
        {
            var small = new ushort[indices.Length];
            for (var i = 0; i < indices.Length; i++) small[i] = (ushort)indices[i];
            // This part shares the mesh's own vertex arrays, unused vertices included, so a change
            // to either shows in both.
            parts.Add(new MeshPart(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors, small));
            return parts;
        }

        // Where each source vertex sits in the part being filled; stamped with the part number
        // so the table is not cleared between parts.
        var remap = new int[vertexCount];
        var stamp = new int[vertexCount];
        // Starts at 1 because a new stamp table is all zeros, which must mean not yet in any part.
        var part = 1;
        var used = new List<int>(maxVertices);
        var partIndices = new List<ushort>();

        for (var t = 0; t < indices.Length; t += 3)
        {
            // Counts the distinct vertices this triangle would add; a corner repeated within it
            // counts once. With a limit of 4, triangles (0,1,2) and (2,1,3) fill a part; (3,4,5)
            // needs 2 more, so it opens the next, where vertex 3 is stored again as 0.
            var fresh = 0;
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (stamp[v] != part && (k < 1 || v != indices[t]) && (k < 2 || v != indices[t + 1])) fresh++;
            }
            if (used.Count + fresh > maxVertices)
            {
                // Build must copy both lists before they are cleared for reuse.
                parts.Add(Build(mesh, used, partIndices));
                used.Clear();
                partIndices.Clear();
                part++;
            }
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (stamp[v] != part)
                {
                    stamp[v] = part;
                    remap[v] = used.Count;
                    used.Add(v);
                }
                partIndices.Add((ushort)remap[v]);
            }
        }
        if (partIndices.Count > 0) parts.Add(Build(mesh, used, partIndices));
        return parts;
    }

    private static MeshPart Build(MeshData mesh, List<int> used, List<ushort> indices)
    {
        var n = used.Count;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var colors = new Color32[n];
        for (var i = 0; i < n; i++)
        {
            var v = used[i];
            positions[i] = mesh.Positions[v];
            normals[i] = mesh.Normals[v];
            uvs[i] = mesh.Uvs[v];
            colors[i] = mesh.Colors[v];
        }
        return new MeshPart(positions, normals, uvs, colors, indices.ToArray());
    }
}
