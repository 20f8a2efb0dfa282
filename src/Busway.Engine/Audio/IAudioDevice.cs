using Busway.Engine.Assets;

namespace Busway.Engine.Audio;

/// <summary>One playback channel of the output, owned by one <see cref="AudioSource"/>.</summary>
public readonly record struct VoiceId(int Value)
{
    public override string ToString() => $"voice {Value}";
}

/// <summary>
/// The sound output. Each audio source gets one voice: a main playback (one clip, with a
/// position, looping or not) plus any number of overlapping one-shots. All calls come from the
/// main thread. Volume, pitch, pause and resume apply to the main playback and the one-shots
/// alike; a paused voice holds everything, including one-shots started while it is paused.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>A new, silent voice; <paramref name="label"/> names it in diagnostics.</summary>
    VoiceId CreateVoice(string label);

    /// <summary>Stops the voice and frees what it holds; the id means nothing afterwards.</summary>
    void ReleaseVoice(VoiceId voice);

    /// <summary>Starts the main playback of <paramref name="clip"/> at a position in seconds, replacing any main playback.</summary>
    void Play(VoiceId voice, AudioClip clip, float position);

    /// <summary>Holds the main playback and the one-shots where they are.</summary>
    void Pause(VoiceId voice);

    /// <summary>Lets a paused voice go on from where it was held.</summary>
    void Resume(VoiceId voice);

    /// <summary>Ends the main playback; the one-shots play on.</summary>
    void Stop(VoiceId voice);

    /// <summary>Ends every one-shot of the voice.</summary>
    void StopOneShots(VoiceId voice);

    /// <summary>Moves the main playback to a position in seconds.</summary>
    void Seek(VoiceId voice, float position);

    /// <summary>Loudness 0..1 of everything the voice plays (0 when its source is muted).</summary>
    void SetVolume(VoiceId voice, float volume);

    /// <summary>Playback speed factor; 1 plays a clip as recorded.</summary>
    void SetPitch(VoiceId voice, float pitch);

    /// <summary>Whether the main playback starts over when it reaches the end of its clip.</summary>
    void SetLoop(VoiceId voice, bool loop);

    /// <summary>Plays a clip once on the voice, over whatever else it plays, at the voice's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(VoiceId voice, AudioClip clip, float volumeScale);

    /// <summary>Position of the main playback in seconds.</summary>
    float GetPosition(VoiceId voice);

    /// <summary>
    /// Once per frame: advances playback by <paramref name="realDelta"/> seconds of real time and
    /// adds to <paramref name="ended"/> every voice whose main playback reached the end of a
    /// clip that does not loop.
    /// </summary>
    void Update(float realDelta, List<VoiceId> ended);
}
