using Busway.Engine.Assets;

namespace Busway.Engine.Audio;

/// <summary>
/// The output of headless runs and tests: nothing is heard, but playback is kept exactly as a
/// real device would keep it. Positions advance by the real frame delta times the pitch, loops
/// wrap, clips that do not loop end, and every start of a clip is written to <see cref="Played"/>.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextId = 1;

    /// <summary>One start of a clip: which source, which clip, how loud it was (0 when muted), main or one-shot.</summary>
    public readonly record struct PlayedSound(string Source, string Clip, float Volume, bool OneShot);

    /// <summary>Every start of a clip, main playbacks and one-shots, in order.</summary>
    public List<PlayedSound> Played { get; } = new();

    /// <summary>The clip names of <see cref="Played"/>, in order.</summary>
    public IReadOnlyList<string> PlayedClips => Played.Select(static p => p.Clip).ToList();

    public int VoiceCount => _voices.Count;

    /// <summary>Whether the voice's main playback is running (false while paused).</summary>
    public bool IsPlaying(VoiceId voice) => _voices.TryGetValue(voice.Value, out var v) && v.Playing && !v.Paused;

    /// <summary>One-shots of the voice that have not reached their end yet.</summary>
    public int OneShotCount(VoiceId voice) => _voices.TryGetValue(voice.Value, out var v) ? v.OneShots.Count : 0;

    public VoiceId CreateVoice(string label)
    {
        var id = _nextId++;
        _voices[id] = new Voice(label);
        return new VoiceId(id);
    }

    public void ReleaseVoice(VoiceId voice) => _voices.Remove(voice.Value);

    public void Play(VoiceId voice, AudioClip clip, float position)
    {
        if (!_voices.TryGetValue(voice.Value, out var v)) return;
        v.Clip = clip;
        v.Position = Math.Clamp(position, 0, clip.Length);
        v.Playing = true;
        Played.Add(new PlayedSound(v.Label, clip.Name, v.Volume, false));
    }

    public void Pause(VoiceId voice)
    {
        if (_voices.TryGetValue(voice.Value, out var v)) v.Paused = true;
    }

    public void Resume(VoiceId voice)
    {
        if (_voices.TryGetValue(voice.Value, out var v)) v.Paused = false;
    }

    public void Stop(VoiceId voice)
    {
        if (!_voices.TryGetValue(voice.Value, out var v)) return;
        v.Playing = false;
        v.Position = 0;
    }

    public void StopOneShots(VoiceId voice)
    {
        if (_voices.TryGetValue(voice.Value, out var v)) v.OneShots.Clear();
    }

    public void Seek(VoiceId voice, float position)
    {
        if (_voices.TryGetValue(voice.Value, out var v) && v.Clip is not null)
            v.Position = Math.Clamp(position, 0, v.Clip.Length);
    }

    public void SetVolume(VoiceId voice, float volume)
    {
        if (_voices.TryGetValue(voice.Value, out var v)) v.Volume = volume;
    }

    public void SetPitch(VoiceId voice, float pitch)
    {
        if (_voices.TryGetValue(voice.Value, out var v)) v.Pitch = pitch;
    }

    public void SetLoop(VoiceId voice, bool loop)
    {
        if (_voices.TryGetValue(voice.Value, out var v)) v.Loop = loop;
    }

    public void PlayOneShot(VoiceId voice, AudioClip clip, float volumeScale)
    {
        if (!_voices.TryGetValue(voice.Value, out var v)) return;
        v.OneShots.Add(new OneShot(clip));
        Played.Add(new PlayedSound(v.Label, clip.Name, v.Volume * volumeScale, true));
    }

    public float GetPosition(VoiceId voice) => _voices.TryGetValue(voice.Value, out var v) ? (float)v.Position : 0f;

    public void Update(float realDelta, List<VoiceId> ended)
    {
        if (!(realDelta > 0)) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused) continue;
            var step = realDelta * (double)v.Pitch;
            if (v.Playing && v.Clip is { } clip)
            {
                v.Position += step;
                if (v.Position >= clip.Length)
                {
                    if (v.Loop && clip.Length > 0)
                    {
                        v.Position %= clip.Length;
                    }
                    else if (!v.Loop)
                    {
                        v.Playing = false;
                        v.Position = 0;
                        ended.Add(new VoiceId(id));
                    }
                    else
                    {
                        v.Position = 0; // an empty clip that loops stays at its start
                    }
                }
            }
            for (var i = v.OneShots.Count - 1; i >= 0; i--)
            {
                var s = v.OneShots[i];
                s.Position += step;
                if (s.Position >= s.Clip.Length) v.OneShots.RemoveAt(i);
            }
        }
    }

    /// <summary>Forgets what was played so far; playback goes on.</summary>
    public void ClearPlayed() => Played.Clear();

    public void Dispose() => _voices.Clear();

    private sealed class Voice(string label)
    {
        public string Label { get; } = label;
        public AudioClip? Clip;
        public double Position;
        public bool Playing;
        public bool Paused;
        public bool Loop;
        public float Volume = 1f;
        public float Pitch = 1f;
        public readonly List<OneShot> OneShots = new();
    }

    private sealed class OneShot(AudioClip clip)
    {
        public AudioClip Clip { get; } = clip;
        public double Position;
    }
}
