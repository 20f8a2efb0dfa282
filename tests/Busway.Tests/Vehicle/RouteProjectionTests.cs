using System.Numerics;
using Busway.Vehicle.Traffic;
using Xunit;

namespace Busway.Tests.Vehicle;

/// <summary>
/// The route's projection looks only at segments near the point; it must give exactly what
/// measuring every segment from the start gives, or traffic and the autopilot drift from the
/// runs the levels were tuned on.
/// </summary>
public class RouteProjectionTests
{
    public static TheoryData<string> Routes => new() { "hairpins", "spiral", "closed loop", "two points", "doubling back" };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Projection_MatchesMeasuringEverySegment(string name)
    {
        var points = PointsOf(name);
        var route = new Route(points, [new Lane(1.75f), new Lane(-1.75f, false)], closed: name == "closed loop");
        var rng = new Random(7);
        var min = new Vector3(points.Min(p => p.X), 0, points.Min(p => p.Z)) - new Vector3(300, 0, 300);
        var max = new Vector3(points.Max(p => p.X), 0, points.Max(p => p.Z)) + new Vector3(300, 0, 300);
        var probes = new List<Vector3>();
        for (var i = 0; i < 4000; i++)
            probes.Add(new Vector3(Lerp(min.X, max.X), (float)rng.NextDouble() * 10f, Lerp(min.Z, max.Z)));
        // On the line, on its corners and exactly half way between parallel stretches.
        foreach (var p in points) probes.Add(p);
        for (var i = 0; i + 1 < points.Count; i++) probes.Add((points[i] + points[i + 1]) * 0.5f);
        probes.Add(new Vector3(20f, 0f, 40f));

        foreach (var p in probes)
        {
            var expected = Scan(route, p);
            var got = route.Project(p);
            Assert.True(expected == got, $"{name}: at {p} the scan gives {expected}, the projection {got}");
        }

        float Lerp(float a, float b) => a + (b - a) * (float)rng.NextDouble();
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Sample_MatchesSearchingEverySegment(string name)
    {
        var points = PointsOf(name);
        var closed = name == "closed loop";
        var route = new Route(points, [new Lane(1.75f)], closed);
        var line = new List<Vector3>(points);
        if (closed) line.Add(line[0]);
        var at = new float[line.Count];
        for (var i = 1; i < line.Count; i++) at[i] = at[i - 1] + Vector3.Distance(line[i - 1], line[i]);

        // Every corner exactly and a hair either side, where a segment lookup goes wrong by one.
        var probes = new List<float> { -5f, 0f, route.Length, route.Length + 3f, float.NaN };
        foreach (var a in at) probes.AddRange([a, MathF.BitDecrement(a), MathF.BitIncrement(a)]);
        var rng = new Random(3);
        for (var i = 0; i < 3000; i++) probes.Add((float)rng.NextDouble() * route.Length);

        foreach (var probe in probes)
        {
            var d = route.Normalize(probe);
            var seg = 0;
            for (var i = 0; i < at.Length - 1; i++)
                if (at[i] <= d) seg = i;
            var len = at[seg + 1] - at[seg];
            var t = Math.Clamp((d - at[seg]) / len, 0f, 1f);
            var expected = (Vector3.Lerp(line[seg], line[seg + 1], t), (line[seg + 1] - line[seg]) / len);
            var got = route.Sample(probe);
            Assert.True(expected.Equals(got), $"{name}: at {probe} the search gives {expected}, the sample {got}");
        }
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 18));

    [Theory]
    [MemberData(nameof(Levels))]
    public void MaxCurvature_IsTheLargestOfItsSamples(int level)
    {
        // The sharpest bend reuses directions between samples; it must give exactly what
        // sampling each point on its own gives, with any step and across the lengths where
        // the rounding of distances coarsens (2048 m, 4096 m).
        var route = new Busway.Content.Levels.LevelLayout(Busway.Content.Levels.LevelFile.Get(level)).Route;
        var rng = new Random(level);
        var starts = new List<float> { -3f, 0f, 2045.5f, 2047.99f, 4093.3f, route.Length - 20f };
        for (var i = 0; i < 300; i++) starts.Add((float)rng.NextDouble() * route.Length);
        foreach (var from in starts)
        foreach (var step in (ReadOnlySpan<float>)[1f, 4f, 5f])
        {
            var to = from + 12f + step * 11f;
            var expected = 0f;
            for (var d = from; d <= to; d += step) expected = MathF.Max(expected, route.Curvature(d));
            Assert.Equal(expected, route.MaxCurvature(from, to, step));
            // Traffic only minds bends sharper than what its cruising speed allows.
            foreach (var floor in (ReadOnlySpan<float>)[0.001f, 0.004f, 0.02f])
            {
                var above = route.MaxCurvature(from, to, step, floor);
                if (expected > floor) Assert.Equal(expected, above);
                else Assert.True(above <= floor, $"level {level}: from {from:F2} the bends sample {expected:G6} yet {above:G6} came back over the floor {floor}");
            }
        }
    }


    /// <summary>
    /// The drivers' bend speed samples the road one point after another and finds each point's
    /// segments from the last one's: it must give, to the bit, what measuring each bend on its
    /// own gives, on every level's road and across its ends.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void BendSpeed_IsWhatEachBendOnItsOwnAllows(int level)
    {
        var route = new Busway.Content.Levels.LevelLayout(Busway.Content.Levels.LevelFile.Get(level)).Route;
        for (var at = -30f; at < route.Length + 30f; at += 3.7f)
        {
            const float reach = 60f, sideways = 2.5f, braking = 3f;
            var expected = float.PositiveInfinity;
            for (var d = 0f; d <= reach; d += 5f)
            {
                var k = route.Curvature(at + d + 4f, 12f);
                if (k < 1e-4f) continue;
                var vCurve = MathF.Sqrt(sideways / k);
                expected = MathF.Min(expected, MathF.Sqrt(vCurve * vCurve + 2f * braking * d));
            }
            Assert.Equal(expected, Busway.Vehicle.Traffic.SafeSpeed.ForBends(route, at, reach, sideways, braking));
        }
    }

    /// <summary>
    /// Traffic skips sampling the bends of a stretch whose bound says it is straight; if the bound
    /// were ever below what sampling gives, a car would drive into a bend too fast and the levels
    /// would play differently. Every level's road, every window traffic looks along.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void CurvatureBound_IsNeverBelowTheSampledCurvature(int level)
    {
        var route = new Busway.Content.Levels.LevelLayout(Busway.Content.Levels.LevelFile.Get(level)).Route;
        for (var from = -20f; from < route.Length + 20f; from += 1.37f)
        foreach (var reach in (ReadOnlySpan<float>)[10f, 37f, 70f])
        {
            var sampled = route.MaxCurvature(from, from + reach, 5f);
            var bound = route.CurvatureBound(from, from + reach);
            Assert.True(sampled <= bound, $"level {level}: from {from:F2} over {reach} m the bends sample {sampled:G6}, the bound is {bound:G6}");
        }
    }

    private static List<Vector3> PointsOf(string name)
    {
        var points = new List<Vector3>();
        switch (name)
        {
            case "hairpins":
                // Parallel stretches 40 m apart, one cell of the index: ties and near ties between them.
                for (var leg = 0; leg < 6; leg++)
                {
                    var x = leg * 40f;
                    points.Add(new Vector3(x, 0, leg % 2 == 0 ? 0f : 600f));
                    points.Add(new Vector3(x, 0, leg % 2 == 0 ? 600f : 0f));
                }
                break;
            case "spiral":
                for (var i = 0; i < 400; i++)
                {
                    var a = i * 0.08f;
                    var r = 30f + i * 1.5f;
                    points.Add(new Vector3(MathF.Cos(a) * r, i * 0.05f, MathF.Sin(a) * r));
                }
                break;
            case "closed loop":
                for (var i = 0; i < 60; i++)
                {
                    var a = i * MathF.Tau / 60f;
                    points.Add(new Vector3(MathF.Cos(a) * 200f, 0, MathF.Sin(a) * 120f));
                }
                break;
            case "two points":
                points.Add(Vector3.Zero);
                points.Add(new Vector3(0, 0, 1500f));
                break;
            case "doubling back":
                // The road returns over itself: the same ground near two distances.
                points.Add(Vector3.Zero);
                points.Add(new Vector3(0, 0, 400f));
                points.Add(new Vector3(0.5f, 0, 400.5f));
                points.Add(new Vector3(0.5f, 0, 10f));
                break;
        }
        return points;
    }

    /// <summary>Every segment from the first: the nearest wins, the earlier one on a tie.</summary>
    private static RoutePosition Scan(Route route, Vector3 p)
    {
        var pts = route.Points;
        var best = float.MaxValue;
        var bestDistance = 0f;
        var bestOffset = 0f;
        var at = 0f;
        for (var i = 0; i < pts.Count - 1; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            var len2 = ab.LengthSquared();
            var t = Math.Clamp(Vector2.Dot(ap, ab) / len2, 0f, 1f);
            var closest = ab * t;
            var d2 = Vector2.DistanceSquared(ap, closest);
            var next = at + Vector3.Distance(a, b);
            if (d2 < best)
            {
                best = d2;
                bestDistance = at + t * (next - at);
                var right = new Vector2(ab.Y, -ab.X) / MathF.Sqrt(len2);
                bestOffset = Vector2.Dot(ap - closest, right);
            }
            at = next;
        }
        return new RoutePosition(bestDistance, bestOffset, MathF.Sqrt(best));
    }
}
