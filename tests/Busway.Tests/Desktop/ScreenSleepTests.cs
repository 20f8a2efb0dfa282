/*
 * Drives DesktopScreenSleep with hand-fed times and an injected reset action, so half-minute
 * intervals pass without waiting; the display test uses the real reset instead.
 */
using Busway.Desktop.Window;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

[Collection(TestCollections.Window)]
public sealed class ScreenSleepTests
{
    [Fact]
    public void OnceAskedTheScreenSaverIsResetAtOnceAndThenEveryHalfMinuteOfRealTime()
    {
        var resets = new List<double>();
        double now = 0;
        // The lambda captures the variable now, so each reset records the time of the tick that
        // caused it.
        var sleep = new DesktopScreenSleep(_ => { }, () => { resets.Add(now); return true; });

        for (; now < 10; now += 0.5) sleep.Tick(now);
        Assert.Empty(resets);

        sleep.NeverSleep();
        for (; now < 100; now += 0.5) sleep.Tick(now);

        // Asked at 10, the resets fall 30 apart; the next would be at 100, where the loop has
        // already ended.
        Assert.Equal(new[] { 10d, 40d, 70d }, resets);
    }

    [Fact]
    public void WhereItCannotBeHeldOffItSaysSoOnceAndStopsTrying()
    {
        var log = new List<string>();
        var tries = 0;
        var sleep = new DesktopScreenSleep(log.Add, () => { tries++; throw new DllNotFoundException("libX11.so.6"); });
        sleep.NeverSleep();

        for (double now = 0; now < 200; now += 1) sleep.Tick(now);

        Assert.Equal(1, tries);
        Assert.Single(log);
    }

    [DisplayFact]
    public void OnThisDisplayTheRealResetWorks()
    {
        var log = new List<string>();
        using var sleep = new DesktopScreenSleep(log.Add);
        sleep.NeverSleep();
        sleep.Tick(0);
        // 31 lies past the half minute, so a second reset is due.
        sleep.Tick(31);
        Assert.Empty(log);
    }
}
