using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Platform.DailyRewards;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Platform;

public class DailyRewardTests
{
    private static readonly DailyReward[] Week =
    {
        new(10, "Cash"), new(20, "Cash"), new(30, "Cash"), new(40, "Cash"), new(50, "Cash"), new(60, "Cash"), new(100, "Gems"),
    };

    private const int Today = 740_000;

    [Theory]
    // never claimed
    [InlineData(null, 0, Today, 1, true, 0)]
    // claimed today: nothing until tomorrow, which is day 3
    [InlineData(Today, 2, Today, 3, false, 2)]
    // claimed yesterday: the next day of the week
    [InlineData(Today - 1, 2, Today, 3, true, 2)]
    // a missed day starts the week again
    [InlineData(Today - 2, 5, Today, 1, true, 0)]
    // after the seventh day the week starts over
    [InlineData(Today - 1, 7, Today, 1, true, 0)]
    // the clock went back before the last claim: nothing opens
    [InlineData(Today + 3, 4, Today, 5, false, 4)]
    // a streak no week holds (an edited save) counts as none, but still only one claim a day
    [InlineData(Today - 1, 12, Today, 1, true, 0)]
    [InlineData(Today, 0, Today, 1, false, 0)]
    public void ClaimRule(int? lastClaim, int lastDay, int today, int nextDay, bool canClaim, int claimedDays)
    {
        Assert.Equal((nextDay, canClaim, claimedDays), DailyRewardRule.Evaluate(lastClaim, lastDay, today, 7));
    }

    private static (GameHost host, DailyRewardProvider provider, ManualClock clock) Boot(DateTimeOffset start, string? dataDir = null)
    {
        DailyRewardProvider provider = null!;
        var clock = new ManualClock(start);
        var host = new GameHost(new Busway.Engine.Scenes.BuildList(new[]
        {
            TestScenes.Scene("Rewards", (_, s) => provider = s.Create(DailyRewardProvider.PanelName).AddBehaviour(new DailyRewardProvider { Rewards = Week, Clock = clock })),
        }), dataDir);
        host.Boot();
        return (host, provider, clock);
    }

    [Fact]
    public void OneClaimPerLocalDay_TheEventCarriesTheDay_AndTheStreakMovesThroughTheWeek()
    {
        var (host, provider, clock) = Boot(new DateTimeOffset(2031, 5, 10, 23, 30, 0, TimeSpan.Zero));
        using var _ = host;
        var claimed = new List<int>();
        provider.ClaimPrize += claimed.Add;

        Assert.True(provider.Claim());
        Assert.False(provider.Claim());
        Assert.Equal(TimeSpan.FromMinutes(30), provider.Status.UntilNextClaim);

        clock.Advance(TimeSpan.FromMinutes(31)); // past midnight: a new calendar day
        Assert.True(provider.Claim());
        clock.Advance(TimeSpan.FromDays(1));
        Assert.True(provider.Claim());
        clock.Advance(TimeSpan.FromDays(2)); // a day missed
        Assert.True(provider.Claim());

        Assert.Equal(new[] { 1, 2, 3, 1 }, claimed);
        Assert.Equal(new DailyReward(20, "Cash"), provider.GetReward(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => provider.GetReward(8));
    }

    [Fact]
    public void TheDayIsTheLocalCalendarDay()
    {
        // 22:00 UTC is already the next day at UTC+3.
        var zone = TimeZoneInfo.CreateCustomTimeZone("Plus3", TimeSpan.FromHours(3), "Plus3", "Plus3");
        var (host, provider, _) = Boot(new DateTimeOffset(2031, 5, 10, 20, 0, 0, TimeSpan.Zero));
        using var __ = host;
        var clock = new ManualClock(new DateTimeOffset(2031, 5, 10, 20, 0, 0, TimeSpan.Zero), zone);
        provider.Clock = clock;

        Assert.True(provider.Claim());
        clock.Advance(TimeSpan.FromHours(2)); // 01:00 local, the next day
        Assert.True(provider.Claim());
    }

    [Fact]
    public void SettingTheClockBackGrantsNothingExtra()
    {
        var (host, provider, clock) = Boot(new DateTimeOffset(2031, 5, 10, 12, 0, 0, TimeSpan.Zero));
        using var _ = host;
        var claimed = new List<int>();
        provider.ClaimPrize += claimed.Add;

        // Jump a day ahead, claim, come back to today and then go back further.
        clock.Advance(TimeSpan.FromDays(1));
        Assert.True(provider.Claim());
        clock.Advance(TimeSpan.FromDays(-1));
        Assert.False(provider.Claim());
        clock.Advance(TimeSpan.FromDays(-5));
        Assert.False(provider.Claim());
        clock.Advance(TimeSpan.FromDays(6)); // the day of that claim again
        Assert.False(provider.Claim());
        clock.Advance(TimeSpan.FromDays(1));
        Assert.True(provider.Claim());

        Assert.Equal(new[] { 1, 2 }, claimed);
    }

    [Fact]
    public void TheClaimIsSavedUnderItsOwnKeysBeforeListenersRun_SoAFailingListenerCannotClaimTwice()
    {
        using var dir = new Busway.Tests.Engine.Storage.TempDirectory();
        var start = new DateTimeOffset(2031, 5, 10, 12, 0, 0, TimeSpan.Zero);
        var (host, provider, _) = Boot(start, dir.Path);
        using (host)
        {
            provider.ClaimPrize += _ => throw new InvalidOperationException("listener broke");
            Assert.Throws<InvalidOperationException>(() => provider.Claim());
            Assert.False(provider.Claim());
            Assert.All(host.Prefs.Entries, e => Assert.StartsWith(DailyRewardProvider.DefaultKeyPrefix, e.Key));
        }

        var (again, provider2, _) = Boot(start, dir.Path);
        using (again)
        {
            Assert.False(provider2.Status.CanClaim);
            Assert.Equal(2, provider2.Status.NextDay);
        }
    }
}
