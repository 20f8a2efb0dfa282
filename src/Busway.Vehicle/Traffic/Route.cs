using System.Numerics;
using System.Runtime.CompilerServices;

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
        _lanes = lanes.ToArray();
        Closed = closed;
        LaneWidth = laneWidth;
    }

    public IReadOnlyList<Vector3> Points => _points;
    public IReadOnlyList<Lane> Lanes => _lanes;

    /// <summary>Lane <paramref name="index"/> without going through the list's interface: every car asks for its own several times a step.</summary>
    internal Lane LaneAt(int index) => _lanes[index];

    private readonly Lane[] _lanes;

    /// <summary>The index of the lane whose centre is nearest to that sideways offset.</summary>
    public int NearestLane(float offset)
    {
        var best = 0;
        for (var i = 1; i < Lanes.Count; i++)
            if (MathF.Abs(Lanes[i].Offset - offset) < MathF.Abs(Lanes[best].Offset - offset)) best = i;
        return best;
    }
    public bool Closed { get; }
    public float LaneWidth { get; }
    public float Length => _at[^1];

    /// <summary>Distance wrapped onto a closed route, clamped onto an open one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    /// <summary>
    /// The last segment starting at or before <paramref name="distance"/> (the first for one
    /// before the start). Traffic samples the route thousands of times a step, so a table of
    /// equal stretches gives a segment near the answer and a short walk finds it exactly.
    /// </summary>
    private int SegmentAt(float distance)
    {
        _stretches ??= new SegmentStretches(_at);
        return _stretches.SegmentAt(_at, distance);
    }

    private SegmentStretches? _stretches;

    /// <summary>The segment at the start of each of a few thousand equal stretches of the route; it never changes once built.</summary>
    private sealed class SegmentStretches
    {
        private readonly int[] _first;
        private readonly float _perMetre;

        public SegmentStretches(float[] at)
        {
            var segments = at.Length - 1;
            var count = Math.Clamp(segments * 4, 1, 1 << 16);
            _perMetre = count / at[^1];
            _first = new int[count];
            var i = 0;
            for (var k = 0; k < count; k++)
            {
                var from = k / _perMetre;
                while (i < segments - 1 && at[i + 1] <= from) i++;
                _first[k] = i;
            }
        }

        public int SegmentAt(float[] at, float distance)
        {
            var last = at.Length - 2;
            var x = distance * _perMetre;
            var k = x >= 0f ? (int)MathF.Min(x, _first.Length - 1) : 0;
            var i = _first[k];
            // Rounding may put a distance a hair into the stretch before or after its own.
            while (i > 0 && !(at[i] <= distance)) i--;
            while (i < last && at[i + 1] <= distance) i++;
            return i;
        }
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
        var p0 = PointOnLine(distance - window * 0.5f);
        var p1 = PointOnLine(distance + window * 0.5f);
        var d = p1 - p0;
        if (d.LengthSquared() < 1e-6f)
        {
            var (_, t0) = Sample(distance - window * 0.5f);
            var (_, t1) = Sample(distance + window * 0.5f);
            return t0 + t1 == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(t0 + t1);
        }
        return Vector3.Normalize(d);
    }

    /// <summary>The centre-line point of <see cref="Sample"/> alone: directions and curvature sample thousands a step.</summary>
    private Vector3 PointOnLine(float distance)
    {
        distance = Normalize(distance);
        var i = SegmentAt(distance);
        var t = Math.Clamp((distance - _at[i]) / (_at[i + 1] - _at[i]), 0f, 1f);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>
    /// <see cref="SegmentAt"/> walking from <paramref name="hint"/> (the answer for a distance
    /// near this one; -1 for none): the sharpest-bend search samples its way along the road.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SegmentNear(float distance, ref int hint)
    {
        if (hint < 0) return hint = SegmentAt(distance);
        var last = _at.Length - 2;
        var i = Math.Min(hint, last);
        while (i > 0 && !(_at[i] <= distance)) i--;
        while (i < last && _at[i + 1] <= distance) i++;
        return hint = i;
    }

    /// <summary><see cref="Direction"/> over its default 4 m, finding its segments from <paramref name="hint"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 DirectionNear(float distance, ref int hint)
    {
        const float window = 4f;
        var p0 = PointNear(distance - window * 0.5f, ref hint);
        var p1 = PointNear(distance + window * 0.5f, ref hint);
        var d = p1 - p0;
        return d.LengthSquared() < 1e-6f ? Direction(distance, window) : Vector3.Normalize(d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 PointNear(float distance, ref int hint)
    {
        distance = Normalize(distance);
        var i = SegmentNear(distance, ref hint);
        var t = Math.Clamp((distance - _at[i]) / (_at[i + 1] - _at[i]), 0f, 1f);
        return Vector3.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>The point to the right of the centre line by <paramref name="offset"/> metres.</summary>
    public Vector3 PointAt(float distance, float offset)
    {
        var (p, _) = Sample(distance);
        if (offset == 0f) return p;
        return p + RightOf(Direction(distance)) * offset;
    }

    /// <summary>
    /// Where a car stands: the point <see cref="PointAt(float, float)"/> gives and the
    /// <see cref="Direction"/> there, its segments found from <paramref name="hint"/> (the car's
    /// last segment: it moves a few centimetres a step).
    /// </summary>
    internal (Vector3 point, Vector3 direction) PlaceAt(float distance, float offset, ref int hint)
    {
        var direction = DirectionNear(distance, ref hint);
        var p = PointNear(distance, ref hint);
        return (offset == 0f ? p : p + RightOf(direction) * offset, direction);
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
        // Traffic, the autopilot and the obstacles project every step: a grid of the segments
        // keeps that to the few nearby, and gives the same answer as trying them all.
        _grid ??= new SegmentGrid(_points);
        var nearest = new Nearest();
        if (!_grid.Search(p, this, ref nearest))
            for (var i = 0; i < _points.Length - 1; i++) Try(i, p, ref nearest);
        return new RoutePosition(nearest.Distance, nearest.Offset, MathF.Sqrt(nearest.Best));
    }

    /// <summary>Measures one segment against the best so far; the lowest index wins a tie, as in a scan from the start.</summary>
    private void Try(int i, Vector3 p, ref Nearest nearest)
    {
        var a = _points[i];
        var b = _points[i + 1];
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        var len2 = ab.LengthSquared();
        var t = Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
        var closest = ab * t;
        var d2 = Vector2.DistanceSquared(ap, closest);
        if (d2 > nearest.Best || (d2 == nearest.Best && i > nearest.Index)) return;
        nearest.Best = d2;
        nearest.Index = i;
        nearest.Distance = _at[i] + t * (_at[i + 1] - _at[i]);
        // Right of the segment: (z, -x) in the ground plane of a left-handed world.
        var right = new Vector2(ab.Y, -ab.X) / MathF.Sqrt(len2);
        nearest.Offset = Vector2.Dot(ap - closest, right);
    }

    private SegmentGrid? _grid;

    private struct Nearest()
    {
        public float Best = float.MaxValue;
        public int Index = int.MaxValue;
        public float Distance;
        public float Offset;
    }

    /// <summary>
    /// Square cells on the ground plane, each listing the segments whose bounds reach into it.
    /// A search goes out ring by ring from the point's cell and stops once nothing it has not
    /// seen can be as near as the best found. It never changes after it is built, so routes can
    /// be shared between threads; a segment listed in two cells is simply measured twice.
    /// </summary>
    private sealed class SegmentGrid
    {
        private const float CellSize = 40f;
        private readonly float _minX;
        private readonly float _minZ;
        private readonly int _columns;
        private readonly int _rows;
        private readonly int[] _cellStart;
        private readonly int[] _cellSegments;

        public SegmentGrid(Vector3[] points)
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (var q in points)
            {
                minX = MathF.Min(minX, q.X);
                minZ = MathF.Min(minZ, q.Z);
                maxX = MathF.Max(maxX, q.X);
                maxZ = MathF.Max(maxZ, q.Z);
            }
            _minX = minX;
            _minZ = minZ;
            _columns = Math.Max(1, (int)((maxX - minX) / CellSize) + 1);
            _rows = Math.Max(1, (int)((maxZ - minZ) / CellSize) + 1);

            // Count the segments of each cell, then fill the cells in segment order.
            var segments = points.Length - 1;
            _cellStart = new int[_columns * _rows + 1];
            for (var i = 0; i < segments; i++)
                ForEachCell(points[i], points[i + 1], cell => _cellStart[cell + 1]++);
            for (var k = 1; k < _cellStart.Length; k++) _cellStart[k] += _cellStart[k - 1];
            _cellSegments = new int[_cellStart[^1]];
            var fill = (int[])_cellStart.Clone();
            for (var i = 0; i < segments; i++)
            {
                var segment = i;
                ForEachCell(points[i], points[i + 1], cell => _cellSegments[fill[cell]++] = segment);
            }
        }

        private void ForEachCell(Vector3 a, Vector3 b, Action<int> visit)
        {
            var (c0, r0) = Cell(MathF.Min(a.X, b.X), MathF.Min(a.Z, b.Z));
            var (c1, r1) = Cell(MathF.Max(a.X, b.X), MathF.Max(a.Z, b.Z));
            for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                visit(r * _columns + c);
        }

        private (int column, int row) Cell(float x, float z) =>
            (Math.Clamp((int)((x - _minX) / CellSize), 0, _columns - 1), Math.Clamp((int)((z - _minZ) / CellSize), 0, _rows - 1));

        /// <summary>False when the point lies off the grid (then every segment is tried).</summary>
        public bool Search(Vector3 p, Route route, ref Nearest nearest)
        {
            var fx = (p.X - _minX) / CellSize;
            var fz = (p.Z - _minZ) / CellSize;
            if (!(fx >= 0f && fz >= 0f && fx < _columns && fz < _rows)) return false;
            var column = (int)fx;
            var row = (int)fz;
            // How far the point is from the sides of its own cell bounds what the rings around it hold.
            var inside = MathF.Min(MathF.Min(fx - column, column + 1 - fx), MathF.Min(fz - row, row + 1 - fz)) * CellSize;
            var rings = Math.Max(Math.Max(column, _columns - 1 - column), Math.Max(row, _rows - 1 - row));
            for (var ring = 0; ring <= rings; ring++)
            {
                for (var r = Math.Max(0, row - ring); r <= Math.Min(_rows - 1, row + ring); r++)
                {
                    var edge = r == row - ring || r == row + ring;
                    var step = edge || ring == 0 ? 1 : 2 * ring;
                    for (var c = column - ring; c <= column + ring; c += step)
                        if (c >= 0 && c < _columns) Visit(r * _columns + c, p, route, ref nearest);
                }
                // Every segment not met yet lies wholly outside these rings (less a hair for rounding).
                var reach = inside + ring * CellSize - 0.01f;
                if (reach > 0f && nearest.Best < reach * reach) return true;
            }
            return true;
        }

        private void Visit(int cell, Vector3 p, Route route, ref Nearest nearest)
        {
            for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++) route.Try(_cellSegments[k], p, ref nearest);
        }
    }

    /// <summary>How sharply the route turns around a distance: radians of heading change per metre.</summary>
    public float Curvature(float distance, float window = 10f)
    {
        var a = Direction(distance - window * 0.5f, 4f);
        var b = Direction(distance + window * 0.5f, 4f);
        var cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        return MathF.Acos(cos) / window;
    }

    /// <summary><see cref="Curvature"/> with a 4 m direction window, finding its segments from <paramref name="hint"/>: a driver samples the bends ahead one after another.</summary>
    internal float CurvatureNear(float distance, float window, ref int hint)
    {
        var a = DirectionNear(distance - window * 0.5f, ref hint);
        var b = DirectionNear(distance + window * 0.5f, ref hint);
        var cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        return MathF.Acos(cos) / window;
    }

    /// <summary>
    /// What rounding can add to <see cref="Curvature"/>: points far from the origin are rounded
    /// coarser, and the angle between two nearly equal directions is sensitive to it. The shipped
    /// roads show up to about 1.3 steps of a coordinate's rounding per metre; this allows eight,
    /// and never less than 0.002.
    /// </summary>
    public float CurvatureRounding
    {
        get
        {
            if (_rounding > 0f) return _rounding;
            var far = 0f;
            foreach (var p in _points) far = MathF.Max(far, MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))));
            return _rounding = MathF.Max(0.002f, 8f * (MathF.BitIncrement(far) - far));
        }
    }

    private float _rounding;

    /// <summary>
    /// At least as much as <see cref="Curvature"/> (its 10 m window) at any distance from
    /// <paramref name="from"/> to <paramref name="to"/> on an open route: the corners met there
    /// turn the road by no more than their angles added up, plus <see cref="CurvatureRounding"/>.
    /// Infinite on a closed route. Lets traffic on a straight skip sampling it.
    /// </summary>
    public float CurvatureBound(float from, float to)
    {
        int behind = -1, ahead = -1;
        return CurvatureBound(from, to, ref behind, ref ahead);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float CurvatureBound(float from, float to, ref int behindHint, ref int aheadHint)
    {
        if (Closed) return float.PositiveInfinity;
        _turning ??= Turnings(_points);
        // Curvature samples up to 7 m either side of the distance it is asked about; a metre more for rounding.
        var first = SegmentNear(from - 8f, ref behindHint) + 1;
        var last = SegmentNear(to + 8f, ref aheadHint);
        var turned = last >= first ? _turning[last] - _turning[first - 1] : 0.0;
        return (float)(turned * (1.0 + 1e-6) / 10.0) + CurvatureRounding;
    }

    private double[]? _turning;

    /// <summary>The angles the road turns by at its corners, added up from the start: entry i holds corners 1..i.</summary>
    private static double[] Turnings(Vector3[] points)
    {
        var sum = new double[points.Length];
        for (var i = 1; i < points.Length - 1; i++)
        {
            double ax = points[i].X - points[i - 1].X, ay = points[i].Y - points[i - 1].Y, az = points[i].Z - points[i - 1].Z;
            double bx = points[i + 1].X - points[i].X, by = points[i + 1].Y - points[i].Y, bz = points[i + 1].Z - points[i].Z;
            double cx = ay * bz - az * by, cy = az * bx - ax * bz, cz = ax * by - ay * bx;
            sum[i] = sum[i - 1] + Math.Atan2(Math.Sqrt(cx * cx + cy * cy + cz * cz), ax * bx + ay * by + az * bz);
        }
        if (points.Length > 1) sum[^1] = sum[^2];
        return sum;
    }

    /// <summary>The sharpest curvature between two distances, sampled every few metres.</summary>
    public float MaxCurvature(float from, float to, float step = 4f) => MaxCurvature(from, to, step, floor: float.NegativeInfinity);

    /// <summary>
    /// <see cref="MaxCurvature(float, float, float)"/> for a caller that does not mind how sharp
    /// the road is as long as it is no sharper than <paramref name="floor"/>: the sharpest
    /// sample exactly when that is above the floor, otherwise some curvature no more than the
    /// floor. Samples that <see cref="CurvatureBound"/> shows can change neither are skipped.
    /// </summary>
    public float MaxCurvature(float from, float to, float step, float floor) => MaxCurvature(from, to, step, floor, hint: -1);

    /// <summary>
    /// <see cref="MaxCurvature(float, float, float, float)"/> finding its segments from
    /// <paramref name="hint"/>: a car asks about the road just ahead of the segment it stands on.
    /// </summary>
    internal float MaxCurvature(float from, float to, float step, float floor, int hint)
    {
        const float window = 10f;
        var max = 0f;
        var skipping = !Closed && floor > 0f;
        // Each sample compares the directions half a window behind and ahead of it. At a step of
        // half a window the one behind is, nearly always to the bit, the one ahead two samples
        // before: it is taken again when its distance is exactly the same, so nothing changes.
        float aheadArg1 = float.NaN, aheadArg2 = float.NaN;
        Vector3 ahead1 = default, ahead2 = default;
        // The samples go along the road: each search for a segment starts from the last one's.
        int boundBehind = hint, boundAhead = hint, behindHint = hint, aheadHint = hint;
        // A sample's bound is CurvatureBound(s, s): the corners from its first to its last segment.
        // Samples a few metres apart mostly share both, and so the bound. The corners from a
        // sample's first segment to the last one of the whole stretch bound every sample still to
        // come (their corners are among those, and the sums only grow with the corners taken):
        // once that is no more than what counts, none of them can count either.
        double[] turning = skipping ? _turning ??= Turnings(_points) : [];
        var rounding = skipping ? CurvatureRounding : 0f;
        var endHint = hint;
        var end = skipping ? SegmentNear(to + 8f, ref endHint) : 0;
        int boundFirst = -1, boundLast = -1;
        var bound = 0f;
        for (var s = from; s <= to; s += step)
        {
            if (skipping)
            {
                var first = SegmentNear(s - 8f, ref boundBehind) + 1;
                var last = SegmentNear(s + 8f, ref boundAhead);
                var counts = MathF.Max(max, floor);
                var rest = end >= first ? turning[end] - turning[first - 1] : 0.0;
                if ((float)(rest * (1.0 + 1e-6) / 10.0) + rounding <= counts) break;
                if (first != boundFirst || last != boundLast)
                {
                    var turned = last >= first ? turning[last] - turning[first - 1] : 0.0;
                    bound = (float)(turned * (1.0 + 1e-6) / 10.0) + rounding;
                    (boundFirst, boundLast) = (first, last);
                }
                if (bound <= counts) continue;
            }
            var behindAt = s - window * 0.5f;
            var aheadAt = s + window * 0.5f;
            var behind = behindAt == aheadArg2 ? ahead2 : behindAt == aheadArg1 ? ahead1 : DirectionNear(behindAt, ref behindHint);
            var ahead = DirectionNear(aheadAt, ref aheadHint);
            var cos = Math.Clamp(Vector3.Dot(behind, ahead), -1f, 1f);
            max = MathF.Max(max, MathF.Acos(cos) / window);
            (aheadArg2, ahead2, aheadArg1, ahead1) = (aheadArg1, ahead1, aheadAt, ahead);
        }
        return max;
    }
}
