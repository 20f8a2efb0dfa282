namespace Busway.Engine.Assets;

/// <summary>
/// A sound: mono or stereo samples, interleaved, held as 32-bit floats or, for the long music
/// tracks, as 16-bit PCM (half the memory, what a CD holds; see <see cref="ToPcm16"/>), or read
/// as it plays from somewhere else (<see cref="Streamed"/>: a track in the asset cache's file).
/// Cues, music tracks and the engine loop are all clips; the audio device uploads them once.
/// </summary>
public sealed class AudioClip
{
    private const float Pcm16Scale = 32767f;

    private readonly float[]? _samples;
    private readonly short[]? _pcm16;
    private readonly ISampleSource? _source;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, samples.Length, sampleRate, channels)
    {
        _samples = samples;
    }

    private AudioClip(string name, short[] pcm16, int sampleRate, int channels)
        : this(name, pcm16.Length, sampleRate, channels)
    {
        _pcm16 = pcm16;
    }

    private AudioClip(string name, ISampleSource source, int sampleCount, int sampleRate, int channels)
        : this(name, sampleCount, sampleRate, channels)
    {
        _source = source;
    }

    private AudioClip(string name, int sampleCount, int sampleRate, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentException($"clip '{name}': {channels} channels");
        if (sampleRate <= 0 || sampleCount % channels != 0)
            throw new ArgumentException($"clip '{name}': bad sample layout");
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>
    /// A clip whose samples are read as it plays, from <paramref name="source"/>: nothing of it is
    /// held in memory. <paramref name="sampleCount"/> counts samples of all channels.
    /// </summary>
    public static AudioClip Streamed(string name, ISampleSource source, int sampleCount, int sampleRate = 44100, int channels = 1) =>
        new(name, source, sampleCount, sampleRate, channels);

    /// <summary>
    /// The samples as floats. A 16-bit or streamed clip decodes them into a new array on every
    /// call; players read through <see cref="CopySamples"/> instead.
    /// </summary>
    public float[] Samples
    {
        get
        {
            if (_samples is not null) return _samples;
            var decoded = new float[SampleCount];
            CopySamples(0, decoded);
            return decoded;
        }
    }

    public bool IsPcm16 => _pcm16 is not null;

    /// <summary>Whether the samples are read as the clip plays rather than held.</summary>
    public bool IsStreamed => _source is not null;
    public int SampleCount { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public int FrameCount => SampleCount / Channels;
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Copies samples (interleaved) from <paramref name="start"/> into the whole of <paramref name="into"/>.</summary>
    public void CopySamples(int start, Span<float> into)
    {
        if (_samples is not null)
        {
            _samples.AsSpan(start, into.Length).CopyTo(into);
            return;
        }
        if (_source is not null)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(start + into.Length, SampleCount);
            _source.Read(start, into);
            return;
        }
        var source = _pcm16.AsSpan(start, into.Length);
        for (var i = 0; i < source.Length; i++) into[i] = source[i] / Pcm16Scale;
    }

    /// <summary>
    /// The same sound held as 16-bit PCM: samples are rounded to the nearest step and limited to
    /// ±1, so decoding gives back each sample within half a step (1/65534).
    /// </summary>
    public AudioClip ToPcm16()
    {
        if (_pcm16 is not null || _source is not null) return this;
        var pcm = new short[_samples!.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            var s = _samples[i];
            pcm[i] = float.IsNaN(s) ? (short)0 : (short)MathF.Round(Math.Clamp(s, -1f, 1f) * Pcm16Scale);
        }
        return new AudioClip(Name, pcm, SampleRate, Channels);
    }

    /// <summary>Set by an audio device that has uploaded this clip; the engine never reads it.</summary>
    public object? DeviceHandle { get; set; }
}

/// <summary>
/// Where a streamed clip's samples come from. Called on the thread that plays the clip; a read
/// that cannot be had fills with silence rather than failing the sound.
/// </summary>
public interface ISampleSource
{
    /// <summary>Samples (interleaved) from <paramref name="start"/> into the whole of <paramref name="into"/>.</summary>
    void Read(int start, Span<float> into);
}
