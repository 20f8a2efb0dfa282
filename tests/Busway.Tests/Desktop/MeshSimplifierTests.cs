/*
 * Tests coarse far meshes: one test runs MeshSimplifier.Cluster directly on a fine grid, the other
 * checks which StaticScenery chunks receive a FarMesh.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Rendering;

namespace Busway.Tests.Desktop;

/// <summary>The far versions of busy scenery: far fewer triangles, the same place, size and paint.</summary>
public sealed class MeshSimplifierTests
{
    [Fact]
    public void AFineMeshShrinksButKeepsItsOutlineAndColours()
    {
        // A field of small two-coloured tufts, like a stand of trees seen from afar.
        var fine = Meshes.Grid("tufts", 120, 60, new Color32(60, 140, 50));
        var colours = fine.Colors.ToArray();
        // Rows hold 121 vertices, not a multiple of seven, so brown shifts between rows and mixes
        // with green.
        for (var i = 0; i < colours.Length; i += 7) colours[i] = new Color32(110, 80, 50);
        var mesh = new MeshData("tufts", fine.Positions, fine.Normals, fine.Uvs, colours, fine.Indices);

        var far = MeshSimplifier.Cluster(mesh, 1.6f);

        // Grid vertices stand 0.5 apart, well inside the 1.6 cell size; 28,800 triangles must fall
        // below 7,200.
        Assert.True(far.TriangleCount < mesh.TriangleCount / 4, $"{far.TriangleCount} of {mesh.TriangleCount} triangles left");
        Assert.True(far.TriangleCount > 0);
        Assert.True(Vector3.Distance(far.Bounds.Min, mesh.Bounds.Min) < 1.6f && Vector3.Distance(far.Bounds.Max, mesh.Bounds.Max) < 1.6f,
            $"bounds moved: {far.Bounds.Min}..{far.Bounds.Max} against {mesh.Bounds.Min}..{mesh.Bounds.Max}");
        // Merged corners must reuse a source colour; an average of green and brown would fail.
        Assert.Subset(colours.ToHashSet(), far.Colors.ToHashSet());
        Assert.All(far.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(far.Indices, i => Assert.InRange(i, 0, far.VertexCount - 1));
    }

    [Fact]
    public void ACoarseBoxStaysWhole_AndOnlyBusyOpaqueChunksGetAFarVersion()
    {
        var box = Meshes.Box("block", new Vector3(12, 20, 10));
        // Each side is longer than 1.6, so distinct corners stay apart and all 12 triangles
        // remain.
        Assert.Equal(box.TriangleCount, MeshSimplifier.Cluster(box, 1.6f).TriangleCount);

        var busy = Meshes.Grid("forest", 100, 60);
        // Props and water share one mesh, so only transparency separates their results.
        var scenery = new StaticScenery(
        [
            new StaticItem(busy, Matrix4x4.Identity, new Material("props")),
            new StaticItem(busy, Matrix4x4.CreateTranslation(0, 0, 300), new Material("water") { Transparent = true }),
            new StaticItem(box, Matrix4x4.CreateTranslation(300, 0, 0), new Material("blocks")),
        ], farCellSize: 1.6f);

        // ToDictionary throws on a repeated key, so each material must yield a single chunk.
        var far = scenery.Chunks.ToDictionary(c => c.Material.Name, c => c.FarMesh is not null);
        Assert.Equal(new Dictionary<string, bool> { ["props"] = true, ["water"] = false, ["blocks"] = false }, far);
    }
}
