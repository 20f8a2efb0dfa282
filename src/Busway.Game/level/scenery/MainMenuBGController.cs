using Busway.Engine.Audio;
using Busway.Engine.Core;
using Busway.Game.State;

namespace Busway.Game.Level;

/// <summary>
/// Gives the main menu's background music source the player's saved music volume when the menu
/// is created. The source plays by its own set-up.
/// </summary>
public sealed class MainMenuBGController : Behaviour
{
    public AudioSource? mainMenuSource;

    protected override void OnCreate()
    {
        mainMenuSource = GameObject.GetBehaviour<AudioSource>();
        if (mainMenuSource is not null) mainMenuSource.Volume = SavedRanges.Volume(Prefs, SavedKeys.MusicVolume, SavedDefaults.MusicVolumeInAudioManager);
    }
}
