/*
 * Checks how a mesh gives up its vertex and index arrays and gets them back, while its name,
 * counts and bounds stay readable throughout. Piece makes a one-triangle mesh that the tests
 * release and then read. The read either rebuilds the arrays through the callback given to
 * CanBeRemade or throws an error that names the mesh.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Tests.Engine.Assets;

public class MeshReleaseTests
{
    private static MeshData Piece(string name = "piece", float far = 4) => new(name,
        [new Vector3(0, 0, 0), new Vector3(far, 0, 0), new Vector3(0, 2, 6)],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        [Color32.White, new Color32(200, 10, 10), Color32.White], [0, 1, 2]);

    [Fact]
    public void AReleasedMesh_KeepsItsNameCountsAndBounds_AndSaysSoWhenItsArraysAreRead()
    {
        var mesh = Piece();

        // Without a callback from CanBeRemade the conditional release refuses and keeps the
        // arrays, so the unconditional ReleaseArrays is needed to drop them.
        Assert.False(mesh.ReleaseArraysIfRemakeable());
        Assert.True(mesh.HasArrays);
        mesh.ReleaseArrays();

        Assert.False(mesh.HasArrays);
        Assert.Equal((3, 1), (mesh.VertexCount, mesh.TriangleCount));
        // Bounds combine the corners per axis: x 4 comes from the second vertex, y 2 and z 6 from
        // the third.
        Assert.Equal(new Vector3(4, 2, 6), mesh.Bounds.Max);
        var e = Assert.Throws<InvalidOperationException>(() => mesh.Positions);
        Assert.Contains("'piece'", e.Message);
        Assert.Throws<InvalidOperationException>(() => mesh.Indices);
    }

    [Fact]
    public void AMeshThatCanBeMadeAgain_GetsEveryArrayBackWhenAnyIsRead_BuiltOncePerRelease()
    {
        var builds = 0;
        var mesh = Piece();
        mesh.CanBeRemade(() =>
        {
            builds++;
            return Piece("built again");
        });
        var whole = Piece();

        Assert.True(mesh.ReleaseArraysIfRemakeable());
        Assert.False(mesh.HasArrays);
        // Reading Colors alone triggers the rebuild; the reads that follow find the arrays in
        // place, so builds stays at 1.
        Assert.Equal(whole.Colors, mesh.Colors);
        Assert.True(mesh.HasArrays);
        Assert.Equal(whole.Positions, mesh.Positions);
        Assert.Equal(whole.Normals, mesh.Normals);
        Assert.Equal(whole.Uvs, mesh.Uvs);
        Assert.Equal(whole.Indices, mesh.Indices);
        Assert.Equal(1, builds);
        Assert.Equal("piece", mesh.Name);
    }

    [Fact]
    public void AMeshMadeAgainWithOtherCountsIsRefused()
    {
        var mesh = Piece();
        // One vertex and no triangles cannot stand in for three and one, so the read throws and
        // the mesh stays released.
        mesh.CanBeRemade(() => new MeshData("other", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [Color32.White], []));
        mesh.ReleaseArraysIfRemakeable();

        var error = Assert.Throws<InvalidOperationException>(() => mesh.Indices);

        Assert.Contains("'piece'", error.Message);
        Assert.False(mesh.HasArrays);
    }
}
