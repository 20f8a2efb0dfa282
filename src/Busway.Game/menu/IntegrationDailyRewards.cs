using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Platform.DailyRewards;
using Busway.Game.State;

namespace Busway.Game.Menu;

/// <summary>
/// Pays a claimed daily reward into the player's cash while its object is active, and keeps the
/// running total of everything daily rewards have paid.
/// </summary>
public sealed class IntegrationDailyRewards : Behaviour
{
    private DailyRewardProvider? _provider;

    protected override void OnActivate()
    {
        _provider = World.FindBehaviour<DailyRewardProvider>(includeInactive: true);
        if (_provider is null)
        {
            Log.Write("No daily reward provider in the menu; daily rewards pay nothing");
            return;
        }
        _provider.ClaimPrize += OnClaimPrizeDailyRewards;
    }

    protected override void OnDeactivate()
    {
        if (_provider is not null) _provider.ClaimPrize -= OnClaimPrizeDailyRewards;
        _provider = null;
    }

    /// <summary>The provider's claim event: adds the day's reward to "Cash", shows it and saves at once.</summary>
    public void OnClaimPrizeDailyRewards(int day)
    {
        if (_provider is null) return;
        var reward = _provider.GetReward(day);
        Log.Write(reward.Unit);
        Log.Write(reward.Amount.ToString(CultureInfo.InvariantCulture));
        var total = Math.Max(0, Prefs.GetInt(SavedKeys.DailyRewardTotal));
        Prefs.SetInt(SavedKeys.Cash, SavedRanges.Add(SavedRanges.Cash(Prefs), reward.Amount));
        UIManager.Current(World)?.ShowCash();
        Prefs.SetInt(SavedKeys.DailyRewardTotal, SavedRanges.Add(total, reward.Amount));
        Prefs.Save();
    }
}
