/*
 * Splits a flat polygon in space into triangles, given as indices into the caller's ring.
 * Triangulate projects the corners onto a plane, puts them in counter-clockwise order there, then
 * cuts off one convex corner at a time until three or fewer remain. The shrinking index list is
 * the working state: RemoveDegenerate prunes it before the first cut and after each one, while the
 * projected points stay fixed.
 */
using System.Numerics;

namespace Busway.Content.Procedural;

/// <summary>Ear clipping for the flat faces of generated meshes (concave car sides, gables, signs).</summary>
internal static class Triangulator
{
    /// <summary>
    /// Triangles of a simple polygon (no holes) whose corners run counter-clockwise seen from
    /// <paramref name="front"/>; each triangle keeps that orientation.
    /// </summary>
    public static List<(int, int, int)> Triangulate(ReadOnlySpan<Vector3> ring, Vector3 front)
    {
        var n = ring.Length;
        var result = new List<(int, int, int)>(Math.Max(0, n - 2));
        if (n < 3) return result;

        // A right-handed basis (u, v, -front): the ring is counter-clockwise in (u, v).
        var w = -Vector3.Normalize(front);
        // The helper axis must not be nearly parallel to w, or the cross product would shrink
        // towards zero and give no usable u.
        var helper = MathF.Abs(w.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, w));
        var v = Vector3.Cross(w, u);
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++) pts[i] = new Vector2(Vector3.Dot(ring[i], u), Vector3.Dot(ring[i], v));

        // Repeated corners and corners on a straight run carry no area and stall ear clipping.
        var left = new List<int>(n);
        for (var i = 0; i < n; i++) left.Add(i);
        // A ring wound the other way is turned round here, so the winding of the output depends on
        // front and not on the input order. The convexity tests below need a positive area.
        if (SignedArea(pts, left) < 0) left.Reverse();
        RemoveDegenerate(pts, left);

        // Each pass removes at least one corner, by a clean cut or by the fallback, so the loop
        // ends.
        while (left.Count > 3)
        {
            var clipped = false;
            for (var i = 0; i < left.Count && !clipped; i++)
            {
                int ia = left[(i + left.Count - 1) % left.Count], ib = left[i], ic = left[(i + 1) % left.Count];
                var (a, b, c) = (pts[ia], pts[ib], pts[ic]);
                // In a counter-clockwise ring only a left turn is convex; a reflex or straight
                // corner cannot be an ear.
                if (Cross(b - a, c - b) <= 0f) continue;
                var inside = false;
                foreach (var other in left)
                {
                    if (other == ia || other == ib || other == ic) continue;
                    if (InTriangle(pts[other], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                left.RemoveAt(i);
                clipped = true;
            }
            if (!clipped)
            {
                // Only rounding can get here (a near-touching outline): clip the most convex corner.
                var best = 0;
                var bestTurn = float.MinValue;
                for (var i = 0; i < left.Count; i++)
                {
                    var a = pts[left[(i + left.Count - 1) % left.Count]];
                    var b = pts[left[i]];
                    var c = pts[left[(i + 1) % left.Count]];
                    var turn = Cross(b - a, c - b);
                    if (turn > bestTurn) (best, bestTurn) = (i, turn);
                }
                // The corner goes even when it yields no triangle, since keeping it would stall
                // the loop.
                if (bestTurn > 0f) result.Add((left[(best + left.Count - 1) % left.Count], left[best], left[(best + 1) % left.Count]));
                left.RemoveAt(best);
            }
            RemoveDegenerate(pts, left);
        }
        // Pruning can leave fewer than three corners or a sliver without area, and neither gives a
        // triangle.
        if (left.Count == 3 && Cross(pts[left[1]] - pts[left[0]], pts[left[2]] - pts[left[1]]) > 0f)
            result.Add((left[0], left[1], left[2]));
        return result;
    }

    private static void RemoveDegenerate(Vector2[] pts, List<int> left)
    {
        var scale = 0f;
        foreach (var i in left) scale = MathF.Max(scale, MathF.Max(MathF.Abs(pts[i].X), MathF.Abs(pts[i].Y)));
        // The tolerance is compared with areas and squared lengths, so it grows with the square of
        // the largest coordinate. At 10 it is 1e-5, which merges neighbours closer than about
        // 0.003.
        var eps = 1e-7f * MathF.Max(1f, scale * scale);
        var changed = true;
        while (changed && left.Count >= 3)
        {
            changed = false;
            for (var i = 0; i < left.Count; i++)
            {
                var a = pts[left[(i + left.Count - 1) % left.Count]];
                var b = pts[left[i]];
                var c = pts[left[(i + 1) % left.Count]];
                // The dot product limits this to corners that carry straight on; a spike doubling
                // back also has zero cross but is kept.
                var straight = MathF.Abs(Cross(b - a, c - b)) <= eps && Vector2.Dot(b - a, c - b) >= 0f;
                if ((b - a).LengthSquared() <= eps || straight)
                {
                    left.RemoveAt(i);
                    changed = true;
                    // Removal gives the neighbours new edges, so the scan starts again from the
                    // first corner.
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise: the unit square (0,0), (1,0), (1,1), (0,1)
    /// gives 1.
    /// </summary>
    private static float SignedArea(Vector2[] p, List<int> ring)
    {
        var area = 0f;
        for (var i = 0; i < ring.Count; i++)
        {
            var a = p[ring[i]];
            var b = p[ring[(i + 1) % ring.Count]];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area * 0.5f;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Expects a, b, c counter-clockwise. Points on an edge count as inside, so a corner touching
    /// the candidate ear blocks it.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0 && Cross(c - b, p - b) >= 0 && Cross(a - c, p - c) >= 0;
}
