/*
 * Tests the generated sounds by measuring their samples, without playing them. Library names drive
 * the general checks on format, length and loudness, while loops, the countdown and short effects
 * have tests of their own. Rms measures loudness over a stretch of samples and Crossings compares
 * pitch, and both take sample positions, where 44100 make one second.
 */
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Procedural;

public class SoundTests
{
    /// <summary>The cue names the audio manager looks up, exactly as the game's code spells them.</summary>
    private static readonly string[] GameCues =
    [
        "Button Click", "CarSelect", "OnPurchaseSuccess", "LevelStart", "Label Slide", "CountDown",
        "EngineStart", "CarCrash", "LevelClear", "LevelFailed", "Horn", "CoinSfx",
    ];

    public static TheoryData<string> Names => new(SoundLibrary.Names);

    [Fact]
    public void EveryCueTheGamePlays_IsInTheLibrary()
    {
        Assert.All(GameCues, cue => Assert.Contains(cue, SoundLibrary.Names));
        // Compares order as well as content, so a new cue must go into both lists at the same
        // place.
        Assert.Equal(GameCues, SoundLibrary.GameCues);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySound_IsAudibleMono44kAndNeverClips(string name)
    {
        var clip = SoundLibrary.Get(name);

        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.05f, 6f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // The peak has to reach 0.3, and the loudness check below also rejects a clip that is
        // silent apart from one click.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
        Assert.True(Rms(clip.Samples, 0, clip.Samples.Length) > 0.02f, $"{name} is nearly silent");
    }

    [Theory]
    [InlineData(Busway.Game.Audio.SoundCues.LevelClear)]
    [InlineData(SoundLibrary.WarningBeep)]
    [InlineData(SoundLibrary.HornLoop)]
    [InlineData(SoundLibrary.EngineLoop)]
    public void Loops_RunFromTheirEndIntoTheirStartWithoutAClick(string name)
    {
        var s = SoundLibrary.Get(name).Samples;

        Assert.Contains(name, SoundLibrary.Loops);
        // The average step between neighbouring samples shows how fast this sound normally moves,
        // so a bright loop is allowed a bigger jump at the wrap than a smooth one.
        var meanStep = 0f;
        for (var i = 1; i < s.Length; i++) meanStep += MathF.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        Assert.True(MathF.Abs(s[0] - s[^1]) <= 4f * meanStep + 0.005f, $"{name} jumps by {MathF.Abs(s[0] - s[^1])} where it wraps");
        // Nothing fades out at the end of a sounding loop (the warning beep ends in its pause on purpose).
        var tail = Rms(s, s.Length - 882, s.Length);
        // The last 882 samples are 20 ms at 44100 Hz.
        if (name != SoundLibrary.WarningBeep) Assert.True(tail > 0.1f * Rms(s, 0, s.Length), $"{name} fades out before it wraps");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void CountDown_BeepsOnceASecondThenGo(int steps)
    {
        var clip = steps == 3 ? SoundLibrary.Get(Busway.Game.Audio.SoundCues.CountDown) : SoundLibrary.CountDownOf(steps);
        var s = clip.Samples;

        Assert.InRange(clip.Length, steps + 0.5f, steps + 1f);
        // Runs one past the countdown, since the sound at k = steps is "go". Each beep must sound
        // in its first 4000 samples (about 91 ms) and be quiet from 0.68 s to 0.91 s, except "go",
        // which may ring on.
        for (var k = 0; k <= steps; k++)
        {
            var at = k * 44100;
            Assert.True(Rms(s, at, at + 4000) > 0.1f, $"no beep at {k} s");
            Assert.True(Rms(s, at + 30000, at + 40000) < 0.01f || k == steps, $"beep {k} runs on");
        }
        // "Go" is higher: more zero crossings than a countdown beep.
        Assert.True(Crossings(s, steps * 44100, steps * 44100 + 4000) > 1.5f * Crossings(s, 0, 4000));
    }

    [Fact]
    public void TheCoin_IsShortEnoughToPlayEveryFrame()
    {
        Assert.True(SoundLibrary.Get(Busway.Game.Audio.SoundCues.CoinSfx).Length < 0.2f);
        Assert.True(SoundLibrary.Get(Busway.Game.Audio.SoundCues.ButtonClick).Length < 0.15f);
    }

    private static float Rms(float[] s, int from, int to)
    {
        // Clamping lets callers ask for a stretch beyond the end of a short clip, and an empty
        // stretch counts as silence.
        from = Math.Clamp(from, 0, s.Length);
        to = Math.Clamp(to, from, s.Length);
        if (to == from) return 0f;
        double sum = 0;
        for (var i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / (to - from));
    }

    /// <summary>
    /// Counts changes of sign, with zero taken as positive. The counts compare as pitches when both
    /// stretches are equally long.
    /// </summary>
    private static int Crossings(float[] s, int from, int to)
    {
        var n = 0;
        for (var i = from + 1; i < to && i < s.Length; i++)
            if (s[i - 1] < 0 != s[i] < 0) n++;
        return n;
    }
}
