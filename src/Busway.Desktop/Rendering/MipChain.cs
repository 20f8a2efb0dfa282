using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A picture's mipmaps made on the processor, every level after the first the 2×2 average of the
/// one before: across, then down, each pair rounded half up, as the software GPU's own mipmap
/// drawing rounds them, so the levels come out bit for bit as it would make them. It makes them
/// by drawing each level into the next with a wait for its threads each time, 3–10 ms a picture;
/// this takes well under one. Only for sides that halve evenly to 1 or to 3 and then 1 (powers of
/// two, and three times them): a level of any other odd side is sampled between texels by the
/// GPU, with its own weights.
/// </summary>
public static class MipChain
{
    /// <summary>Whether the levels of a <paramref name="width"/>×<paramref name="height"/> picture are made here.</summary>
    public static bool Covers(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == 1 && height == 1)) return false;
        for (int w = width, h = height, level = 1; level < Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            if (!Halves(w) || !Halves(h)) return false;
        return true;
    }

    /// <summary>
    /// A side whose next level the GPU reads at whole or half texels: an even one (pairs), 1 (its
    /// one texel) or 3 (to 1: its middle texel, exactly).
    /// </summary>
    private static bool Halves(int side) => side % 2 == 0 || side is 1 or 3;

    /// <summary>The two texels of a side the next level's texel <paramref name="i"/> is made from.</summary>
    private static (int, int) Sources(int side, int i) => side switch
    {
        1 => (0, 0),
        3 => (1, 1),
        _ => (2 * i, 2 * i + 1),
    };

    /// <summary>Levels down to 1×1, the picture itself first.</summary>
    public static int Levels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>Bytes of every level one after the other, four a pixel.</summary>
    public static int Bytes(int width, int height)
    {
        var bytes = 0;
        for (int w = width, h = height, level = 0; level < Levels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h * 4;
        return bytes;
    }

    /// <summary>Writes every level of <paramref name="pixels"/> (row 0 first) into <paramref name="into"/>, <see cref="Bytes"/> long.</summary>
    public static void Write(ReadOnlySpan<Color32> pixels, int width, int height, Span<byte> into)
    {
        var level0 = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels);
        level0.CopyTo(into);
        var from = 0;
        var to = level0.Length;
        int w = width, h = height;
        for (var level = 1; level < Levels(width, height); level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var source = into.Slice(from, w * h * 4);
            var target = into.Slice(to, nw * nh * 4);
            for (var y = 0; y < nh; y++)
            {
                var (y0, y1) = Sources(h, y);
                var row0 = y0 * w;
                var row1 = y1 * w;
                for (var x = 0; x < nw; x++)
                {
                    var (x0, x1) = Sources(w, x);
                    var t = (y * nw + x) * 4;
                    for (var c = 0; c < 4; c++)
                    {
                        var top = (source[(row0 + x0) * 4 + c] + source[(row0 + x1) * 4 + c] + 1) >> 1;
                        var bottom = (source[(row1 + x0) * 4 + c] + source[(row1 + x1) * 4 + c] + 1) >> 1;
                        target[t + c] = (byte)((top + bottom + 1) >> 1);
                    }
                }
            }
            from = to;
            to += nw * nh * 4;
            (w, h) = (nw, nh);
        }
    }
}
