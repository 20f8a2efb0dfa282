using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Tutorial;

/// <summary>Which way a pointing hand's finger points on the screen.</summary>
public enum PointDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The tutorial's pictures, drawn once in code: a white-gloved pointing hand with a dark outline
/// (readable over sky, road and controls alike) in the four directions.
/// </summary>
public static class TutorialPictures
{
    private const int HandSize = 128;

    private static readonly TextureData[] Hands =
    {
        DrawHand("HandUp", PointDirection.Up),
        DrawHand("HandDown", PointDirection.Down),
        DrawHand("HandLeft", PointDirection.Left),
        DrawHand("HandRight", PointDirection.Right),
    };

    public static TextureData Hand(PointDirection direction) => Hands[(int)direction];

    /// <summary>The unit vector a direction points along on the screen (y grows downwards).</summary>
    public static Vector2 ScreenVector(PointDirection direction) => direction switch
    {
        PointDirection.Up => new Vector2(0, -1),
        PointDirection.Down => new Vector2(0, 1),
        PointDirection.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>
    /// Signed distance to the glove's outline (negative inside) at a point of the hand's own
    /// space: x right, y up, the finger pointing up along +y, about -1..1 across.
    /// </summary>
    private static float GloveDistance(Vector2 p)
    {
        var finger = Capsule(p, new Vector2(-0.08f, -0.05f), new Vector2(-0.08f, 0.78f), 0.14f);
        var fist = RoundedBox(p - new Vector2(0.06f, -0.34f), new Vector2(0.3f, 0.26f), 0.16f);
        var thumb = Capsule(p, new Vector2(-0.32f, -0.42f), new Vector2(-0.46f, -0.1f), 0.12f);
        var knuckles = MathF.Min(Circle(p, new Vector2(0.16f, -0.08f), 0.15f), Circle(p, new Vector2(0.34f, -0.16f), 0.13f));
        return MathF.Min(MathF.Min(finger, fist), MathF.Min(thumb, knuckles));
    }

    private static float CuffDistance(Vector2 p) => RoundedBox(p - new Vector2(0.06f, -0.74f), new Vector2(0.27f, 0.13f), 0.05f);

    private static TextureData DrawHand(string name, PointDirection direction)
    {
        var glove = new Color32(252, 250, 246);
        var crease = new Color32(200, 196, 190);
        var cuff = new Color32(255, 176, 0);
        var outline = new Color32(24, 26, 34);
        const float border = 0.07f;
        var pixels = new Color32[HandSize * HandSize];
        for (var j = 0; j < HandSize; j++)
        {
            for (var i = 0; i < HandSize; i++)
            {
                // Four samples per pixel smooth the edges.
                float r = 0, g = 0, b = 0, a = 0;
                for (var s = 0; s < 4; s++)
                {
                    var sx = (i + (s & 1) * 0.5f + 0.25f) / HandSize * 2f - 1f;
                    var sy = 1f - (j + (s >> 1) * 0.5f + 0.25f) / HandSize * 2f;
                    var p = ToHandSpace(new Vector2(sx, sy), direction) * 1.08f;
                    var dg = GloveDistance(p);
                    var dc = CuffDistance(p);
                    var d = MathF.Min(dg, dc);
                    Color32 c;
                    if (d > border) continue;
                    if (d > 0f) c = outline;
                    else if (dc < 0f && dc < dg + 0.02f) c = cuff;
                    else if (MathF.Abs(p.X - 0.2f) < 0.012f && p.Y is > -0.5f and < -0.12f) c = crease;
                    else c = glove;
                    r += c.R;
                    g += c.G;
                    b += c.B;
                    a += 1f;
                }
                if (a == 0f) continue;
                pixels[j * HandSize + i] = new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(255 * a / 4f));
            }
        }
        return new TextureData(name, HandSize, HandSize, pixels);
    }

    /// <summary>Turns a picture point (y up) into the hand's own space, where the finger points up.</summary>
    private static Vector2 ToHandSpace(Vector2 p, PointDirection direction) => direction switch
    {
        PointDirection.Down => new Vector2(-p.X, -p.Y),
        PointDirection.Left => new Vector2(p.Y, -p.X),
        PointDirection.Right => new Vector2(-p.Y, p.X),
        _ => p,
    };

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
