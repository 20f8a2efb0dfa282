namespace Busway.Engine.Platform.DailyRewards;

/// <summary>What one day of the daily-reward week pays: an amount and the text of its unit ("Cash").</summary>
public readonly record struct DailyReward(int Amount, string Unit)
{
    public override string ToString() => $"{Amount} {Unit}";
}

/// <summary>Where the week stands right now, as the provider's clock sees it.</summary>
/// <param name="NextDay">The day of the week (1-based) that is claimable now, or that comes next.</param>
/// <param name="CanClaim">Whether <see cref="NextDay"/> can be claimed right now.</param>
/// <param name="ClaimedDays">How many days of the current week have been claimed.</param>
/// <param name="UntilNextClaim">Time left until a claim opens; zero while one is open.</param>
public readonly record struct DailyRewardStatus(int NextDay, bool CanClaim, int ClaimedDays, TimeSpan UntilNextClaim);

/// <summary>
/// The claim rule on its own: one claim per local calendar day, days claimed in a row move
/// through the week and start over after its last day, a missed day starts the week again, and a
/// clock that went backwards opens nothing until it has passed the last claim again.
/// </summary>
public static class DailyRewardRule
{
    /// <param name="lastClaimDay">Day number (<see cref="DateOnly.DayNumber"/>) of the last claim; null when never claimed.</param>
    /// <param name="lastClaimedDay">The day of the week that claim was for, 1..<paramref name="dayCount"/>.</param>
    /// <param name="today">Today's local day number.</param>
    public static (int nextDay, bool canClaim, int claimedDays) Evaluate(int? lastClaimDay, int lastClaimedDay, int today, int dayCount)
    {
        if (dayCount <= 0) return (1, false, 0);
        // A streak value no week can hold (an old or edited save) counts as no streak.
        var streak = lastClaimedDay >= 1 && lastClaimedDay <= dayCount ? lastClaimedDay : 0;
        if (lastClaimDay is not { } last) return (1, true, 0);
        // Claimed today, or the clock now reads a day before the last claim: nothing opens.
        if (today <= last) return (streak % dayCount + 1, false, streak);
        if (today == last + 1 && streak != 0)
        {
            var following = streak % dayCount + 1;
            return (following, true, following == 1 ? 0 : streak);
        }
        // A missed day starts the week again.
        return (1, true, 0);
    }
}
