using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>How a road looks across: widths, lanes, kerbs, markings and colours. Metres.</summary>
public sealed record RoadStyle
{
    /// <summary>Asphalt from kerb to kerb.</summary>
    public float Width { get; init; } = 7f;

    public int Lanes { get; init; } = 2;
    public float KerbWidth { get; init; } = 0.3f;
    public float KerbHeight { get; init; } = 0.15f;
    public float VergeWidth { get; init; } = 1.5f;
    public float LineWidth { get; init; } = 0.15f;

    /// <summary>From the kerb to the middle of the solid edge line.</summary>
    public float EdgeLineInset { get; init; } = 0.35f;

    public float DashLength { get; init; } = 3f;
    public float DashGap { get; init; } = 5f;

    /// <summary>Heights above the centre line's points: the asphalt sits just above the ground it is laid on.</summary>
    public float AsphaltLift { get; init; } = 0.02f;
    public float MarkingLift { get; init; } = 0.012f;
    public float VergeLift { get; init; } = 0.06f;

    /// <summary>How far the verge's outer edge reaches down, so it meets uneven ground.</summary>
    public float SkirtDepth { get; init; } = 0.3f;

    public Color32 Asphalt { get; init; } = Palette.Asphalt;
    public Color32 Marking { get; init; } = Palette.LaneWhite;
    public Color32 KerbTop { get; init; } = Palette.KerbTop;
    public Color32 KerbSide { get; init; } = Palette.KerbFace;
    public Color32 Verge { get; init; } = Palette.Verge;

    /// <summary>The last point joins back to the first (a circuit).</summary>
    public bool Closed { get; init; }

    public float HalfWidth => Width / 2f;
    public float OuterHalfWidth => Width / 2f + KerbWidth + VergeWidth;
}

/// <summary>
/// A road laid along a line of centre points: asphalt with solid edge lines and dashed lane
/// lines, raised kerbs on both sides and a verge beyond them, as one vertex-coloured mesh.
/// UVs run in metres: u across (0 on the centre line), v along the road, so a detail texture
/// tiles with the material's texture scale. Corners are mitred so the road keeps its width
/// through bends. Long routes can be built in pieces (<see cref="Build(string, IReadOnlyList{Vector3}, RoadStyle, int, int)"/>)
/// that meet without seams, dashes and UVs continuing.
/// </summary>
public sealed class RoadRibbon
{
    private RoadRibbon(MeshData mesh, Vector3[] left, Vector3[] right, float[] distance, float length)
    {
        Mesh = mesh;
        LeftEdge = left;
        RightEdge = right;
        Distance = distance;
        Length = length;
    }

    public MeshData Mesh { get; }

    /// <summary>The foot of the left and right kerbs at each centre point, at asphalt height.</summary>
    public IReadOnlyList<Vector3> LeftEdge { get; }
    public IReadOnlyList<Vector3> RightEdge { get; }

    /// <summary>Distance along the road at each centre point, from the route's start.</summary>
    public IReadOnlyList<float> Distance { get; }

    /// <summary>The length of the built part, along the centre line.</summary>
    public float Length { get; }

    public static RoadRibbon Build(string name, IReadOnlyList<Vector3> centre, RoadStyle style) =>
        Build(name, centre, style, 0, style.Closed ? centre.Count : centre.Count - 1);

    /// <summary>
    /// The part of the road from centre point <paramref name="first"/> to <paramref name="last"/>
    /// (for a closed road, <paramref name="last"/> may be the point count: back to the start).
    /// Neighbouring points outside the part still shape its ends.
    /// </summary>
    public static RoadRibbon Build(string name, IReadOnlyList<Vector3> centre, RoadStyle style, int first, int last)
    {
        var n = centre.Count;
        if (n < 2) throw new ArgumentException($"road '{name}': a road needs at least two centre points");
        if (style.Width <= 0 || style.Lanes < 1) throw new ArgumentException($"road '{name}': width {style.Width} with {style.Lanes} lanes");
        var maxLast = style.Closed ? n : n - 1;
        if (first < 0 || last > maxLast || last <= first) throw new ArgumentOutOfRangeException(nameof(last), $"road '{name}': part {first}..{last} of {n} points");

        // Distances along the whole route, so pieces agree on dashes and UVs.
        var routeDistance = new float[n + 1];
        for (var i = 1; i <= n; i++)
            routeDistance[i] = routeDistance[i - 1] + Flat(centre[i % n] - centre[i - 1]).Length();

        var count = last - first + 1;
        var points = new Vector3[count];
        var right = new Vector3[count];
        var dist = new float[count];
        for (var k = 0; k < count; k++)
        {
            var i = first + k;
            points[k] = centre[i % n];
            dist[k] = routeDistance[i];
            right[k] = MitredRight(centre, i % n, style.Closed);
        }

        var b = new MeshBuilder();
        var s = style;
        var hw = s.HalfWidth;
        var kerbOuter = hw + s.KerbWidth;
        var vergeOuter = kerbOuter + s.VergeWidth;
        for (var k = 0; k < count - 1; k++)
        {
            var seg = new Segment(points[k], points[k + 1], right[k], right[k + 1], dist[k], dist[k + 1]);
            seg.Strip(b, -hw, hw, s.AsphaltLift, s.Asphalt);
            foreach (var side in new[] { -1f, 1f })
            {
                var kerbTop = s.AsphaltLift + s.KerbHeight;
                seg.Wall(b, side * hw, s.AsphaltLift, kerbTop, -side, s.KerbSide);
                seg.Strip(b, MathF.Min(side * hw, side * kerbOuter), MathF.Max(side * hw, side * kerbOuter), kerbTop, s.KerbTop);
                seg.Wall(b, side * kerbOuter, s.VergeLift, kerbTop, side, s.KerbSide);
                seg.Strip(b, MathF.Min(side * kerbOuter, side * vergeOuter), MathF.Max(side * kerbOuter, side * vergeOuter), s.VergeLift, s.Verge);
                seg.Wall(b, side * vergeOuter, s.VergeLift - s.SkirtDepth, s.VergeLift, side, Palette.Shade(s.Verge, 0.8f));

                var edge = side * (hw - s.EdgeLineInset);
                seg.Strip(b, edge - s.LineWidth / 2, edge + s.LineWidth / 2, s.AsphaltLift + s.MarkingLift, s.Marking);
            }
            for (var lane = 1; lane < s.Lanes; lane++)
            {
                var offset = -hw + s.Width * lane / s.Lanes;
                seg.Dashes(b, offset, s.LineWidth, s.DashLength, s.DashGap, s.AsphaltLift + s.MarkingLift, s.Marking);
            }
        }

        var leftEdge = new Vector3[count];
        var rightEdge = new Vector3[count];
        for (var k = 0; k < count; k++)
        {
            leftEdge[k] = points[k] - right[k] * hw + new Vector3(0, s.AsphaltLift, 0);
            rightEdge[k] = points[k] + right[k] * hw + new Vector3(0, s.AsphaltLift, 0);
        }
        return new RoadRibbon(b.Build(name), leftEdge, rightEdge, dist, dist[^1] - dist[0]);
    }

    /// <summary>
    /// A smooth line through a few control points (Catmull-Rom), sampled about every
    /// <paramref name="spacing"/> metres (of straight distance between control points): level files give the bends, this gives the road.
    /// Between two control points the height never leaves the range of theirs.
    /// </summary>
    public static List<Vector3> Smooth(IReadOnlyList<Vector3> controls, float spacing, bool closed = false)
    {
        if (controls.Count < 2) return controls.ToList();
        var n = controls.Count;
        var result = new List<Vector3>();
        var spans = closed ? n : n - 1;
        Vector3 P(int i) => closed ? controls[((i % n) + n) % n] : controls[Math.Clamp(i, 0, n - 1)];
        for (var i = 0; i < spans; i++)
        {
            var (p0, p1, p2, p3) = (P(i - 1), P(i), P(i + 1), P(i + 2));
            if (!closed && i == 0) p0 = p1 - (p2 - p1);
            if (!closed && i == spans - 1) p3 = p2 + (p2 - p1);
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(p1, p2) / MathF.Max(0.1f, spacing)));
            for (var s = 0; s < steps; s++)
            {
                var t = (float)s / steps;
                var p = CatmullRom(p0, p1, p2, p3, t);
                // Heights stay between the span's ends: a flat stretch next to a climb must not dip under the ground.
                p.Y = Math.Clamp(p.Y, MathF.Min(p1.Y, p2.Y), MathF.Max(p1.Y, p2.Y));
                result.Add(p);
            }
        }
        if (!closed) result.Add(controls[^1]);
        return result;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Right of the direction of travel (+X right, +Z forward), on the ground plane.</summary>
    private static Vector3 RightOf(Vector3 dir) => Vector3.Normalize(new Vector3(dir.Z, 0, -dir.X));

    /// <summary>The across vector at a corner, lengthened so both neighbouring segments keep the full width.</summary>
    private static Vector3 MitredRight(IReadOnlyList<Vector3> c, int i, bool closed)
    {
        var n = c.Count;
        Vector3? inDir = null, outDir = null;
        if (i > 0 || closed)
        {
            var d = Flat(c[i] - c[(i - 1 + n) % n]);
            if (d.LengthSquared() > 1e-8f) inDir = Vector3.Normalize(d);
        }
        if (i < n - 1 || closed)
        {
            var d = Flat(c[(i + 1) % n] - c[i]);
            if (d.LengthSquared() > 1e-8f) outDir = Vector3.Normalize(d);
        }
        var along = (inDir, outDir) switch
        {
            ({ } a, { } b) when (a + b).LengthSquared() > 1e-6f => Vector3.Normalize(a + b),
            ({ } a, _) => a,
            (_, { } b) => b,
            _ => Vector3.UnitZ,
        };
        var r = RightOf(along);
        var seg = RightOf(outDir ?? inDir ?? Vector3.UnitZ);
        // Mitre: 1 / cos(half the turn), capped so hairpins do not spike.
        var cos = MathF.Max(Vector3.Dot(r, seg), 0.4f);
        return r / cos;
    }

    /// <summary>One stretch of road between two centre points, in cross-section coordinates.</summary>
    private readonly struct Segment(Vector3 p0, Vector3 p1, Vector3 r0, Vector3 r1, float d0, float d1)
    {
        private Vector3 At(float t, float offset, float lift)
        {
            var p = Vector3.Lerp(p0, p1, t);
            var r = Vector3.Lerp(r0, r1, t);
            return p + r * offset + new Vector3(0, lift, 0);
        }

        /// <summary>A flat strip between two offsets across the road.</summary>
        public void Strip(MeshBuilder b, float from, float to, float lift, Color32 color) => StripPart(b, 0, 1, from, to, lift, color);

        private void StripPart(MeshBuilder b, float t0, float t1, float from, float to, float lift, Color32 color)
        {
            var v0 = d0 + (d1 - d0) * t0;
            var v1 = d0 + (d1 - d0) * t1;
            b.AddQuad(At(t0, from, lift), At(t0, to, lift), At(t1, to, lift), At(t1, from, lift),
                new Vector2(from, v0), new Vector2(to, v0), new Vector2(to, v1), new Vector2(from, v1), Vector3.UnitY, color);
        }

        /// <summary>An upright face at one offset, from <paramref name="bottom"/> to <paramref name="top"/>, facing across the road.</summary>
        public void Wall(MeshBuilder b, float offset, float bottom, float top, float facing, Color32 color)
        {
            var across = Vector3.Normalize(r0 + r1) * facing;
            b.AddQuad(At(0, offset, bottom), At(1, offset, bottom), At(1, offset, top), At(0, offset, top),
                new Vector2(d0, -bottom), new Vector2(d1, -bottom), new Vector2(d1, -top), new Vector2(d0, -top), across, color);
        }

        /// <summary>The dashes of a lane line that fall on this stretch, continuing the pattern from the route's start.</summary>
        public void Dashes(MeshBuilder b, float offset, float width, float dash, float gap, float lift, Color32 color)
        {
            var period = dash + gap;
            if (period <= 0 || d1 <= d0) return;
            var k = MathF.Floor(d0 / period);
            for (var start = k * period; start < d1; start += period)
            {
                var a = MathF.Max(start, d0);
                var e = MathF.Min(start + dash, d1);
                if (e - a < 1e-3f) continue;
                StripPart(b, (a - d0) / (d1 - d0), (e - d0) / (d1 - d0), offset - width / 2, offset + width / 2, lift, color);
            }
        }
    }
}
