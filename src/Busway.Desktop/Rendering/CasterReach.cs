using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Where this frame's moving shadow casters lie as the sun sees them, in the moving things'
/// map. A surface whose outline there overlaps none of them cannot receive a moving shadow,
/// so it is drawn without reading that map (a software GPU reads it for every pixel otherwise,
/// shadow or not).
/// </summary>
internal sealed class CasterReach
{
    // Each caster's outline in the map's clip space: min x, min y, max x, max y.
    private Vector4[] _outlines = new Vector4[32];
    private int _count;
    private Matrix4x4 _viewProjection;
    private float _margin;

    public void Measure(DrawList items, List<int> casters, in Matrix4x4 viewProjection, int mapSize)
    {
        _viewProjection = viewProjection;
        // Filtering reads 2×2 texels and a surface is pushed a texel and a half along its
        // normal before it reads: a few texels round each caster cover both.
        _margin = 4f * 2f / mapSize;
        if (_outlines.Length < casters.Count) _outlines = new Vector4[Math.Max(casters.Count, _outlines.Length * 2)];
        _count = 0;
        for (var k = 0; k < casters.Count; k++) _outlines[_count++] = Outline(items[casters[k]].Bounds, _viewProjection);
    }

    /// <summary>Whether a moving shadow may fall on something within <paramref name="bounds"/>.</summary>
    public bool Reaches(in Aabb bounds)
    {
        if (_count == 0) return false;
        var r = Outline(bounds, _viewProjection);
        var m = _margin;
        for (var i = 0; i < _count; i++)
        {
            var c = _outlines[i];
            if (r.X <= c.Z + m && r.Z >= c.X - m && r.Y <= c.W + m && r.W >= c.Y - m) return true;
        }
        return false;
    }

    /// <summary>The rectangle <paramref name="box"/> covers in a sun's map (clip space: min x, min y, max x, max y).</summary>
    public static Vector4 Outline(in Aabb box, in Matrix4x4 viewProjection)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) == 0 ? box.Min.X : box.Max.X, (corner & 2) == 0 ? box.Min.Y : box.Max.Y, (corner & 4) == 0 ? box.Min.Z : box.Max.Z);
            // The sun's projection is orthographic: no division by w.
            var q = Vector4.Transform(new Vector4(p, 1f), viewProjection);
            var xy = new Vector2(q.X, q.Y);
            min = Vector2.Min(min, xy);
            max = Vector2.Max(max, xy);
        }
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Whether <paramref name="box"/> lies wholly outside a sun's map, so no point of it reads a shadow from it.</summary>
    public static bool OutsideMap(in Aabb box, in Matrix4x4 viewProjection, int mapSize)
    {
        var r = Outline(box, viewProjection);
        var edge = 1f + 4f * 2f / mapSize;
        return r.X > edge || r.Z < -edge || r.Y > edge || r.W < -edge;
    }
}
