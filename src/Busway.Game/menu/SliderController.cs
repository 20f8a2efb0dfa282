using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.State;

namespace Busway.Game.Menu;

/// <summary>
/// The two volume sliders of the settings panel and its save control. Moving a slider changes
/// the live volume at once; only the save control writes the volumes to the saved settings.
/// </summary>
/// <remarks>
/// Starts the first time the settings panel is shown: with nothing saved the sliders open at 0.4
/// (music) and 0.8 (effects), and those volumes are applied, so the menu's background music
/// follows the music slider from the first look at it.
/// </remarks>
public sealed class SliderController : Behaviour
{
    /// <summary>The menu's background music object; its audio source follows the music slider.</summary>
    public GameObject? BGM;

    public Slider? sfxSlider;
    public Slider? musicSlider;

    protected override void OnStart()
    {
        var music = SavedRanges.Volume(Prefs, SavedKeys.MusicVolume, SavedDefaults.MusicVolumeInSettings);
        var effects = SavedRanges.Volume(Prefs, SavedKeys.SfxVolume, SavedDefaults.SfxVolumeInSettings);
        Audio?.MusicVolume(music);
        musicSlider?.SetValueWithoutNotify(music);
        Audio?.SfxVolume(effects);
        sfxSlider?.SetValueWithoutNotify(effects);
        // The background music plays at the volume the slider shows.
        SetBgmVolume();
    }

    /// <summary>The effects slider moved.</summary>
    public void SfxVolume()
    {
        if (sfxSlider is not null) Audio?.SfxVolume(sfxSlider.Value);
    }

    /// <summary>The music slider moved: the radio's player and the menu's background music follow.</summary>
    public void MusicVolume()
    {
        if (musicSlider is null) return;
        Audio?.MusicVolume(musicSlider.Value);
        SetBgmVolume();
    }

    public void OnSoundSaveButton()
    {
        if (sfxSlider is not null) Prefs.SetFloat(SavedKeys.SfxVolume, sfxSlider.Value);
        if (musicSlider is not null) Prefs.SetFloat(SavedKeys.MusicVolume, musicSlider.Value);
    }

    private void SetBgmVolume()
    {
        var source = BGM.IsAlive() ? BGM.GetBehaviour<AudioSource>() : null;
        if (source is not null && musicSlider is not null) source.Volume = musicSlider.Value;
    }

    private AudioManager? Audio => AudioManager.In(World);
}
