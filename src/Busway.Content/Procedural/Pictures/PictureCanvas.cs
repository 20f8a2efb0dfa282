using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// Draws a picture as layers of signed-distance shapes, each in one colour, over a transparent
/// background. Edges get one pixel of anti-aliasing from the distance itself, so pictures stay
/// crisp at any size they are rendered at.
/// </summary>
internal sealed class PictureCanvas
{
    private readonly List<(PictureShape PictureShape, Color32 Colour)> _layers = new();

    /// <summary>The soft outline drawn behind glyphs so they read on any background.</summary>
    public static readonly Color32 Outline = new(0, 0, 0, 150);

    public PictureCanvas Add(PictureShape shape, Color32 colour)
    {
        _layers.Add((shape, colour));
        return this;
    }

    /// <summary>Draws another picture's layers over this one, scaled about the centre.</summary>
    public PictureCanvas Then(PictureCanvas other, float scale = 1f)
    {
        foreach (var (shape, colour) in other._layers) _layers.Add((shape.Scale(scale), colour));
        return this;
    }

    /// <summary>A glyph in <paramref name="colour"/> with a dark outline around it.</summary>
    public PictureCanvas Glyph(PictureShape shape, Color32 colour, float outline = 0.05f)
    {
        Add(shape.Grow(outline), Outline);
        return Add(shape, colour);
    }

    public TextureData Render(string name, int size)
    {
        const int block = 8;
        var scale = size / 2f; // pixels per picture unit
        var premultiplied = new Vector4[size * size];
        var coverage = new float[size * size];
        var blockReach = (block * 0.7072f + 1f) / scale;
        foreach (var (shape, colour) in _layers)
        {
            Array.Clear(coverage);
            for (var by = 0; by < size; by += block)
            for (var bx = 0; bx < size; bx += block)
            {
                var w = Math.Min(block, size - bx);
                var h = Math.Min(block, size - by);
                var centre = ToPicture(bx + w / 2f, by + h / 2f, scale);
                var d = shape.At(centre);
                if (d > blockReach) continue;
                if (d < -blockReach)
                {
                    for (var y = by; y < by + h; y++)
                        Array.Fill(coverage, 1f, y * size + bx, w);
                    continue;
                }
                for (var y = by; y < by + h; y++)
                for (var x = bx; x < bx + w; x++)
                {
                    var dist = shape.At(ToPicture(x + 0.5f, y + 0.5f, scale)) * scale;
                    coverage[y * size + x] = Math.Clamp(0.5f - dist, 0f, 1f);
                }
            }
            var src = new Vector4(colour.R, colour.G, colour.B, 255f) * (colour.A / 255f);
            for (var i = 0; i < coverage.Length; i++)
            {
                var a = coverage[i];
                if (a <= 0f) continue;
                var s = src * a;
                premultiplied[i] = s + premultiplied[i] * (1f - s.W / 255f);
            }
        }
        var pixels = new Color32[size * size];
        for (var i = 0; i < pixels.Length; i++)
        {
            var p = premultiplied[i];
            if (p.W <= 0.5f)
            {
                pixels[i] = Color32.Clear;
                continue;
            }
            var k = 255f / p.W;
            pixels[i] = new Color32(ToByte(p.X * k), ToByte(p.Y * k), ToByte(p.Z * k), ToByte(p.W));
        }
        return new TextureData(name, size, size, pixels, repeat: false);
    }

    private static Vector2 ToPicture(float px, float py, float scale) => new(px / scale - 1f, 1f - py / scale);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
