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

    /// <summary>
    /// A house with a lighter version, a shed without one in the same cell, a field that spans
    /// cells with a coarser version, and a lone shed elsewhere: each chunk's lighter mesh holds the
    /// lighter pieces where they stand and the others as they are; a chunk without any gets none.
    /// </summary>
    [Fact]
    public void LighterVersionsAreMergedIntoTheChunksTheirFullPiecesAreIn()
    {
        var house = Meshes.Box("house", new Vector3(4, 4, 4));
        var houseLight = Meshes.Quad("house light", 4);
        var shed = Meshes.Box("shed", Vector3.One);
        var field = Meshes.Grid("field", 40, 200);
        var fieldLight = Meshes.Grid("field light", 10, 200);
        var props = new Material("props");
        var ground = new Material("ground");

        var chunks = StaticBatcher.Build(
        [
            new StaticItem(house, Matrix4x4.CreateTranslation(10, 0, 10), props, FarMesh: houseLight),
            new StaticItem(shed, Matrix4x4.CreateTranslation(20, 0, 20), props),
            new StaticItem(shed, Matrix4x4.CreateTranslation(150, 0, 20), props),
            new StaticItem(field, Matrix4x4.CreateTranslation(0, -1, 0), ground, FarMesh: fieldLight),
        ], cellSize: 64);

        var yard = chunks.Single(c => c.Material == props && c.CellX == 0);
        Assert.Equal(house.TriangleCount + shed.TriangleCount, yard.Mesh.TriangleCount);
        Assert.NotNull(yard.LightMesh);
        Assert.Equal(houseLight.TriangleCount + shed.TriangleCount, yard.LightMesh.TriangleCount);
        // In place: the house's quad at its spot, the shed's box at its own.
        Assert.True(Vector3.Distance(new Vector3(8, -2, 10), yard.LightMesh.Bounds.Min) < 1e-4f, $"{yard.LightMesh.Bounds.Min}");
        Assert.True(Vector3.Distance(new Vector3(20.5f, 2, 20.5f), yard.LightMesh.Bounds.Max) < 1e-4f, $"{yard.LightMesh.Bounds.Max}");

        Assert.Null(chunks.Single(c => c.Material == props && c.CellX == 2).LightMesh);

        var fields = chunks.Where(c => c.Material == ground).ToList();
        Assert.Equal(16, fields.Count);
        Assert.All(fields, c =>
        {
            Assert.NotNull(c.LightMesh);
            Assert.True(c.LightMesh.TriangleCount < c.Mesh.TriangleCount);
            // Each part of the coarse field lies in its own chunk's cell.
            Assert.InRange(c.LightMesh.Bounds.Center.X, c.CellX * 64f, (c.CellX + 1) * 64f);
            Assert.InRange(c.LightMesh.Bounds.Center.Z, c.CellZ * 64f, (c.CellZ + 1) * 64f);
        });
        Assert.Equal(fieldLight.TriangleCount, fields.Sum(c => c.LightMesh!.TriangleCount));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
