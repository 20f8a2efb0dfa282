using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Sequences;
using Busway.Game.State;

namespace Busway.Game.Audio;

/// <summary>
/// The one way the game plays music and effects: the radio on <see cref="musicSource"/> through
/// the tracks of <see cref="musicSounds"/>, and the named cues of <see cref="sfXSounds"/> on
/// <see cref="sfXSource"/>. The first manager created keeps the role for the whole run and
/// survives every scene load; a manager in a later scene removes itself.
/// </summary>
/// <remarks>
/// The lists, their clips and the two sources are set up with the manager's object by scene
/// composition. A name that is not in its list logs "Music Not Found" and plays nothing.
/// </remarks>
public sealed class AudioManager : Behaviour
{
    public const string NotFoundLine = "Music Not Found";

    /// <summary>Seconds of game time during which further menu whooshes are ignored.</summary>
    public const float WhooshSeconds = 2f;

    public static AudioManager? Instance
    {
        get => RunInstance.Value;
        private set => RunInstance.Value = value;
    }

    private static readonly RunLocal<AudioManager?> RunInstance = new();

    /// <summary>The live manager of this world, or none (a static may still hold one from an earlier run in the process).</summary>
    public static AudioManager? In(World world) => Instance.IsAlive() && Instance.World == world ? Instance : null;

    /// <summary>The radio tracks, in radio order.</summary>
    public Sound[] musicSounds = Array.Empty<Sound>();

    /// <summary>The effect cues, looked up by name.</summary>
    public Sound[] sfXSounds = Array.Empty<Sound>();

    public AudioSource musicSource = null!;
    public AudioSource sfXSource = null!;

    /// <summary>The radio's current track in <see cref="musicSounds"/>.</summary>
    public int musicIndex;

    /// <summary>True while a menu whoosh is in progress.</summary>
    public bool levelLabelSoundPlaying;

    protected override void OnCreate()
    {
        // A manager left over from another world (an earlier run in the same process) does not count.
        if (Instance.IsAlive() && Instance != this && Instance.World == World)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        World.KeepAcrossLoads(GameObject);
    }

    protected override void OnStart()
    {
        musicIndex = 0;
        var manager = Instance!;
        manager.musicSource.Volume = SavedRanges.Volume(Prefs, SavedKeys.MusicVolume, SavedDefaults.MusicVolumeInAudioManager);
        manager.sfXSource.Volume = SavedRanges.Volume(Prefs, SavedKeys.SfxVolume, SavedDefaults.SfxVolumeInAudioManager);
    }

    /// <summary>Plays an effect cue once, over any other effect that is playing.</summary>
    public void PlaySfx(string name)
    {
        var sound = Find(sfXSounds, name);
        if (sound is null) return;
        sfXSource.Clip = sound.clip;
        sfXSource.Loop = false;
        sfXSource.PlayOneShot(sound.clip);
    }

    /// <summary>Plays an effect cue over and over until the effects source is stopped or given another cue.</summary>
    public void PlaySfxLoop(string name)
    {
        var sound = Find(sfXSounds, name);
        if (sound is null) return;
        sfXSource.Clip = sound.clip;
        sfXSource.Loop = true;
        sfXSource.Play();
    }

    public void PlayMusic(string name)
    {
        var sound = Find(musicSounds, name);
        if (sound is null) return;
        musicSource.Clip = sound.clip;
        musicSource.Play();
    }

    /// <summary>Plays the current radio track; after <see cref="StopRadio"/> it goes on where it was paused.</summary>
    public void StartRadio()
    {
        var track = Track(musicIndex);
        if (track is null) return;
        musicSource.Clip = track.clip;
        musicSource.Play();
    }

    /// <summary>Pauses the radio; it keeps its track and position.</summary>
    public void StopRadio() => musicSource.Pause();

    public void ChangeMusicNext()
    {
        if (musicSounds.Length == 0)
        {
            Log.Write(NotFoundLine);
            return;
        }
        musicSource.Stop();
        musicIndex++;
        if (musicIndex >= musicSounds.Length) musicIndex = 0;
        PlayTrack();
    }

    public void ChangeMusicPrevious()
    {
        if (musicSounds.Length == 0)
        {
            Log.Write(NotFoundLine);
            return;
        }
        musicSource.Stop();
        musicIndex--;
        if (musicIndex < 0) musicIndex = musicSounds.Length - 1;
        PlayTrack();
    }

    public void ToggleMusic() => musicSource.Mute = !musicSource.Mute;

    public void ToggleSfX() => sfXSource.Mute = !sfXSource.Mute;

    public void MusicVolume(float volume) => musicSource.Volume = volume;

    public void SfxVolume(float volume) => sfXSource.Volume = volume;

    /// <summary>The whoosh of sliding menu labels, at most once per <see cref="WhooshSeconds"/> of game time.</summary>
    public void MenuWhooshFunction()
    {
        if (!levelLabelSoundPlaying) StartSequence(MenuWhoosh(), nameof(MenuWhoosh));
    }

    public IEnumerator<Wait> MenuWhoosh()
    {
        levelLabelSoundPlaying = true;
        try
        {
            PlaySfx(SoundCues.LabelSlide);
            yield return Wait.GameSeconds(WhooshSeconds);
        }
        finally
        {
            // Also when the sequence is cut short, so later whooshes are not shut out for good.
            levelLabelSoundPlaying = false;
        }
    }

    private void PlayTrack()
    {
        var track = Track(musicIndex);
        if (track is null) return;
        musicSource.Clip = track.clip;
        musicSource.Play();
    }

    private Sound? Track(int index)
    {
        if (index >= 0 && index < musicSounds.Length && musicSounds[index] is { } track) return track;
        Log.Write(NotFoundLine);
        return null;
    }

    /// <summary>The first entry whose name is exactly <paramref name="name"/>; logs when there is none.</summary>
    private Sound? Find(Sound[] list, string name)
    {
        foreach (var sound in list)
            if (sound is not null && string.Equals(sound.name, name, StringComparison.Ordinal)) return sound;
        Log.Write(NotFoundLine);
        return null;
    }
}
