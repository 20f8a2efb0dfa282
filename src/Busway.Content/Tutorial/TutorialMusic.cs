/*
 * Builds each loop additively: Menu and Drive size a buffer from their bar length and four chords,
 * then Tone and the drum methods add their samples into it at a start time in seconds. Nothing
 * overwrites, so layers may be written in any order, but Finish must come last because it measures
 * the peak of the whole mix. The shared state is the chord table and the two lazy clips, and no
 * input varies, so the noise follows the same pattern every time.
 */
using Busway.Engine.Assets;

namespace Busway.Content.Tutorial;

/// <summary>
/// The tutorial's two music loops, synthesised once per program run: a calm pad with an
/// arpeggio for the menu half and a driving beat with a bass line for the practice drive. Both
/// loop seamlessly (whole bars, every note ending inside the loop).
/// </summary>
public static class TutorialMusic
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Lazy also protects initialisation order: static fields initialise from top to bottom, so
    /// calling Menu directly here would find Chords still null.
    /// </summary>
    private static readonly Lazy<AudioClip> MenuClip = new(() => Menu("TutorialMenuMusic"));
    private static readonly Lazy<AudioClip> DriveClip = new(() => Drive("TutorialDriveMusic"));

    public static AudioClip MenuLoop => MenuClip.Value;
    public static AudioClip DriveLoop => DriveClip.Value;

    // Chords by semitones above A2 (110 Hz): C, Am, F, G.
    private static readonly int[][] Chords =
    {
        new[] { 3, 7, 10 }, new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { -2, 2, 5 },
    };

    /// <summary>
    /// Equal temperament: 12 semitones double the frequency, so 15 gives 110 * 2^(15/12), about
    /// 261.6 Hz.
    /// </summary>
    private static float Note(int semitones) => 110f * MathF.Pow(2f, semitones / 12f);

    private static AudioClip Menu(string name)
    {
        const float bar = 2.4f;
        var samples = new float[(int)(bar * Chords.Length * SampleRate)];
        for (var c = 0; c < Chords.Length; c++)
        {
            var start = c * bar;
            foreach (var n in Chords[c])
            {
                Tone(samples, start, bar, Note(n + 12), 0.07f, attack: 0.4f, release: 0.6f, soft: true);
                // Sounds 0.3 percent sharp, so it does not exactly double the arpeggio's lower
                // notes, which use the same Note(n + 24) pitches.
                Tone(samples, start, bar, Note(n + 24) * 1.003f, 0.025f, attack: 0.5f, release: 0.6f, soft: true);
            }
            // A gentle arpeggio over the chord, eighth notes.
            for (var k = 0; k < 8; k++)
            {
                // Cycles through the chord's three notes and jumps an octave halfway. For C, k = 4
                // picks 7 + 24 = 31, and the Note call adds 12 more: 43 semitones, about 1319 Hz.
                var n = Chords[c][k % 3] + (k >= 4 ? 24 : 12);
                Tone(samples, start + k * bar / 8, bar / 8 * 0.9f, Note(n + 12), 0.05f, attack: 0.01f, release: 0.2f, soft: false);
            }
            Tone(samples, start, bar, Note(Chords[c][0]), 0.09f, attack: 0.05f, release: 0.5f, soft: true);
        }
        return Finish(name, samples);
    }

    private static AudioClip Drive(string name)
    {
        const float beat = 0.5f;             // 120 beats a minute
        const int beatsPerBar = 4;
        var samples = new float[(int)(beat * beatsPerBar * Chords.Length * SampleRate)];
        for (var c = 0; c < Chords.Length; c++)
        {
            var barStart = c * beat * beatsPerBar;
            var root = Chords[c][0];
            for (var b = 0; b < beatsPerBar; b++)
            {
                var t = barStart + b * beat;
                Kick(samples, t);
                // The multiplier exceeds the largest c, so each hit in the loop has its own seed.
                HiHat(samples, t + beat / 2, b * 7 + c);
                if (b % 2 == 1) Snare(samples, t, b * 13 + c);
                // Bass: root on the beat, octave on the off-beat.
                Tone(samples, t, beat * 0.45f, Note(root - 12), 0.16f, attack: 0.005f, release: 0.08f, soft: false);
                Tone(samples, t + beat / 2, beat * 0.4f, Note(root), 0.11f, attack: 0.005f, release: 0.08f, soft: false);
            }
            foreach (var n in Chords[c])
            {
                // Each of the two stabs lasts 0.9 s of its 1 s half bar, leaving a short gap.
                Tone(samples, barStart, beat * 1.8f, Note(n + 12), 0.045f, attack: 0.02f, release: 0.3f, soft: true);
                Tone(samples, barStart + beat * 2, beat * 1.8f, Note(n + 12), 0.04f, attack: 0.02f, release: 0.3f, soft: true);
            }
        }
        return Finish(name, samples);
    }

    /// <summary>Adds one note: a sine (soft) or a bright two-harmonic tone, with attack and release.</summary>
    private static void Tone(float[] s, float start, float length, float freq, float gain, float attack, float release, bool soft)
    {
        var i0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        for (var i = 0; i < n && i0 + i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            // Both ramps reach zero at the note's ends, which avoids clicks. Attack and release
            // must be above zero: 0 / 0 at the first sample is NaN, which passes the check below.
            var env = MathF.Min(1f, t / attack) * MathF.Min(1f, (length - t) / release);
            if (env <= 0f) continue;
            var phase = MathF.Tau * freq * t;
            var v = soft ? MathF.Sin(phase) : MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase) + 0.15f * MathF.Sin(3f * phase);
            s[i0 + i] += v * env * gain;
        }
    }

    private static void Kick(float[] s, float start)
    {
        var i0 = (int)(start * SampleRate);
        var n = (int)(0.18f * SampleRate);
        var phase = 0f;
        for (var i = 0; i < n && i0 + i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            // The pitch falls from 155 Hz towards 45 Hz, so phase is accumulated per sample;
            // multiplying the current frequency by t would distort the sweep.
            phase += MathF.Tau * (45f + 110f * MathF.Exp(-t * 30f)) / SampleRate;
            s[i0 + i] += MathF.Sin(phase) * MathF.Exp(-t * 18f) * 0.45f;
        }
    }

    private static void Snare(float[] s, float start, int seed) => Noise(s, start, 0.14f, 22f, 0.16f, seed);

    private static void HiHat(float[] s, float start, int seed) => Noise(s, start, 0.05f, 70f, 0.05f, seed + 101);

    private static void Noise(float[] s, float start, float length, float decay, float gain, int seed)
    {
        var i0 = (int)(start * SampleRate);
        var n = (int)(length * SampleRate);
        // The added 1 keeps seed 0 from giving state 0, where the xorshift steps below would stay
        // stuck.
        var state = (uint)(seed * 2654435761u + 1u);
        for (var i = 0; i < n && i0 + i < s.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Maps the low 16 bits to the range -1 up to just below 1.
            var white = (state & 0xFFFF) / 32768f - 1f;
            var t = (float)i / SampleRate;
            // The exponential never reaches zero, so the last 10 ms ramp down linearly.
            var fade = MathF.Min(1f, (length - t) / 0.01f);
            s[i0 + i] += white * MathF.Exp(-t * decay) * gain * fade;
        }
    }

    private static AudioClip Finish(string name, float[] samples)
    {
        // Overlapping layers can sum past full scale. A peak of 1.2 scales everything by 0.75,
        // keeping the balance; quieter mixes stay unchanged.
        var peak = 0f;
        foreach (var v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 0.9f)
            for (var i = 0; i < samples.Length; i++) samples[i] *= 0.9f / peak;
        return new AudioClip(name, samples, SampleRate);
    }
}
