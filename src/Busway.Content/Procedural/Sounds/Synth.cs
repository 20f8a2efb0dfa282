namespace Busway.Content.Procedural;

/// <summary>The waveforms voices are built from.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Saw,
    Square,
}

/// <summary>Oscillators, envelopes and the notes' pitch, shared by the sound effects and the music.</summary>
internal static class Synth
{
    public const float Rate = SoundBuffer.Rate;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>One sample of a waveform at phase 0..1, softened at its jumps (poly-BLEP) so high notes do not alias.</summary>
    public static float Osc(Wave wave, float phase, float step) => wave switch
    {
        Wave.Sine => MathF.Sin(MathF.Tau * phase),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Saw => 2f * phase - 1f - Blep(phase, step),
        Wave.Square => (phase < 0.5f ? 1f : -1f) + Blep(phase, step) - Blep((phase + 0.5f) % 1f, step),
        _ => 0f,
    };

    private static float Blep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Attack, decay to a sustain level, release at the end of <paramref name="length"/> seconds.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0f || t >= length) return 0f;
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * (t - attack) / decay;
        else level = sustain;
        var untilEnd = length - t;
        if (untilEnd < release) level *= untilEnd / release;
        return level;
    }

    /// <summary>A struck sound: a short attack then an exponential fall with the given half-life.</summary>
    public static float Strike(float t, float attack, float halfLife) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Pow(0.5f, (t - attack) / halfLife);

    /// <summary>
    /// A tone into <paramref name="buffer"/>: <paramref name="frequency"/> and <paramref name="envelope"/>
    /// are functions of seconds since the tone's start.
    /// </summary>
    public static void Tone(SoundBuffer buffer, float start, float seconds, Wave wave, Func<float, float> frequency, Func<float, float> envelope, float gain)
    {
        var first = SoundBuffer.ToSamples(start);
        var n = SoundBuffer.ToSamples(seconds);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            var step = frequency(t) / Rate;
            buffer.Add(first + i, Osc(wave, phase, step) * envelope(t) * gain);
            phase += step;
            phase -= MathF.Floor(phase);
        }
    }

    public static void Tone(SoundBuffer buffer, float start, float seconds, Wave wave, float frequency, Func<float, float> envelope, float gain) =>
        Tone(buffer, start, seconds, wave, _ => frequency, envelope, gain);

    /// <summary>Filtered noise: <paramref name="cutoff"/> (Hz, over time) shapes it through a resonant band or low pass.</summary>
    public static void Noise(SoundBuffer buffer, float start, float seconds, ref Rng rng, Func<float, float> cutoff, Func<float, float> envelope, float gain,
        FilterMode mode = FilterMode.LowPass, float resonance = 0.7f)
    {
        var first = SoundBuffer.ToSamples(start);
        var n = SoundBuffer.ToSamples(seconds);
        var filter = new StateVariableFilter();
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            filter.Tune(cutoff(t), resonance);
            var y = filter.Process(rng.Signed(), mode);
            buffer.Add(first + i, y * envelope(t) * gain);
        }
    }
}

internal enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>A resonant two-pole filter (Chamberlin state-variable form), stable up to about a sixth of the sample rate.</summary>
internal struct StateVariableFilter
{
    private float _low;
    private float _band;
    private float _f;
    private float _q;

    /// <param name="resonance">0.5 is gentle, towards 1 rings.</param>
    public void Tune(float cutoff, float resonance)
    {
        var fc = Math.Clamp(cutoff, 20f, Synth.Rate / 6.5f);
        _f = 2f * MathF.Sin(MathF.PI * fc / Synth.Rate);
        _q = 2f * (1f - Math.Clamp(resonance, 0f, 0.95f)) + 0.05f;
    }

    public float Process(float x, FilterMode mode)
    {
        _low += _f * _band;
        var high = x - _low - _q * _band;
        _band += _f * high;
        return mode switch
        {
            FilterMode.LowPass => _low,
            FilterMode.BandPass => _band,
            _ => high,
        };
    }
}

/// <summary>A one-pole low pass: cheap smoothing for noise and whole mixes.</summary>
internal struct OnePole
{
    private float _state;
    private float _k;

    public OnePole(float cutoff) : this() => Tune(cutoff);

    public void Tune(float cutoff) => _k = 1f - MathF.Exp(-MathF.Tau * cutoff / Synth.Rate);

    public float Process(float x) => _state += _k * (x - _state);

    public float State
    {
        readonly get => _state;
        set => _state = value;
    }
}
