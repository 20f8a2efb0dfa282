using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;
using Busway.Game.State;

namespace Busway.Game.Scenes;

/// <summary>Reads the level the gameplay host is about to play.</summary>
public static class SelectedLevel
{
    /// <summary>
    /// The saved <see cref="SavedKeys.SelectedLevel"/>. A value that names no level (nothing
    /// saved, or a skip past the last level) would add a scene that is not a level, so it is
    /// replaced by the nearest level, saved back so every reader of the run agrees, and logged once.
    /// </summary>
    public static int Playable(PreferenceStore prefs, PlatformLog log)
    {
        var saved = prefs.GetInt(SavedKeys.SelectedLevel);
        if (Levels.IsLevel(saved)) return saved;
        var level = Levels.Nearest(saved);
        prefs.SetInt(SavedKeys.SelectedLevel, level);
        log.Write($"Saved {SavedKeys.SelectedLevel} {saved} names no level; playing level {level}");
        return level;
    }
}
