/*
 * Judges the generated radio tracks by arithmetic on their samples. One test checks length, peak
 * and evenness of loudness, within a track and between tracks; the other requires any two tracks
 * to differ in beat or brightness. Rms gives loudness, BeatSeconds builds on it to find the beat,
 * and Crossings counts sign changes, which per second serve as brightness.
 */
using Busway.Content.Procedural;

namespace Busway.Tests.Content.Procedural;

public class MusicTests
{
    [Fact]
    public void TheRadio_HasFourLongLevelledTracksThatNeverClip()
    {
        var tracks = MusicLibrary.All();

        Assert.True(tracks.Count >= 4);
        Assert.Equal(MusicLibrary.Tracks, tracks.Select(t => t.Name));
        var loudness = new List<float>();
        foreach (var t in tracks)
        {
            Assert.True(t.Length >= 60f, $"{t.Name} lasts {t.Length} s");
            Assert.Equal(44100, t.SampleRate);
            Assert.True(t.Samples.Max(MathF.Abs) <= 1f, $"{t.Name} clips");
            // Music all the way through: no ten-second stretch drops out (fades aside).
            for (var start = 5; start + 10 < t.Length - 5; start += 10)
                Assert.True(Rms(t.Samples, start * 44100, (start + 10) * 44100) > 0.03f, $"{t.Name} goes quiet at {start} s");
            loudness.Add(Rms(t.Samples, 0, t.Samples.Length));
        }
        Assert.True(loudness.Max() / loudness.Min() < 1.4f, $"levels differ: {string.Join(", ", loudness)}");
    }

    [Fact]
    public void Tracks_AreInTheirOwnTempoAndSound()
    {
        var tracks = MusicLibrary.All();

        var beats = tracks.Select(t => BeatSeconds(t.Samples)).ToList();
        var brightness = tracks.Select(t => Crossings(t.Samples) / t.Length).ToList();
        for (var i = 0; i < tracks.Count; i++)
        for (var j = i + 1; j < tracks.Count; j++)
        {
            // Two tracks are alike only when both measures agree; sharing a beat or a brightness
            // alone is allowed.
            var sameBeat = MathF.Abs(beats[i] - beats[j]) < 0.03f;
            var sameColour = MathF.Abs(brightness[i] - brightness[j]) / MathF.Max(brightness[i], brightness[j]) < 0.1f;
            Assert.False(sameBeat && sameColour, $"{tracks[i].Name} and {tracks[j].Name} sound alike");
        }
    }

    /// <summary>The strongest repeat of the loudness envelope between 0.35 and 0.9 s: the beat.</summary>
    private static float BeatSeconds(float[] s)
    {
        // 441 samples are 10 ms at 44,100 Hz, so the lags 35 to 90 below mean 0.35 to 0.90 s.
        const int hop = 441;
        var env = new float[s.Length / hop];
        for (var k = 0; k < env.Length; k++) env[k] = Rms(s, k * hop, (k + 1) * hop);
        var onset = new float[env.Length];
        // Only rises in loudness count, which marks where notes start.
        for (var k = 1; k < env.Length; k++) onset[k] = MathF.Max(0f, env[k] - env[k - 1]);
        var best = 0;
        var bestScore = float.MinValue;
        for (var lag = 35; lag <= 90; lag++)
        {
            var score = 0f;
            // The score grows when rises line up with rises lag steps earlier. A best lag of 50
            // returns 50 * 441 / 44100 = 0.5 s.
            for (var k = lag; k < onset.Length; k++) score += onset[k] * onset[k - lag];
            if (score > bestScore) (best, bestScore) = (lag, score);
        }
        return best * hop / 44100f;
    }

    private static float Rms(float[] s, int from, int to)
    {
        to = Math.Min(to, s.Length);
        double sum = 0;
        for (var i = from; i < to; i++) sum += s[i] * s[i];
        // An empty stretch divides by 1 and gives 0.
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    private static int Crossings(float[] s)
    {
        var n = 0;
        // Zero counts as positive: -0.1 to 0 is a crossing, 0 to 0.1 is not.
        for (var i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 != s[i] < 0) n++;
        return n;
    }
}
