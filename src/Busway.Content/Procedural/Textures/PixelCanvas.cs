using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>A pixel buffer for painting textures, row 0 at the top, finished into a <see cref="TextureData"/>.</summary>
internal sealed class PixelCanvas
{
    public PixelCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Color32[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    public Color32 this[int x, int y]
    {
        get => Pixels[Wrap(y, Height) * Width + Wrap(x, Width)];
        set => Pixels[Wrap(y, Height) * Width + Wrap(x, Width)] = value;
    }

    /// <summary>Sets every pixel from its texture coordinates u, v in [0, 1).</summary>
    public void Fill(Func<float, float, Color32> shade)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            Pixels[y * Width + x] = shade((x + 0.5f) / Width, (y + 0.5f) / Height);
    }

    /// <summary>Blends a colour over a pixel, wrapping at the edges so repeating textures stay seamless.</summary>
    public void Blend(int x, int y, Color32 color, float amount)
    {
        var under = this[x, y];
        this[x, y] = Color32.Lerp(under, color.WithAlpha(under.A), amount * color.A / 255f);
    }

    /// <summary>A filled rectangle, wrapping.</summary>
    public void Rect(int x0, int y0, int x1, int y1, Color32 color)
    {
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            this[x, y] = color;
    }

    public TextureData Finish(string name, bool repeat) => new(name, Width, Height, Pixels, repeat);

    private static int Wrap(int v, int n)
    {
        v %= n;
        return v < 0 ? v + n : v;
    }
}
