/*
 * Checks that turning a float clip into a 16-bit one changes its samples by no more than rounding
 * and leaves its timing alone. One test converts single samples, including out-of-range ones. The
 * other feeds a tone and its converted copy through two feeders and compares the output.
 */
using Busway.Engine.Assets;
using Busway.Engine.Audio;

namespace Busway.Tests.Engine.Audio;

public class Pcm16ClipTests
{
    /// <summary>
    /// Full scale is 32767, so 0.5 becomes 16383.5 and rounds to 16384. Values beyond 1 or -1 are
    /// limited, and NaN becomes silence.
    /// </summary>
    [Theory]
    // sample -> what a 16-bit clip gives back
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.5f, 16384f / 32767f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void KeepsEachSampleWithinHalfAStep_AndLimitsToFullScale(float sample, float expected)
    {
        var clip = new AudioClip("one", [sample]).ToPcm16();

        Assert.True(clip.IsPcm16);
        Assert.Equal(expected, clip.Samples[0], 1e-6f);
    }

    [Fact]
    public void FeedsTheSameSoundAsTheFloatClip_StereoAcrossTheLoopPoint()
    {
        var samples = new float[2 * 300];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.37f) * 0.9f;
        var full = new AudioClip("tone", samples, 1000, 2);
        var small = full.ToPcm16();
        var fromFull = new float[2 * 500];
        var fromSmall = new float[2 * 500];

        // Starting at 250 of 300 frames, 500 frames take 50, then 300, then 150, so both feeders
        // cross the loop point twice.
        var a = new ClipFeeder(full, 250);
        var b = new ClipFeeder(small, 250);
        Assert.Equal(a.Fill(fromFull, 500, loop: true), b.Fill(fromSmall, 500, loop: true));

        Assert.Equal(full.FrameCount, small.FrameCount);
        Assert.Equal(full.Length, small.Length);
        Assert.Equal(a.Cursor, b.Cursor);
        // Half a 16-bit step is the largest rounding error; the extra 1e-7 allows for float
        // arithmetic.
        for (var i = 0; i < fromFull.Length; i++)
            Assert.True(MathF.Abs(fromFull[i] - fromSmall[i]) <= 0.5f / 32767f + 1e-7f, $"sample {i}");
    }
}
