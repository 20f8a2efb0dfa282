using System.Numerics;

namespace Busway.Vehicle.Traffic;

/// <summary>One lane of a route: its offset from the centre line (metres, + to the right) and its travel direction.</summary>
public readonly record struct Lane(float Offset, bool Forward = true);

/// <summary>Where a point lies along a route: distance from the start and offset to the right of the centre line.</summary>
public readonly record struct RoutePosition(float Distance, float Offset, float DistanceFromLine);

/// <summary>
/// A road as traffic and the autopilot see it: a polyline of centre points (metres, world
/// space), measured by distance along it, with lanes at fixed offsets. A closed route joins its
/// last point to its first.
/// </summary>
public sealed class Route
{
    private readonly Vector3[] _points;
    private readonly float[] _at;

    public Route(IReadOnlyList<Vector3> points, IReadOnlyList<Lane> lanes, bool closed = false, float laneWidth = 3.5f)
    {
        if (points.Count < 2) throw new ArgumentException("a route needs at least two points", nameof(points));
        if (lanes.Count == 0) throw new ArgumentException("a route needs at least one lane", nameof(lanes));
        var list = new List<Vector3>(points);
        if (closed && Vector3.Distance(list[0], list[^1]) > 1e-3f) list.Add(list[0]);
        _points = list.ToArray();
        _at = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
        {
            var d = Vector3.Distance(_points[i - 1], _points[i]);
            if (d < 1e-4f) throw new ArgumentException($"route points {i - 1} and {i} coincide", nameof(points));
            _at[i] = _at[i - 1] + d;
        }
        Lanes = lanes.ToArray();
        Closed = closed;
        LaneWidth = laneWidth;
    }

    public IReadOnlyList<Vector3> Points => _points;
    public IReadOnlyList<Lane> Lanes { get; }
    public bool Closed { get; }
    public float LaneWidth { get; }
    public float Length => _at[^1];

    /// <summary>Distance wrapped onto a closed route, clamped onto an open one.</summary>
    public float Normalize(float distance)
    {
        if (!Closed) return Math.Clamp(distance, 0f, Length);
        var d = distance % Length;
        return d < 0 ? d + Length : d;
    }

    /// <summary>Signed distance from <paramref name="from"/> forward to <paramref name="to"/>; on a closed route the shorter way round.</summary>
    public float Ahead(float from, float to)
    {
        var d = to - from;
        if (!Closed) return d;
        d %= Length;
        if (d > Length * 0.5f) d -= Length;
        if (d < -Length * 0.5f) d += Length;
        return d;
    }

    private int SegmentAt(float distance)
    {
        var lo = 0;
        var hi = _at.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_at[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Centre-line point and unit direction at a distance along the route.</summary>
    public (Vector3 point, Vector3 tangent) Sample(float distance)
    {
        distance = Normalize(distance);
        var i = SegmentAt(distance);
        var a = _points[i];
        var b = _points[i + 1];
        var len = _at[i + 1] - _at[i];
        var t = Math.Clamp((distance - _at[i]) / len, 0f, 1f);
        return (Vector3.Lerp(a, b, t), (b - a) / len);
    }

    /// <summary>A smoothed direction: the average over a few metres, so lane paths round off the polyline's corners.</summary>
    public Vector3 Direction(float distance, float window = 4f)
    {
        var (p0, t0) = Sample(distance - window * 0.5f);
        var (p1, t1) = Sample(distance + window * 0.5f);
        var d = p1 - p0;
        if (d.LengthSquared() < 1e-6f) return t0 + t1 == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(t0 + t1);
        return Vector3.Normalize(d);
    }

    /// <summary>The point to the right of the centre line by <paramref name="offset"/> metres.</summary>
    public Vector3 PointAt(float distance, float offset)
    {
        var (p, _) = Sample(distance);
        if (offset == 0f) return p;
        return p + RightOf(Direction(distance)) * offset;
    }

    /// <summary>Right of a direction on level ground (the world is left-handed: up × forward is right).</summary>
    public static Vector3 RightOf(Vector3 direction)
    {
        var r = Vector3.Cross(Vector3.UnitY, direction);
        r.Y = 0;
        return r.LengthSquared() > 1e-8f ? Vector3.Normalize(r) : Vector3.UnitX;
    }

    /// <summary>The nearest point of the route to <paramref name="p"/>, measured on the ground plane.</summary>
    public RoutePosition Project(Vector3 p)
    {
        var best = float.MaxValue;
        var bestDistance = 0f;
        var bestOffset = 0f;
        for (var i = 0; i < _points.Length - 1; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            var len2 = ab.LengthSquared();
            var t = Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
            var closest = ab * t;
            var d2 = Vector2.DistanceSquared(ap, closest);
            if (d2 >= best) continue;
            best = d2;
            bestDistance = _at[i] + t * (_at[i + 1] - _at[i]);
            // Right of the segment: (z, -x) in the ground plane of a left-handed world.
            var right = new Vector2(ab.Y, -ab.X) / MathF.Sqrt(len2);
            bestOffset = Vector2.Dot(ap - closest, right);
        }
        return new RoutePosition(bestDistance, bestOffset, MathF.Sqrt(best));
    }

    /// <summary>How sharply the route turns around a distance: radians of heading change per metre.</summary>
    public float Curvature(float distance, float window = 10f)
    {
        var a = Direction(distance - window * 0.5f, 4f);
        var b = Direction(distance + window * 0.5f, 4f);
        var cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        return MathF.Acos(cos) / window;
    }

    /// <summary>The sharpest curvature between two distances, sampled every few metres.</summary>
    public float MaxCurvature(float from, float to, float step = 4f)
    {
        var max = 0f;
        for (var s = from; s <= to; s += step) max = MathF.Max(max, Curvature(s));
        return max;
    }
}
