using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The bus's own sounds: horn, the looping idle, crashes and bumps.</summary>
internal static class VehicleSounds
{
    // A bus horn: two reedy tones a major third apart.
    private const float HornLow = 312f;
    private const float HornHigh = 390f;

    /// <summary>One press of the horn.</summary>
    public static AudioClip Horn(string name)
    {
        const float length = 0.75f;
        var b = new SoundBuffer(length + 0.05f);
        HornTones(b, SoundBuffer.ToSamples(length), t => Synth.Adsr(t, length, 0.02f, 0.05f, 0.9f, 0.08f));
        return b.ToClip(name, 0.85f);
    }

    /// <summary>
    /// The horn held down: half a second in which both tones and their wobble complete whole
    /// cycles, so it loops without a seam for as long as the button is held.
    /// </summary>
    public static AudioClip HornLoop(string name)
    {
        var b = new SoundBuffer(0.5f, loop: true);
        HornTones(b, b.Length, t => 0.92f + 0.08f * MathF.Sin(MathF.Tau * 4f * t));
        return b.ToClip(name, 0.85f);
    }

    private static void HornTones(SoundBuffer b, int samples, Func<float, float> envelope)
    {
        // Additive, so every partial is a whole multiple of its tone: no filter state to break a loop.
        for (var i = 0; i < samples; i++)
        {
            var t = i / Synth.Rate;
            var s = 0f;
            foreach (var f in new[] { HornLow, HornHigh })
                for (var h = 1; h <= 9; h++)
                    s += MathF.Sin(MathF.Tau * f * h * t + h * 0.7f) * (h % 2 == 1 ? 1f : 0.55f) / h;
            b.Add(i, s * envelope(t));
        }
    }

    /// <summary>
    /// The engine at idle: two seconds of firing pulses at exactly 30 a second over a low
    /// drone of whole-hertz partials, filtered round the loop, so it repeats seamlessly. The
    /// player raises its pitch with speed.
    /// </summary>
    public static AudioClip EngineLoop(string name)
    {
        const float seconds = 2f;
        const int firings = 60;
        var b = new SoundBuffer(seconds, loop: true);
        var rng = new Rng(Rng.Seed(name));
        var spacing = b.Length / firings;
        for (var k = 0; k < firings; k++)
        {
            var accent = k % 4 == 0 ? 1f : k % 2 == 0 ? 0.8f : 0.65f;
            EngineVoice.Pulse(b, k * spacing, accent * rng.Range(0.85f, 1.1f), ref rng);
        }
        // Drone: partials of 15 Hz, with a slow lope at 2 Hz.
        var phases = Enumerable.Range(0, 12).Select(_ => rng.Range(0f, MathF.Tau)).ToArray();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / Synth.Rate;
            var drone = 0f;
            for (var h = 2; h < 12; h++)
                drone += MathF.Sin(MathF.Tau * 15f * h * t + phases[h]) * (h is 2 or 4 ? 0.5f : 0.18f) / MathF.Sqrt(h);
            b.Samples[i] += drone * 0.35f * (0.85f + 0.15f * MathF.Sin(MathF.Tau * 2f * t));
        }
        // Round the loop twice through the filter; keep the second, settled pass.
        var lp = new OnePole(1400f);
        foreach (var s in b.Samples) lp.Process(s);
        for (var i = 0; i < b.Length; i++) b.Samples[i] = lp.Process(b.Samples[i]);
        return b.ToClip(name, 0.8f);
    }

    /// <summary>A heavy crash: thump, crunching noise, metal ringing and falling glass.</summary>
    public static AudioClip Crash(string name)
    {
        var b = new SoundBuffer(1.5f);
        var rng = new Rng(Rng.Seed(name));
        Synth.Tone(b, 0, 0.5f, Wave.Sine, t => 40f + 70f * MathF.Exp(-t * 12f), t => Synth.Strike(t, 0.002f, 0.08f), 1f);
        Synth.Noise(b, 0, 0.9f, ref rng, t => 3000f * MathF.Exp(-t * 2.5f) + 300f, t => Synth.Strike(t, 0.002f, 0.12f), 0.9f);
        Synth.Noise(b, 0.03f, 0.4f, ref rng, _ => 1800f, t => Synth.Strike(t, 0.002f, 0.05f) * (0.6f + 0.4f * MathF.Sin(t * 180f)), 0.5f, FilterMode.BandPass, 0.5f);
        foreach (var (f, life) in new[] { (310f, 0.12f), (523f, 0.1f), (817f, 0.08f), (1231f, 0.06f), (1873f, 0.05f) })
            Synth.Tone(b, 0.01f, 0.9f, Wave.Sine, f * rng.Range(0.97f, 1.03f), t => Synth.Strike(t, 0.001f, life), 0.25f);
        for (var i = 0; i < 28; i++)
        {
            var at = rng.Range(0.08f, 1.0f);
            Synth.Tone(b, at, 0.04f, Wave.Sine, rng.Range(2800f, 7500f), t => Synth.Strike(t, 0.0005f, 0.006f), rng.Range(0.05f, 0.16f) * (1.1f - at));
        }
        return b.ToClip(name, 0.92f);
    }

    /// <summary>A lighter knock, for brushing traffic.</summary>
    public static AudioClip Hit(string name)
    {
        var b = new SoundBuffer(0.5f);
        var rng = new Rng(Rng.Seed(name));
        Synth.Tone(b, 0, 0.3f, Wave.Sine, t => 55f + 60f * MathF.Exp(-t * 20f), t => Synth.Strike(t, 0.002f, 0.05f), 1f);
        Synth.Noise(b, 0, 0.3f, ref rng, _ => 1200f, t => Synth.Strike(t, 0.001f, 0.03f), 0.6f);
        foreach (var f in new[] { 420f, 690f, 1120f })
            Synth.Tone(b, 0.005f, 0.4f, Wave.Sine, f, t => Synth.Strike(t, 0.001f, 0.05f), 0.2f);
        return b.ToClip(name, 0.8f);
    }
}
