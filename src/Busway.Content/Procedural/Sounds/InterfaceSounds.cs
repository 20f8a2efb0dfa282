/*
 * Synthesises the short interface effects as one-shot clips. Each method opens a fresh buffer,
 * adds tone and noise layers into it through Synth, and finishes with ToClip, which scales the mix
 * to the given peak and fades the last 4 ms. Layer gains therefore only set a balance, and the
 * peak alone sets the loudness. Noise is seeded from the clip name, so the same name gives the
 * same samples and a new name changes the noise.
 */
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The menu sounds: click, bus chosen, purchase, the label whoosh and the cash-counter coin.</summary>
internal static class InterfaceSounds
{
    public static AudioClip ButtonClick(string name)
    {
        var b = new SoundBuffer(0.09f);
        // The pitch falls from 2100 Hz to 1620 Hz over the 0.08 s; a much longer tone would take
        // this line below zero.
        Synth.Tone(b, 0, 0.08f, Wave.Sine, t => 2100f - 6000f * t, t => Synth.Strike(t, 0.002f, 0.012f), 1f);
        Synth.Tone(b, 0, 0.05f, Wave.Triangle, 3800f, t => Synth.Strike(t, 0.001f, 0.005f), 0.35f);
        var rng = new Rng(Rng.Seed(name));
        Synth.Noise(b, 0, 0.01f, ref rng, _ => 5000f, t => Synth.Strike(t, 0.0005f, 0.002f), 0.4f, FilterMode.HighPass);
        return b.ToClip(name, 0.6f);
    }

    /// <summary>A bright rising pair of plucks.</summary>
    public static AudioClip CarSelect(string name)
    {
        var b = new SoundBuffer(0.55f);
        foreach (var (at, note) in new[] { (0f, 76f), (0.09f, 83f) })
        {
            var f = Synth.Midi(note);
            // The second pluck ends at 0.09 + 0.45 = 0.54 s, just inside the 0.55 s buffer, which
            // drops samples past its end.
            Synth.Tone(b, at, 0.45f, Wave.Sine, f, t => Synth.Strike(t, 0.004f, 0.08f), 1f);
            Synth.Tone(b, at, 0.3f, Wave.Triangle, f * 2f, t => Synth.Strike(t, 0.002f, 0.04f), 0.3f);
        }
        Synth.Tone(b, 0, 0.15f, Wave.Sine, t => 260f - 600f * t, t => Synth.Strike(t, 0.003f, 0.03f), 0.5f);
        return b.ToClip(name, 0.8f);
    }

    /// <summary>Ka-ching: a latch click, a ringing bell and a sparkle of coins.</summary>
    public static AudioClip PurchaseSuccess(string name)
    {
        var b = new SoundBuffer(1.1f);
        var rng = new Rng(Rng.Seed(name));
        Synth.Noise(b, 0, 0.05f, ref rng, _ => 2500f, t => Synth.Strike(t, 0.001f, 0.008f), 0.8f, FilterMode.BandPass);
        // This burst carries on the random stream where the first left it, so reordering or
        // resizing the two changes the noise.
        Synth.Noise(b, 0.06f, 0.04f, ref rng, _ => 3500f, t => Synth.Strike(t, 0.001f, 0.006f), 0.6f, FilterMode.BandPass);
        var bell = 1568f;
        // The top partial is 1568 × 8.93, about 14 kHz, still under half the sample rate, beyond
        // which it would fold down to a wrong pitch.
        foreach (var (ratio, amp, life) in new[] { (1f, 1f, 0.22f), (2.76f, 0.5f, 0.12f), (5.4f, 0.3f, 0.07f), (8.93f, 0.15f, 0.04f) })
            Synth.Tone(b, 0.08f, 1.0f, Wave.Sine, bell * ratio, t => Synth.Strike(t, 0.002f, life), amp);
        var notes = new[] { 84f, 88f, 91f, 96f };
        for (var i = 0; i < notes.Length; i++)
            Synth.Tone(b, 0.14f + i * 0.045f, 0.25f, Wave.Square, Synth.Midi(notes[i]), t => Synth.Strike(t, 0.002f, 0.03f), 0.18f);
        return b.ToClip(name, 0.85f);
    }

    /// <summary>The whoosh of a sliding label: noise through a sweeping band.</summary>
    public static AudioClip LabelSlide(string name)
    {
        const float length = 0.6f;
        var b = new SoundBuffer(length);
        var rng = new Rng(Rng.Seed(name));
        // The band centre climbs from 500 Hz to 3700 Hz at 0.225 s and is back at 500 Hz by 0.45
        // s, where Min holds it.
        Synth.Noise(b, 0, length, ref rng,
            t => 500f + 3200f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.45f)),
            t => MathF.Pow(MathF.Sin(MathF.PI * t / length), 2f), 1f, FilterMode.BandPass, 0.55f);
        Synth.Noise(b, 0, length, ref rng, _ => 900f, t => 0.4f * MathF.Sin(MathF.PI * t / length), 0.5f);
        return b.ToClip(name, 0.7f);
    }

    /// <summary>A very short two-note coin blip: it plays once per frame while the cash counts up.</summary>
    public static AudioClip Coin(string name)
    {
        var b = new SoundBuffer(0.13f);
        // The envelope length equals the tone's 0.04 s, so the first note has faded out as the
        // second begins.
        Synth.Tone(b, 0, 0.04f, Wave.Square, Synth.Midi(83), t => Synth.Adsr(t, 0.04f, 0.002f, 0.01f, 0.8f, 0.005f), 0.5f);
        Synth.Tone(b, 0.04f, 0.09f, Wave.Square, Synth.Midi(88), t => Synth.Strike(t, 0.002f, 0.025f), 0.5f);
        return b.ToClip(name, 0.5f);
    }
}
