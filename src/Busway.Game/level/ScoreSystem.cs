using Busway.Engine.Core;
using Busway.Game.State;

namespace Busway.Game.Level;

/// <summary>
/// Pays for a cleared level: 100 cash per level number plus 450, whatever the time, health or
/// bus, and also for a level cleared before. Lives on the gameplay object "ScoreManager".
/// </summary>
public sealed class ScoreSystem : Behaviour
{
    public const string ObjectName = "ScoreManager";

    /// <summary>The player's money as the level knows it; reloaded from the saved cash at every level start.</summary>
    public static int cash
    {
        get => RunCash.Value;
        set => RunCash.Value = value;
    }

    private static readonly RunLocal<int> RunCash = new();

    /// <summary>The reward of the last cleared level; the results panel counts up to it.</summary>
    public static int cashEarned
    {
        get => RunCashEarned.Value;
        set => RunCashEarned.Value = value;
    }

    private static readonly RunLocal<int> RunCashEarned = new();

    public static int RewardOf(int level) => 100 * level + 450;

    protected override void OnStart()
    {
        if (Prefs.HasKey(SavedKeys.Cash)) cash = SavedRanges.Cash(Prefs);
    }

    /// <summary>Banks the reward of the level being played.</summary>
    public void OnLevelComplete()
    {
        var level = SavedRanges.SelectedLevel(Prefs);
        cashEarned = RewardOf(level);
        cash = SavedRanges.Add(cash, cashEarned);
        Prefs.SetInt(SavedKeys.Cash, cash);
    }
}
