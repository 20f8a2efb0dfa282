using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A picture's mipmaps made on the processor, every level after the first the 2×2 average of the
/// one before: across, then down, each pair rounded half up, as the software GPU's own mipmap
/// drawing rounds them, so the levels come out bit for bit as it would make them. It makes them
/// by drawing each level into the next with a wait for its threads each time, 3–10 ms a picture;
/// this takes well under one. Only for sides that halve evenly to 1 (powers of two): a level of
/// odd side is sampled between texels by the GPU, with its own weights.
/// </summary>
public static class MipChain
{
    /// <summary>Whether the levels of a <paramref name="width"/>×<paramref name="height"/> picture are made here.</summary>
    public static bool Covers(int width, int height) =>
        width > 0 && height > 0 && (width > 1 || height > 1) && BitOperations.IsPow2(width) && BitOperations.IsPow2(height);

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
                // A side already 1 repeats its one texel, as the GPU's clamped read does.
                var row0 = Math.Min(2 * y, h - 1) * w;
                var row1 = Math.Min(2 * y + 1, h - 1) * w;
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min(2 * x + 1, w - 1);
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
