namespace Busway.Content.Procedural;

/// <summary>How a voice makes its sound.</summary>
internal enum VoiceKind
{
    /// <summary>One or two oscillators through a resonant low pass with its own envelope.</summary>
    Subtractive,

    /// <summary>A plucked string (Karplus-Strong): guitars, harps, plucks.</summary>
    Pluck,

    /// <summary>Two-operator FM: electric pianos and bells.</summary>
    Fm,
}

/// <summary>
/// An instrument: everything needed to render one note of it. Notes of the same pitch and
/// length sound the same, so a song renders each only once (<see cref="NoteCache"/>).
/// </summary>
internal sealed record Voice
{
    public VoiceKind Kind { get; init; } = VoiceKind.Subtractive;
    public Wave Wave { get; init; } = Wave.Saw;

    /// <summary>A second oscillator this many semitones off (0 for none); octave layers use 12.</summary>
    public float Detune { get; init; }
    public Wave Wave2 { get; init; } = Wave.Saw;
    public float Mix2 { get; init; } = 0.5f;

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.2f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.08f;

    /// <summary>Low-pass cutoff as a multiple of the note's frequency at the start and at rest, and how fast it falls (half-life, s).</summary>
    public float CutoffStart { get; init; } = 8f;
    public float CutoffRest { get; init; } = 4f;
    public float CutoffHalfLife { get; init; } = 0.1f;
    public float Resonance { get; init; } = 0.3f;

    /// <summary>Saturation: 0 clean, higher is a rougher, rock sound.</summary>
    public float Drive { get; init; }

    /// <summary>Vibrato depth in semitones and rate in Hz, after a short delay.</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5.5f;

    /// <summary>FM: modulator ratio and index, and how fast the index falls (half-life, s).</summary>
    public float FmRatio { get; init; } = 1f;
    public float FmIndex { get; init; } = 1.5f;
    public float FmHalfLife { get; init; } = 0.3f;

    /// <summary>Pluck: how bright the string is (0..1) and how long it rings.</summary>
    public float Brightness { get; init; } = 0.5f;

    /// <summary>Renders one note of <paramref name="seconds"/> (plus its release) at full velocity.</summary>
    public float[] Render(float midi, float seconds, ulong seed)
    {
        var total = seconds + Release;
        var n = Math.Max(1, SoundBuffer.ToSamples(total));
        var output = new float[n];
        var f = Synth.Midi(midi);
        switch (Kind)
        {
            case VoiceKind.Pluck:
                RenderPluck(output, f, seconds, seed);
                break;
            case VoiceKind.Fm:
                RenderFm(output, f, seconds);
                break;
            default:
                RenderSubtractive(output, f, seconds);
                break;
        }
        return output;
    }

    private float Envelope(float t, float seconds)
    {
        if (t < seconds) return Synth.Adsr(t, float.MaxValue, Attack, Decay, Sustain, 0);
        var held = Synth.Adsr(seconds, float.MaxValue, Attack, Decay, Sustain, 0);
        return held * MathF.Max(0f, 1f - (t - seconds) / Release);
    }

    private void RenderSubtractive(float[] output, float f, float seconds)
    {
        float phase1 = 0, phase2 = 0.25f;
        var f2 = Detune != 0 ? f * MathF.Pow(2f, Detune / 12f) : 0f;
        var filter = new StateVariableFilter();
        for (var i = 0; i < output.Length; i++)
        {
            var t = i / Synth.Rate;
            var vib = Vibrato > 0 && t > 0.15f ? MathF.Pow(2f, Vibrato / 12f * MathF.Sin(MathF.Tau * VibratoRate * t)) : 1f;
            var s1 = f * vib / Synth.Rate;
            var x = Synth.Osc(Wave, phase1, s1);
            phase1 += s1;
            phase1 -= MathF.Floor(phase1);
            if (f2 > 0)
            {
                var s2 = f2 * vib / Synth.Rate;
                x = x * (1f - Mix2) + Synth.Osc(Wave2, phase2, s2) * Mix2;
                phase2 += s2;
                phase2 -= MathF.Floor(phase2);
            }
            // The filter is retuned every 32 samples: cheaper, and inaudible.
            if ((i & 31) == 0)
            {
                var k = CutoffRest + (CutoffStart - CutoffRest) * MathF.Pow(0.5f, t / CutoffHalfLife);
                filter.Tune(f * k, Resonance);
            }
            var y = filter.Process(x, FilterMode.LowPass);
            if (Drive > 0) y = MathF.Tanh(y * (1f + Drive)) / MathF.Tanh(1f + Drive);
            output[i] = y * Envelope(t, seconds);
        }
    }

    private void RenderFm(float[] output, float f, float seconds)
    {
        float carrier = 0, modulator = 0;
        var fm = f * FmRatio;
        for (var i = 0; i < output.Length; i++)
        {
            var t = i / Synth.Rate;
            var index = FmIndex * MathF.Pow(0.5f, t / FmHalfLife);
            var x = MathF.Sin(MathF.Tau * carrier + index * MathF.Sin(MathF.Tau * modulator));
            carrier += f / Synth.Rate;
            modulator += fm / Synth.Rate;
            carrier -= MathF.Floor(carrier);
            modulator -= MathF.Floor(modulator);
            output[i] = x * Envelope(t, seconds);
        }
    }

    private void RenderPluck(float[] output, float f, float seconds, ulong seed)
    {
        var period = Math.Max(2, (int)MathF.Round(Synth.Rate / f));
        var line = new float[period];
        var rng = new Rng(seed);
        // A softened noise burst starts the string; brightness keeps more of its top.
        var smooth = new OnePole(800f + 9000f * Brightness);
        for (var i = 0; i < period; i++) line[i] = smooth.Process(rng.Signed());
        var damping = 0.5f - 0.004f * (1f - Brightness);
        var index = 0;
        for (var i = 0; i < output.Length; i++)
        {
            var next = (index + 1) % period;
            var y = line[index];
            line[index] = (y + line[next]) * damping;
            index = next;
            var t = i / Synth.Rate;
            output[i] = y * Envelope(t, seconds) * 1.6f;
        }
    }
}

/// <summary>Notes already rendered for one song, by voice, pitch and length.</summary>
internal sealed class NoteCache
{
    private readonly Dictionary<(Voice, float, int), float[]> _notes = new();

    public float[] Get(Voice voice, float midi, float seconds)
    {
        var key = (voice, midi, SoundBuffer.ToSamples(seconds));
        if (_notes.TryGetValue(key, out var ready)) return ready;
        var rendered = voice.Render(midi, seconds, (ulong)(midi * 1000) ^ 0x5EED);
        _notes[key] = rendered;
        return rendered;
    }
}
