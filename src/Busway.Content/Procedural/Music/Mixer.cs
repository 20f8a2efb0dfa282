using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>What happens to the whole mix: lo-fi dulling and crackle, fades, the final level.</summary>
internal sealed record MasterSettings
{
    public float LowPass { get; init; } = 18000f;
    public float Crackle { get; init; }
    public float FadeIn { get; init; } = 0.05f;
    public float FadeOut { get; init; } = 2.5f;

    /// <summary>Extra seconds after the last bar for tails to ring out.</summary>
    public float Tail { get; init; } = 1.5f;

    /// <summary>Loudness the mix is brought to (RMS), never letting a peak pass <see cref="Peak"/>.</summary>
    public float TargetRms { get; init; } = 0.16f;
    public float Peak { get; init; } = 0.95f;
}

/// <summary>
/// Renders a <see cref="Score"/> to a clip: every part's notes through the note cache, echoes,
/// a shared room reverb, kick ducking, then the master stage. A looping render wraps tails
/// and echoes round to the start and warms the effects up over the loop once, so the end
/// runs into the beginning without a click.
/// </summary>
internal static class Mixer
{
    public static AudioClip Render(string name, Score score, MasterSettings master, ulong seed, bool loop = false)
    {
        var seconds = score.Seconds + (loop ? 0f : master.Tail);
        var length = loop ? SoundBuffer.ToSamples(score.Seconds) : SoundBuffer.ToSamples(seconds);
        var mix = new float[length];
        var send = new float[length];
        var cache = new NoteCache();
        var spb = score.SecondsPerBeat;

        var kicks = score.Parts.SelectMany(p => p.Hits).Where(h => h.Drum == Drum.Kick).Select(h => SoundBuffer.ToSamples(h.Beat * spb)).Order().ToArray();
        float[]? pump = null;
        foreach (var part in score.Parts)
        {
            var buffer = new SoundBuffer(length, loop);
            if (part.Kit is { } kit)
            {
                var sounds = new Dictionary<Drum, float[]>();
                foreach (var hit in part.Hits)
                {
                    if (!sounds.TryGetValue(hit.Drum, out var sound)) sounds[hit.Drum] = sound = kit.Render(hit.Drum, seed);
                    buffer.Mix(sound, SoundBuffer.ToSamples(hit.Beat * spb), hit.Velocity * part.Gain);
                }
            }
            if (part.Voice is { } voice)
            {
                foreach (var note in part.Notes)
                    buffer.Mix(cache.Get(voice, note.Midi, note.Beats * spb), SoundBuffer.ToSamples(note.Beat * spb), note.Velocity * part.Gain);
            }
            if (part.Echo > 0) Echo(buffer.Samples, SoundBuffer.ToSamples(part.EchoBeats * spb), part.EchoFeedback, part.Echo, loop);
            if (part.Duck > 0 && kicks.Length > 0)
            {
                pump ??= Pump(length, kicks, loop);
                var x = buffer.Samples;
                for (var i = 0; i < length; i++) x[i] *= 1f - part.Duck * pump[i];
            }
            for (var i = 0; i < length; i++)
            {
                mix[i] += buffer.Samples[i];
                send[i] += buffer.Samples[i] * part.Reverb;
            }
        }

        var room = new Room();
        if (loop) room.Run(send, discard: true);
        var wet = room.Run(send, discard: false);
        for (var i = 0; i < length; i++) mix[i] += wet[i];

        Master(mix, master, seed, loop);
        return new AudioClip(name, mix, SoundBuffer.Rate);
    }

    /// <summary>A feedback echo: each repeat quieter by <paramref name="feedback"/>.</summary>
    private static void Echo(float[] x, int delay, float feedback, float level, bool loop)
    {
        if (delay <= 0) return;
        var n = x.Length;
        var echo = new float[n];
        // A loop goes round twice so the echoes of its end sound over its start.
        var passes = loop ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        for (var i = 0; i < n; i++)
        {
            var j = i - delay;
            if (j < 0)
            {
                if (!loop) continue;
                j = ((j % n) + n) % n;
            }
            echo[i] = x[j] + echo[j] * feedback;
        }
        for (var i = 0; i < x.Length; i++) x[i] += echo[i] * level;
    }

    /// <summary>How far a ducked part is pulled down at each sample: 1 on a kick, falling away after it.</summary>
    private static float[] Pump(int length, int[] kicks, bool loop)
    {
        var pump = new float[length];
        var fall = MathF.Exp(-1f / (0.22f * Synth.Rate));
        var level = 0f;
        // A loop starts with what is left of the pull from its last kick.
        var passes = loop ? 2 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            var next = 0;
            for (var i = 0; i < length; i++)
            {
                while (next < kicks.Length && kicks[next] <= i)
                {
                    level = 1f;
                    next++;
                }
                pump[i] = level;
                level *= fall;
            }
        }
        return pump;
    }

    private static void Master(float[] mix, MasterSettings m, ulong seed, bool loop)
    {
        if (m.LowPass < 17000f)
        {
            var lp = new OnePole(m.LowPass);
            if (loop) foreach (var s in mix) lp.Process(s);
            for (var i = 0; i < mix.Length; i++) mix[i] = lp.Process(mix[i]);
        }
        if (m.Crackle > 0)
        {
            var rng = new Rng(seed ^ 0xC0FFEE);
            var hiss = new OnePole(3000f);
            for (var i = 0; i < mix.Length; i++)
            {
                mix[i] += hiss.Process(rng.Signed()) * m.Crackle * 0.08f;
                if (rng.Chance(0.00025f)) mix[i] += rng.Signed() * m.Crackle;
            }
        }
        if (!loop)
        {
            var fadeIn = SoundBuffer.ToSamples(m.FadeIn);
            var fadeOut = SoundBuffer.ToSamples(m.FadeOut);
            for (var i = 0; i < fadeIn && i < mix.Length; i++) mix[i] *= (float)i / fadeIn;
            for (var i = 0; i < fadeOut && i < mix.Length; i++) mix[mix.Length - 1 - i] *= (float)i / fadeOut;
        }

        double sum = 0;
        var peak = 0f;
        foreach (var s in mix)
        {
            sum += s * s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        var rms = (float)Math.Sqrt(sum / mix.Length);
        if (peak < 1e-9f) return;
        var gain = MathF.Min(m.TargetRms / MathF.Max(rms, 1e-9f), m.Peak / peak);
        // A little soft limiting lets quiet songs reach the level without their drum peaks clipping.
        var limited = MathF.Min(m.TargetRms / MathF.Max(rms, 1e-9f), 1.6f * m.Peak / peak);
        if (limited > gain)
        {
            for (var i = 0; i < mix.Length; i++) mix[i] = m.Peak * SoftClip(mix[i] * limited / m.Peak);
            return;
        }
        for (var i = 0; i < mix.Length; i++) mix[i] *= gain;
    }

    /// <summary>A smooth saturation that reaches ±1 at ±3 and never passes it (a fast tanh).</summary>
    private static float SoftClip(float x)
    {
        x = Math.Clamp(x, -3f, 3f);
        var x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>A small room: four damped combs into two all-passes.</summary>
    private sealed class Room
    {
        private static readonly int[] CombLengths = [1557, 1617, 1491, 1422];
        private static readonly int[] AllPassLengths = [556, 225];
        private readonly float[][] _combs = CombLengths.Select(n => new float[n]).ToArray();
        private readonly float[] _combState = new float[CombLengths.Length];
        private readonly int[] _combIndex = new int[CombLengths.Length];
        private readonly float[][] _allPasses = AllPassLengths.Select(n => new float[n]).ToArray();
        private readonly int[] _allPassIndex = new int[AllPassLengths.Length];

        public float[] Run(float[] input, bool discard)
        {
            var output = discard ? Array.Empty<float>() : new float[input.Length];
            for (var i = 0; i < input.Length; i++)
            {
                var x = input[i] * 0.25f;
                var sum = 0f;
                for (var c = 0; c < _combs.Length; c++)
                {
                    var line = _combs[c];
                    var y = line[_combIndex[c]];
                    _combState[c] = y * 0.6f + _combState[c] * 0.4f;
                    line[_combIndex[c]] = x + _combState[c] * 0.8f;
                    if (++_combIndex[c] == line.Length) _combIndex[c] = 0;
                    sum += y;
                }
                for (var a = 0; a < _allPasses.Length; a++)
                {
                    var line = _allPasses[a];
                    var delayed = line[_allPassIndex[a]];
                    var v = sum + delayed * 0.5f;
                    line[_allPassIndex[a]] = v;
                    if (++_allPassIndex[a] == line.Length) _allPassIndex[a] = 0;
                    sum = delayed - v * 0.5f;
                }
                if (!discard) output[i] = sum;
            }
            return output;
        }
    }
}
