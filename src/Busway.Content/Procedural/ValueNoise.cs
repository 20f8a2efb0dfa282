namespace Busway.Content.Procedural;

/// <summary>
/// Smooth seeded noise on a lattice that wraps every <see cref="Period"/> cells, so textures
/// made from it tile without seams. Values lie in [0, 1].
/// </summary>
public sealed class ValueNoise
{
    private readonly float[] _lattice;

    public ValueNoise(ulong seed, int period = 256)
    {
        Period = Math.Max(1, period);
        _lattice = new float[Period * Period];
        var rng = new Rng(seed);
        for (var i = 0; i < _lattice.Length; i++) _lattice[i] = rng.NextFloat();
    }

    public int Period { get; }

    /// <summary>Noise at (x, y) in lattice cells, wrapping every <see cref="Period"/> cells.</summary>
    public float Sample(float x, float y) => Sample(x, y, Period, Period, 0);

    /// <summary>Noise that wraps every <paramref name="wrap"/> cells both ways; <paramref name="shift"/> picks another part of the lattice.</summary>
    public float Sample(float x, float y, int wrap, int shift) => Sample(x, y, wrap, wrap, shift);

    /// <summary>Noise that wraps every <paramref name="wrapX"/> cells across and <paramref name="wrapY"/> down (streaks, grain).</summary>
    public float Sample(float x, float y, int wrapX, int wrapY, int shift)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = At(x0, y0, wrapX, wrapY, shift);
        var b = At(x0 + 1, y0, wrapX, wrapY, shift);
        var c = At(x0, y0 + 1, wrapX, wrapY, shift);
        var d = At(x0 + 1, y0 + 1, wrapX, wrapY, shift);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Several octaves: <paramref name="cells"/> lattice cells across the first, each next one
    /// twice as fine and <paramref name="gain"/> as strong. Each octave wraps at u, v = 1, so a
    /// texture filled over [0, 1) tiles.
    /// </summary>
    public float Fractal(float u, float v, int cells, int octaves, float gain = 0.5f)
    {
        float sum = 0, weight = 0, amp = 1;
        var freq = cells;
        for (var o = 0; o < octaves; o++)
        {
            sum += Sample(u * freq, v * freq, freq, o * 61) * amp;
            weight += amp;
            amp *= gain;
            freq *= 2;
        }
        return sum / weight;
    }

    private float At(int x, int y, int wrapX, int wrapY, int shift)
    {
        x %= wrapX;
        y %= wrapY;
        if (x < 0) x += wrapX;
        if (y < 0) y += wrapY;
        x = (x + shift) % Period;
        y = (y + shift * 3) % Period;
        return _lattice[y * Period + x];
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
