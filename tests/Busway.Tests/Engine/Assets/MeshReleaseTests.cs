using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Tests.Engine.Assets;

public class MeshReleaseTests
{
    [Fact]
    public void AReleasedMesh_KeepsItsNameCountsAndBounds_AndSaysSoWhenItsArraysAreRead()
    {
        var mesh = new MeshData("piece",
            [new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(0, 2, 6)],
            [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            [Color32.White, Color32.White, Color32.White], [0, 1, 2]);

        mesh.ReleaseArrays();

        Assert.False(mesh.HasArrays);
        Assert.Equal((3, 1), (mesh.VertexCount, mesh.TriangleCount));
        Assert.Equal(new Vector3(4, 2, 6), mesh.Bounds.Max);
        var e = Assert.Throws<InvalidOperationException>(() => mesh.Positions);
        Assert.Contains("'piece'", e.Message);
        Assert.Throws<InvalidOperationException>(() => mesh.Indices);
    }
}
