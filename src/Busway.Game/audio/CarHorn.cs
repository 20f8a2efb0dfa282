using Busway.Engine.Audio;
using Busway.Engine.Core;

namespace Busway.Game.Audio;

/// <summary>
/// The horn on its own object: a control of the gameplay scene presses and releases it. The horn
/// clip and whether it loops are set on the object's audio source.
/// </summary>
public sealed class CarHorn : Behaviour
{
    public AudioSource? audioSource;

    protected override void OnStart() => audioSource = GameObject.GetBehaviour<AudioSource>();

    public void PlayHorn() => audioSource?.Play();

    public void StopHorn() => audioSource?.Stop();
}
