namespace Busway.Engine.Assets;

/// <summary>
/// A sound in memory: mono or stereo 32-bit float samples, interleaved. Cues, music tracks and
/// the engine loop are all clips; the audio device uploads them once.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentException($"clip '{name}': {channels} channels");
        if (sampleRate <= 0 || samples.Length % channels != 0)
            throw new ArgumentException($"clip '{name}': bad sample layout");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Set by an audio device that has uploaded this clip; the engine never reads it.</summary>
    public object? DeviceHandle { get; set; }
}
