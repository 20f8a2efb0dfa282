using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Diagnostics;
using Raylib_cs;

namespace Busway.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio. The main playback of each voice is a stream fed from the clip's
/// samples every frame, so positions, seeking and seamless loops are exact and the pitch (the
/// bus engine's revs) can change at any moment. One-shots are sound aliases drawn from a small
/// pool per clip, the clip itself uploaded once, so the same cue can overlap itself.
/// Main thread only.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>
    /// Frames per stream half-buffer: two of them hold about 0.37 s at 44.1 kHz, enough to ride
    /// out a slow frame, and more than any output period, so raylib never pads a half with
    /// silence.
    /// </summary>
    public const int StreamBufferFrames = 8192;

    /// <summary>Overlapping copies of one clip; a further one-shot cuts the oldest.</summary>
    public const int OneShotsPerClip = 16;

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly float[] _feed = new float[StreamBufferFrames * 2];
    private int _nextId = 1;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    /// <summary>
    /// Opens the machine's sound output. Without one the game goes on silent: one line in the log
    /// and a <see cref="SilentAudioDevice"/> in its place.
    /// </summary>
    public static IAudioDevice Open(PlatformLog log)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("No sound output could be opened; the game plays silent");
            return new SilentAudioDevice();
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        return new RaylibAudioDevice();
    }

    public VoiceId CreateVoice(string label)
    {
        var id = _nextId++;
        _voices[id] = new Voice(label);
        return new VoiceId(id);
    }

    public void ReleaseVoice(VoiceId voice)
    {
        if (!_voices.Remove(voice.Value, out var v)) return;
        ReleaseOneShots(v);
        if (v.HasStream) Raylib.UnloadAudioStream(v.Stream);
    }

    public void Play(VoiceId voice, AudioClip clip, float position)
    {
        if (!_voices.TryGetValue(voice.Value, out var v)) return;
        EnsureStream(v, clip);
        v.Playing = true;
        Restart(v, clip, position);
    }

    public void Pause(VoiceId voice)
    {
        if (!_voices.TryGetValue(voice.Value, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.Playing) Raylib.PauseAudioStream(v.Stream);
        foreach (var s in v.OneShots) Raylib.PauseSound(s.Alias);
    }

    public void Resume(VoiceId voice)
    {
        if (!_voices.TryGetValue(voice.Value, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Playing) Raylib.ResumeAudioStream(v.Stream);
        foreach (var s in v.OneShots) Raylib.ResumeSound(s.Alias);
    }

    public void Stop(VoiceId voice)
    {
        if (!_voices.TryGetValue(voice.Value, out var v)) return;
        if (v.HasStream) Raylib.StopAudioStream(v.Stream);
        v.Playing = false;
        v.Position = 0;
    }

    public void StopOneShots(VoiceId voice)
    {
        if (_voices.TryGetValue(voice.Value, out var v)) ReleaseOneShots(v);
    }

    public void Seek(VoiceId voice, float position)
    {
        if (!_voices.TryGetValue(voice.Value, out var v) || v.Feeder is not { } feeder) return;
        if (v.Playing) Restart(v, feeder.Clip, position);
        else v.Position = Math.Clamp(position, 0, feeder.Clip.Length);
    }

    public void SetVolume(VoiceId voice, float volume)
    {
        if (!_voices.TryGetValue(voice.Value, out var v)) return;
        v.Volume = volume;
        if (v.HasStream) Raylib.SetAudioStreamVolume(v.Stream, volume);
        foreach (var s in v.OneShots) Raylib.SetSoundVolume(s.Alias, volume * s.Scale);
    }

    public void SetPitch(VoiceId voice, float pitch)
    {
        if (!_voices.TryGetValue(voice.Value, out var v)) return;
        v.Pitch = pitch;
        if (v.HasStream) Raylib.SetAudioStreamPitch(v.Stream, pitch);
        foreach (var s in v.OneShots) Raylib.SetSoundPitch(s.Alias, pitch);
    }

    public void SetLoop(VoiceId voice, bool loop)
    {
        if (_voices.TryGetValue(voice.Value, out var v)) v.Loop = loop;
    }

    public void PlayOneShot(VoiceId voice, AudioClip clip, float volumeScale)
    {
        if (!_voices.TryGetValue(voice.Value, out var v) || clip.FrameCount == 0) return;
        var sounds = Upload(clip);
        var shot = sounds.Acquire();
        if (shot.Owner is { } previous) previous.OneShots.Remove(shot);
        shot.Owner = v;
        shot.Scale = volumeScale;
        shot.Started = ++sounds.Starts;
        v.OneShots.Add(shot);
        Raylib.SetSoundVolume(shot.Alias, v.Volume * volumeScale);
        Raylib.SetSoundPitch(shot.Alias, v.Pitch);
        Raylib.PlaySound(shot.Alias);
        if (v.Paused) Raylib.PauseSound(shot.Alias);
    }

    public float GetPosition(VoiceId voice) => _voices.TryGetValue(voice.Value, out var v) ? (float)v.Position : 0f;

    public void Update(float realDelta, List<VoiceId> ended)
    {
        foreach (var (id, v) in _voices)
        {
            if (!v.Paused)
            {
                for (var i = v.OneShots.Count - 1; i >= 0; i--)
                {
                    var s = v.OneShots[i];
                    if (Raylib.IsSoundPlaying(s.Alias)) continue;
                    s.Owner = null;
                    v.OneShots.RemoveAt(i);
                }
            }
            if (!v.Playing || v.Paused || v.Feeder is not { } feeder) continue;

            Feed(v);
            var length = feeder.Clip.Length;
            v.Position += realDelta > 0 ? realDelta * (double)v.Pitch : 0;
            if (v.Position < length) continue;
            if (v.Loop && length > 0)
            {
                v.Position %= length;
            }
            else if (!v.Loop)
            {
                // The stream is left to run out: what it still holds is the clip's tail, then silence.
                v.Playing = false;
                v.Position = 0;
                ended.Add(new VoiceId(id));
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values)
        {
            if (v.HasStream) Raylib.UnloadAudioStream(v.Stream);
        }
        _voices.Clear();
        foreach (var sounds in _clips.Values) sounds.Unload();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Throws away what the stream still holds and starts it again from a position.</summary>
    private void Restart(Voice v, AudioClip clip, float position)
    {
        position = Math.Clamp(position, 0, clip.Length);
        Raylib.StopAudioStream(v.Stream);
        v.Feeder = new ClipFeeder(clip, (long)Math.Round(position * (double)clip.SampleRate));
        v.Position = position;
        Feed(v);
        Raylib.PlayAudioStream(v.Stream);
        if (v.Paused) Raylib.PauseAudioStream(v.Stream);
    }

    /// <summary>Refills every half of the stream that has been played.</summary>
    private void Feed(Voice v)
    {
        if (v.Feeder is not { } feeder) return;
        var channels = feeder.Clip.Channels;
        while (Raylib.IsAudioStreamProcessed(v.Stream))
        {
            var frames = feeder.Fill(_feed.AsSpan(0, StreamBufferFrames * channels), StreamBufferFrames, v.Loop);
            if (frames == 0) break;
            fixed (float* data = _feed) Raylib.UpdateAudioStream(v.Stream, data, frames);
        }
        v.Feeder = feeder;
    }

    private void EnsureStream(Voice v, AudioClip clip)
    {
        if (v.HasStream && v.StreamRate == clip.SampleRate && v.StreamChannels == clip.Channels) return;
        if (v.HasStream) Raylib.UnloadAudioStream(v.Stream);
        v.Stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
        v.HasStream = true;
        v.StreamRate = clip.SampleRate;
        v.StreamChannels = clip.Channels;
        Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
        Raylib.SetAudioStreamPitch(v.Stream, v.Pitch);
    }

    private ClipSound Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var sounds)) return sounds;
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount, // raylib counts frames here
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        sounds = new ClipSound(sound);
        _clips[clip] = sounds;
        return sounds;
    }

    private void ReleaseOneShots(Voice v)
    {
        foreach (var s in v.OneShots)
        {
            Raylib.StopSound(s.Alias);
            s.Owner = null;
        }
        v.OneShots.Clear();
    }

    private sealed class Voice(string label)
    {
        public string Label { get; } = label;
        public AudioStream Stream;
        public bool HasStream;
        public int StreamRate;
        public int StreamChannels;
        public ClipFeeder? Feeder;
        public double Position;
        public bool Playing;
        public bool Paused;
        public bool Loop;
        public float Volume = 1f;
        public float Pitch = 1f;
        public readonly List<OneShot> OneShots = new();

        public override string ToString() => Label;
    }

    private sealed class OneShot(Sound alias)
    {
        public Sound Alias { get; } = alias;
        public Voice? Owner;
        public float Scale = 1f;
        public long Started;
    }

    /// <summary>A clip uploaded once, and the aliases that play it.</summary>
    private sealed class ClipSound(Sound sound)
    {
        private readonly List<OneShot> _pool = new();

        public long Starts;

        /// <summary>A free alias, a new one while the pool is small, else the oldest one playing (cut short).</summary>
        public OneShot Acquire()
        {
            foreach (var s in _pool)
                if (s.Owner is null) return s;
            if (_pool.Count < OneShotsPerClip)
            {
                var shot = new OneShot(Raylib.LoadSoundAlias(sound));
                _pool.Add(shot);
                return shot;
            }
            var oldest = _pool[0];
            foreach (var s in _pool)
                if (s.Started < oldest.Started) oldest = s;
            Raylib.StopSound(oldest.Alias);
            return oldest;
        }

        public void Unload()
        {
            foreach (var s in _pool) Raylib.UnloadSoundAlias(s.Alias);
            _pool.Clear();
            Raylib.UnloadSound(sound);
        }
    }
}
