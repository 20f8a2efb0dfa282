namespace Busway.Game.State;

/// <summary>
/// The keys of everything the game remembers between runs. The strings are what players' saved
/// files hold, so they never change; note "selectedLevel" starting lower-case beside "SelectedBus".
/// </summary>
/// <remarks>
/// Each reader passes its own default for a missing key (see <see cref="SavedDefaults"/>); the
/// readers do not check stored values, so every writer keeps its value in range. No key is ever
/// deleted and the game stores no strings. Main thread only.
/// A bus's ownership key is its record name, <see cref="BusMetaData.OwnershipKey"/>.
/// </remarks>
public static class SavedKeys
{
    /// <summary>int: the level the player chose, 1 to <see cref="Levels.Count"/>; also that level's build index.</summary>
    public const string SelectedLevel = "selectedLevel";

    /// <summary>int: highest unlocked level; below it cleared, at it the one to play, above it locked. 19 after level 18.</summary>
    public const string HighestLevelCleared = "HighestLevelCleared";

    /// <summary>int: the level most recently finished; the level grid lifts <see cref="HighestLevelCleared"/> to it.</summary>
    public const string CurrentLevelCleared = "CurrentLevelCleared";

    /// <summary>int: the player's money.</summary>
    public const string Cash = "Cash";

    /// <summary>int: index of the chosen bus in the bus list.</summary>
    public const string SelectedBus = "SelectedBus";

    /// <summary>int: in-game steering, 1 = steering wheel, 0 = arrow buttons.</summary>
    public const string WheelButton = "WheelButton";

    /// <summary>float: music volume, 0 to 1.</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>float: sound-effects volume, 0 to 1.</summary>
    public const string SfxVolume = "SfxVolume";

    /// <summary>int: 1 once the player accepted the privacy policy and terms.</summary>
    public const string PolicyAccepted = "PolicyAccepted";

    /// <summary>int: running total of cash granted by daily rewards; written only.</summary>
    public const string DailyRewardTotal = "MY_REWARD_KEY";
}

/// <summary>
/// The defaults readers pass for a missing key where it is not 0. They differ by reader on
/// purpose: with nothing saved the audio manager plays at 0.5 and 0.7, and the sound settings open
/// at 0.4 and 0.8 and apply those.
/// </summary>
public static class SavedDefaults
{
    /// <summary><see cref="SavedKeys.HighestLevelCleared"/> as the level grid reads it (the finish zone reads 0).</summary>
    public const int HighestLevelClearedInGrid = 1;

    public const float MusicVolumeInAudioManager = 0.5f;
    public const float SfxVolumeInAudioManager = 0.7f;
    public const float MusicVolumeInSettings = 0.4f;
    public const float SfxVolumeInSettings = 0.8f;
}
