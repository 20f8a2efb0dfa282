using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// Surfaces for the scrolling flare texture: a strip on the ground or a low wall of flame,
/// running along Z. u runs along the length in units of <paramref name="tile"/> metres and v
/// across (0 at the top of the wall), so a main-texture offset growing in u makes the fire
/// travel along it. Meant for an unlit, emissive material.
/// </summary>
public static class FlareStrip
{
    public static MeshData Ground(string name, float length = 10f, float width = 0.6f, float tile = 2f)
    {
        var b = new MeshBuilder();
        var segments = Math.Max(1, (int)MathF.Ceiling(length / tile));
        for (var i = 0; i < segments; i++)
        {
            var z0 = -length / 2 + length * i / segments;
            var z1 = -length / 2 + length * (i + 1) / segments;
            b.AddQuad(new Vector3(-width / 2, 0.03f, z0), new Vector3(width / 2, 0.03f, z0), new Vector3(width / 2, 0.03f, z1), new Vector3(-width / 2, 0.03f, z1),
                new Vector2((z0 + length / 2) / tile, 1), new Vector2((z0 + length / 2) / tile, 0), new Vector2((z1 + length / 2) / tile, 0), new Vector2((z1 + length / 2) / tile, 1),
                Vector3.UnitY, Color32.White);
        }
        return b.Build(name);
    }

    /// <summary>An upright sheet of flame seen from both sides.</summary>
    public static MeshData Wall(string name, float length = 10f, float height = 1.2f, float tile = 2f)
    {
        var b = new MeshBuilder();
        var segments = Math.Max(1, (int)MathF.Ceiling(length / tile));
        for (var i = 0; i < segments; i++)
        {
            var z0 = -length / 2 + length * i / segments;
            var z1 = -length / 2 + length * (i + 1) / segments;
            var (u0, u1) = ((z0 + length / 2) / tile, (z1 + length / 2) / tile);
            foreach (var side in new[] { -1f, 1f })
                b.AddQuad(new Vector3(0, 0, z0), new Vector3(0, 0, z1), new Vector3(0, height, z1), new Vector3(0, height, z0),
                    new Vector2(u0, 1), new Vector2(u1, 1), new Vector2(u1, 0), new Vector2(u0, 0), new Vector3(side, 0, 0), Color32.White);
        }
        return b.Build(name);
    }
}
