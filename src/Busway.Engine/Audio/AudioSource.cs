using Busway.Engine.Assets;
using Busway.Engine.Core;

namespace Busway.Engine.Audio;

/// <summary>
/// A player of sound on an object: one clip as its main playback (music, a loop, the horn) plus
/// overlapping one-shots (clicks, cues). Sources play in real time, so a source keeps playing
/// while the game is paused at time scale 0 until something pauses or stops it.
/// </summary>
/// <remarks>
/// Play on a paused source continues from the paused position; Play on a playing source starts
/// over from the beginning. Giving the source another clip ends its main playback. Deactivating
/// the object stops the source; with <see cref="PlayOnAwake"/> activating it plays the clip.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 3f;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _mute;
    private bool _mainPlaying;
    private bool _paused;
    private float _startAt;
    private VoiceId? _voice;
    private IAudioDevice? _device;

    /// <summary>The clip of the main playback; another clip ends the main playback and rewinds.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_mainPlaying && _voice is { } v) _device!.Stop(v);
            _mainPlaying = false;
            _clip = value;
            _startAt = 0;
        }
    }

    /// <summary>Loudness from 0 (silent) to 1 (as recorded).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value)) return;
            _volume = Math.Clamp(value, 0f, 1f);
            PushVolume();
        }
    }

    /// <summary>Playback speed factor (also raises the tone); 1 plays the clip as recorded.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!float.IsFinite(value)) return;
            var p = Math.Clamp(value, MinPitch, MaxPitch);
            if (p == _pitch) return;
            _pitch = p;
            if (_voice is { } v) _device!.SetPitch(v, p);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (_voice is { } v) _device!.SetLoop(v, value);
        }
    }

    /// <summary>A muted source keeps playing and keeps its volume, but is not heard.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            PushVolume();
        }
    }

    /// <summary>Plays the clip whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The main playback is running (not paused, not stopped, not ended).</summary>
    public bool IsPlaying => _mainPlaying && !_paused;

    public bool IsPaused => _paused;

    /// <summary>
    /// Position of the main playback in seconds. Set while stopped, it is where the next
    /// <see cref="Play"/> starts.
    /// </summary>
    public new float Time
    {
        get => _mainPlaying && _voice is { } v ? _device!.GetPosition(v) : _startAt;
        set
        {
            if (!float.IsFinite(value)) return;
            var t = Math.Clamp(value, 0f, _clip?.Length ?? 0f);
            if (_mainPlaying && _voice is { } v) _device!.Seek(v, t);
            else _startAt = t;
        }
    }

    /// <summary>
    /// Starts the main playback: a paused source goes on from where it was paused, a playing one
    /// starts over, a stopped one starts at <see cref="Time"/>. Without a clip only a pause ends.
    /// </summary>
    public void Play()
    {
        if (_paused)
        {
            UnPause();
            if (_mainPlaying) return;
        }
        if (_clip is null) return;
        var v = EnsureVoice();
        if (v is null) return;
        var from = _mainPlaying ? 0f : _startAt;
        _device!.Play(v.Value, _clip, from);
        _mainPlaying = true;
        _startAt = 0;
    }

    /// <summary>Plays a clip once over everything else this source plays; the main clip is not touched.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !float.IsFinite(volumeScale)) return;
        var v = EnsureVoice();
        if (v is null) return;
        _device!.PlayOneShot(v.Value, clip, Math.Max(0f, volumeScale));
    }

    /// <summary>Holds the main playback and the one-shots where they are.</summary>
    public void Pause()
    {
        if (_paused || _voice is not { } v) return;
        _paused = true;
        _device!.Pause(v);
    }

    public void UnPause()
    {
        if (!_paused || _voice is not { } v) return;
        _paused = false;
        _device!.Resume(v);
    }

    /// <summary>Ends the main playback and the one-shots and rewinds to the start.</summary>
    public void Stop()
    {
        _startAt = 0;
        if (_voice is not { } v)
        {
            _mainPlaying = false;
            _paused = false;
            return;
        }
        if (_paused)
        {
            _paused = false;
            _device!.Resume(v);
        }
        _mainPlaying = false;
        _device!.Stop(v);
        _device.StopOneShots(v);
    }

    protected override void OnActivate()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected override void OnDeactivate() => Stop();

    /// <summary>The device reported that the main playback reached the end of a clip that does not loop.</summary>
    internal void MainPlaybackEnded()
    {
        _mainPlaying = false;
        _startAt = 0;
    }

    /// <summary>Gives the voice back to the device (the source's object is gone).</summary>
    internal void ReleaseVoice()
    {
        if (_voice is { } v) _device!.ReleaseVoice(v);
        _voice = null;
        _device = null;
        _mainPlaying = false;
        _paused = false;
    }

    internal VoiceId? Voice => _voice;

    private VoiceId? EnsureVoice()
    {
        if (_voice is not null) return _voice;
        if (IsDestroyed || GameObject?.World is not { } world) return null;
        var device = world.Audio;
        var v = device.CreateVoice(GameObject.Name);
        _device = device;
        _voice = v;
        device.SetVolume(v, EffectiveVolume);
        device.SetPitch(v, _pitch);
        device.SetLoop(v, _loop);
        world.AudioSystem.Register(this, v);
        return v;
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void PushVolume()
    {
        if (_voice is { } v) _device!.SetVolume(v, EffectiveVolume);
    }
}
