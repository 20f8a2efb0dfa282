using Busway.Engine.Storage;

namespace Busway.Game.State;

/// <summary>How a level button shows its level.</summary>
public enum LevelState
{
    Locked,

    /// <summary>The highest unlocked level: the one to play next.</summary>
    ToPlay,

    Cleared,
}

/// <summary>
/// The progress rule the finish zone and the level grid share, kept in
/// <see cref="SavedKeys.HighestLevelCleared"/> and <see cref="SavedKeys.CurrentLevelCleared"/>.
/// Replaying an older level never lowers the highest level; a skipped level shows as cleared once
/// the level after it is finished.
/// </summary>
public static class LevelProgress
{
    /// <summary>
    /// The player finished <paramref name="level"/>: it unlocks the next level when it was the
    /// highest one (or beyond), and always becomes the level most recently cleared.
    /// </summary>
    public static void RecordFinish(PreferenceStore prefs, int level)
    {
        var highest = SavedRanges.HighestLevelCleared(prefs, 0);
        if (level >= highest) prefs.SetInt(SavedKeys.HighestLevelCleared, level + 1);
        prefs.SetInt(SavedKeys.CurrentLevelCleared, level);
    }

    /// <summary>
    /// Run by each level button as it starts: a fresh install gets level 1 as the last cleared,
    /// and the highest level is lifted to the last cleared one when that is higher.
    /// </summary>
    public static void SyncForGrid(PreferenceStore prefs)
    {
        var highest = SavedRanges.HighestLevelCleared(prefs, SavedDefaults.HighestLevelClearedInGrid);
        var current = SavedRanges.CurrentLevelCleared(prefs);
        if (current <= 0) prefs.SetInt(SavedKeys.CurrentLevelCleared, 1);
        // The lift compares the value read above, not the 1 just written.
        if (current > highest) prefs.SetInt(SavedKeys.HighestLevelCleared, current);
    }

    /// <summary>The highest unlocked level as the grid sees it (1 when nothing is saved).</summary>
    public static int HighestUnlocked(PreferenceStore prefs) =>
        SavedRanges.HighestLevelCleared(prefs, SavedDefaults.HighestLevelClearedInGrid);

    public static LevelState StateOf(PreferenceStore prefs, int level)
    {
        var highest = HighestUnlocked(prefs);
        return level > highest ? LevelState.Locked : level == highest ? LevelState.ToPlay : LevelState.Cleared;
    }
}
