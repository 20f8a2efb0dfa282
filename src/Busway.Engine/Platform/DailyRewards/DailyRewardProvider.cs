using Busway.Engine.Core;

namespace Busway.Engine.Platform.DailyRewards;

/// <summary>
/// A week of daily rewards: one claim per local calendar day, the days claimed in a row moving
/// through the week (and starting over after its last day), a missed day starting the week
/// again. It sits on its own panel object, named <see cref="PanelName"/>, and keeps its claim
/// state in the preference store under keys that start with <see cref="KeyPrefix"/>. It knows
/// nothing of what a reward buys: whoever pays listens to <see cref="ClaimPrize"/>.
/// </summary>
/// <remarks>
/// The day is read from <see cref="Clock"/> (local time); without one it uses the world's
/// <see cref="TimeProvider"/> service, and without that the system clock. A clock set backwards
/// opens nothing until it has passed the last claim again, so changing it grants nothing extra.
/// The claim state is saved before the event is raised, so a failing listener can never turn one
/// claim into two. Main thread only.
/// </remarks>
public sealed class DailyRewardProvider : Behaviour
{
    public const string PanelName = "Daily Rewards Landscape";
    public const string DefaultKeyPrefix = "DailyRewards.";

    private IReadOnlyList<DailyReward> _rewards = Array.Empty<DailyReward>();

    /// <summary>The week, day 1 first.</summary>
    public IReadOnlyList<DailyReward> Rewards
    {
        get => _rewards;
        set => _rewards = value?.ToArray() ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The clock the day is read from; null for the world's, else the system's.</summary>
    public TimeProvider? Clock { get; set; }

    public string KeyPrefix { get; set; } = DefaultKeyPrefix;

    /// <summary>Raised once per claim with the day of the week claimed (1-based, as <see cref="GetReward"/> counts).</summary>
    public event Action<int>? ClaimPrize;

    public int DayCount => _rewards.Count;

    /// <summary>Day number (<see cref="DateOnly.DayNumber"/>) of the local date of the last claim.</summary>
    public string LastClaimDateKey => KeyPrefix + "LastClaimDate";

    /// <summary>The day of the week the last claim was for.</summary>
    public string LastClaimedDayKey => KeyPrefix + "LastClaimedDay";

    /// <summary>The reward of a day of the week, counted from 1.</summary>
    public DailyReward GetReward(int day)
    {
        if (day < 1 || day > _rewards.Count)
            throw new ArgumentOutOfRangeException(nameof(day), day, $"the week has days 1 to {_rewards.Count}");
        return _rewards[day - 1];
    }

    /// <summary>Where the week stands now.</summary>
    public DailyRewardStatus Status
    {
        get
        {
            var now = LocalNow();
            var today = DateOnly.FromDateTime(now).DayNumber;
            int? last = Prefs.HasKey(LastClaimDateKey) ? Prefs.GetInt(LastClaimDateKey) : null;
            var (next, canClaim, claimed) = DailyRewardRule.Evaluate(last, Prefs.GetInt(LastClaimedDayKey), today, DayCount);
            var wait = TimeSpan.Zero;
            if (!canClaim && last is { } l && DayCount > 0)
            {
                var opens = DateOnly.FromDayNumber(Math.Min(l + 1, DateOnly.MaxValue.DayNumber)).ToDateTime(TimeOnly.MinValue);
                wait = opens > now ? opens - now : TimeSpan.Zero;
            }
            return new DailyRewardStatus(next, canClaim, claimed, wait);
        }
    }

    /// <summary>Claims today's reward when one is open: saves the claim, then raises <see cref="ClaimPrize"/>.</summary>
    /// <returns>False when there was nothing to claim today.</returns>
    public bool Claim()
    {
        var status = Status;
        if (!status.CanClaim) return false;
        Prefs.SetInt(LastClaimDateKey, DateOnly.FromDateTime(LocalNow()).DayNumber);
        Prefs.SetInt(LastClaimedDayKey, status.NextDay);
        ClaimPrize?.Invoke(status.NextDay);
        return true;
    }

    private DateTime LocalNow()
    {
        var clock = Clock ?? GameObject.World?.GetService<TimeProvider>() ?? TimeProvider.System;
        return clock.GetLocalNow().DateTime;
    }
}
