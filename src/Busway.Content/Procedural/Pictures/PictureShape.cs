using System.Numerics;

namespace Busway.Content.Procedural;

/// <summary>
/// A 2D shape as a signed distance: negative inside, positive outside, in picture units (the
/// picture spans -1..1 both ways, y up). Shapes combine with <c>|</c> (union), <c>&amp;</c>
/// (intersection) and <c>-</c> (cut away), all of which keep the distance from overstating,
/// which the rasteriser relies on to skip empty and solid blocks.
/// </summary>
internal readonly struct PictureShape
{
    private readonly Func<Vector2, float> _distance;

    public PictureShape(Func<Vector2, float> distance) => _distance = distance;

    public float At(Vector2 p) => _distance(p);

    public static PictureShape operator |(PictureShape a, PictureShape b) => new(p => MathF.Min(a.At(p), b.At(p)));
    public static PictureShape operator &(PictureShape a, PictureShape b) => new(p => MathF.Max(a.At(p), b.At(p)));
    public static PictureShape operator -(PictureShape a, PictureShape b) => new(p => MathF.Max(a.At(p), -b.At(p)));

    /// <summary>Grown outwards by <paramref name="r"/> (rounded corners, outlines behind a glyph).</summary>
    public PictureShape Grow(float r)
    {
        var s = this;
        return new PictureShape(p => s.At(p) - r);
    }

    /// <summary>Just the rim: a band <paramref name="width"/> either side of the edge.</summary>
    public PictureShape Rim(float width)
    {
        var s = this;
        return new PictureShape(p => MathF.Abs(s.At(p)) - width);
    }

    public PictureShape Move(float x, float y)
    {
        var s = this;
        var o = new Vector2(x, y);
        return new PictureShape(p => s.At(p - o));
    }

    /// <summary>Turned anticlockwise by <paramref name="radians"/> about <paramref name="pivot"/>.</summary>
    public PictureShape Turn(float radians, Vector2 pivot = default)
    {
        var s = this;
        var (sin, cos) = MathF.SinCos(-radians);
        return new PictureShape(p =>
        {
            var q = p - pivot;
            return s.At(pivot + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos));
        });
    }

    public PictureShape Scale(float k)
    {
        var s = this;
        return new PictureShape(p => s.At(p / k) * k);
    }

    /// <summary>Mirrored left to right.</summary>
    public PictureShape FlipX()
    {
        var s = this;
        return new PictureShape(p => s.At(new Vector2(-p.X, p.Y)));
    }

    public static PictureShape Union(IEnumerable<PictureShape> shapes) => shapes.Aggregate((a, b) => a | b);
}

/// <summary>The primitive shapes pictures are drawn from.</summary>
internal static class Sdf
{
    public static PictureShape Circle(float x, float y, float r) => new(p => Vector2.Distance(p, new Vector2(x, y)) - r);

    /// <summary>A rectangle by centre and half sizes, corners rounded by <paramref name="round"/>.</summary>
    public static PictureShape Box(float x, float y, float halfWidth, float halfHeight, float round = 0f)
    {
        var c = new Vector2(x, y);
        var h = new Vector2(halfWidth - round, halfHeight - round);
        return new PictureShape(p =>
        {
            var d = Vector2.Abs(p - c) - h;
            return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
        });
    }

    /// <summary>A stroke from a to b with round ends.</summary>
    public static PictureShape Capsule(float ax, float ay, float bx, float by, float r)
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        var len2 = MathF.Max(ba.LengthSquared(), 1e-12f);
        return new PictureShape(p =>
        {
            var pa = p - a;
            var t = Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
            return (pa - ba * t).Length() - r;
        });
    }

    /// <summary>A stroke through several points.</summary>
    public static PictureShape Polyline(float r, params Vector2[] points) =>
        PictureShape.Union(points.Zip(points.Skip(1), (a, b) => Capsule(a.X, a.Y, b.X, b.Y, r)));

    /// <summary>Any simple polygon (exact distance).</summary>
    public static PictureShape Polygon(params Vector2[] v)
    {
        var pts = v.ToArray();
        return new PictureShape(p =>
        {
            var d = Vector2.DistanceSquared(p, pts[0]);
            var s = 1f;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, b.LengthSquared());
                var c1 = p.Y >= pts[i].Y;
                var c2 = p.Y < pts[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        });
    }

    public static PictureShape Ring(float x, float y, float r, float width) => Circle(x, y, r).Rim(width);

    /// <summary>
    /// Part of a ring of radius <paramref name="r"/> and half width <paramref name="width"/>,
    /// from angle <paramref name="from"/> anticlockwise to <paramref name="to"/> (radians, 0 pointing right), round ended.
    /// </summary>
    public static PictureShape Arc(float x, float y, float r, float width, float from, float to)
    {
        var c = new Vector2(x, y);
        var span = to - from;
        var a = c + r * new Vector2(MathF.Cos(from), MathF.Sin(from));
        var b = c + r * new Vector2(MathF.Cos(to), MathF.Sin(to));
        return new PictureShape(p =>
        {
            var q = p - c;
            var angle = MathF.Atan2(q.Y, q.X) - from;
            angle -= MathF.Tau * MathF.Floor(angle / MathF.Tau);
            if (angle <= span) return MathF.Abs(q.Length() - r) - width;
            return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - width;
        });
    }

    /// <summary>An ellipse, by a distance that never overstates (good enough for note heads and lenses).</summary>
    public static PictureShape Ellipse(float x, float y, float rx, float ry)
    {
        var c = new Vector2(x, y);
        var k = MathF.Min(rx, ry);
        return new PictureShape(p =>
        {
            var q = (p - c) / new Vector2(rx, ry);
            return (q.Length() - 1f) * k;
        });
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static PictureShape Star(float x, float y, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI / 2 + MathF.PI * i / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(x + r * MathF.Cos(a), y + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    public static PictureShape Triangle(Vector2 a, Vector2 b, Vector2 c) => Polygon(a, b, c);
}
