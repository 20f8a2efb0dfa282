/*
 * Builds a sloping terrain tile from a height function and compares its size, heights, texture
 * coordinates and normals with that slope.
 */
using System.Numerics;
using Busway.Content.Procedural;

namespace Busway.Tests.Content.Procedural;

public class TerrainTests
{
    [Fact]
    public void TerrainTile_CoversItsSizeInMetreUvsAndFollowsItsHeights()
    {
        var tile = Terrain.Tile("t", new Vector2(40, 20), 8, Palette.Grass, (x, z) => 0.1f * x);

        MeshAssert.Valid(tile);
        Assert.Equal(new Vector3(40, 4, 20), tile.Bounds.Size);
        Assert.All(tile.Positions, p => Assert.Equal(0.1f * p.X, p.Y, 4));
        Assert.Equal(40f, tile.Uvs.Max(u => u.X) - tile.Uvs.Min(u => u.X), 3);
        // A rise of 1 in 10 tilts the normal to Y of about 0.995.
        Assert.All(tile.Normals, n => Assert.True(n.Y > 0.9f));
    }
}
