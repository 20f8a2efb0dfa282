/*
 * Builds each glyph by combining simple shapes, with | joining and - cutting away, and paints the
 * result in white on a new canvas. Coordinates are centred on zero with y pointing up, and boxes
 * take half sizes. Speaker and Notes hold the outlines that the on and off versions share, so an
 * edit there changes both icons of a pair.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The radio and sound-setting glyphs.</summary>
internal static class AudioIcons
{
    private static readonly Color32 White = Color32.White;

    public static PictureCanvas Radio()
    {
        var body = Sdf.Box(0, -0.16f, 0.82f, 0.52f, 0.1f);
        var speaker = Sdf.Circle(-0.36f, -0.2f, 0.3f);
        var dial = Sdf.Box(0.38f, -0.02f, 0.3f, 0.12f, 0.03f);
        var knobs = Sdf.Circle(0.24f, -0.44f, 0.09f) | Sdf.Circle(0.54f, -0.44f, 0.09f);
        // The holes must be cut before the cone, needle and knob centres are added, or the cuts
        // would remove them too.
        var shape = body - speaker - dial - knobs;
        shape |= Sdf.Ring(-0.36f, -0.2f, 0.19f, 0.035f) | Sdf.Circle(-0.36f, -0.2f, 0.07f) | Sdf.Box(0.3f, -0.02f, 0.025f, 0.09f);
        shape |= Sdf.Circle(0.24f, -0.44f, 0.045f) | Sdf.Circle(0.54f, -0.44f, 0.045f);
        // The handle's posts start at 0.36, the top of the body (-0.16 + 0.52), and must move with
        // it.
        shape |= Sdf.Capsule(-0.5f, 0.36f, -0.5f, 0.5f, 0.05f) | Sdf.Capsule(0.5f, 0.36f, 0.5f, 0.5f, 0.05f) | Sdf.Capsule(-0.5f, 0.5f, 0.5f, 0.5f, 0.05f);
        shape |= Sdf.Capsule(0.45f, 0.5f, 0.74f, 0.84f, 0.035f);
        return new PictureCanvas().Glyph(shape, White);
    }

    /// <summary>
    /// Both waves share one centre and span 0.85 radians, about 49 degrees, to either side of
    /// straight right.
    /// </summary>
    public static PictureCanvas SoundOn() =>
        new PictureCanvas().Glyph(Speaker() | Sdf.Arc(-0.12f, 0, 0.3f, 0.06f, -0.85f, 0.85f) | Sdf.Arc(-0.12f, 0, 0.56f, 0.06f, -0.85f, 0.85f), White);

    public static PictureCanvas SoundOff() =>
        new PictureCanvas().Glyph(Speaker() | Sdf.Capsule(0.18f, 0.26f, 0.66f, -0.26f, 0.07f) | Sdf.Capsule(0.18f, -0.26f, 0.66f, 0.26f, 0.07f), White);

    public static PictureCanvas MusicNote() => new PictureCanvas().Glyph(Notes(), White);

    public static PictureCanvas MusicOff()
    {
        var slash = Sdf.Capsule(-0.7f, -0.7f, 0.7f, 0.7f, 0.07f);
        // The notes are cut with a slash grown by 0.07, then the plain slash is added, leaving a
        // gap of 0.07 along each side.
        return new PictureCanvas().Glyph((Notes() - slash.Grow(0.07f)) | slash, White);
    }

    private static PictureShape Speaker() =>
        Sdf.Box(-0.62f, 0, 0.16f, 0.22f, 0.04f)
        | Sdf.Polygon(new Vector2(-0.5f, 0.22f), new Vector2(-0.14f, 0.54f), new Vector2(-0.14f, -0.54f), new Vector2(-0.5f, -0.22f)).Grow(0.03f);

    /// <summary>Two beamed quavers.</summary>
    private static PictureShape Notes()
    {
        // Turned about its own centre, so the head tilts without leaving its place by the stem.
        var head1 = Sdf.Ellipse(-0.36f, -0.48f, 0.23f, 0.16f).Turn(0.45f, new Vector2(-0.36f, -0.48f));
        var head2 = Sdf.Ellipse(0.36f, -0.32f, 0.23f, 0.16f).Turn(0.45f, new Vector2(0.36f, -0.32f));
        var stems = Sdf.Capsule(-0.16f, -0.44f, -0.16f, 0.48f, 0.055f) | Sdf.Capsule(0.56f, -0.28f, 0.56f, 0.66f, 0.055f);
        // The ends at -0.21 and 0.61 line up with the outer edges of the stems (-0.16 - 0.055 and
        // 0.56 + 0.055).
        var beam = Sdf.Polygon(new Vector2(-0.21f, 0.56f), new Vector2(0.61f, 0.74f), new Vector2(0.61f, 0.52f), new Vector2(-0.21f, 0.34f));
        return head1 | head2 | stems | beam;
    }
}
