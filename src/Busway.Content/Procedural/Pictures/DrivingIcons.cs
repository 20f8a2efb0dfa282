/*
 * Draws the driving glyphs from joined and cut shapes, each on a fresh canvas. All but the hand
 * are merged into a single shape and painted once. The hand is painted in several overlapping
 * pieces, where the order of the calls decides what lies on top. The pedals use a light grey
 * instead of white.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The driving controls and hints: steering wheel, pedals, horn, camera and the pointing hand.</summary>
internal static class DrivingIcons
{
    private static readonly Color32 White = Color32.White;
    private static readonly Color32 PedalGrey = new(226, 230, 236);

    public static PictureCanvas SteeringWheel()
    {
        // The spokes start at the hub's centre and their rounded ends run into the rim, so the
        // joined shape has no seams.
        var wheel = Sdf.Ring(0, 0, 0.7f, 0.1f) | Sdf.Circle(0, 0, 0.2f)
            | Sdf.Capsule(-0.66f, 0.08f, 0, 0, 0.085f) | Sdf.Capsule(0.66f, 0.08f, 0, 0, 0.085f) | Sdf.Capsule(0, -0.66f, 0, 0, 0.085f);
        return new PictureCanvas().Glyph(wheel, White);
    }

    /// <summary>The accelerator: a tall ribbed pedal on its hinge.</summary>
    public static PictureCanvas Accelerator()
    {
        var pedal = Sdf.Box(0, 0.08f, 0.32f, 0.72f, 0.14f);
        // Five grooves from -0.36 to 0.44. They are 0.2 wide to each side against the pedal's
        // 0.32, so the rim stays whole and holds the ribs together.
        for (var i = 0; i < 5; i++) pedal -= Sdf.Box(0, -0.36f + i * 0.2f, 0.2f, 0.035f, 0.03f);
        // Its top at -0.73 stays 0.09 below the pedal's edge at -0.64, so the hinge reads as a
        // separate piece. The brake keeps the same gap.
        var hinge = Sdf.Box(0, -0.8f, 0.2f, 0.07f, 0.03f);
        return new PictureCanvas().Glyph(pedal | hinge, PedalGrey);
    }

    /// <summary>The brake: a wide ribbed pedal.</summary>
    public static PictureCanvas Brake()
    {
        var pedal = Sdf.Box(0, 0.05f, 0.66f, 0.44f, 0.14f);
        for (var i = 0; i < 3; i++) pedal -= Sdf.Box(0, -0.2f + i * 0.2f, 0.5f, 0.035f, 0.03f);
        var hinge = Sdf.Box(0, -0.55f, 0.25f, 0.07f, 0.03f);
        return new PictureCanvas().Glyph(pedal | hinge, PedalGrey);
    }

    public static PictureCanvas Horn()
    {
        // A squeeze horn: rubber bulb, brass tube, flared bell, and a blast line.
        var bulb = Sdf.Circle(-0.56f, 0.02f, 0.27f);
        var collar = Sdf.Box(-0.26f, 0.02f, 0.06f, 0.13f, 0.02f);
        var tube = Sdf.Capsule(-0.22f, 0.02f, 0.3f, 0.02f, 0.065f);
        // The narrow end, from -0.04 to 0.08, matches the thickness of the tube it grows out of,
        // so moving the tube up or down means moving these points too.
        var bell = Sdf.Polygon(new Vector2(0.22f, 0.08f), new Vector2(0.72f, 0.4f), new Vector2(0.72f, -0.36f), new Vector2(0.22f, -0.04f)).Grow(0.03f);
        return new PictureCanvas().Glyph(bulb | collar | tube | bell, White);
    }

    public static PictureCanvas Camera()
    {
        var body = Sdf.Box(0, -0.12f, 0.78f, 0.48f, 0.1f) | Sdf.Box(-0.26f, 0.4f, 0.24f, 0.14f, 0.05f);
        var lensCut = Sdf.Circle(0, -0.12f, 0.34f);
        var flash = Sdf.Box(0.52f, 0.18f, 0.11f, 0.06f, 0.02f);
        // The lens goes in after the cut: a disc of 0.22 inside a hole of 0.34 leaves a ring of
        // 0.12 around it.
        var shape = (body - lensCut - flash) | Sdf.Circle(0, -0.12f, 0.22f);
        return new PictureCanvas().Glyph(shape, White);
    }

    /// <summary>A hand pointing up, for the tutorial's hints.</summary>
    public static PictureCanvas Hand()
    {
        // The pieces are painted separately, so each keeps its own outline and the fingers stay
        // distinct; joined into one shape they would merge into a blob.
        var c = new PictureCanvas();
        c.Glyph(Sdf.Box(0.1f, -0.74f, 0.3f, 0.1f, 0.03f), White);
        c.Glyph(Sdf.Box(0.1f, -0.28f, 0.38f, 0.36f, 0.16f), White);
        c.Glyph(Sdf.Capsule(-0.42f, -0.28f, -0.58f, 0.02f, 0.11f), White);
        c.Glyph(Sdf.Capsule(0.36f, -0.05f, 0.36f, 0.1f, 0.11f), White);
        c.Glyph(Sdf.Capsule(0.14f, -0.02f, 0.14f, 0.18f, 0.12f), White);
        // Painted last so that the pointing finger lies over the palm and the edge of its
        // neighbour. Its lower end at -0.1 is inside the palm, whose top is at 0.08.
        c.Glyph(Sdf.Capsule(-0.1f, -0.1f, -0.1f, 0.76f, 0.13f), White);
        return c;
    }
}
