using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// Ground tiles: a grid of flat-shaded cells over an area, optionally lifted by a height
/// function, with UVs in metres (u = x, v = z) for a repeating grass or dirt texture and a
/// gentle seeded variation of the vertex colours so large fields do not look flat.
/// </summary>
public static class Terrain
{
    /// <summary>
    /// A tile centred on the origin, <paramref name="size"/> metres across (x, z), cut into
    /// <paramref name="cells"/> by <paramref name="cells"/> squares. <paramref name="height"/>
    /// gives the ground height at a point of the tile's space (flat when absent). Colours are
    /// <paramref name="tint"/> times a brightness between 1 - <paramref name="variation"/> and 1.
    /// </summary>
    public static MeshData Tile(string name, Vector2 size, int cells, Color32 tint, Func<float, float, float>? height = null,
        float variation = 0.12f, ulong seed = 1)
    {
        cells = Math.Clamp(cells, 1, 256);
        var h = height ?? ((_, _) => 0f);
        var b = new MeshBuilder();
        var noise = new ValueNoise(seed, 64);
        var step = size / cells;
        var origin = -size / 2f;
        for (var j = 0; j < cells; j++)
        for (var i = 0; i < cells; i++)
        {
            float x0 = origin.X + i * step.X, x1 = x0 + step.X;
            float z0 = origin.Y + j * step.Y, z1 = z0 + step.Y;
            var shade = 1f - variation * noise.Sample(x0 * 0.08f + 0.5f, z0 * 0.08f + 0.5f);
            var colour = Palette.Shade(tint, shade);
            var a = new Vector3(x0, h(x0, z0), z0);
            var c = new Vector3(x1, h(x1, z1), z1);
            var bx = new Vector3(x1, h(x1, z0), z0);
            var d = new Vector3(x0, h(x0, z1), z1);
            b.AddQuad(a, bx, c, d, new Vector2(x0, z0), new Vector2(x1, z0), new Vector2(x1, z1), new Vector2(x0, z1), Vector3.UnitY, colour);
        }
        return b.Build(name);
    }

    /// <summary>Rolling hills for scenery beyond the road: heights from 0 to <paramref name="amplitude"/>, features about <paramref name="scale"/> metres wide.</summary>
    public static Func<float, float, float> Hills(ulong seed, float amplitude, float scale)
    {
        var noise = new ValueNoise(seed, 256);
        return (x, z) =>
        {
            var u = x / scale + 128f;
            var v = z / scale + 128f;
            var n = noise.Sample(u, v) * 0.65f + noise.Sample(u * 2.1f, v * 2.1f) * 0.35f;
            return n * amplitude;
        };
    }
}
