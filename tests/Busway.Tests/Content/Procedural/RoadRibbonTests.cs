/*
 * Checks the road builder, the route smoother and a terrain tile on shapes simple enough to work
 * out by hand: a quarter circle, a straight and a closed ring. Most road tests build a ribbon from
 * Arc and Style, then pick out its parts by vertex colour, since paint is what tells asphalt,
 * kerb, marking and verge apart in the finished mesh. Heights, Area and Flat reduce those parts to
 * numbers that can be compared with the geometry of the route.
 */
using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Procedural;

public class RoadRibbonTests
{
    /// <summary>
    /// Tests that need other settings derive a copy using a with expression, so this shared
    /// instance keeps its values whatever order they run in.
    /// </summary>
    private static readonly RoadStyle Style = new() { Width = 8f, Lanes = 2 };

    /// <summary>A quarter circle of radius 40 about the origin, turning right from +Z to +X.</summary>
    private static List<Vector3> Arc(int points = 19, float radius = 40f) =>
        Enumerable.Range(0, points).Select(i =>
        {
            // Goes from 0 to a quarter turn, so the default 19 points are 5 degrees apart. It
            // needs at least 2 points, because 1 would divide zero by zero.
            var a = MathF.PI / 2 * i / (points - 1);
            // With radius 40 this starts at (0, 1, 0) and ends at (40, 1, 40), so the bend turns
            // about X = 40, Z = 0, the centre the tests measure from.
            return new Vector3(radius - radius * MathF.Cos(a), 1f, radius * MathF.Sin(a));
        }).ToList();

    [Fact]
    public void OnACurve_TheRoadKeepsItsWidthFromKerbToKerb()
    {
        var road = RoadRibbon.Build("arc", Arc(), Style);
        var centre = new Vector3(40f, 0, 0);

        MeshAssert.Valid(road.Mesh);
        // Turning right: the right edge is the inside of the bend.
        foreach (var p in road.RightEdge)
            Assert.Equal(40f - Style.HalfWidth, Vector3.Distance(Flat(p), centre), 1);
        foreach (var p in road.LeftEdge)
            Assert.Equal(40f + Style.HalfWidth, Vector3.Distance(Flat(p), centre), 1);
        // Compared in whole metres because straight chords between 19 points add up to about 62.81
        // m, while the true arc is 62.83 m.
        Assert.Equal(MathF.PI / 2 * 40f, road.Length, 0);
    }

    [Fact]
    public void Kerbs_StandAboveTheAsphalt_AndTheVergeLiesOutsideThem()
    {
        var road = RoadRibbon.Build("arc", Arc(), Style);
        var m = road.Mesh;
        var asphaltY = 1f + Style.AsphaltLift;

        var asphalt = Heights(m, Style.Asphalt);
        var kerbTop = Heights(m, Style.KerbTop);
        var marking = Heights(m, Style.Marking);
        Assert.All(asphalt, y => Assert.Equal(asphaltY, y, 3));
        Assert.All(kerbTop, y => Assert.Equal(asphaltY + Style.KerbHeight, y, 3));
        // The paint must float a little above the asphalt: in the same plane the two would fight
        // for depth, and much higher it would look detached.
        Assert.All(marking, y => Assert.InRange(y, asphaltY + 0.005f, asphaltY + 0.05f));

        var centre = new Vector3(40f, 0, 0);
        foreach (var i in Enumerable.Range(0, m.VertexCount).Where(i => m.Colors[i] == Style.Verge))
        {
            // The distance from the bend's centre less the radius of 40 is the offset from the
            // centre line, and its absolute value covers both verges in one check.
            var fromBendCentre = Vector3.Distance(Flat(m.Positions[i]), centre);
            Assert.True(MathF.Abs(fromBendCentre - 40f) >= Style.HalfWidth + Style.KerbWidth - 0.05f, "verge inside the kerb");
        }
        Assert.True(Distance(Style.Verge, Style.Asphalt) > 60 && Distance(Style.Verge, Palette.Grass) > 40, "the verge stands out");
    }

    [Fact]
    public void Uvs_RunInMetresAlongTheRoad()
    {
        var road = RoadRibbon.Build("arc", Arc(), Style);
        var m = road.Mesh;
        var asphalt = Enumerable.Range(0, m.VertexCount).Where(i => m.Colors[i] == Style.Asphalt).ToList();

        Assert.Equal(road.Length, asphalt.Max(i => m.Uvs[i].Y), 2);
        Assert.Equal(0f, asphalt.Min(i => m.Uvs[i].Y), 3);
        Assert.Equal(Style.Width, asphalt.Max(i => m.Uvs[i].X) - asphalt.Min(i => m.Uvs[i].X), 3);
    }

    [Fact]
    public void PiecesOfARoute_AddUpToTheWholeRoad()
    {
        var line = Arc(31);
        var whole = RoadRibbon.Build("whole", line, Style);
        // The two numbers are point indices, both included: the pieces share point 13, and 30 is
        // the last of the 31 points. Dashes that started afresh at the seam could change the
        // painted area compared below.
        var a = RoadRibbon.Build("a", line, Style, 0, 13);
        var b = RoadRibbon.Build("b", line, Style, 13, 30);

        Assert.Equal(Area(whole.Mesh, Style.Marking), Area(a.Mesh, Style.Marking) + Area(b.Mesh, Style.Marking), 2);
        Assert.Equal(whole.Length, a.Length + b.Length, 3);
        // The pieces share their seam exactly.
        Assert.Equal(a.LeftEdge[^1], b.LeftEdge[0]);
        // Distance carries on from the start of the route, not of the piece, which keeps texture
        // and dashes in step across the seam.
        Assert.Equal(a.Distance[^1], b.Distance[0]);
    }

    [Fact]
    public void LaneLines_AreDashed_EdgeLinesSolid()
    {
        var straight = new List<Vector3> { Vector3.Zero, new(0, 0, 80) };
        // A dash and a gap make 8 m, which fits into 80 m ten times with no dash cut short, and 3
        // lanes have two lines between them.
        var style = Style with { Lanes = 3, DashLength = 3, DashGap = 5 };

        var m = RoadRibbon.Build("straight", straight, style).Mesh;

        // Two solid edge lines of 80 m plus two lane lines of ten 3 m dashes.
        var expected = 2 * 80f * style.LineWidth + 2 * 10 * 3f * style.LineWidth;
        Assert.Equal(expected, Area(m, style.Marking), 2);
    }

    [Fact]
    public void ClosedRoad_MeetsItsStart()
    {
        var loop = Enumerable.Range(0, 24).Select(i => new Vector3(30 * MathF.Sin(MathF.Tau * i / 24), 0, 30 * MathF.Cos(MathF.Tau * i / 24))).ToList();

        var road = RoadRibbon.Build("loop", loop, Style with { Closed = true });

        Assert.Equal(road.LeftEdge[0].X, road.LeftEdge[^1].X, 3);
        Assert.Equal(road.LeftEdge[0].Z, road.LeftEdge[^1].Z, 3);
        // The ring has 24 points and doesn't repeat its first, so closing it must add a 25th edge
        // point on top of the start.
        Assert.Equal(25, road.LeftEdge.Count);
    }

    [Fact]
    public void BadRoutes_AreRefusedWithTheRoadsName()
    {
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass
        // here, although it derives from ArgumentException.
        var e = Assert.Throws<ArgumentException>(() => RoadRibbon.Build("lonely", [Vector3.Zero], Style));
        Assert.Contains("lonely", e.Message);
        Assert.Throws<ArgumentException>(() => RoadRibbon.Build("none", [Vector3.Zero, Vector3.UnitZ], Style with { Lanes = 0 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => RoadRibbon.Build("part", Arc(), Style, 5, 5));
    }

    [Fact]
    public void Smooth_PassesThroughItsControlPointsWithoutDippingBetweenThem()
    {
        // The last stretch climbs from 0 to 2 m, where an overshooting curve would first sink
        // below the flat part before it.
        var controls = new List<Vector3> { new(0, 0, 0), new(0, 0, 30), new(20, 0, 50), new(40, 2, 50) };

        var line = RoadRibbon.Smooth(controls, 2f);

        foreach (var c in controls) Assert.Contains(line, p => Vector3.Distance(p, c) < 1e-3f);
        Assert.All(line, p => Assert.True(p.Y >= 0f));
        Assert.All(line.Zip(line.Skip(1)), pair => Assert.InRange(Vector3.Distance(pair.First, pair.Second), 0.5f, 2.5f));
    }

    [Fact]
    public void TerrainTile_CoversItsSizeInMetreUvsAndFollowsItsHeights()
    {
        var tile = Terrain.Tile("t", new Vector2(40, 20), 8, Palette.Grass, (x, z) => 0.1f * x);

        MeshAssert.Valid(tile);
        Assert.Equal(new Vector3(40, 4, 20), tile.Bounds.Size);
        Assert.All(tile.Positions, p => Assert.Equal(0.1f * p.X, p.Y, 4));
        Assert.Equal(40f, tile.Uvs.Max(u => u.X) - tile.Uvs.Min(u => u.X), 3);
        Assert.All(tile.Normals, n => Assert.True(n.Y > 0.9f));
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);

    /// <summary>
    /// Keeps upward-facing vertices alone, so the side faces of a kerb, which share its paint but
    /// reach lower, don't spoil the heights.
    /// </summary>
    private static List<float> Heights(MeshData m, Color32 c) =>
        Enumerable.Range(0, m.VertexCount).Where(i => m.Colors[i] == c && m.Normals[i].Y > 0.99f).Select(i => m.Positions[i].Y).ToList();

    private static float Area(MeshData m, Color32 c)
    {
        var area = 0f;
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            // The first corner decides the paint of the whole triangle, so this relies on
            // triangles not blending two colours.
            if (m.Colors[m.Indices[t]] != c) continue;
            var (a, b, d) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            // The cross product of two sides is the area of their parallelogram, and the triangle
            // is half of it.
            area += Vector3.Cross(b - a, d - a).Length() / 2;
        }
        return area;
    }

    private static float Distance(Color32 a, Color32 b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
