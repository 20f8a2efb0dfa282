using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Core;

namespace Busway.Vehicle;

/// <summary>
/// The bus's engine note: a looping idle recording on its own source, pitched up with engine
/// speed and a little louder under throttle; silent while the engine is stopped or the game is
/// paused.
/// </summary>
public sealed class EngineSound : Behaviour
{
    private AudioSource? _source;
    private VehicleController? _vehicle;

    public AudioClip? Loop { get; set; }

    /// <summary>Loudness at full revs; the game passes its effects volume.</summary>
    public float Volume { get; set; } = 0.35f;

    public float IdlePitch { get; set; } = 0.7f;
    public float TopPitch { get; set; } = 2.1f;

    public AudioSource? Source => _source;

    protected override void OnStart()
    {
        _vehicle = GameObject.GetBehaviourInParent<VehicleController>();
        _source = GameObject.GetBehaviour<AudioSource>() ?? GameObject.AddBehaviour<AudioSource>();
        _source.Clip = Loop;
        _source.Loop = true;
    }

    protected override void OnFrame()
    {
        if (_source is null || _vehicle is null || Loop is null) return;
        var running = _vehicle.EngineRunning && Time.TimeScale > 0f && _vehicle.IsActiveAndEnabled;
        if (!running)
        {
            if (_source.IsPlaying) _source.Pause();
            return;
        }
        var revs = _vehicle.EnginePitch;
        _source.Pitch = IdlePitch + (TopPitch - IdlePitch) * revs;
        _source.Volume = Volume * (0.55f + 0.45f * MathF.Max(revs, _vehicle.FuelInput));
        if (!_source.IsPlaying) _source.Play();
    }
}
