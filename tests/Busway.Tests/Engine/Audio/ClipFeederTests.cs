/*
 * Checks how a clip feeder copies frames from a moving cursor into a buffer, with and without
 * looping. Ramp supplies clips whose samples equal their own index, so the output shows exactly
 * which samples were copied. Fill returns a count of frames, which is smaller than asked when a
 * clip that does not loop runs out.
 */
using Busway.Engine.Assets;
using Busway.Engine.Audio;

namespace Busway.Tests.Engine.Audio;

public class ClipFeederTests
{
    private static AudioClip Ramp(int frames, int channels = 1)
    {
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++) samples[i] = i;
        return new AudioClip("ramp", samples, 1000, channels);
    }

    /// <summary>
    /// A start beyond the end begins again at frame 0 when looping: start 9 in 5 frames gives 0, 1
    /// and not 4, 0.
    /// </summary>
    [Theory]
    // frames in clip, start, asked, loop -> samples handed out
    [InlineData(5, 0, 3, false, new float[] { 0, 1, 2 })]
    [InlineData(5, 3, 4, false, new float[] { 3, 4 })]
    [InlineData(5, 3, 4, true, new float[] { 3, 4, 0, 1 })]
    [InlineData(3, 1, 8, true, new float[] { 1, 2, 0, 1, 2, 0, 1, 2 })]
    [InlineData(5, 5, 2, false, new float[0])]
    [InlineData(5, 9, 2, true, new float[] { 0, 1 })]
    public void HandsOutFramesFromTheCursor_WrappingOnlyWhenLooping(int frames, long start, int asked, bool loop, float[] expected)
    {
        var feeder = new ClipFeeder(Ramp(frames), start);
        var into = new float[asked];

        var written = feeder.Fill(into, asked, loop);

        Assert.Equal(expected, into[..written]);
    }

    [Fact]
    public void KeepsStereoFramesTogetherAcrossTheLoopPoint()
    {
        var feeder = new ClipFeeder(Ramp(2, channels: 2), 1);
        var into = new float[6];

        // Three stereo frames fill six floats. From frame 1 the feeder hands out frames 1, 0 and
        // 1, leaving the cursor at the end, 2, not yet wrapped.
        Assert.Equal(3, feeder.Fill(into, 3, loop: true));
        Assert.Equal(new float[] { 2, 3, 0, 1, 2, 3 }, into);
        Assert.Equal(2, feeder.Cursor);
    }
}
