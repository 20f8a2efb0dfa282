using Busway.Engine.Audio;
using Busway.Engine.Core;

namespace Busway.Game.Audio;

/// <summary>
/// The horn on its own object: a control of the gameplay scene presses and releases it. The horn
/// clip and whether it loops are set on the object's audio source.
/// </summary>
/// <remarks>
/// The horn is an effect: while it sounds it takes the effects source's mute and volume, so the
/// player's effects toggle and slider silence or soften it like every other effect, also when
/// changed with the horn held.
/// </remarks>
public sealed class CarHorn : Behaviour
{
    public AudioSource? audioSource;

    protected override void OnStart() => audioSource = GameObject.GetBehaviour<AudioSource>();

    public void PlayHorn()
    {
        FollowEffects();
        audioSource?.Play();
    }

    public void StopHorn() => audioSource?.Stop();

    protected override void OnFrame()
    {
        if (audioSource is { IsPlaying: true }) FollowEffects();
    }

    private void FollowEffects()
    {
        if (audioSource is null) return;
        if (AudioManager.In(World)?.sfXSource is not { } effects) return;
        audioSource.Mute = effects.Mute;
        audioSource.Volume = effects.Volume;
    }
}
