/*
 * Tests the AudioManager on a silent device that notes what is played: cue lookup by name, saved
 * volumes, the radio's track order and pausing, the single instance across scenes, and the whoosh
 * time limit. Boot builds a Menu and a Level scene, each with its own manager, and hands back the
 * one from Menu, which should outlive a load of Level. Frames last 0.1 s after booting, so frame
 * counts in the tests read as tenths of a second.
 */
using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Game.Audio;
using Busway.Tests.Engine.Audio;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Audio;

public class AudioManagerTests
{
    private static readonly AudioClip Click = TestClips.Make("click", 0.2f);
    private static readonly AudioClip HornA = TestClips.Make("horn-a", 0.5f);
    private static readonly AudioClip HornB = TestClips.Make("horn-b", 0.5f);
    private static readonly AudioClip Whoosh = TestClips.Make("whoosh", 0.4f);
    /// <summary>
    /// One second long, so that a test can run past its end and tell looping from playing once.
    /// </summary>
    private static readonly AudioClip Fanfare = TestClips.Make("fanfare", 1f);
    private static readonly AudioClip[] Tracks = { TestClips.Make("track0", 30), TestClips.Make("track1", 30), TestClips.Make("track2", 30) };

    /// <summary>The manager as scene composition sets it up: its object, the two source objects and both lists.</summary>
    private static AudioManager AddManager(Scene scene, AudioClip[] tracks)
    {
        var root = scene.Create("AudioManager");
        var manager = root.AddBehaviour<AudioManager>();
        manager.musicSource = root.AddChild("musicSource").AddBehaviour<AudioSource>();
        manager.musicSource.Loop = true;
        manager.sfXSource = root.AddChild("sfXSource").AddBehaviour<AudioSource>();
        manager.musicSounds = tracks.Select(t => new Sound(t.Name, t)).ToArray();
        // Cue names differ from clip names, which shows that lookup goes by the cue. Horn is
        // listed twice with different clips, so the clip played reveals which entry was chosen.
        manager.sfXSounds = new[]
        {
            new Sound("Button Click", Click),
            new Sound("Horn", HornA),
            new Sound("Horn", HornB),
            new Sound("Label Slide", Whoosh),
            new Sound("LevelClear", Fanfare),
        };
        return manager;
    }

    private static GameHost Boot(out AudioManager manager, AudioClip[]? tracks = null, Action<GameHost>? beforeBoot = null)
    {
        // A lambda cannot capture an out parameter, so the scene's build step fills this local
        // during host.Boot and it is copied out afterwards. Only the Menu scene sets it.
        AudioManager m = null!;
        var host = new GameHost(new BuildList(new[]
        {
            TestScenes.Scene("Menu", (_, s) => m = AddManager(s, tracks ?? Tracks)),
            TestScenes.Scene("Level", (_, s) => AddManager(s, tracks ?? Tracks)),
        }));
        // Has to run before the boot, so that saved volumes are there when the manager starts.
        beforeBoot?.Invoke(host);
        host.Boot();
        host.FrameDelta = 0.1f;
        manager = m;
        return host;
    }

    /// <summary>
    /// The cast holds as long as the host runs on the silent device, whose records the tests read.
    /// </summary>
    private static SilentAudioDevice Device(GameHost host) => (SilentAudioDevice)host.World.Audio;

    /// <summary>
    /// A null clip means that nothing may play and the miss is logged. Wrong case, a trailing space
    /// and a missing space each count as a different name.
    /// </summary>
    [Theory]
    [InlineData("Horn", "horn-a")]
    [InlineData("Button Click", "click")]
    [InlineData("horn", null)]
    [InlineData("Horn ", null)]
    [InlineData("ButtonClick", null)]
    public void PlaySfxTakesTheFirstCueWithExactlyThatName(string name, string? clip)
    {
        using var host = Boot(out var manager);

        manager.PlaySfx(name);

        Assert.Equal(clip is null ? Array.Empty<string>() : new[] { clip }, Device(host).PlayedClips);
        Assert.Equal(clip is null, host.Log.Contains("Music Not Found"));
    }

    [Fact]
    public void EffectsOverlapAtTheSavedEffectsVolume()
    {
        using var host = Boot(out var manager, beforeBoot: h => h.Prefs.SetFloat("SfxVolume", 0.3f));

        manager.PlaySfx("Button Click");
        manager.PlaySfx("Horn");

        // Both effects are still sounding on the one voice of the effects source: no frame has run
        // since, and the second did not cut off the first.
        Assert.Equal(2, Device(host).OneShotCount(manager.sfXSource.Voice!.Value));
        Assert.All(Device(host).Played, p => Assert.Equal(0.3f, p.Volume));
    }

    [Fact]
    public void AMissingCueLogsAndLeavesTheLoopingCuePlaying()
    {
        using var host = Boot(out var manager);
        manager.PlaySfxLoop("LevelClear");
        // These 1.5 s go past the end of the one-second clip, so it can still be playing below
        // only because it loops.
        host.RunFrames(15);

        manager.PlaySfx("NoSuchCue");
        host.RunFrames(10);

        Assert.Equal("Music Not Found", host.Log.Lines[^1]);
        Assert.True(manager.sfXSource.IsPlaying);
        Assert.True(manager.sfXSource.Loop);
        Assert.Same(Fanfare, manager.sfXSource.Clip);
    }

    [Fact]
    public void VolumesStartFromTheSavedKeysOrTheirDefaults()
    {
        // The block ends the first host before the second boots, so two managers never compete for
        // the static AudioManager.Instance.
        using (var fresh = Boot(out var m))
        {
            Assert.Equal(0.5f, m.musicSource.Volume);
            Assert.Equal(0.7f, m.sfXSource.Volume);
        }
        using var saved = Boot(out var manager, beforeBoot: h =>
        {
            h.Prefs.SetFloat("MusicVolume", 0.2f);
            h.Prefs.SetFloat("SfxVolume", 1f);
        });
        Assert.Equal(0.2f, manager.musicSource.Volume);
        Assert.Equal(1f, manager.sfXSource.Volume);
    }

    /// <summary>
    /// The radio starts at track 0 of three. Three steps forward go 1, 2, 0; one step back wraps to
    /// 2; two back and one forward go 2, 1, 2.
    /// </summary>
    [Theory]
    // steps (+1 next, -1 previous) -> track playing
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 1, 1, 1 }, 0)]
    [InlineData(new[] { -1 }, 2)]
    [InlineData(new[] { -1, -1, 1 }, 2)]
    public void TheRadioStepsThroughTheTracksAndWrapsAround(int[] steps, int expected)
    {
        using var host = Boot(out var manager);
        manager.StartRadio();
        // Two seconds in, the playhead is off zero, so the zero expected below shows that a step
        // starts its track from the beginning.
        host.RunFrames(20);

        foreach (var step in steps)
        {
            if (step > 0) manager.ChangeMusicNext();
            else manager.ChangeMusicPrevious();
        }

        Assert.Equal(expected, manager.musicIndex);
        Assert.Same(Tracks[expected], manager.musicSource.Clip);
        Assert.True(manager.musicSource.IsPlaying);
        Assert.Equal(0f, manager.musicSource.Time);
    }

    [Fact]
    public void StoppedRadioStartsAgainWhereItWasPaused_AcrossASceneLoad()
    {
        using var host = Boot(out var manager);
        manager.StartRadio();
        manager.ChangeMusicNext();
        // Thirty frames of 0.1 s put track 1 at 3 s, the position expected after the pause and the
        // scene load. It is compared to three decimals because 0.1 has no exact binary form and
        // the sum drifts.
        host.RunFrames(30);

        manager.StopRadio();
        host.World.Scenes.LoadScene("Level");
        host.RunFrames(10);
        Assert.False(manager.musicSource.IsPlaying);

        AudioManager.Instance!.StartRadio();
        Assert.Same(manager, AudioManager.Instance);
        Assert.Same(Tracks[1], manager.musicSource.Clip);
        Assert.Equal(3f, manager.musicSource.Time, 3);
        Assert.True(manager.musicSource.IsPlaying);
    }

    [Fact]
    public void ASecondManagerDestroysItself_TheFirstKeepsPlaying()
    {
        using var host = Boot(out var first);
        first.StartRadio();

        host.World.Scenes.LoadScene("Level");
        // Gives the Level scene's own manager time to find the first one and remove itself.
        host.RunFrames(2);

        Assert.Single(host.World.FindBehaviours<AudioManager>(includeInactive: true));
        Assert.Same(first, AudioManager.Instance);
        Assert.True(first.GameObject.IsAlive());
        Assert.True(first.musicSource.IsPlaying);
    }

    [Fact]
    public void MenuWhooshPlaysOncePerTwoSecondsOfGameTime()
    {
        using var host = Boot(out var manager);
        int Whooshes() => Device(host).PlayedClips.Count(c => c == "whoosh");

        manager.MenuWhooshFunction();
        host.RunFrames(5);
        manager.MenuWhooshFunction();
        host.RunFrames(10);
        manager.MenuWhooshFunction();
        Assert.Equal(1, Whooshes());

        // Game time stands at 1.5 s here, and the paused frames add nothing, so the whoosh stays
        // blocked however much real time passes.
        host.World.Time.TimeScale = 0;
        host.RunFrames(20);
        manager.MenuWhooshFunction();
        Assert.Equal(1, Whooshes());

        host.World.Time.TimeScale = 1;
        // Five more frames bring game time to 2 s since the first whoosh, which clears the flag
        // and lets the next one play.
        host.RunFrames(5);
        Assert.False(manager.levelLabelSoundPlaying);
        manager.MenuWhooshFunction();
        Assert.Equal(2, Whooshes());
    }

    [Fact]
    public void WithoutTracksTheRadioLogsInsteadOfFailing()
    {
        using var host = Boot(out var manager, tracks: Array.Empty<AudioClip>());

        manager.StartRadio();
        manager.ChangeMusicNext();
        manager.ChangeMusicPrevious();

        // Each of the three calls logs its own line, and the index stays at 0, since an empty list
        // has no track to step or wrap to.
        Assert.Equal(3, host.Log.Lines.Count(l => l == "Music Not Found"));
        Assert.Equal(0, manager.musicIndex);
        Assert.False(manager.musicSource.IsPlaying);
    }
}
