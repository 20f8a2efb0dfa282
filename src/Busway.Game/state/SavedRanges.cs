using Busway.Engine.Storage;

namespace Busway.Game.State;

/// <summary>
/// Saved values as the game may use them. A file edited by hand or written by a faulty build can
/// hold any number; each reader goes through here, so a volume of NaN or 1e38, a negative cash or
/// a level past the last never reaches the sound, the shop or the grid, and is never saved back.
/// </summary>
public static class SavedRanges
{
    /// <summary>A volume, 0 to 1; NaN reads as the reader's default for a missing key.</summary>
    public static float Volume(PreferenceStore prefs, string key, float missing)
    {
        var v = prefs.GetFloat(key, missing);
        return float.IsNaN(v) ? missing : Math.Clamp(v, 0f, 1f);
    }

    /// <summary>The player's cash, never below 0.</summary>
    public static int Cash(PreferenceStore prefs) => Math.Max(0, prefs.GetInt(SavedKeys.Cash));

    /// <summary>Adds to the player's cash (a negative saved cash counts as none, the sum stops at the largest value) and saves at once.</summary>
    public static int AddCash(PreferenceStore prefs, int amount)
    {
        var cash = Add(Cash(prefs), amount);
        prefs.SetInt(SavedKeys.Cash, cash);
        prefs.Save();
        return cash;
    }

    /// <summary>A running total raised by <paramref name="amount"/>, stopping at the largest value instead of wrapping negative.</summary>
    public static int Add(int total, int amount) => (int)Math.Clamp((long)total + amount, int.MinValue, int.MaxValue);

    /// <summary>"HighestLevelCleared": 0 to one past the last level (19 once level 18 is cleared).</summary>
    public static int HighestLevelCleared(PreferenceStore prefs, int missing) =>
        Math.Clamp(prefs.GetInt(SavedKeys.HighestLevelCleared, missing), Math.Min(missing, 1), Levels.Count + 1);

    /// <summary>"CurrentLevelCleared": at most the last level (0 or less still means nothing cleared yet).</summary>
    public static int CurrentLevelCleared(PreferenceStore prefs) =>
        Math.Min(prefs.GetInt(SavedKeys.CurrentLevelCleared), Levels.Count);

    /// <summary>"selectedLevel" as a level number for the reward: 0 (nothing chosen) to the last level.</summary>
    public static int SelectedLevel(PreferenceStore prefs) =>
        Math.Clamp(prefs.GetInt(SavedKeys.SelectedLevel), 0, Levels.Count);
}
