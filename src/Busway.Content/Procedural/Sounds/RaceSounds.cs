using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The sounds round a race: the start jingle, countdown beeps, the warning beep and the engine starting.</summary>
internal static class RaceSounds
{
    /// <summary>A rising arpeggio into a held chord, over a lifting whoosh.</summary>
    public static AudioClip LevelStart(string name)
    {
        var b = new SoundBuffer(1.1f);
        var notes = new[] { 72f, 76f, 79f, 84f };
        for (var i = 0; i < notes.Length; i++)
        {
            var f = Synth.Midi(notes[i]);
            Synth.Tone(b, i * 0.075f, 0.2f, Wave.Square, f, t => Synth.Strike(t, 0.003f, 0.05f), 0.3f);
            Synth.Tone(b, i * 0.075f, 0.2f, Wave.Sine, f * 2, t => Synth.Strike(t, 0.003f, 0.04f), 0.2f);
        }
        foreach (var note in new[] { 72f, 76f, 79f, 84f })
            Synth.Tone(b, 0.32f, 0.75f, Wave.Saw, Synth.Midi(note), t => Synth.Adsr(t, 0.75f, 0.01f, 0.2f, 0.6f, 0.3f), 0.12f);
        var rng = new Rng(Rng.Seed(name));
        Synth.Noise(b, 0, 0.5f, ref rng, t => 400f + 5000f * t, t => MathF.Sin(MathF.PI * t / 0.5f), 0.25f, FilterMode.BandPass);
        return b.ToClip(name, 0.85f);
    }

    /// <summary>One beep per countdown step, a second apart, then a long high "go".</summary>
    public static AudioClip CountDown(string name, int steps = 3)
    {
        var b = new SoundBuffer(steps + 0.7f);
        for (var i = 0; i < steps; i++) Beep(b, i, 0.18f, 880f);
        Beep(b, steps, 0.55f, 1760f);
        return b.ToClip(name, 0.8f);
    }

    public static AudioClip Beep(string name, float seconds, float frequency)
    {
        var b = new SoundBuffer(seconds + 0.02f);
        Beep(b, 0, seconds, frequency);
        return b.ToClip(name, 0.8f);
    }

    /// <summary>The almost-time-up warning: a beep and a pause, starting and ending in silence so it loops.</summary>
    public static AudioClip WarningBeep(string name)
    {
        var b = new SoundBuffer(0.5f);
        Beep(b, 0, 0.13f, 1040f);
        return b.ToClip(name, 0.7f);
    }

    private static void Beep(SoundBuffer b, float at, float seconds, float frequency)
    {
        Func<float, float> env = t => Synth.Adsr(t, seconds, 0.004f, 0.05f, 0.75f, 0.03f);
        Synth.Tone(b, at, seconds, Wave.Square, frequency, env, 0.35f);
        Synth.Tone(b, at, seconds, Wave.Sine, frequency, env, 0.6f);
    }

    /// <summary>The starter cranking, the engine catching with a roar, then settling into a rumble and fading.</summary>
    public static AudioClip EngineStart(string name)
    {
        const float length = 2.4f, crank = 0.75f;
        var b = new SoundBuffer(length);
        var rng = new Rng(Rng.Seed(name));
        // Starter: a whining motor pulsed by the compression strokes.
        Synth.Tone(b, 0, crank, Wave.Saw, t => 95f + 25f * t, t => (0.55f + 0.45f * MathF.Sin(MathF.Tau * 11f * t)) * MathF.Min(1f, t / 0.05f), 0.25f);
        Synth.Noise(b, 0, crank, ref rng, _ => 1200f, t => 0.5f + 0.5f * MathF.Sin(MathF.Tau * 11f * t), 0.15f, FilterMode.BandPass);
        // Running: a firing pulse train whose rate jumps up then settles to idle.
        float Rate(float t)
        {
            var u = t - crank;
            return u < 0.35f ? 18f + 90f * u : 49.5f - 19.5f * MathF.Min(1f, (u - 0.35f) / 0.6f);
        }
        float Level(float t)
        {
            var u = t - crank;
            var swell = MathF.Min(1f, u / 0.08f);
            var fade = t > length - 0.6f ? (length - t) / 0.6f : 1f;
            return swell * fade * (u < 0.5f ? 1.2f : 0.85f);
        }
        EngineVoice.Pulses(b, crank, length - crank, t => Rate(t + crank), t => Level(t + crank), ref rng, 1f);
        return b.ToClip(name, 0.85f);
    }
}
