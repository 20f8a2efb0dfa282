using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Rendering;

namespace Busway.Tests.Desktop;

public sealed class StaticBatcherTests
{
    private static readonly Material Asphalt = new("asphalt");
    private static readonly Material Grass = new("grass");

    [Fact]
    public void ItemsAreGroupedByCellMaterialAndShadowCasting()
    {
        var box = Meshes.Box("box", Vector3.One);
        StaticItem At(float x, float z, Material m, bool shadows = true) => new(box, Matrix4x4.CreateTranslation(x, 0, z), m, shadows);

        var chunks = StaticBatcher.Build(
        [
            At(1, 1, Asphalt), At(60, 10, Asphalt),  // same 64 m cell
            At(70, 10, Asphalt),                      // next cell east
            At(-1, 1, Asphalt),                       // west of the origin is another cell
            At(2, 2, Grass),                          // same cell, other material
            At(3, 3, Asphalt, shadows: false),        // same cell and material, casts no shadow
        ], cellSize: 64);

        var summary = chunks.Select(c => (c.CellX, c.CellZ, c.Material.Name, c.CastShadows, c.SourceCount)).ToList();
        Assert.Equal(
        [
            (0, 0, "asphalt", true, 2),
            (1, 0, "asphalt", true, 1),
            (-1, 0, "asphalt", true, 1),
            (0, 0, "grass", true, 1),
            (0, 0, "asphalt", false, 1),
        ], summary);
    }

    [Fact]
    public void MergingBakesTheTransformIntoPositionsNormalsAndBounds()
    {
        var box = Meshes.Box("box", new Vector3(2, 1, 4), new Color32(200, 10, 10));
        var world = Matrix4x4.CreateScale(1, 3, 1) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 5);

        var merged = StaticBatcher.Merge("m", [new StaticItem(box, world, Asphalt), new StaticItem(box, Matrix4x4.Identity, Asphalt)]);

        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(box.TriangleCount * 2, merged.TriangleCount);
        // Rotated a quarter turn: the 4 m side now lies along X, the scaled height is 3 m.
        var first = Aabb.Of(merged.Positions.AsSpan(0, box.VertexCount));
        AssertNear(new Vector3(8, -1.5f, 4), first.Min);
        AssertNear(new Vector3(12, 1.5f, 6), first.Max);
        Assert.All(merged.Normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.All(merged.Colors, c => Assert.Equal(new Color32(200, 10, 10), c));
        Assert.Equal(merged.Bounds, first.Encapsulate(box.Bounds));
    }

    [Theory]
    [InlineData(1, 3, 1, 90)]   // squashed and turned
    [InlineData(-1, 1, 1, 0)]   // mirrored: the triangles must be turned back round
    [InlineData(-2, -1, 1, 30)] // mirrored twice is a rotation
    public void FacesKeepPointingOutwardsWhateverTheTransform(float sx, float sy, float sz, float yawDegrees)
    {
        var box = Meshes.Box("box", new Vector3(1, 2, 3));
        var world = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(yawDegrees * MathF.PI / 180) * Matrix4x4.CreateTranslation(4, 0, 3);

        AssertOutward(StaticBatcher.Merge("m", [new StaticItem(box, world, Asphalt)]));
    }

    [Fact]
    public void EmptyMeshesAreLeftOutAndBadCellSizesRefused()
    {
        var empty = new MeshData("empty", [], [], [], [], []);
        Assert.Empty(StaticBatcher.Build([new StaticItem(empty, Matrix4x4.Identity, Asphalt)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticBatcher.Build([], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticBatcher.Build([], float.NaN));
    }

    /// <summary>Each triangle's (c − a) × (b − a) agrees with its stored normal and points away from the mesh's centre.</summary>
    private static void AssertOutward(MeshData mesh)
    {
        var centre = mesh.Bounds.Center;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(c - a, b - a);
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[t]]) > 0, $"triangle {t / 3} is wound against its normal");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"triangle {t / 3} faces inwards");
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
