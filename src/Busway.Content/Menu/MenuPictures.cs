/*
 * Maps picture names to the functions that make them; nothing is drawn until Get first asks for a
 * name, and later calls share that texture. Tiles and tick boxes go through Draw, which asks a
 * shader for the colour of each pixel. The shaders measure signed distances to shapes, turn them
 * into coverage with Cover and stack the layers with Over. The background fills its own pixel
 * array, while the coin and the lock come from Pictures. Drawing must give the same result each
 * time, because the catalogue may run a factory again to restore a picture's pixels.
 */
using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Game.Scenes;

namespace Busway.Content.Menu;

/// <summary>
/// The menu's own pictures, drawn at load time: the level tile states, the consent tick boxes
/// and the menu background, drawn with smooth edges from distance functions so they stay clean
/// when the canvas scales them; the coin and the lock are the game's interface pictures.
/// </summary>
public static class MenuPictures
{
    public const string LevelOpen = "LevelOpen";
    public const string LevelCleared = "LevelCleared";
    public const string LevelLocked = "LevelLocked";
    public const string TickBox = "TickBox";
    public const string TickBoxTicked = "TickBoxTicked";
    public const string Background = "MenuBackground";

    /// <summary>The game's interface coin and lock, under the menu's names.</summary>
    public const string Coin = "Coin";
    public const string Lock = "Lock";

    private static readonly Color32 Orange = InterfaceColours.Accent;
    private static readonly Color32 Green = new(52, 168, 96);
    private static readonly Color32 Slate = new(72, 78, 94);
    private static readonly Color32 Ink = new(24, 28, 38);

    /// <summary>
    /// The lambdas read the colours only when a picture is built, and Add throws if a name is
    /// registered twice.
    /// </summary>
    public static AssetCatalogue<TextureData> Catalogue { get; } = new AssetCatalogue<TextureData>("menu picture")
        .Add(LevelOpen, () => Tile(LevelOpen, Orange, PlayMark))
        .Add(LevelCleared, () => Tile(LevelCleared, Green, TickMark))
        .Add(LevelLocked, () => Tile(LevelLocked, Slate, LockMark))
        .Add(TickBox, () => Box(TickBox, ticked: false))
        .Add(TickBoxTicked, () => Box(TickBoxTicked, ticked: true))
        .Add(Background, BackgroundPicture)
        .Add(Coin, static () => Pictures.Get("Coin"))
        .Add(Lock, static () => Pictures.Get("Lock"));

    /// <summary>
    /// The texture is shared by its users, so treat it as read-only; an unknown name throws.
    /// </summary>
    public static TextureData Get(string name) => Catalogue.Get(name);

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Rasterises a picture whose colour at each point (coordinates 0..1, y down) the shader gives.</summary>
    private static TextureData Draw(string name, int width, int height, Func<Vector2, Color32> shader)
    {
        // Rows are stored top to bottom, and each pixel is sampled at its centre: the first of 128
        // columns is at 0.5 / 128. Both axes run 0 to 1 whatever the size, so shapes keep their
        // proportions only in square pictures.
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            pixels[y * width + x] = shader(new Vector2((x + 0.5f) / width, (y + 0.5f) / height));
        return new TextureData(name, width, height, pixels);
    }

    /// <summary>Coverage of a shape from its signed distance (negative inside), about one pixel of soft edge.</summary>
    private static float Cover(float distance, float pixel = 1f / 128f) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    /// <summary>
    /// Shrinks the box by the radius, measures the distance to that core and takes the radius off
    /// again, which rounds the corners. At the centre of a box with half size 0.45 and radius 0.14,
    /// q is -0.31 on both axes and the result is -0.45, the distance to the nearest side.
    /// </summary>
    private static float RoundedBox(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// Clamping t keeps the nearest point between a and b, which gives the stroke round ends. The
    /// width is half the stroke's thickness, and a and b must differ or the division yields NaN.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width;
    }

    /// <summary>
    /// The corners must run anticlockwise as seen on screen (y down), as in PlayMark: top left,
    /// bottom left, right. In the opposite order the edge tests fail for inner points and the shape
    /// is never filled.
    /// </summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Edge(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var inside = Edge(p, a, b) <= 0 && Edge(p, b, c) <= 0 && Edge(p, c, a) <= 0;
        var d = MathF.Min(Segment(p, a, b, 0), MathF.Min(Segment(p, b, c, 0), Segment(p, c, a, 0)));
        return inside ? -d : d;
    }

    /// <summary>
    /// Lays top over under with colours not multiplied by their alpha, hence the division by outA.
    /// The early returns skip uncovered pixels and avoid dividing by zero when both layers are
    /// transparent. Black of alpha 90 at half coverage over a clear pixel gives an alpha of about
    /// 45.
    /// </summary>
    private static Color32 Over(Color32 under, Color32 top, float alpha)
    {
        if (alpha <= 0f) return under;
        var a = top.A / 255f * alpha;
        var outA = a + under.A / 255f * (1 - a);
        if (outA <= 0f) return Color32.Clear;
        byte Mix(byte t, byte u) => (byte)Math.Clamp((t * a + u * (under.A / 255f) * (1 - a)) / outA, 0, 255);
        return new Color32(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B), (byte)(outA * 255));
    }

    private static TextureData Tile(string name, Color32 color, Func<Vector2, Vector2, float, Color32> mark) =>
        Draw(name, 128, 128, p =>
        {
            // The shadow box reaches down to 0.97 and the body only to 0.92, so a dark rim shows
            // mainly along the bottom.
            var shadow = Cover(RoundedBox(p, new Vector2(0.5f, 0.52f), new Vector2(0.45f), 0.14f));
            var c = Over(Color32.Clear, new Color32(0, 0, 0, 90), shadow);
            var body = Cover(RoundedBox(p, new Vector2(0.5f, 0.48f), new Vector2(0.44f), 0.14f));
            // Darkening starts at y = 0.2 and reaches its cap of 25% near y = 0.91, just above the
            // lower edge of the body.
            var shade = Color32.Lerp(color, Color32.Black, Math.Clamp((p.Y - 0.2f) * 0.35f, 0f, 0.25f));
            c = Over(c, shade, body);
            // The mark's unit square lands on x 0.25 to 0.75 and y 0.15 to 0.65. Its colour
            // carries its own coverage as alpha, and the body's coverage then clips it to the
            // tile.
            var m = mark(p, new Vector2(0.5f, 0.4f), 0.5f);
            return Over(c, m, body);
        });

    private static Color32 PlayMark(Vector2 p, Vector2 center, float scale)
    {
        var s = (p - center) / scale + new Vector2(0.5f);
        var d = Triangle(s, new Vector2(0.32f, 0.2f), new Vector2(0.32f, 0.8f), new Vector2(0.82f, 0.5f));
        // The distance was measured in the mark's enlarged space; multiplying by scale brings it
        // back to tile units, so the soft edge stays one pixel wide.
        return Color32.White.WithAlpha((byte)(255 * Cover(d * scale)));
    }

    private static Color32 TickMark(Vector2 p, Vector2 center, float scale)
    {
        var s = (p - center) / scale + new Vector2(0.5f);
        // The smaller of two distances joins the shapes; the strokes share the point (0.42, 0.76),
        // so they meet in a round corner.
        var d = MathF.Min(Segment(s, new Vector2(0.18f, 0.52f), new Vector2(0.42f, 0.76f), 0.08f),
            Segment(s, new Vector2(0.42f, 0.76f), new Vector2(0.84f, 0.26f), 0.08f));
        return Color32.White.WithAlpha((byte)(255 * Cover(d * scale)));
    }

    private static Color32 LockMark(Vector2 p, Vector2 center, float scale)
    {
        var s = (p - center) / scale + new Vector2(0.5f);
        var shackleOuter = Vector2.Distance(s, new Vector2(0.5f, 0.42f)) - 0.24f;
        // Turns the disc of radius 0.24 into a band between radii 0.14 and 0.24. Its middle line
        // has radius 0.19, which is why the straight legs below stand at x = 0.31 and 0.69.
        var ring = MathF.Abs(shackleOuter + 0.05f) - 0.05f;
        // The change from ring to legs at y = 0.45 is hidden by the body, whose top is at 0.44.
        var shackle = s.Y < 0.45f ? ring : MathF.Min(Segment(s, new Vector2(0.31f, 0.42f), new Vector2(0.31f, 0.5f), 0.05f),
            Segment(s, new Vector2(0.69f, 0.42f), new Vector2(0.69f, 0.5f), 0.05f));
        var body = RoundedBox(s, new Vector2(0.5f, 0.66f), new Vector2(0.3f, 0.22f), 0.06f);
        var keyhole = Vector2.Distance(s, new Vector2(0.5f, 0.63f)) - 0.06f;
        // Taking the maximum with the negated keyhole cuts that circle out, so the tile's colour
        // shows through it.
        var d = MathF.Max(MathF.Min(shackle, body), -keyhole);
        return new Color32(236, 238, 242).WithAlpha((byte)(255 * Cover(d * scale)));
    }

    private static TextureData Box(string name, bool ticked) => Draw(name, 96, 96, p =>
    {
        // This picture is 96 pixels wide, so the soft edge is given as 1/96 instead of Cover's
        // default for 128.
        var frame = Cover(RoundedBox(p, new Vector2(0.5f), new Vector2(0.42f), 0.1f), 1f / 96f);
        // The inner box is 0.08 smaller on each side, leaving a white frame nearly 8 pixels wide.
        var inner = Cover(RoundedBox(p, new Vector2(0.5f), new Vector2(0.34f), 0.06f), 1f / 96f);
        var c = Over(Color32.Clear, Color32.White, frame);
        c = Over(c, ticked ? Green : Ink, inner);
        if (!ticked) return c;
        var tick = MathF.Min(Segment(p, new Vector2(0.27f, 0.52f), new Vector2(0.43f, 0.68f), 0.055f),
            Segment(p, new Vector2(0.43f, 0.68f), new Vector2(0.74f, 0.32f), 0.055f));
        return Over(c, Color32.White, Cover(tick, 1f / 96f));
    });

    /// <summary>An evening sky over a city skyline and a road, for the screens without the showroom.</summary>
    private static TextureData BackgroundPicture()
    {
        const int w = 480, h = 270;
        // The seed depends only on the picture's name, so drawing it again gives the same skyline.
        var rng = new Rng(Rng.Seed(Background));
        var skyline = new float[w];
        var x = 0;
        while (x < w)
        {
            // Each building draws its width, height and following gap in that order; adding or
            // moving a draw changes all the buildings after it. Gap columns keep a height of 0 and
            // show sky down to the road.
            var width = 10 + (int)rng.Range(0, 26);
            var height = 0.18f + rng.Range(0f, 0.32f);
            for (var i = x; i < Math.Min(w, x + width); i++) skyline[i] = height;
            x += width + (int)rng.Range(0, 4);
        }
        var pixels = new Color32[w * h];
        var top = new Color32(24, 34, 70);
        var glow = new Color32(236, 120, 70);
        var city = new Color32(20, 22, 36);
        var road = new Color32(38, 40, 48);
        for (var y = 0; y < h; y++)
        {
            var v = y / (float)h;
            for (var i = 0; i < w; i++)
            {
                // The exponent keeps the sky dark for longer: halfway to the horizon only about
                // 22% of the glow is mixed in. From v = 0.8 downwards the road replaces this
                // colour.
                var c = Color32.Lerp(top, glow, MathF.Pow(v / 0.8f, 2.2f));
                // Heights are fractions of the picture measured up from the horizon at 0.8, so a
                // building of 0.3 starts just below v = 0.5.
                if (v > 0.8f - skyline[i] && v < 0.8f)
                {
                    // Windows are 2 by 2 pixels in cells of 6 by 8. Whole-number division gives
                    // the four pixels of a window the same seed, so they light up together. The
                    // grid belongs to the picture, not the building, so a wall can cut a window.
                    c = city;
                    // Lit windows on a regular grid, some of them on.
                    if (i % 6 is 2 or 3 && y % 8 is 3 or 4 && Rng.Seed(string.Empty, (ulong)(i / 6 * 977 + y / 8)) % 5 == 0)
                        c = new Color32(250, 210, 120);
                }
                if (v >= 0.8f)
                {
                    c = road;
                    // The centre line covers the three rows 242 to 244, in dashes of 22 columns
                    // with gaps of 18.
                    if (MathF.Abs(v - 0.9f) < 0.006f && i % 40 < 22) c = new Color32(230, 220, 190);
                }
                pixels[y * w + i] = c;
            }
        }
        return new TextureData(Background, w, h, pixels);
    }
}
