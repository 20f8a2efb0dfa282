/*
 * Runs the ads controller against a simulated ad network and checks its log lines, service events,
 * overlay and requests for new ads. AdsRig supplies the host, network and creatives; Boot stops
 * before the ads are initialised, while BootReady goes past that point. Time moves only when a
 * test runs frames or seconds, so waits such as 3.1 seconds are chosen to fall just after a timed
 * step. Most checks compare ad objects by reference, because asking again for an interstitial or
 * rewarded ad replaces the object in its slot.
 */
using Busway.AdNetwork;
using Busway.Game.Ads;

namespace Busway.Tests.Game.Ads;

public class AdFormatTests
{
    /// <summary>Counts every service event by name.</summary>
    private static Dictionary<string, int> CountEvents(AdsController ads)
    {
        var counts = new Dictionary<string, int>();
        // A name gets an entry only once its event is raised, so a missing key means it never
        // happened.
        void On(AdEvent e, string name) => e.AddListener(() => counts[name] = counts.GetValueOrDefault(name) + 1);
        On(ads.OnAdLoadedEvent, "loaded");
        On(ads.OnAdFailedToLoadEvent, "failed");
        On(ads.OnAdOpeningEvent, "opening");
        On(ads.OnAdFailedToShowEvent, "failedToShow");
        On(ads.OnUserEarnedRewardEvent!, "earned");
        On(ads.OnAdClosedEvent, "closed");
        return counts;
    }

    /// <summary>
    /// The log line has to match in full. Native rows start with "Nativebanner" except for the paid
    /// one, which uses the same wording as the banner. Only closing an interstitial or rewarded ad
    /// is expected to ask again.
    /// </summary>
    public static TheoryData<string, string, string, string?, bool> EventCases => new()
    {
        // format, network event, log line, service event (null: none), asks again a frame later
        { "banner", "loaded", "Banner ad loaded.", "loaded", false },
        { "banner", "failed", "Banner ad failed to load with error: Boom.", "failed", false },
        { "banner", "opening", "Banner ad opening.", "opening", false },
        { "banner", "closed", "Banner ad closed.", "closed", false },
        { "banner", "paid", "Banner ad received a paid event. (currency: EUR, value: 4321", null, false },
        { "native", "loaded", "Nativebanner ad loaded.", "loaded", false },
        { "native", "failed", "Nativebanner ad failed to load with error: Boom.", "failed", false },
        { "native", "opening", "Nativebanner ad opening.", "opening", false },
        { "native", "closed", "Nativebanner ad closed.", "closed", false },
        { "native", "paid", "Banner ad received a paid event. (currency: EUR, value: 4321", null, false },
        { "slot1", "loaded", "Interstitial ad loaded.", "loaded", false },
        { "slot1", "failed", "Interstitial ad failed to load with error: Boom.", "failed", false },
        { "slot1", "opening", "Interstitial ad opening.", "opening", false },
        { "slot1", "closed", "Interstitial ad closed.", "closed", true },
        { "slot1", "paid", "Interstitial ad received a paid event. (currency: EUR, value: 4321", null, false },
        { "slot2", "closed", "Interstitial ad closed.", "closed", true },
        { "slot2", "failed", "Interstitial ad failed to load with error: Boom.", "failed", false },
        { "rewarded", "loaded", "Reward ad loaded.", "loaded", false },
        { "rewarded", "failed", "Reward ad failed to load.", "failed", false },
        { "rewarded", "opening", "Reward ad opening.", "opening", false },
        { "rewarded", "failedToShow", "Reward ad failed to show with error: The video could not be played.", "failedToShow", false },
        { "rewarded", "closed", "Reward ad closed.", "closed", true },
        { "rewarded", "earned", "User earned Reward ad reward: 2.5", "earned", false },
        { "rewarded", "paid", "Rewarded ad received a paid event. (currency: EUR, value: 4321", null, false },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void EachNetworkEvent_WritesItsLine_RaisesItsServiceEvent_AndReloadsAsThePolicySays(
        string format, string networkEvent, string line, string? serviceEvent, bool reloads)
    {
        var unit = format switch
        {
            "banner" => AdsRig.Banner, "native" => AdsRig.Native, "slot1" => AdsRig.Slot1, "slot2" => AdsRig.Slot2, _ => AdsRig.Rewarded,
        };
        // Rates of 0 and 1 take chance out of the outcome: "failed" never fills, and
        // "failedToShow" fills but then fails every show. The currency and value appear in the
        // expected paid lines.
        var behaviour = AdsRig.Fills with
        {
            FillRate = networkEvent == "failed" ? 0 : 1,
            ShowFailureRate = networkEvent == "failedToShow" ? 1 : 0,
            Currency = "EUR",
            ValueMicros = 4321,
        };
        var settings = AdsRig.Settings((unit, behaviour));
        // The amount 2.5 is what the "earned" row expects to find in its log line.
        settings = settings with { Network = settings.Network with { Reward = new Reward("cash", 2.5) } };
        // Boot instead of BootReady, so the listeners are attached before the first ads load and
        // those events are counted.
        using var rig = new AdsRig(settings).Boot();
        var ads = rig.Ads;
        var counts = CountEvents(ads);
        var before = new List<string>();
        rig.Host.RunSeconds(3f);
        // Taken before the trigger, so that a replacement made by a close shows up as a different
        // object.
        var handle = Handle(ads, format);
        // Loading and failing happen during start-up, so for those the whole log counts. For the
        // other events, what start-up logged and raised is set aside first.
        if (networkEvent is not ("loaded" or "failed"))
        {
            before = rig.Host.Log.Lines.ToList();
            counts.Clear();
            Trigger(rig, ads, format, networkEvent);
        }

        var lines = rig.Host.Log.Lines.Skip(before.Count).ToList();
        Assert.Contains(line, lines);
        // Paid has no service event. Showing an ad to earn the payment may still raise "loaded" or
        // "opening", so only those two are tolerated.
        if (serviceEvent is null) Assert.DoesNotContain(counts, c => c.Key != "loaded" && c.Key != "opening");
        else Assert.True(counts.GetValueOrDefault(serviceEvent) >= 1, $"{serviceEvent} was not raised");
        // After a close the same slot is asked again at the next frame (a new handle); else nothing.
        rig.Host.RunFrames(2);
        Assert.Equal(reloads, !ReferenceEquals(handle, Handle(ads, format)));
        // Working on the first slot must leave the second holding its own unit.
        if (format == "slot1") Assert.Equal(AdsRig.Slot2, ads.interstitial2!.UnitId);
    }

    /// <summary>
    /// Returns the object now in the format's slot, or null if none has been made.
    /// </summary>
    private static object? Handle(AdsController ads, string format) => format switch
    {
        "banner" => ads.bannerView, "native" => ads.bannerViewNative, "slot1" => ads.interstitial1, "slot2" => ads.interstitial2, _ => ads.rewardedAd,
    };

    private static void Trigger(AdsRig rig, AdsController ads, string format, string networkEvent)
    {
        switch (format, networkEvent)
        {
            case ("banner" or "native", "opening" or "closed"):
                var view = format == "banner" ? ads.bannerView! : ads.bannerViewNative!;
                // A click opens the ad and it closes again within the 1.5 seconds, so one path
                // serves both events.
                view.Show();
                view.Click();
                rig.Host.RunSeconds(1.5f);
                break;
            case ("banner" or "native", "paid"):
                // Every fill is an impression once it is on screen: ask for a new one and show it.
                var shown = format == "banner" ? ads.bannerView! : ads.bannerViewNative!;
                shown.LoadAd(new AdRequest());
                // Half a second lets the new fill arrive before the view is shown; the payment
                // follows once it is on screen.
                rig.Host.RunSeconds(0.5f);
                shown.Show();
                rig.Host.RunSeconds(0.2f);
                break;
            case ("slot1", _):
                ads.ShowInterstitial1();
                CloseAfter(rig, networkEvent);
                break;
            case ("slot2", _):
                ads.ShowInterstitial2();
                CloseAfter(rig, networkEvent);
                break;
            // Takes in every rewarded event, "failedToShow" included, where no ad opens and there
            // is nothing to close.
            default:
                ads.ShowRewaredVideo();
                CloseAfter(rig, networkEvent);
                break;
        }
    }

    private static void CloseAfter(AdsRig rig, string networkEvent)
    {
        // The reward needs a longer watch than the close button does: 2.2 seconds earns it, while
        // 1.1 is enough to close without earning.
        var wait = networkEvent == "earned" ? 2.2f : 1.1f;
        rig.Host.RunSeconds(wait);
        // Other events leave the ad open, which is why their rows expect no new request.
        if (networkEvent == "closed") rig.Host.Click(AdCreatives.CloseButtonName);
        rig.Host.RunFrames(2);
    }

    [Fact]
    public void AFillWhileHidden_IsPaidForWhenFirstShown_AndOnlyOnce()
    {
        using var rig = new AdsRig().BootReady();
        var native = rig.Ads.bannerViewNative!;
        const string paid = "Banner ad received a paid event. (currency: USD, value: 1200";
        // The banner writes the same paid line, so the test compares against the count so far
        // instead of zero.
        var before = rig.Count(paid);
        Assert.False(native.IsVisible);

        native.LoadAd(new AdRequest());
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(before, rig.Count(paid));
        // No frame runs between these three calls, so the fill goes on screen, off and on again
        // and must still be paid for once.
        native.Show();
        native.Hide();
        native.Show();
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(before + 1, rig.Count(paid));
    }

    [Fact]
    public void AShowOfASlotThatNeverLoaded_LogsOnce_AndAsksForThatSlotOnceAtTheNextFrame()
    {
        // Only the first slot is set never to fill; the second loads as usual and serves as the
        // untouched comparison.
        using var rig = new AdsRig(AdsRig.Settings((AdsRig.Slot1, AdsRig.NeverFills))).BootReady();
        var ads = rig.Ads;
        var failed = ads.interstitial1!;
        var other = ads.interstitial2!;

        ads.ShowInterstitial1();

        Assert.Equal(1, rig.Count("Interstitial ad is not ready yet."));
        // The show call itself leaves the slot alone; the replacement arrives with the next frame.
        Assert.Same(failed, ads.interstitial1);
        rig.Host.Frame();
        Assert.NotSame(failed, ads.interstitial1);
        Assert.Equal(1, ads.interstitial1!.LoadCount);
        var asked = ads.interstitial1;
        // The new request fails as well, and these frames show that a failure alone does not start
        // a loop of requests.
        rig.Host.RunFrames(5);
        Assert.Same(asked, ads.interstitial1);
        Assert.Same(other, ads.interstitial2);
        Assert.True(failed.IsDestroyed);
    }

    [Fact]
    public void TwoRewardedFlows_WithListenersAAndB_AGetsNothing_BGetsTheRewardOnce()
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;
        int a = 0, b = 0;
        var eventA = new AdEvent();
        eventA.AddListener(() => a++);
        var eventB = new AdEvent();
        eventB.AddListener(() => b++);

        ads.WatchVideoFunc(eventA);
        Assert.True(ads._LoadingScreen!.ActiveSelf);
        // The overlay appears at once and the ad opens three seconds later; 3.1 lands just past
        // that.
        rig.Host.RunSeconds(3.1f);
        Assert.Same(rig.Creatives.OpenAd, ads.rewardedAd);
        // Closed early: nothing earned, and a new rewarded ad is asked for.
        rig.Host.RunSeconds(1f);
        rig.Host.Click(AdCreatives.CloseButtonName);
        // Leaves time for the replacement to load, since the second flow needs a ready ad.
        rig.Host.RunSeconds(1f);
        Assert.True(ads.isRewaredVideo());

        ads.WatchVideoFunc(eventB);
        // Three seconds of overlay plus a watch of 2.2 seconds, long enough to earn the reward
        // this time.
        rig.Host.RunSeconds(3.1f + 2.2f);
        rig.Host.Click(AdCreatives.CloseButtonName);
        rig.Host.RunSeconds(1f);

        // The second reward must not reach the listener of the first flow, which was closed before
        // earning.
        Assert.Equal((0, 1), (a, b));
        Assert.Equal(1, rig.Count("User earned Reward ad reward: 1"));
        Assert.False(ads._LoadingScreen.ActiveSelf);
        Assert.Equal("Advertisment Loading ......", ads._LoadingScreen.Transform.Children[0].GameObject.GetBehaviour<Busway.Engine.Widgets.Label>()!.Text);
    }

    [Fact]
    public void ARewardWhoseListenerBelongsToAGoneObject_IsLoggedOnceAndDropped()
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;
        var owner = rig.World.CreateObject("rewardButton").AddBehaviour(new Busway.Engine.Widgets.Label());
        var paid = 0;
        var reward = new AdEvent();
        // Passing the owner ties the listener to that object's life, which is what lets the
        // controller notice that it is gone.
        reward.AddListener(() => paid++, owner);

        ads.WatchVideoFunc(reward);
        rig.Host.RunSeconds(3.1f);
        // The player leaves while the ad plays.
        Busway.Engine.Core.Behaviour.Destroy(owner.GameObject);
        // Long enough to earn the reward, so the line about earning is still logged although the
        // listener is dropped.
        rig.Host.RunSeconds(2.5f);
        rig.Host.Click(AdCreatives.CloseButtonName);
        rig.Host.RunSeconds(0.5f);

        Assert.Equal(0, paid);
        Assert.Equal(1, rig.Host.Log.Lines.Count(l => l.Contains("is gone; its event is dropped", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Count("User earned Reward ad reward: 1"));
    }

    [Fact]
    public void TheRewardedFlow_WhileTheRewardedAdFailedToLoad_ShowsNothing_AsksNothing_LogsNothing_AndEndsAtOnce()
    {
        using var rig = new AdsRig(AdsRig.Settings((AdsRig.Rewarded, AdsRig.NeverFills))).BootReady();
        var ads = rig.Ads;
        var failed = ads.rewardedAd;
        // Comparing the total number of lines later proves that the flow wrote nothing at all.
        var lines = rig.Host.Log.Lines.Count;

        // Started directly, not through WatchVideoFunc, to get a handle on the sequence. It has
        // already ended when the call returns, before any frame runs.
        var flow = ads.StartSequence(ads.ShowRewardsVideo(new AdEvent()));

        Assert.False(flow.IsRunning);
        Assert.False(ads._LoadingScreen!.ActiveSelf);
        // Runs past the usual three-second wait, so a delayed show or request would be caught too.
        rig.Host.RunSeconds(5f);
        Assert.Same(failed, ads.rewardedAd);
        Assert.Equal(lines, rig.Host.Log.Lines.Count);
    }

    [Fact]
    public void TheRewardedFlow_WhenTheAdIsNoLongerReadyAfterThreeSeconds_LogsAndAsksAgain_AndTheOverlayGoesASecondLater()
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;
        var start = rig.World.Time.RealTime;

        ads.WatchVideoFunc(new AdEvent());
        rig.Host.RunSeconds(1f);
        // The ad was ready when the flow began and is destroyed one second into the wait, so only
        // the check after three seconds can notice.
        ads.rewardedAd!.Destroy();
        var gone = ads.rewardedAd;
        Assert.True(rig.Host.RunUntil(() => rig.Count("Rewarded ad is not ready yet.") == 1, 3f));
        Assert.Equal(start + 3, rig.World.Time.RealTime, 1);
        Assert.True(ads._LoadingScreen!.ActiveSelf);
        // As with interstitials, the new request is made on the frame after the failed show.
        rig.Host.Frame();
        Assert.NotSame(gone, ads.rewardedAd);
        Assert.Null(rig.Creatives.OpenAd);
        Assert.True(rig.Host.RunUntil(() => !ads._LoadingScreen.ActiveSelf, 2f));
        // The overlay outlasts the failed show by a second: it goes at about start + 4, compared
        // to one decimal because time moves in frames.
        Assert.Equal(start + 4, rig.World.Time.RealTime, 1);
    }

    [Fact]
    public void ShowWatchVideoAD_ShowsTheRewardedAdThreeSecondsLater_OnlyForTheKeyAdsSdk()
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;

        ads.ShowWatchVideoAD("Admob");
        // Another key does nothing, even after more than the three seconds the real one takes.
        rig.Host.RunSeconds(3.5f);
        Assert.Null(rig.Creatives.OpenAd);

        ads.ShowWatchVideoAD("AdsSdk");
        // 2.9 and then 0.2 more seconds bracket the three-second mark: not open before it, open
        // just after.
        rig.Host.RunSeconds(2.9f);
        Assert.Null(rig.Creatives.OpenAd);
        rig.Host.RunSeconds(0.2f);
        Assert.Same(ads.rewardedAd, rig.Creatives.OpenAd);
    }

    [Fact]
    public void TheNativeBanner_WithoutNetwork_BringsTheCrossPromotionObjects_AndLeavesTheBannerAlone()
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;
        Assert.True(ads.bannerView!.IsShowing);
        // Takes the device offline after the ads have loaded, so the views exist but must not be
        // touched.
        rig.Network.Forced = false;

        ads.ShowBannerNative();
        Assert.True(ads._CPBannerAd!.ActiveSelf);
        Assert.True(ads._CPNativeAd!.ActiveSelf);
        Assert.True(ads.bannerView.IsShowing);
        Assert.True(ads.showBannerAdBG);

        // Hiding without network: the objects go, the banner stays as it was.
        ads.HideBanner();
        // Offline, HideBanner leaves a showing banner alone.
        Assert.True(ads.bannerView.IsShowing);
        ads.HideBannerNative();
        Assert.False(ads._CPBannerAd.ActiveSelf);
        Assert.False(ads._CPNativeAd.ActiveSelf);
        Assert.True(ads.bannerView.IsShowing);
        Assert.False(ads.bannerViewNative!.IsVisible);
    }

    [Fact]
    public void TheNativeBanner_Online_TakesTheBannersPlace_WithTheCrossPromotionBannerBesideIt()
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;

        ads.ShowBannerNative();
        // The views are compared after a frame, once the swap has reached the screen.
        rig.Host.Frame();
        Assert.True(ads.bannerViewNative!.IsShowing);
        Assert.True(ads.showNativeAdBG);
        Assert.True(ads._CPBannerAd!.ActiveSelf);
        Assert.False(ads._CPNativeAd!.ActiveSelf);
        Assert.False(ads.bannerView!.IsShowing);
        Assert.False(ads.showBannerAdBG);
        // One banner drawn means the native one replaced the other instead of joining it.
        Assert.Equal(1, rig.Creatives.BannersDrawn);

        ads.HideBannerNative();
        rig.Host.Frame();
        Assert.False(ads.bannerViewNative.IsShowing);
        Assert.False(ads._CPBannerAd.ActiveSelf);
        // Hiding the native banner brings the ordinary one back without a separate call to show
        // it.
        Assert.True(ads.bannerView.IsShowing);
        Assert.True(ads.showBannerAdBG);
        Assert.Equal(1, rig.Creatives.BannersDrawn);
    }

    [Fact]
    public void SetBannerPosition_BeforeInitialisation_IsStored_AndTheFirstBannerIsMadeThere()
    {
        using var rig = new AdsRig().Boot();
        var ads = rig.Ads;
        Assert.False(ads.isAdsSdkInitialized);

        ads.SetBannerPosition(AdPosition.BottomRight);
        // Enough time for initialisation to finish and the first banner to be made at the stored
        // position.
        rig.Host.RunSeconds(2.5f);

        Assert.Equal(AdPosition.BottomRight, ads._BannerPostions);
        Assert.Equal(AdPosition.BottomRight, ads.bannerView!.Position);
        ads.SetBannerPosition(AdPosition.TopLeft);
        // Once the view exists, the new position applies at once, with no frame in between.
        Assert.Equal(AdPosition.TopLeft, ads.bannerView.Position);
    }

    [Fact]
    public void WithoutNetworkAtStart_NothingIsPreloaded_AndOnlineLaterTheNextShowAttemptsAskForAds()
    {
        using var rig = new AdsRig(online: false).BootReady();
        var ads = rig.Ads;
        // Being offline does not stop initialisation; it only means that no ads are requested.
        Assert.True(ads.isAdsSdkInitialized);
        Assert.Null(ads.bannerView);
        Assert.Null(ads.interstitial1);

        rig.Network.Forced = true;
        // With no rewarded ad in the slot, the flow ends at once and the slot is still empty two
        // frames later.
        var flow = ads.StartSequence(ads.ShowRewardsVideo(new AdEvent()));
        ads.ShowInterstitial2();
        ads.HideBannerNative();
        rig.Host.RunFrames(2);

        Assert.False(flow.IsRunning);
        Assert.Null(ads.rewardedAd);
        Assert.NotNull(ads.interstitial2);
        // Only the second slot was shown, so the first stays empty: each slot is asked for by its
        // own show attempt.
        Assert.Null(ads.interstitial1);
        Assert.NotNull(ads.bannerView);
        Assert.False(ads.IsRewaredVideo());
        // The rewarded ad turns up only on the frame after IsRewaredVideo has been called and has
        // answered false.
        rig.Host.Frame();
        Assert.NotNull(ads.rewardedAd);
    }
}
