using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// A falling sheet of water for the scrolling water texture, and the pool it falls into.
/// The sheet hangs from a ledge at <c>y = height</c>, curving out over +Z as it falls; its UVs
/// are in units of <paramref name="tile"/> metres with v growing upwards, so a main-texture
/// offset that grows in v makes the water run down.
/// </summary>
public static class Waterfall
{
    public static MeshData Sheet(string name, float width = 6f, float height = 10f, float bulge = 1.2f, float tile = 4f, int rows = 10, int columns = 6)
    {
        var b = new MeshBuilder();
        var colour = new Color32(255, 255, 255, 225);
        Vector3 P(int i, int j)
        {
            var x = -width / 2 + width * i / columns;
            var fall = (float)j / rows; // 0 at the ledge, 1 at the foot
            var y = height * (1f - fall);
            var z = bulge * MathF.Sqrt(fall);
            return new Vector3(x, y, z);
        }
        Vector2 Uv(Vector3 p) => new(p.X / tile, p.Y / tile);
        for (var j = 0; j < rows; j++)
        for (var i = 0; i < columns; i++)
        {
            var (a, c1, c2, d) = (P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1));
            // Facing outwards, away from the cliff behind it.
            var facing = Vector3.Cross(c1 - a, d - a);
            if (facing.Z < 0) facing = -facing;
            b.AddQuad(a, c1, c2, d, Uv(a), Uv(c1), Uv(c2), Uv(d), facing, colour);
        }
        return b.Build(name);
    }

    /// <summary>A flat round pool at ground level, water-textured in metres.</summary>
    public static MeshData Pool(string name, float radius = 4f, float tile = 4f, int segments = 20)
    {
        var b = new MeshBuilder();
        var colour = new Color32(255, 255, 255, 235);
        var centre = new Vector3(0, 0.03f, 0);
        for (var i = 0; i < segments; i++)
        {
            var a0 = MathF.Tau * i / segments;
            var a1 = MathF.Tau * (i + 1) / segments;
            var p0 = centre + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = centre + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            b.AddQuad(centre, p0, p1, centre, new Vector2(0, 0), new Vector2(p0.X, p0.Z) / tile, new Vector2(p1.X, p1.Z) / tile, Vector2.Zero, Vector3.UnitY, colour);
        }
        return b.Build(name);
    }
}
