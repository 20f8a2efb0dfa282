using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Content.CrossPromotion;

/// <summary>
/// Paints a promotion picture of any size: a background shaded per pixel, then layers of
/// distance shapes in pixel units (y down), each with one pixel of soft edge.
/// </summary>
internal sealed class PromoPainter
{
    private readonly int _width, _height;
    private readonly Color32[] _pixels;

    public PromoPainter(int width, int height, Func<float, float, Color32> background)
    {
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            _pixels[y * width + x] = background((x + 0.5f) / width, (y + 0.5f) / height);
    }

    public PromoPainter Add(PictureShape shape, Color32 colour)
    {
        for (var y = 0; y < _height; y++)
        for (var x = 0; x < _width; x++)
        {
            var cover = Math.Clamp(0.5f - shape.At(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            if (cover <= 0f) continue;
            ref var under = ref _pixels[y * _width + x];
            under = Color32.Lerp(under, colour.WithAlpha(255), cover * colour.A / 255f);
        }
        return this;
    }

    /// <summary>A shape drawn in picture units (-1..1, y up) placed at a centre with a radius in pixels.</summary>
    public PromoPainter Add(PictureShape shape, Color32 colour, Vector2 centre, float radius) =>
        Add(Place(shape, centre, radius), colour);

    /// <summary>Text in block letters with a soft drop shadow, its top-left corner at the origin.</summary>
    public PromoPainter Text(string text, Vector2 origin, float dot, Color32 colour)
    {
        Add(BlockLetters.Text(text, origin + new Vector2(dot * 0.35f), dot).Grow(dot * 0.15f), new Color32(0, 0, 0, 130));
        return Add(BlockLetters.Text(text, origin, dot), colour);
    }

    /// <summary>Text centred on a point.</summary>
    public PromoPainter TextCentred(string text, Vector2 centre, float dot, Color32 colour) =>
        Text(text, centre - new Vector2(BlockLetters.WidthInDots(text), BlockLetters.HeightInDots) * dot * 0.5f, dot, colour);

    public TextureData Finish(string name) => new(name, _width, _height, _pixels);

    public static PictureShape Place(PictureShape shape, Vector2 centre, float radius) =>
        new(p => shape.At(new Vector2((p.X - centre.X) / radius, (centre.Y - p.Y) / radius)) * radius);
}
