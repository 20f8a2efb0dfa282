/*
 * Synthesises drum sounds from tones and filtered noise, shaped by a kit's settings. Render is the
 * way in: it seeds a generator, picks the drum's recipe, optionally dulls the result and returns
 * raw samples. Mixer calls it once per drum for each part with a kit, then pastes that array at
 * every hit, scaled by velocity and gain, so repeated hits are identical.
 */
namespace Busway.Content.Procedural;

/// <summary>The drum kit, synthesised: each hit is rendered once per song and pasted where it plays.</summary>
internal enum Drum
{
    Kick,
    Snare,
    Clap,
    HatClosed,
    HatOpen,
    Crash,
    Tom,
    Shaker,
}

/// <summary>How a song's kit sounds: punchier or softer, brighter or darker.</summary>
internal sealed record DrumKit
{
    /// <summary>
    /// Resting pitch in Hz; the kick starts above it and falls towards it.
    /// </summary>
    public float KickPitch { get; init; } = 52f;
    /// <summary>
    /// Scales both the depth of the pitch sweep and the level of the opening click.
    /// </summary>
    public float KickPunch { get; init; } = 1f;
    public float SnareTone { get; init; } = 190f;
    public float SnareLength { get; init; } = 0.16f;
    public float HatBrightness { get; init; } = 1f;

    /// <summary>Low-pass on the whole kit in Hz (lo-fi kits are dull).</summary>
    public float Tone { get; init; } = 16000f;

    public float[] Render(Drum drum, ulong seed)
    {
        // The enum's numeric value enters the seed, so drums draw different noise, and reordering
        // the members changes how existing songs sound.
        var rng = new Rng(seed ^ (ulong)drum * 7919UL);
        var b = drum switch
        {
            Drum.Kick => Kick(),
            Drum.Snare => Snare(ref rng),
            Drum.Clap => Clap(ref rng),
            Drum.HatClosed => Hat(ref rng, 0.05f),
            Drum.HatOpen => Hat(ref rng, 0.25f),
            Drum.Crash => Crash(ref rng),
            Drum.Tom => Tom(),
            _ => Shaker(ref rng),
        };
        // The default Tone of 16000 skips the filter entirely; only settings below 15000 are
        // dulled.
        if (Tone < 15000f)
        {
            var lp = new OnePole(Tone);
            for (var i = 0; i < b.Length; i++) b[i] = lp.Process(b[i]);
        }
        return b;
    }

    private float[] Kick()
    {
        var b = new SoundBuffer(0.45f);
        // With default settings the pitch starts at 52 + 110 = 162 Hz and is near 92 Hz after 26
        // ms.
        Synth.Tone(b, 0, 0.45f, Wave.Sine, t => KickPitch + 110f * KickPunch * MathF.Exp(-t * 38f), t => Synth.Strike(t, 0.001f, 0.09f), 1f);
        Synth.Tone(b, 0, 0.01f, Wave.Triangle, 1800f, t => Synth.Strike(t, 0.0005f, 0.0015f), 0.35f * KickPunch);
        return b.Samples;
    }

    private float[] Snare(ref Rng rng)
    {
        var b = new SoundBuffer(SnareLength + 0.15f);
        Synth.Tone(b, 0, 0.12f, Wave.Triangle, t => SnareTone * (1f + 0.4f * MathF.Exp(-t * 60f)), t => Synth.Strike(t, 0.001f, 0.03f), 0.55f);
        // Both noise layers advance the same generator, so swapping them changes the sound.
        Synth.Noise(b, 0, SnareLength + 0.15f, ref rng, _ => 5200f, t => Synth.Strike(t, 0.001f, SnareLength * 0.35f), 0.9f, FilterMode.HighPass, 0.2f);
        Synth.Noise(b, 0, 0.1f, ref rng, _ => 2400f, t => Synth.Strike(t, 0.001f, 0.02f), 0.4f, FilterMode.BandPass);
        return b.Samples;
    }

    private static float[] Clap(ref Rng rng)
    {
        var b = new SoundBuffer(0.3f);
        // Three bursts, 11 and 12 ms apart; only the last passes the 0.02 test and gets the longer
        // 0.05 tail.
        foreach (var at in new[] { 0f, 0.011f, 0.023f })
            Synth.Noise(b, at, 0.25f, ref rng, _ => 1500f, t => Synth.Strike(t, 0.0008f, at < 0.02f ? 0.004f : 0.05f), 0.8f, FilterMode.BandPass, 0.4f);
        return b.Samples;
    }

    /// <summary>
    /// The length also scales the decays: noise gets 0.0125 when closed (0.05) and 0.0625 when open
    /// (0.25).
    /// </summary>
    private float[] Hat(ref Rng rng, float length)
    {
        var b = new SoundBuffer(length + 0.05f);
        Synth.Noise(b, 0, length + 0.05f, ref rng, _ => 7000f * HatBrightness, t => Synth.Strike(t, 0.0005f, length * 0.25f), 0.6f, FilterMode.HighPass, 0.3f);
        // A little metal: high square partials that do not line up.
        foreach (var f in new[] { 4100f, 5870f, 7380f })
            Synth.Tone(b, 0, length, Wave.Square, f * HatBrightness, t => Synth.Strike(t, 0.0005f, length * 0.2f), 0.04f);
        return b.Samples;
    }

    private static float[] Crash(ref Rng rng)
    {
        var b = new SoundBuffer(1.6f);
        Synth.Noise(b, 0, 1.6f, ref rng, _ => 6000f, t => Synth.Strike(t, 0.002f, 0.35f), 0.7f, FilterMode.HighPass, 0.2f);
        Synth.Noise(b, 0, 1.2f, ref rng, _ => 3000f, t => Synth.Strike(t, 0.002f, 0.2f), 0.3f, FilterMode.BandPass);
        return b.Samples;
    }

    /// <summary>
    /// Ignores the kit's pitch settings, falling from 170 Hz towards 110 Hz; only Tone alters it.
    /// </summary>
    private static float[] Tom()
    {
        var b = new SoundBuffer(0.4f);
        Synth.Tone(b, 0, 0.4f, Wave.Sine, t => 110f + 60f * MathF.Exp(-t * 20f), t => Synth.Strike(t, 0.001f, 0.08f), 1f);
        return b.Samples;
    }

    private static float[] Shaker(ref Rng rng)
    {
        var b = new SoundBuffer(0.09f);
        Synth.Noise(b, 0, 0.09f, ref rng, _ => 8000f, t => Synth.Strike(t, 0.01f, 0.015f), 0.5f, FilterMode.HighPass, 0.2f);
        return b.Samples;
    }
}
