using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;

namespace Busway.Tests.Desktop;

public sealed class MeshSplitterTests
{
    /// <summary>Every triangle of the source, as its three corner positions, in order.</summary>
    private static List<(Vector3, Vector3, Vector3)> Triangles(IEnumerable<(Vector3[] P, IReadOnlyList<int> I)> parts)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        foreach (var (p, idx) in parts)
            for (var t = 0; t < idx.Count; t += 3) list.Add((p[idx[t]], p[idx[t + 1]], p[idx[t + 2]]));
        return list;
    }

    [Theory]
    [InlineData(10, 65536)]    // fits: one part, vertices shared as they are
    [InlineData(5000, 65536)]  // 20,000 vertices still fit
    [InlineData(17000, 65536)] // 68,000 vertices: two parts
    [InlineData(100, 30)]      // many small parts, limit not a multiple of a quad
    public void PartsKeepEveryTriangleInOrderAndStayWithinTheLimit(int quads, int limit)
    {
        var mesh = Meshes.Strip("strip", quads);

        var parts = MeshSplitter.Split(mesh, limit);

        Assert.Equal(Math.Max(1, (int)Math.Ceiling(quads * 4.0 / (limit - limit % 4))), parts.Count);
        Assert.All(parts, p => Assert.InRange(p.Positions.Length, 3, limit));
        Assert.All(parts, p => Assert.All(p.Indices, i => Assert.InRange(i, 0, p.Positions.Length - 1)));
        Assert.Equal(
            Triangles([(mesh.Positions, mesh.Indices)]),
            Triangles(parts.Select(p => (p.Positions, (IReadOnlyList<int>)p.Indices.Select(i => (int)i).ToArray()))));
        // Colours and positions travel with their vertices (the strip's UVs tell vertices apart).
        foreach (var p in parts)
            for (var v = 0; v < p.Positions.Length; v++)
            {
                var src = Array.IndexOf(mesh.Uvs, p.Uvs[v]);
                Assert.Equal(mesh.Colors[src], p.Colors[v]);
                Assert.Equal(mesh.Positions[src], p.Positions[v]);
            }
    }

    [Fact]
    public void SharedVerticesAreCopiedOncePerPart()
    {
        // A fan: every triangle shares vertex 0, so each part needs it once.
        const int n = 70000;
        var p = new Vector3[n];
        for (var i = 0; i < n; i++) p[i] = new Vector3(i, 0, i % 7);
        var idx = new List<int>();
        for (var i = 1; i + 1 < n; i++) idx.AddRange([0, i, i + 1]);
        var mesh = new MeshData("fan", p, new Vector3[n], new Vector2[n], new Color32[n], idx.ToArray());

        var parts = MeshSplitter.Split(mesh);

        Assert.Equal(2, parts.Count);
        Assert.All(parts, part => Assert.Single(part.Positions, v => v == Vector3.Zero));
        Assert.Equal(idx.Count / 3, parts.Sum(part => part.Indices.Length / 3));
    }

    [Fact]
    public void AnEmptyMeshHasNoPartsAndABadIndexIsNamed()
    {
        var empty = new MeshData("nothing", [], [], [], [], []);
        Assert.Empty(MeshSplitter.Split(empty));

        var broken = new MeshData("broken", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], new Vector3[3], new Vector2[3], new Color32[3], [0, 1, 3]);
        var e = Assert.Throws<ArgumentException>(() => MeshSplitter.Split(broken));
        Assert.Contains("broken", e.Message);
    }
}
