using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Levels;

/// <summary>
/// The ribbons that follow a level's centre line: the asphalt with its markings, the striped
/// kerbs and the verges, the ground beside the road (bank, slope, fields), and the collider
/// meshes of the drivable surface and of the banks. Built between two stations of the layout so
/// the builder can cut a long road into pieces. All in world space.
/// </summary>
public static class RoadMeshes
{
    private const float MarkY = 0.02f;
    private const float VergeY = 0.025f;
    private const float LineWidth = 0.16f;
    private const float DashLength = 4f;
    private const float DashGap = 6f;

    /// <summary>Asphalt, lane lines, edge lines, kerbs and verges between stations <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static MeshData Road(LevelLayout l, int from, int to, LevelLook look, string name)
    {
        var mb = new MeshBuilder();
        var half = l.RoadHalfWidth;
        for (var i = from; i < to; i++)
        {
            Up(mb, l.At(i, -half), l.At(i, half), l.At(i + 1, half), l.At(i + 1, -half), look.Asphalt);
            // Where another road joins, the edge stays open: no verge and no edge line.
            if (l.OpenAt(i)) continue;
            foreach (var side in Sides)
            {
                var k1 = side * (half + LevelLayout.KerbWidth);
                var v1 = side * l.BankOffset;
                // Verge in its own colour, so the edge of the drivable ground reads from afar.
                Up(mb, l.At(i, k1, VergeY), l.At(i, v1, VergeY), l.At(i + 1, v1, VergeY), l.At(i + 1, k1, VergeY), look.Verge);
                // Solid edge line just inside the kerb.
                var e0 = side * (half - 0.25f);
                var e1 = side * (half - 0.25f - LineWidth);
                Up(mb, l.At(i, e0, MarkY), l.At(i, e1, MarkY), l.At(i + 1, e1, MarkY), l.At(i + 1, e0, MarkY), look.EdgeLine);
            }
        }
        Kerbs(mb, l, from, to, look);
        LaneLines(mb, l, from, to, look);
        return mb.Build(name);
    }

    private static void Kerbs(MeshBuilder mb, LevelLayout l, int from, int to, LevelLook look)
    {
        // The kerb stones alternate colour every 2 m of road; stations are 2 or 8 m apart, so
        // each station step is cut into 2 m stones.
        var half = l.RoadHalfWidth;
        var h = LevelLayout.KerbHeight;
        for (var i = from; i < to; i++)
        {
            if (l.OpenAt(i)) continue;
            var d0 = l.Stations[i];
            var d1 = l.Stations[i + 1];
            var pieces = Math.Max(1, (int)MathF.Round((d1 - d0) / 2f));
            for (var p = 0; p < pieces; p++)
            {
                var t0 = (float)p / pieces;
                var t1 = (float)(p + 1) / pieces;
                var stone = (int)MathF.Floor((d0 + (d1 - d0) * (t0 + t1) * 0.5f) / 2f);
                var colour = (stone & 1) == 0 ? look.KerbA : look.KerbB;
                foreach (var side in Sides)
                {
                    var inner = side * half;
                    var outer = side * (half + LevelLayout.KerbWidth);
                    Vector3 P(float t, float off, float y) => Vector3.Lerp(l.At(i, off, y), l.At(i + 1, off, y), t);
                    Up(mb, P(t0, inner, h), P(t0, outer, h), P(t1, outer, h), P(t1, inner, h), colour);
                    // The face towards the road, so the kerb shows as a step.
                    Facing(mb, P(t0, inner, 0f), P(t1, inner, 0f), P(t1, inner, h), P(t0, inner, h), -l.RightAtStation(i) * side, Palette.Shade(colour, 0.8f));
                }
            }
        }
    }

    private static void LaneLines(MeshBuilder mb, LevelLayout l, int from, int to, LevelLook look)
    {
        var lanes = l.Lanes;
        for (var k = 0; k + 1 < lanes.Count; k++)
        {
            var between = (lanes[k].Offset + lanes[k + 1].Offset) * 0.5f;
            // Lanes of opposite directions are parted by a solid double line.
            var solid = lanes[k].Forward != lanes[k + 1].Forward;
            for (var i = from; i < to; i++)
            {
                if (!l.LinesAt(i)) continue;
                var d0 = l.Stations[i];
                var d1 = l.Stations[i + 1];
                for (var d = MathF.Floor(d0 / (DashLength + DashGap)) * (DashLength + DashGap); d < d1; d += DashLength + DashGap)
                {
                    var a = MathF.Max(d, d0);
                    var b = solid ? d1 : MathF.Min(d + DashLength, d1);
                    if (solid) a = d0;
                    if (b <= a) continue;
                    var t0 = (a - d0) / (d1 - d0);
                    var t1 = (b - d0) / (d1 - d0);
                    Vector3 P(float t, float off) => Vector3.Lerp(l.At(i, off, MarkY), l.At(i + 1, off, MarkY), t);
                    var o0 = between - LineWidth * 0.5f;
                    var o1 = between + LineWidth * 0.5f;
                    Up(mb, P(t0, o0), P(t0, o1), P(t1, o1), P(t1, o0), look.LaneLine);
                    if (solid) break;
                }
            }
        }
    }

    /// <summary>
    /// The ground on one side: the bank face, its top, the slope down and the fields beyond,
    /// each clamped so it never reaches across the middle of a bend.
    /// </summary>
    public static MeshData Ground(LevelLayout l, int from, int to, int side, LevelLook look, string name)
    {
        var mb = new MeshBuilder();
        var b0 = l.BankOffset;
        var b1 = b0 + LevelLayout.BankTopWidth;
        var b2 = b1 + LevelLayout.BankSlopeWidth;
        var b3 = b2 + LevelLayout.FieldWidth;
        var top = LevelLayout.BankHeight;
        var field = -LevelLayout.FieldDrop;
        for (var i = from; i < to; i++)
        {
            float O(int s, float d) => l.Clamped(s, side, d);
            var toRoad = -l.RightAtStation(i) * side;
            Facing(mb, l.At(i, O(i, b0), 0f), l.At(i + 1, O(i + 1, b0), 0f), l.At(i + 1, O(i + 1, b0), top), l.At(i, O(i, b0), top), toRoad, look.BankFace);
            Up(mb, l.At(i, O(i, b0), top), l.At(i, O(i, b1), top), l.At(i + 1, O(i + 1, b1), top), l.At(i + 1, O(i + 1, b0), top), look.BankTop);
            Up(mb, l.At(i, O(i, b1), top), l.At(i, O(i, b2), field), l.At(i + 1, O(i + 1, b2), field), l.At(i + 1, O(i + 1, b1), top), look.Slope);
            Up(mb, l.At(i, O(i, b2), field), l.At(i, O(i, b3), field), l.At(i + 1, O(i + 1, b3), field), l.At(i + 1, O(i + 1, b2), field), look.Field);
        }
        return mb.Build(name);
    }

    /// <summary>The drivable surface for the wheels: asphalt, kerbs and verges, flat across.</summary>
    public static MeshData DrivableCollider(LevelLayout l, string name) => DrivableCollider(l, 0, l.Stations.Count - 1, name);

    /// <summary>The drivable surface between stations <paramref name="from"/> and <paramref name="to"/>.</summary>
    public static MeshData DrivableCollider(LevelLayout l, int from, int to, string name)
    {
        var mb = new MeshBuilder();
        var b = l.BankOffset;
        for (var i = from; i < to; i++)
            Up(mb, l.At(i, -b), l.At(i, b), l.At(i + 1, b), l.At(i + 1, -b), Color32.White);
        return mb.Build(name);
    }

    /// <summary>The bank on one side as the bus meets it: its face from below the road up to its top, and the top.</summary>
    public static MeshData BankCollider(LevelLayout l, int from, int to, int side, string name)
    {
        var mb = new MeshBuilder();
        var b0 = l.BankOffset;
        var b1 = b0 + LevelLayout.BankTopWidth + LevelLayout.BankSlopeWidth;
        var top = LevelLayout.BankHeight;
        for (var i = from; i < to; i++)
        {
            float O(int s, float d) => l.Clamped(s, side, d);
            var toRoad = -l.RightAtStation(i) * side;
            Facing(mb, l.At(i, O(i, b0), -0.6f), l.At(i + 1, O(i + 1, b0), -0.6f), l.At(i + 1, O(i + 1, b0), top), l.At(i, O(i, b0), top), toRoad, Color32.White);
            Up(mb, l.At(i, O(i, b0), top), l.At(i, O(i, b1), top), l.At(i + 1, O(i + 1, b1), top), l.At(i + 1, O(i + 1, b0), top), Color32.White);
        }
        return mb.Build(name);
    }

    /// <summary>
    /// The bank across the road at one end (behind the start, past the finish): a face towards the
    /// road and a top reaching away from it. <paramref name="atStart"/> puts it behind station 0.
    /// </summary>
    public static MeshData EndBank(LevelLayout l, bool atStart, LevelLook? look, string name)
    {
        var mb = new MeshBuilder();
        var (distance, away) = atStart ? (-2f, -1f) : (l.Length + 2f, 1f);
        var dir = l.Route.Direction(atStart ? 0f : l.Length);
        var right = Route.RightOf(dir);
        var (centre, _) = l.Route.Sample(atStart ? 0f : l.Length);
        centre += dir * (distance - (atStart ? 0f : l.Length));
        var w = l.BankOffset + LevelLayout.BankTopWidth;
        var top = LevelLayout.BankHeight;
        var deep = dir * away * 8f;
        Vector3 P(float off, float y, Vector3 shift) => centre + right * off + new Vector3(0, y, 0) + shift;
        var faceColour = look?.BankFace ?? Color32.White;
        var topColour = look?.BankTop ?? Color32.White;
        Facing(mb, P(-w, -0.6f, Vector3.Zero), P(w, -0.6f, Vector3.Zero), P(w, top, Vector3.Zero), P(-w, top, Vector3.Zero), -dir * away, faceColour);
        Facing(mb, P(-w, top, Vector3.Zero), P(w, top, Vector3.Zero), P(w, top, deep), P(-w, top, deep), Vector3.UnitY, topColour);
        return mb.Build(name);
    }

    private static readonly int[] Sides = { -1, 1 };

    /// <summary>A quad facing up, its corners given round either way.</summary>
    private static void Up(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 colour) =>
        Facing(mb, a, b, c, d, Vector3.UnitY, colour);

    /// <summary>A quad a-b-c-d turned so its front faces <paramref name="facing"/>.</summary>
    public static void Facing(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color32 colour)
    {
        var n = Vector3.Cross(c - a, b - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(d - a, c - a);
        if (Vector3.Dot(n, facing) >= 0f) mb.AddQuad(a, b, c, d, colour);
        else mb.AddQuad(a, d, c, b, colour);
    }
}
