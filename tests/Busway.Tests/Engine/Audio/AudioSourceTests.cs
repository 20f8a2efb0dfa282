/*
 * Drives an audio source frame by frame against a silent device that records what was played, so
 * playback can be checked without sound output. Boot supplies the host, a source on an object
 * named "speaker", and the device. Tests then set a clip, play it and run frames of 0.1 seconds,
 * reading position and state from the source, or voices and played sounds from the device. The
 * host is disposable, so each test takes it over with a using declaration.
 */
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The scene callback fills in source while the host boots, which is why the null placeholder
    /// is gone by the return. FrameDelta is set after that, so it applies to frames the test runs
    /// itself. The caller must dispose the host.
    /// </summary>
    private static (GameHost host, AudioSource source, SilentAudioDevice device) Boot(float frameDelta = 0.1f)
    {
        AudioSource source = null!;
        var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) => source = s.Create("speaker").AddBehaviour<AudioSource>()));
        host.FrameDelta = frameDelta;
        return (host, source, (SilentAudioDevice)host.World.Audio);
    }

    /// <summary>
    /// Position is seconds run times pitch, wrapped at the clip length when looping. In the fourth
    /// row 2.6 s at pitch 0.5 gives 1.3, which wraps in a 1 s clip to 0.3. In the last row 1.3 s
    /// passes the end without a loop, so playback stops and the position reads 0.
    /// </summary>
    [Theory]
    // clip length, loop, pitch, seconds run -> playing, position
    [InlineData(2f, false, 1f, 0.5f, true, 0.5f)]
    [InlineData(2f, false, 2f, 0.5f, true, 1.0f)]
    [InlineData(1f, true, 1f, 1.3f, true, 0.3f)]
    [InlineData(1f, true, 0.5f, 2.6f, true, 0.3f)]
    [InlineData(1f, false, 1f, 1.3f, false, 0f)]
    public void PositionAdvancesByRealTimeTimesPitch_LoopsWrap_OthersEnd(
        float length, bool loop, float pitch, float seconds, bool playing, float position)
    {
        var (host, source, _) = Boot();
        using var _h = host;
        source.Clip = TestClips.Make("clip", length);
        source.Loop = loop;
        source.Pitch = pitch;
        source.Play();

        // Rounding keeps a quotient that lands just under a whole number from losing a frame in
        // the cast: 1.3 s must give 13 frames, not 12.
        host.RunFrames((int)MathF.Round(seconds / 0.1f));

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(position, source.Time, 3);
    }

    [Fact]
    public void SoundKeepsPlayingAtTimeScaleZero()
    {
        var (host, source, _) = Boot();
        using var _h = host;
        source.Clip = TestClips.Make("music", 10);
        source.Play();
        // Scaled game time stands still from here, yet ten frames of 0.1 s still move the position
        // by a full second.
        host.World.Time.TimeScale = 0;

        host.RunFrames(10);

        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time, 3);
    }

    [Fact]
    public void PauseThenPlayContinuesFromThePausedPosition_PlayWhilePlayingStartsOver()
    {
        var (host, source, _) = Boot();
        using var _h = host;
        source.Clip = TestClips.Make("music", 10);
        source.Play();
        host.RunFrames(5);

        source.Pause();
        // Twenty frames pass while paused and the position stays at 0.5; the three frames after
        // Play then bring it to 0.8.
        host.RunFrames(20);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        source.Play();
        host.RunFrames(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.8f, source.Time, 3);

        // No pause comes before this call, so it restarts the clip at 0 instead of continuing.
        source.Play();
        Assert.Equal(0f, source.Time, 3);
    }

    [Fact]
    public void StopRewinds_SettingTimeWhileStoppedIsWhereTheNextPlayStarts()
    {
        var (host, source, _) = Boot();
        using var _h = host;
        source.Clip = TestClips.Make("music", 10);
        source.Play();
        host.RunFrames(5);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // A position set while stopped survives until Play: 4 plus two frames of 0.1 s gives 4.2.
        source.Time = 4f;
        source.Play();
        host.RunFrames(2);
        Assert.Equal(4.2f, source.Time, 3);

        // A position beyond the end is limited to the clip length, here 10.
        source.Time = 99f;
        Assert.Equal(10f, source.Time, 3);
    }

    [Fact]
    public void AnotherClipEndsTheMainPlayback_TheSameClipDoesNot()
    {
        var (host, source, _) = Boot();
        using var _h = host;
        var loop = TestClips.Make("loop", 1);
        source.Clip = loop;
        source.Loop = true;
        source.Play();
        host.RunFrames(3);

        // Assigning the clip that is already set must not interrupt it; a different clip stops the
        // playback and rewinds.
        source.Clip = loop;
        Assert.True(source.IsPlaying);

        source.Clip = TestClips.Make("other", 1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void OneShotsOverlapEachOtherAndTheMainPlayback_StopEndsThemAll()
    {
        var (host, source, device) = Boot();
        using var _h = host;
        source.Volume = 0.5f;
        source.Clip = TestClips.Make("loop", 1);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(TestClips.Make("click", 0.3f));
        source.PlayOneShot(TestClips.Make("coin", 0.6f), 0.5f);
        // Voice is nullable, so it is read after the source has played something.
        var voice = source.Voice!.Value;

        // After 0.4 s the 0.3 s click has ended and the 0.6 s coin has not, which leaves one
        // one-shot beside the looping clip.
        host.RunFrames(4);
        Assert.Equal(1, device.OneShotCount(voice));
        Assert.True(source.IsPlaying);

        source.Stop();
        Assert.Equal(0, device.OneShotCount(voice));
        // One-shot volume is multiplied by the source volume, so the coin is played at 0.5 * 0.5 =
        // 0.25. The list is a history: stopping the sounds does not remove them from it.
        Assert.Equal(new SilentAudioDevice.PlayedSound[]
        {
            new("speaker", "loop", 0.5f, false),
            new("speaker", "click", 0.5f, true),
            new("speaker", "coin", 0.25f, true),
        }, device.Played);
    }

    [Fact]
    public void MutedSourcesPlayOnUnheard_AndKeepTheirVolume()
    {
        var (host, source, device) = Boot();
        using var _h = host;
        source.Volume = 0.8f;
        source.Mute = true;
        source.PlayOneShot(TestClips.Make("click", 0.1f));
        source.Mute = false;
        source.PlayOneShot(TestClips.Make("click", 0.1f));

        // Muting reaches the device as volume 0, while the source's own Volume keeps 0.8 for when
        // the mute is lifted.
        Assert.Equal(new[] { 0f, 0.8f }, device.Played.Select(p => p.Volume));
        Assert.Equal(0.8f, source.Volume);
    }

    [Fact]
    public void PlayOnAwakePlaysOnActivation_DeactivationStops_DestructionFreesTheVoice()
    {
        AudioSource source = null!;
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) =>
        {
            source = s.Create("ambience").AddBehaviour<AudioSource>();
            source.Clip = TestClips.Make("wind", 5);
            // Set while the scene is still being built, so it is in place before the activation
            // that starts the clip.
            source.PlayOnAwake = true;
        }));
        var device = (SilentAudioDevice)host.World.Audio;
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);

        Behaviour.Destroy(source.GameObject);
        // Frames run before the count is read, so the test does not demand that the voice is freed
        // inside the Destroy call itself.
        host.RunFrames(2);
        Assert.Equal(0, device.VoiceCount);
    }

    [Fact]
    public void TheDeviceCannotBeSwappedUnderPlayingSources()
    {
        var (host, source, _) = Boot();
        using var _h = host;
        // This swap is accepted because the source has not played yet; once it has played a
        // one-shot, the same assignment throws.
        host.World.Audio = new SilentAudioDevice();
        source.PlayOneShot(TestClips.Make("click", 0.1f));

        Assert.Throws<InvalidOperationException>(() => host.World.Audio = new SilentAudioDevice());
    }
}
