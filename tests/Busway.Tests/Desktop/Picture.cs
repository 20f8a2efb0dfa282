using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Tests.Desktop;

/// <summary>A PNG read back into pixels (raylib's loader needs no window).</summary>
internal sealed unsafe class Picture
{
    private Picture(int width, int height, Color32[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    public Color32 this[int x, int y] => Pixels[y * Width + x];

    public static Picture Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width == 0) throw new InvalidDataException($"{path} is not a picture raylib can read");
            var colors = Raylib.LoadImageColors(image);
            var pixels = new Color32[image.Width * image.Height];
            for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Distinct colours, counting each channel in steps of 4 so dithering does not inflate it.</summary>
    public int DistinctColours() => Pixels.Select(p => (p.R >> 2, p.G >> 2, p.B >> 2)).Distinct().Count();

    /// <summary>The colour (in steps of 16 per channel) that covers most of the picture, and the share it covers.</summary>
    public (Color32 colour, float share) CommonestColour()
    {
        var top = Pixels.GroupBy(p => (p.R >> 4, p.G >> 4, p.B >> 4)).MaxBy(g => g.Count())!;
        var (r, g, b) = top.Key;
        return (new Color32((byte)(r << 4), (byte)(g << 4), (byte)(b << 4)), top.Count() / (float)Pixels.Length);
    }

    /// <summary>Pixels in the rectangle for which <paramref name="match"/> holds.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (match(this[x, y])) n++;
        return n;
    }

    public static bool Reddish(Color32 c) => c.R > 90 && c.R > c.G * 2 && c.R > c.B * 2;
    public static bool Bluish(Color32 c) => c.B > 90 && c.B > c.R * 1.6 && c.B > c.G * 1.3;
}
