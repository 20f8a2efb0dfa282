namespace Busway.Content.Procedural;

/// <summary>
/// An engine as a train of firing pulses: each pulse is a short low thump with a puff of
/// noise. Shared by the engine start and the looping idle.
/// </summary>
internal static class EngineVoice
{
    private const float PulseSeconds = 0.045f;

    /// <summary>Pulses from <paramref name="start"/> for <paramref name="seconds"/>, at <paramref name="rate"/> per second (a function of time since start).</summary>
    public static void Pulses(SoundBuffer b, float start, float seconds, Func<float, float> rate, Func<float, float> level, ref Rng rng, float gain)
    {
        var t = 0f;
        var k = 0;
        while (t < seconds)
        {
            // Alternate cylinders fire a little unevenly, which gives the lope.
            var accent = k % 4 == 0 ? 1f : k % 2 == 0 ? 0.8f : 0.65f;
            Pulse(b, SoundBuffer.ToSamples(start + t), level(t) * accent * gain, ref rng);
            t += 1f / MathF.Max(5f, rate(t));
            k++;
        }
    }

    /// <summary>One firing pulse written at <paramref name="at"/> samples (wrapping round a looping buffer).</summary>
    public static void Pulse(SoundBuffer b, int at, float gain, ref Rng rng)
    {
        var n = SoundBuffer.ToSamples(PulseSeconds);
        var lp = new OnePole(900f);
        var body = rng.Range(62f, 72f);
        for (var i = 0; i < n; i++)
        {
            var t = i / Synth.Rate;
            var env = Synth.Strike(t, 0.002f, 0.009f);
            var thump = MathF.Sin(MathF.Tau * body * t * (1f - 2f * t));
            var puff = lp.Process(rng.Signed());
            b.Add(at + i, (thump * 0.8f + puff * 1.6f) * env * gain);
        }
    }
}
