using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// Mono samples being mixed at 44.1 kHz. A looping buffer wraps whatever runs past its end
/// back to its start, so echoes and tails of a loop join it seamlessly.
/// </summary>
internal sealed class SoundBuffer
{
    public const int Rate = 44100;

    public SoundBuffer(float seconds, bool loop = false)
    {
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * Rate))];
        Loop = loop;
    }

    public SoundBuffer(int length, bool loop)
    {
        Samples = new float[Math.Max(1, length)];
        Loop = loop;
    }

    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;
    public float Seconds => (float)Length / Rate;

    public static int ToSamples(float seconds) => (int)MathF.Round(seconds * Rate);

    public void Add(int index, float value)
    {
        if (Loop)
        {
            index %= Samples.Length;
            if (index < 0) index += Samples.Length;
            Samples[index] += value;
        }
        else if ((uint)index < (uint)Samples.Length)
        {
            Samples[index] += value;
        }
    }

    /// <summary>Mixes <paramref name="source"/> in from <paramref name="start"/> samples, scaled by <paramref name="gain"/>.</summary>
    public void Mix(float[] source, int start, float gain)
    {
        if (!Loop)
        {
            var from = Math.Max(0, -start);
            var to = Math.Min(source.Length, Samples.Length - start);
            for (var i = from; i < to; i++) Samples[start + i] += source[i] * gain;
            return;
        }
        for (var i = 0; i < source.Length; i++) Add(start + i, source[i] * gain);
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public float Rms()
    {
        double sum = 0;
        foreach (var s in Samples) sum += s * s;
        return (float)Math.Sqrt(sum / Samples.Length);
    }

    public void Scale(float k)
    {
        for (var i = 0; i < Samples.Length; i++) Samples[i] *= k;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public SoundBuffer Normalise(float peak)
    {
        var p = Peak();
        if (p > 1e-9f) Scale(peak / p);
        return this;
    }

    public AudioClip ToClip(string name, float peak)
    {
        Normalise(peak);
        if (!Loop)
        {
            // Whatever is still sounding at the very end comes down over a few milliseconds instead of clicking off.
            var fade = Math.Min(Samples.Length, ToSamples(0.004f));
            for (var i = 0; i < fade; i++) Samples[Samples.Length - 1 - i] *= (float)i / fade;
        }
        return new AudioClip(name, Samples, Rate);
    }
}
