using Busway.Engine.Core;

namespace Busway.Engine.Audio;

/// <summary>
/// Runs the audio device once per frame, before the frame hooks: advances playback by the real
/// time that passed (the time scale does not stop sound), tells sources whose clip ended, and
/// gives back the voices of sources whose objects were destroyed.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly Dictionary<VoiceId, AudioSource> _sources = new();
    private readonly List<VoiceId> _ended = new();
    private readonly List<AudioSource> _gone = new();
    private double _lastRealTime = double.NaN;

    /// <summary>Sources that hold a voice on the device.</summary>
    public int VoiceCount => _sources.Count;

    internal void Register(AudioSource source, VoiceId voice) => _sources[voice] = source;

    public void BeforeFrameHooks(World world)
    {
        var now = world.Time.RealTime;
        var delta = double.IsNaN(_lastRealTime) ? world.Time.UnscaledDeltaTime : now - _lastRealTime;
        _lastRealTime = now;

        foreach (var source in _sources.Values)
            if (!source.IsAlive()) _gone.Add(source);
        foreach (var source in _gone)
        {
            if (source.Voice is { } v) _sources.Remove(v);
            source.ReleaseVoice();
        }
        _gone.Clear();

        world.Audio.Update((float)delta, _ended);
        foreach (var v in _ended)
            if (_sources.TryGetValue(v, out var source)) source.MainPlaybackEnded();
        _ended.Clear();
    }
}
