/*
 * Shared checks and measurements for generated meshes. Valid fails the test at the first broken
 * rule, while the other methods return a figure or colours for the caller to judge. The area-based
 * ones read a triangle's normal or colour from its first corner, which stands for the whole face
 * only when the mesh is flat shaded and painted.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Procedural;

/// <summary>What every generated mesh must satisfy before a renderer or a collider sees it.</summary>
internal static class MeshAssert
{
    public static void Valid(MeshData mesh)
    {
        Assert.True(mesh.TriangleCount > 0, $"{mesh.Name}: no triangles");
        // As uint a negative index becomes a huge number, so one comparison rejects both ends: -1
        // turns into 4294967295.
        foreach (var i in mesh.Indices)
            Assert.True((uint)i < (uint)mesh.VertexCount, $"{mesh.Name}: index {i} outside {mesh.VertexCount} vertices");
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var p = mesh.Positions[v];
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{mesh.Name}: vertex {v} at {p}");
            // A NaN normal fails this too, since no less-than comparison with NaN is true.
            Assert.True(MathF.Abs(mesh.Normals[v].Length() - 1f) < 1e-3f, $"{mesh.Name}: normal {v} is {mesh.Normals[v]}");
        }
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // Left-handed, counter-clockwise from the front: the front normal is (c - a) x (b - a).
            var winding = Vector3.Cross(mesh.Positions[c] - mesh.Positions[a], mesh.Positions[b] - mesh.Positions[a]);
            // Must come before the Normalize below, which would turn a zero vector into NaN.
            Assert.True(winding.Length() > 0f, $"{mesh.Name}: triangle {t / 3} has no area");
            var front = Vector3.Normalize(winding);
            // A dot product above 0.99 allows about 8 degrees between face and corner normal, so
            // normals smoothed over a sharp edge fail.
            foreach (var v in new[] { a, b, c })
                Assert.True(Vector3.Dot(front, mesh.Normals[v]) > 0.99f,
                    $"{mesh.Name}: triangle {t / 3} winds against its normal ({front} vs {mesh.Normals[v]})");
        }
    }

    /// <summary>The fraction of the surface area that faces away from <paramref name="centre"/> (1 for a convex solid).</summary>
    public static float OutwardShare(MeshData mesh, Vector3 centre)
    {
        // Faces count by area, not number. A mesh without area would give 0 / 0, which is NaN.
        float outward = 0, total = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (pa, pb, pc) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var area = Vector3.Cross(pb - pa, pc - pa).Length() / 2f;
            total += area;
            if (Vector3.Dot(mesh.Normals[mesh.Indices[t]], (pa + pb + pc) / 3f - centre) > 0) outward += area;
        }
        return outward / total;
    }

    /// <summary>The vertex colour that covers the most surface.</summary>
    public static Color32 DominantColour(MeshData mesh)
    {
        var areas = new Dictionary<Color32, float>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (pa, pb, pc) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var c = mesh.Colors[mesh.Indices[t]];
            areas[c] = areas.GetValueOrDefault(c) + Vector3.Cross(pb - pa, pc - pa).Length() / 2f;
        }
        return areas.MaxBy(kv => kv.Value).Key;
    }

    /// <summary>
    /// Counts vertices, not area, so a small but finely divided part can outweigh a large plain
    /// one. Needs at least one vertex.
    /// </summary>
    public static Color32 DominantColourByCount(MeshData mesh) => mesh.Colors.GroupBy(c => c).MaxBy(g => g.Count())!.Key;

    public static HashSet<Color32> Colours(MeshData mesh) => mesh.Colors.ToHashSet();
}
