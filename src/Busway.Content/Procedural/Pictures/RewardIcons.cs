/*
 * Builds the reward and progress pictures as stacks of coloured signed-distance shapes, in units
 * where the picture spans -1 to 1 and y points up. Each public method returns a new canvas and
 * rasterises nothing; Pictures calls it when a size is asked for, and GameIcon places the bus on
 * its tile. Layers paint in the order they are added, so outlines come first and highlights last.
 * Pictures can be read back from the disk cache, so a changed drawing needs a higher
 * ProceduralCache.GeneratorVersion to show.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>Cash, coins, stars and the other pictures of rewards and progress, in their own colours.</summary>
internal static class RewardIcons
{
    private static readonly Color32 Gold = new(252, 200, 46);
    private static readonly Color32 GoldLight = new(255, 226, 120);
    private static readonly Color32 GoldDark = new(196, 132, 18);
    private static readonly Color32 GoldDeep = new(150, 96, 10);

    public static PictureCanvas Coin()
    {
        var c = new PictureCanvas();
        c.Add(Sdf.Circle(0, 0, 0.86f), PictureCanvas.Outline);
        c.Add(Sdf.Circle(0, 0, 0.82f), GoldDark);
        // The face sits 0.02 above the rim's centre, leaving 0.08 of dark rim at the top and 0.12
        // at the bottom, which reads as thickness.
        c.Add(Sdf.Circle(0, 0.02f, 0.72f), Gold);
        c.Add(Sdf.Ring(0, 0.02f, 0.6f, 0.025f), GoldDark);
        c.Add(Dollar(0.02f, 1f), GoldDeep);
        // Angles 1.9 to 2.9 put the glint at the upper left, between the engraved ring and the
        // edge of the face.
        c.Add(Sdf.Arc(0, 0.02f, 0.66f, 0.03f, 1.9f, 2.9f), GoldLight);
        return c;
    }

    public static PictureCanvas Cash()
    {
        var green = new Color32(70, 164, 88);
        var greenDark = new Color32(40, 116, 58);
        var greenLight = new Color32(160, 224, 160);
        var back = Sdf.Box(0.06f, 0.1f, 0.78f, 0.44f, 0.06f).Turn(0.22f);
        var front = Sdf.Box(-0.04f, -0.12f, 0.8f, 0.46f, 0.06f);
        var c = new PictureCanvas();
        c.Add(back.Grow(0.05f), PictureCanvas.Outline).Add(back, greenDark);
        // The front note's outline goes over the back note, so a dark edge separates the two.
        c.Add(front.Grow(0.05f), PictureCanvas.Outline).Add(front, green);
        c.Add(Sdf.Box(-0.04f, -0.12f, 0.66f, 0.33f, 0.04f).Rim(0.018f), greenLight);
        c.Add(Sdf.Circle(-0.04f, -0.12f, 0.24f), greenLight);
        // Dollar centres itself on x = 0, so Move brings it to the front note's centre at -0.04.
        c.Add(Dollar(-0.12f, 0.55f).Move(-0.04f, 0), greenDark);
        return c;
    }

    public static PictureCanvas Star()
    {
        var star = StarShape();
        // The highlight is intersected with the star shrunk by 0.12, which keeps it clear of the
        // edge.
        return new PictureCanvas()
            .Add(star.Grow(0.07f), PictureCanvas.Outline)
            .Add(star.Grow(0.04f), GoldDark)
            .Add(star, Gold)
            .Add(Sdf.Star(-0.05f, 0.1f, 0.37f, 0.16f) & star.Grow(-0.12f), GoldLight);
    }

    public static PictureCanvas StarEmpty()
    {
        // Rim leaves the middle transparent, and the outline follows the band on its inner side
        // too.
        var rim = StarShape().Rim(0.055f);
        return new PictureCanvas().Glyph(rim, new Color32(235, 235, 235), 0.04f);
    }

    public static PictureCanvas Lock()
    {
        var steel = new Color32(196, 200, 206);
        // The legs start where the half ring ends, at x = -0.32 and 0.32, and run below the body's
        // top edge at 0.08, so the body painted later hides their ends.
        var shackle = Sdf.Arc(0, 0.2f, 0.32f, 0.085f, 0f, MathF.PI) | Sdf.Capsule(-0.32f, 0.2f, -0.32f, -0.05f, 0.085f) | Sdf.Capsule(0.32f, 0.2f, 0.32f, -0.05f, 0.085f);
        var body = Sdf.Box(0, -0.34f, 0.56f, 0.42f, 0.09f);
        var keyhole = Sdf.Circle(0, -0.25f, 0.1f) | Sdf.Polygon(new Vector2(-0.06f, -0.28f), new Vector2(0.06f, -0.28f), new Vector2(0.1f, -0.56f), new Vector2(-0.1f, -0.56f));
        return new PictureCanvas()
            .Add(shackle.Grow(0.05f), PictureCanvas.Outline).Add(shackle, steel)
            .Add(body.Grow(0.05f), PictureCanvas.Outline).Add(body, Gold)
            .Add(Sdf.Box(0, -0.1f, 0.5f, 0.04f, 0.02f), GoldLight)
            .Add(keyhole, GoldDeep);
    }

    public static PictureCanvas Gift()
    {
        var red = new Color32(220, 50, 60);
        var redDark = new Color32(170, 30, 44);
        var box = Sdf.Box(0, -0.3f, 0.6f, 0.44f, 0.04f);
        var lid = Sdf.Box(0, 0.22f, 0.7f, 0.13f, 0.04f);
        // Each loop turns about its own centre; the default pivot would swing it around the middle
        // of the picture.
        var bow = Sdf.Ellipse(-0.22f, 0.5f, 0.22f, 0.13f).Turn(0.45f, new Vector2(-0.22f, 0.5f)) | Sdf.Ellipse(0.22f, 0.5f, 0.22f, 0.13f).Turn(-0.45f, new Vector2(0.22f, 0.5f));
        var c = new PictureCanvas();
        // Growing the union gives one outer outline, with no dark lines where box, lid and bow
        // meet.
        c.Add((box | lid | bow).Grow(0.05f), PictureCanvas.Outline);
        c.Add(box, red).Add(lid, redDark);
        c.Add(Sdf.Box(0, -0.1f, 0.1f, 0.45f), Gold).Add(bow, Gold).Add(Sdf.Circle(0, 0.4f, 0.09f), GoldDark);
        return c;
    }

    public static PictureCanvas Heart()
    {
        // The circles cross at x = 0 at about 0.40 and 0.00; the triangle's top at 0.06 covers the
        // lower crossing, so no hole opens under the notch.
        var heart = Sdf.Circle(-0.31f, 0.2f, 0.37f) | Sdf.Circle(0.31f, 0.2f, 0.37f) | Sdf.Polygon(new Vector2(-0.64f, 0.06f), new Vector2(0.64f, 0.06f), new Vector2(0, -0.72f));
        return new PictureCanvas().Glyph(heart, new Color32(232, 52, 64)).Add(Sdf.Ellipse(-0.34f, 0.3f, 0.14f, 0.09f).Turn(0.6f, new Vector2(-0.34f, 0.3f)), new Color32(255, 150, 156));
    }

    public static PictureCanvas Clock()
    {
        var dark = new Color32(40, 44, 52);
        var c = new PictureCanvas().Glyph(Sdf.Circle(0, 0, 0.8f), Color32.White);
        c.Add(Sdf.Ring(0, 0, 0.72f, 0.05f), dark);
        for (var i = 0; i < 12; i++)
        {
            var a = MathF.Tau * i / 12;
            var (s, co) = MathF.SinCos(a);
            c.Add(Sdf.Capsule(co * 0.56f, s * 0.56f, co * 0.6f, s * 0.6f, 0.025f), dark);
        }
        c.Add(Sdf.Capsule(0, 0, 0, 0.46f, 0.05f) | Sdf.Capsule(0, 0, 0.32f, -0.12f, 0.05f), dark);
        return c.Add(Sdf.Circle(0, 0, 0.07f), new Color32(220, 50, 50));
    }

    /// <summary>A bus seen from the side, as on the bus-shop button.</summary>
    public static PictureCanvas Bus()
    {
        var body = Sdf.Box(0, 0.08f, 0.86f, 0.42f, 0.12f);
        var windows = Sdf.Box(-0.42f, 0.2f, 0.18f, 0.14f, 0.03f) | Sdf.Box(-0.02f, 0.2f, 0.18f, 0.14f, 0.03f) | Sdf.Box(0.48f, 0.12f, 0.22f, 0.22f, 0.04f);
        var wheelCuts = Sdf.Circle(-0.48f, -0.34f, 0.22f) | Sdf.Circle(0.5f, -0.34f, 0.22f);
        var wheels = Sdf.Circle(-0.48f, -0.34f, 0.15f) | Sdf.Circle(0.5f, -0.34f, 0.15f);
        // Minus binds tighter than |, so the wheels are added after the cuts and survive them.
        // Windows are real holes that show the background, such as the icon's tile. The 0.07 gap
        // around each wheel is filled by the outline, which grows 0.05 from both sides.
        return new PictureCanvas().Glyph(body - windows - wheelCuts | wheels, Color32.White);
    }

    /// <summary>The star both rating pictures share, so a filled one can replace an empty one in place.</summary>
    private static PictureShape StarShape() => Sdf.Star(0, 0.03f, 0.78f, 0.33f).Grow(0.03f);

    /// <summary>A dollar sign: an S of two arcs with a bar through it.</summary>
    private static PictureShape Dollar(float y, float size)
    {
        var r = 0.17f * size;
        var w = 0.055f * size;
        var top = Sdf.Arc(0, y + r, r, w, 0.35f, 3f * MathF.PI / 2f);
        // The end angle may pass a full turn because Arc measures from its start. This one stops
        // at about 70 degrees, close enough to the top arc's end at (0, y) for the round ends to
        // overlap.
        var bottom = Sdf.Arc(0, y - r, r, w, 3.49f, 3.49f + 4.36f - 0.35f);
        var bar = Sdf.Capsule(0, y - 0.48f * size, 0, y + 0.48f * size, 0.04f * size);
        return top | bottom | bar;
    }
}
