using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// The parts every vehicle shares: a lower body whose side profile has real wheel openings,
/// wheel wells, axles and wheel mounts, lights, mirrored side details, and the wheel mesh.
/// A design file lays out its own shape with these and <see cref="Builder"/>.
/// </summary>
internal sealed class VehicleKit
{
    private readonly List<(float Z, bool Steers, bool Driven)> _axles = new();

    public VehicleKit(float length, float width, float wheelRadius, float wheelWidth, Color32 paint)
    {
        Length = length;
        Width = width;
        WheelRadius = wheelRadius;
        WheelWidth = wheelWidth;
        Paint = paint;
    }

    public MeshBuilder Builder { get; } = new();
    public float Length { get; }
    public float Width { get; }
    public float HalfWidth => Width / 2f;
    public float Front => Length / 2f;
    public float Rear => -Length / 2f;
    public float WheelRadius { get; }
    public float WheelWidth { get; }
    public Color32 Paint { get; }

    /// <summary>
    /// Builds the version for where the vehicle is far off: lamps and mirrors as plain blocks,
    /// wheels of eight sides without spokes. What it leaves out is a few centimetres across.
    /// </summary>
    public bool Light { get; init; }

    /// <summary>Gap between the tyre and its arch.</summary>
    public float ArchClearance { get; set; } = 0.07f;

    public float ArchRadius => WheelRadius + ArchClearance;

    /// <summary>How far the tyre's outer face sits inside the body side.</summary>
    public float WheelInset { get; set; } = 0.03f;

    public IReadOnlyList<float> AxlePositions => _axles.Select(a => a.Z).ToList();

    public void Axle(float z, bool steers, bool driven) => _axles.Add((z, steers, driven));

    /// <summary>
    /// The body below the waist: a box-like side profile with an arch over every axle, extruded
    /// across the full width, chamfered at the bottom corners.
    /// </summary>
    public void LowerBody(float clearance, float top, float frontChamfer, float rearChamfer, Color32 color, Color32? archColor = null) =>
        ProfileBody(HalfWidth, clearance,
        [
            new(Front - frontChamfer, clearance), new(Front, clearance + frontChamfer), new(Front, top),
            new(Rear, top), new(Rear, clearance + rearChamfer), new(Rear + rearChamfer, clearance),
        ], color, archColor);

    /// <summary>
    /// A body block from its side outline, extruded across ±<paramref name="halfWidth"/>. The
    /// outline runs from the front end of the underside (on the clearance line) up, over the
    /// top and down to the rear end of the underside; the underside between them is filled in
    /// with an arch over every axle that lies under the block, lined dark and closed by a wheel
    /// well so the opening shows no daylight.
    /// </summary>
    public void ProfileBody(float halfWidth, float clearance, IReadOnlyList<Vector2> outline, Color32 color, Color32? archColor = null)
    {
        var profile = new List<Vector2>(outline);
        var archEdges = new HashSet<int>();
        var zFront = outline[0].X;
        var zRear = outline[^1].X;
        var arched = _axles.Select(a => a.Z).Where(z => z - ArchRadius > zRear && z + ArchRadius < zFront).OrderBy(z => z).ToList();
        foreach (var z in arched)
        {
            var r = ArchRadius;
            var yc = WheelRadius;
            archEdges.Add(profile.Count); // the drop from the underside into the arch
            profile.Add(new Vector2(z - r, clearance));
            const int steps = 7;
            for (var i = 0; i <= steps; i++)
            {
                var t = MathF.PI * (1f - (float)i / steps);
                profile.Add(new Vector2(z + r * MathF.Cos(t), yc + r * MathF.Sin(t)));
                archEdges.Add(profile.Count - 1);
            }
            profile.Add(new Vector2(z + r, clearance));
        }

        var arch = archColor ?? Palette.WheelArch;
        Builder.AddPrism(profile.ToArray(), -halfWidth, halfWidth, color, null, edge => archEdges.Contains(edge) ? arch : color);

        var inner = HalfWidth - WheelInset - WheelWidth - 0.02f;
        foreach (var z in arched)
        {
            Builder.AddBoxBetween(new Vector3(-inner, WheelRadius * 0.6f, z - ArchRadius + 0.02f),
                new Vector3(inner, WheelRadius + ArchRadius - 0.01f, z + ArchRadius - 0.02f), arch);
        }
    }

    /// <summary>
    /// A thin panel (glass, a grille, a sign) lying on a sloped face of a side outline, from
    /// <paramref name="p0"/> to <paramref name="p1"/> in outline order, standing
    /// <paramref name="proud"/> metres off it.
    /// </summary>
    public void OutlinePanel(float x0, float x1, Vector2 p0, Vector2 p1, float proud, Color32 color)
    {
        var d = Vector2.Normalize(p1 - p0);
        var n = new Vector2(d.Y, -d.X);
        Span<Vector3> c = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var x = (i & 1) == 0 ? x0 : x1;
            var p = (i & 2) == 0 ? p0 : p1;
            var q = p + n * ((i & 4) == 0 ? -0.02f : proud);
            c[i] = new Vector3(x, q.Y, q.X);
        }
        Builder.AddHexahedron(c, color);
    }

    /// <summary>Draws a detail on the right (+X) side and its mirror image on the left.</summary>
    public void BothSides(Action<MeshBuilder> draw)
    {
        draw(Builder);
        using (Builder.Push(Matrix4x4.CreateScale(-1f, 1f, 1f))) draw(Builder);
    }

    /// <summary>A lamp: a small bevelled block, proud of the surface it sits on.</summary>
    public void Lamp(Vector3 center, Vector3 size, Color32 color) =>
        Rounded(Builder, center, size, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.3f, color);

    /// <summary>A small block with bevelled edges (a lamp, a mirror, a roof sign); a plain one in the <see cref="Light"/> version.</summary>
    public void Rounded(MeshBuilder b, Vector3 center, Vector3 size, float bevel, Color32 color)
    {
        if (Light) b.AddBox(center, size, color);
        else b.AddBevelledBox(center, size, bevel, color);
    }

    /// <summary>The outer wheel (<see cref="OuterWheel"/>) as this version of the vehicle wears it.</summary>
    public MeshData OuterWheelOf(string name, Color32 rim, int spokes = 5, Color32? hub = null) =>
        Light ? OuterWheel(name, WheelRadius, WheelWidth, rim, spokes: 0, hub, sides: 8) : OuterWheel(name, WheelRadius, WheelWidth, rim, spokes, hub);

    /// <summary>A pair of front lamps at height <paramref name="y"/>, their centres <paramref name="x"/> from the middle.</summary>
    public void HeadlightPair(float x, float y, Vector2 size, Color32? color = null) =>
        BothSides(_ => Lamp(new Vector3(x, y, Front + 0.01f), new Vector3(size.X, size.Y, 0.06f), color ?? Palette.Headlight));

    public void TailLightPair(float x, float y, Vector2 size, Color32? color = null) =>
        BothSides(_ => Lamp(new Vector3(x, y, Rear - 0.01f), new Vector3(size.X, size.Y, 0.06f), color ?? Palette.TailLight));

    /// <summary>A glazed band on both sides between <paramref name="z0"/> and <paramref name="z1"/>, with pillars.</summary>
    public void SideGlass(float z0, float z1, float y0, float y1, float pillarSpacing, float pillarWidth, Color32 pillarColor,
        Color32? glass = null, float surface = float.NaN)
    {
        var x = float.IsNaN(surface) ? HalfWidth : surface;
        var g = glass ?? Palette.Glass;
        BothSides(b =>
        {
            b.AddBoxBetween(new Vector3(x - 0.02f, y0, z0), new Vector3(x + 0.015f, y1, z1), g);
            if (pillarSpacing <= 0) return;
            var count = Math.Max(1, (int)MathF.Round((z1 - z0) / pillarSpacing));
            var step = (z1 - z0) / count;
            for (var i = 1; i < count; i++)
            {
                var z = z0 + step * i;
                b.AddBoxBetween(new Vector3(x, y0, z - pillarWidth / 2), new Vector3(x + 0.03f, y1, z + pillarWidth / 2), pillarColor);
            }
        });
    }

    /// <summary>A stripe of paint or trim along both sides.</summary>
    public void SideStripe(float z0, float z1, float y0, float y1, Color32 color, float proud = 0.012f) =>
        BothSides(b => b.AddBoxBetween(new Vector3(HalfWidth - 0.01f, y0, z0), new Vector3(HalfWidth + proud, y1, z1), color));

    /// <summary>The finished model, with wheels mounted inside the body line at each axle.</summary>
    /// <param name="outerWheel">The wheel as it looks from outside (<see cref="OuterWheel"/>), for copies whose wheels never turn.</param>
    public VehicleModel Finish(string id, string name, float height, Vector3 driverEye, MeshData wheel, MeshData? outerWheel = null)
    {
        var mounts = new List<WheelMount>();
        var order = _axles.OrderByDescending(a => a.Z).ToList();
        var x = HalfWidth - WheelInset - WheelWidth / 2f;
        for (var i = 0; i < order.Count; i++)
        {
            var (z, steers, driven) = order[i];
            mounts.Add(new WheelMount(new Vector3(-x, WheelRadius, z), i, true, steers, driven));
            mounts.Add(new WheelMount(new Vector3(x, WheelRadius, z), i, false, steers, driven));
        }
        return new VehicleModel(id, name, Builder.Build(id), wheel, mounts, Length, Width, height, WheelRadius, WheelWidth, Paint, driverEye, outerWheel);
    }

    /// <summary>
    /// A wheel centred on its axle (along X): tyre, rim disc, hub and spokes on both faces, so it
    /// reads the same on either side and its turning shows.
    /// </summary>
    public static MeshData Wheel(string name, float radius, float width, Color32 rim, int spokes = 5, Color32? hub = null)
    {
        var b = new MeshBuilder();
        var hw = width / 2f;
        var hubColor = hub ?? Palette.RimDark;
        // Twenty sides put a corner straight down, so the tyre touches the ground at its radius.
        b.AddCylinder(new Vector3(-hw, 0, 0), new Vector3(hw, 0, 0), radius, 20, Palette.Tyre, Palette.Tyre);
        b.AddCylinder(new Vector3(-hw - 0.006f, 0, 0), new Vector3(hw + 0.006f, 0, 0), radius * 0.62f, 20, rim, rim);
        b.AddCylinder(new Vector3(-hw - 0.025f, 0, 0), new Vector3(hw + 0.025f, 0, 0), radius * 0.18f, 8, hubColor, hubColor);
        for (var s = 0; s < spokes; s++)
        {
            using var _ = b.Push(Matrix4x4.CreateRotationX(MathF.Tau * s / spokes));
            var mid = radius * 0.4f;
            var len = radius * 0.36f;
            foreach (var side in new[] { -1f, 1f })
                b.AddBox(new Vector3(side * (hw + 0.012f), mid, 0), new Vector3(0.012f, len, radius * 0.09f), hubColor);
        }
        return b.Build(name);
    }

    /// <summary>
    /// The same wheel as <see cref="Wheel"/> made only of what shows from outside the body: the
    /// tread and the outer face (tyre wall, rim disc, spokes, hub), facing +X; mirror it for the
    /// left side. A car that passes by never shows the inner face or the wheel turning, and this
    /// costs about a quarter of the triangles.
    /// </summary>
    /// <param name="sides">A multiple of four, so a corner stays straight down as the full wheel's does.</param>
    public static MeshData OuterWheel(string name, float radius, float width, Color32 rim, int spokes = 5, Color32? hub = null, int sides = 16)
    {
        var b = new MeshBuilder();
        var hw = width / 2f;
        var hubColor = hub ?? Palette.RimDark;
        Span<Vector3> tyre = stackalloc Vector3[sides];
        Span<Vector3> tread = stackalloc Vector3[4];
        for (var i = 0; i < sides; i++)
        {
            var t0 = MathF.Tau * i / sides;
            var t1 = MathF.Tau * (i + 1) / sides;
            var r0 = new Vector3(0, MathF.Sin(t0), MathF.Cos(t0)) * radius;
            var r1 = new Vector3(0, MathF.Sin(t1), MathF.Cos(t1)) * radius;
            tread[0] = r0 + new Vector3(-hw, 0, 0);
            tread[1] = r1 + new Vector3(-hw, 0, 0);
            tread[2] = r1 + new Vector3(hw, 0, 0);
            tread[3] = r0 + new Vector3(hw, 0, 0);
            b.AddFace(tread, (r0 + r1) * 0.5f, Palette.Tyre);
            tyre[i] = r0 + new Vector3(hw, 0, 0);
        }
        b.AddFace(tyre, Vector3.UnitX, Palette.Tyre);
        Disc(b, hw + 0.006f, radius * 0.62f, sides, rim);
        if (sides < 16) spokes = 0;
        for (var s = 0; s < spokes; s++)
        {
            using var _ = b.Push(Matrix4x4.CreateRotationX(MathF.Tau * s / spokes));
            var mid = radius * 0.4f;
            var len = radius * 0.36f;
            var half = radius * 0.045f;
            var x = hw + 0.018f;
            b.AddQuad(new Vector3(x, mid - len / 2, -half), new Vector3(x, mid + len / 2, -half), new Vector3(x, mid + len / 2, half), new Vector3(x, mid - len / 2, half), Vector3.UnitX, hubColor);
        }
        Disc(b, hw + 0.025f, radius * 0.18f, Math.Min(8, sides), hubColor);
        return b.Build(name);

        static void Disc(MeshBuilder b, float x, float r, int sides, Color32 color)
        {
            Span<Vector3> ring = stackalloc Vector3[sides];
            for (var i = 0; i < sides; i++)
            {
                var t = MathF.Tau * i / sides;
                ring[i] = new Vector3(x, MathF.Sin(t) * r, MathF.Cos(t) * r);
            }
            b.AddFace(ring, Vector3.UnitX, color);
        }
    }
}
