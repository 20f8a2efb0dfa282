/*
 * Returns a new canvas per call with one white glyph on it, made by joining, cutting, turning and
 * mirroring basic shapes around the centre. The shapes for play and next are kept apart from their
 * canvases so that they can be reused, as Previous does by flipping the next shape. Where a glyph
 * has a hole, the cut comes last.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>Button glyphs for the menus and the pause and result panels: white on a dark outline, for tinting.</summary>
internal static class ControlIcons
{
    private static readonly Color32 White = Color32.White;

    public static PictureCanvas Pause() => new PictureCanvas().Glyph(Sdf.Box(-0.28f, 0, 0.15f, 0.58f, 0.06f) | Sdf.Box(0.28f, 0, 0.15f, 0.58f, 0.06f), White);

    public static PictureCanvas Play() => new PictureCanvas().Glyph(PlayTriangle(), White);

    public static PictureCanvas Next() => new PictureCanvas().Glyph(NextShape(), White);

    public static PictureCanvas Previous() => new PictureCanvas().Glyph(NextShape().FlipX(), White);

    public static PictureCanvas Restart()
    {
        // Round from the top, anticlockwise to the right, leaving a gap at the top right; the head
        // sits at the top and points clockwise into the gap.
        const float r = 0.55f, from = 1.45f, to = 6.45f;
        // The clockwise direction at the arc's start angle, at right angles to radial. At 1.45
        // radians it is about (0.99, -0.12), so it points right and slightly down.
        var tangent = new Vector2(MathF.Sin(from), -MathF.Cos(from));
        var radial = new Vector2(MathF.Cos(from), MathF.Sin(from));
        var end = radial * r;
        // The base straddles the ring by 0.24 each way and the tip lies 0.3 ahead, near (0.36,
        // 0.51). Being derived from the start angle, the head follows if that angle changes.
        var head = Sdf.Triangle(end + radial * 0.24f, end - radial * 0.24f, end + tangent * 0.3f).Grow(0.03f);
        return new PictureCanvas().Glyph(Sdf.Arc(0, 0, r, 0.1f, from, to) | head, White);
    }

    public static PictureCanvas Close() =>
        new PictureCanvas().Glyph(Sdf.Capsule(-0.5f, -0.5f, 0.5f, 0.5f, 0.13f) | Sdf.Capsule(-0.5f, 0.5f, 0.5f, -0.5f, 0.13f), White);

    public static PictureCanvas Check() =>
        new PictureCanvas().Glyph(Sdf.Polyline(0.13f, new Vector2(-0.58f, 0.02f), new Vector2(-0.16f, -0.42f), new Vector2(0.6f, 0.46f)), White);

    public static PictureCanvas Home()
    {
        var roof = Sdf.Polygon(new Vector2(-0.72f, 0.04f), new Vector2(0f, 0.7f), new Vector2(0.72f, 0.04f)).Grow(0.05f);
        var body = Sdf.Box(0, -0.32f, 0.5f, 0.4f, 0.04f);
        var chimney = Sdf.Box(0.42f, 0.42f, 0.09f, 0.22f, 0.02f);
        // Reaches down to -0.73, just past the body's lower edge at -0.72, so the doorway is open
        // at the bottom with no sliver left.
        var door = Sdf.Box(0, -0.47f, 0.15f, 0.26f, 0.04f);
        return new PictureCanvas().Glyph((roof | body | chimney) - door, White);
    }

    public static PictureCanvas Gear()
    {
        var gear = Sdf.Circle(0, 0, 0.52f);
        // Each tooth is built at the top and turned about the origin in steps of 45 degrees. Its
        // inner edge at 0.44 lies inside the disc's 0.52, so teeth and disc join without a gap.
        for (var i = 0; i < 8; i++)
            gear |= Sdf.Box(0, 0.62f, 0.13f, 0.18f, 0.04f).Turn(MathF.Tau * i / 8);
        return new PictureCanvas().Glyph(gear - Sdf.Circle(0, 0, 0.22f), White);
    }

    /// <summary>An arrow pointing right, turned by a quarter turns anticlockwise.</summary>
    public static PictureCanvas Arrow(int quarterTurns)
    {
        var arrow = Sdf.Capsule(-0.6f, 0, 0.1f, 0, 0.13f) | Sdf.Polygon(new Vector2(0.02f, 0.5f), new Vector2(0.64f, 0), new Vector2(0.02f, -0.5f)).Grow(0.04f);
        // One turn points up, two left, three down. Negative or larger counts simply wrap round.
        return new PictureCanvas().Glyph(arrow.Turn(MathF.PI / 2 * quarterTurns), White);
    }

    /// <summary>
    /// The small move brings the triangle's centre of mass from about -0.05 to -0.02, so it looks
    /// centred.
    /// </summary>
    internal static PictureShape PlayTriangle() =>
        Sdf.Polygon(new Vector2(-0.36f, 0.56f), new Vector2(-0.36f, -0.56f), new Vector2(0.58f, 0)).Grow(0.07f).Move(0.03f, 0);

    /// <summary>
    /// The bar's half height of 0.57 matches the triangle's 0.52 plus its 0.05 of growth, and the
    /// gap between tip and bar is 0.05.
    /// </summary>
    private static PictureShape NextShape() =>
        Sdf.Polygon(new Vector2(-0.55f, 0.52f), new Vector2(-0.55f, -0.52f), new Vector2(0.28f, 0)).Grow(0.05f) | Sdf.Box(0.48f, 0, 0.1f, 0.57f, 0.04f);
}
