/*
 * Runs the ad network's answers on a real worker thread while the test thread acts as the main
 * thread and ticks frames. The first test floods the SDK with loads and counts how often each
 * answer comes back through the main-thread queue. The second drives the ad service through
 * AdsRig, across a scene change and a full show and close of an interstitial. Thread timing is not
 * repeatable, so both wait on conditions through FramesUntil, which has to keep ticking the host
 * for queued answers to be delivered.
 */
using System.Diagnostics;
using Busway.AdNetwork;
using Busway.Engine.Core;
using Busway.Game.Ads;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Ads;

/// <summary>The network on its real worker thread, with the main thread ticking frames meanwhile.</summary>
public class AdThreadTests
{
    /// <summary>Ticks frames (each a little real time) until the condition holds or 20 s of wall time pass.</summary>
    private static bool FramesUntil(Busway.Engine.Hosting.GameHost host, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (condition()) return true;
            host.Frame();
            Thread.Sleep(2);
        }
        // One last look after the time limit, so a condition met by the final frame or sleep still
        // counts.
        return condition();
    }

    [Fact]
    public void AStormOfAnswersFromTheWorkerThread_ReachesTheMainThreadOnly_NoneLostNoneDoubled()
    {
        const int ads = 3000;
        using var host = TestScenes.Boot(TestScenes.Empty("Empty"));
        // With a fill rate of 0.5 both outcomes occur, and latencies from 0 to 0.05 s make many
        // answers overlap.
        var settings = new AdNetworkSettings
        {
            DefaultUnit = new AdUnitSettings { FillRate = 0.5, LatencyMin = 0, LatencyMax = 0.05, Errors = ["Boom."] },
        };
        using var sdk = AdsSdk.RealTime(settings, TimeProvider.System, host.Log);
        sdk.Attach(host.World);
        var main = Environment.CurrentManagedThreadId;
        var raisedOn = new System.Collections.Concurrent.ConcurrentBag<int>();
        var delivered = new int[ads];
        var offMain = 0;
        for (var i = 0; i < ads; i++)
        {
            // A for loop has one variable shared by all closures; without this copy the late
            // callbacks would index with the final value 3000, past the end of delivered.
            var index = i;
            var ad = sdk.CreateInterstitial("storm/" + i);
            void Answer()
            {
                raisedOn.Add(Environment.CurrentManagedThreadId);
                sdk.MainThread.Enqueue(() =>
                {
                    if (Environment.CurrentManagedThreadId != main) Interlocked.Increment(ref offMain);
                    delivered[index]++;
                });
            }
            // Both handlers are attached before LoadAd, because with a minimum latency of 0 the
            // answer may come at once.
            ad.OnAdLoaded += Answer;
            ad.OnAdFailedToLoad += _ => Answer();
            ad.LoadAd(sdk.DefaultRequest());
        }

        Assert.True(FramesUntil(host, () => delivered.All(d => d > 0) && sdk.MainThread.Pending == 0), "answers went missing");
        // The wait above accepts one or more deliveries; these extra frames let a doubled one show
        // up before the exact count is checked.
        host.RunFrames(3);

        Assert.All(delivered, d => Assert.Equal(1, d));
        Assert.Equal(0, offMain);
        Assert.DoesNotContain(main, raisedOn);
        Assert.Equal(0, sdk.Dispatcher.Failures);
    }

    [Fact]
    public void OnTheRealThread_TheServiceGetsEveryFormat_ListenersRunOnTheMainThread_EvenWithDoubledAnswersAndASceneChange()
    {
        var twice = AdsRig.Fills with { AnswerTwice = true, LatencyMin = 0.02, LatencyMax = 0.08 };
        var settings = AdsRig.Settings((AdsRig.Banner, twice), (AdsRig.Slot1, twice), (AdsRig.Rewarded, twice),
            (AdsRig.Slot2, AdsRig.Fills with { SilentRate = 1 }));
        using var rig = new AdsRig(settings, realThread: true).Boot();
        var ads = rig.Ads;
        var main = Environment.CurrentManagedThreadId;
        var wrongThread = 0;
        var events = 0;
        foreach (var e in new[] { ads.OnAdLoadedEvent, ads.OnAdFailedToLoadEvent, ads.OnAdOpeningEvent, ads.OnAdClosedEvent, ads.OnAdFailedToShowEvent })
            e.AddListener(() =>
            {
                events++;
                if (Environment.CurrentManagedThreadId != main) wrongThread++;
            });

        Assert.True(FramesUntil(rig.Host, () => ads.isAdsSdkInitialized));
        // The scene changes as soon as the SDK is up, so the banner and the rewarded ad have to
        // arrive in spite of it.
        rig.World.Scenes.LoadScene("Second");
        Assert.True(FramesUntil(rig.Host, () => ads.bannerViewNative?.IsLoaded == true && ads.rewardedAd?.IsLoaded() == true));
        // The second answer of each doubled pair comes a little later, on a thread that a busy
        // machine may hold back: wait for it rather than for a fixed time.
        Assert.True(FramesUntil(rig.Host, () => rig.Count("Banner ad loaded.") >= 2 && rig.Count("Reward ad loaded.") >= 2));
        // Real time for a stray third answer to be raised, then frames to deliver it, so that the
        // counts of exactly two mean something.
        Thread.Sleep(200);
        rig.Host.RunFrames(3);

        // Doubled answers: lines twice, nothing broken. The silent slot simply never loads.
        Assert.Equal(2, rig.Count("Banner ad loaded."));
        Assert.Equal(2, rig.Count("Reward ad loaded."));
        Assert.False(ads.interstitial2!.IsLoaded());
        Assert.True(ads.interstitial1!.IsLoaded());

        ads.ShowInterstitial1();
        Assert.True(FramesUntil(rig.Host, () => rig.Count("Interstitial ad opening.") == 1));
        Assert.True(FramesUntil(rig.Host, () => rig.Creatives.CloseShown));
        rig.Host.Click(AdCreatives.CloseButtonName);
        // The first load's doubled answer accounts for two loaded lines and the second slot is
        // silent, so a third line proves a new load after the first.
        Assert.True(FramesUntil(rig.Host, () => rig.Count("Interstitial ad closed.") == 1 && ads.interstitial1.IsLoaded() && ads.interstitial1.LoadCount == 1
            && rig.Count("Interstitial ad loaded.") >= 3));

        // The lines waited for add up to nine: two banner, two reward, three interstitial loads,
        // one opening, one closing. Asking for at least nine events keeps the thread check from
        // passing on silence.
        Assert.True(events > 8);
        Assert.Equal(0, wrongThread);
        Assert.Equal(0, rig.Sdk.Dispatcher.Failures);
        Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Contains("failed in", StringComparison.Ordinal));
    }
}
