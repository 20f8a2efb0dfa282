using Busway.Engine.Audio;

namespace Busway.Engine.Core;

public sealed partial class World
{
    private IAudioDevice _audio = new SilentAudioDevice();

    /// <summary>Keeps audio playback going frame by frame.</summary>
    public AudioSystem AudioSystem { get; } = new();

    /// <summary>
    /// The sound output; silent until the host gives a real one. Set it before anything plays:
    /// sources keep the device they first played on.
    /// </summary>
    public IAudioDevice Audio
    {
        get => _audio;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _audio)) return;
            if (AudioSystem.VoiceCount > 0)
                throw new InvalidOperationException("the audio device must be set before any source plays");
            _audio = value;
        }
    }
}
