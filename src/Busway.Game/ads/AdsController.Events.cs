/*
 * Connects new ad objects to the status log and to the controller's AdEvent fields. The request
 * methods in the class call the matching Subscribe method after creating an object and before
 * LoadAd, so a quick load result finds its handlers attached. Callbacks go through OnMain, and the
 * queued body then reads the controller's fields as they are at that moment. The formats share the
 * same event fields, so a listener cannot tell from the field alone which format raised it.
 * Closing a full-screen ad also queues the request that refills its slot.
 */
using Busway.Engine.Core;
using System.Globalization;
using Busway.AdNetwork;

namespace Busway.Game.Ads;

/// <summary>
/// The handlers of the network's events. The network may raise them on its own thread, so each
/// handler only hands its work to the main thread; there it writes the status line, measures a
/// banner, raises the service's event and, after a close, asks for the next ad a frame later.
/// </summary>
public sealed partial class AdsController
{
    /// <summary>
    /// Used for the banner and the native banner alike, so their paid lines begin the same.
    /// </summary>
    private const string BannerPaidTitle = "Banner ad received a paid event.";

    private void OnMain(Action handler)
    {
        // Without a network there is no executor, and the handler is dropped.
        if (Sdk is { } sdk) sdk.MainThread.Enqueue(() =>
        {
            // Tested when the queued work runs, not when it is queued, because the controller may
            // be destroyed in between.
            if (this.IsAlive()) handler();
        });
    }

    private void SubscribeBanner(BannerView view)
    {
        view.OnAdLoaded += () => OnMain(() =>
        {
            // Measured before the event is raised, so listeners already see the new size.
            // OnOverlay builds the background from it: a 320 x 50 pixel banner with the default
            // paddings of 30 and 15 gets a 350 x 65 rectangle.
            GetBannerHeightWidth();
            PrintStatus("Banner ad loaded.");
            OnAdLoadedEvent.Invoke(Log);
        });
        view.OnAdFailedToLoad += error => OnMain(() =>
        {
            PrintStatus("Banner ad failed to load with error: " + ErrorText(error));
            OnAdFailedToLoadEvent.Invoke(Log);
        });
        view.OnAdOpening += () => OnMain(() =>
        {
            PrintStatus("Banner ad opening.");
            OnAdOpeningEvent.Invoke(Log);
        });
        view.OnAdClosed += () => OnMain(() =>
        {
            PrintStatus("Banner ad closed.");
            OnAdClosedEvent.Invoke(Log);
        });
        view.OnAdPaid += value => OnMain(() => PrintStatus(PaidLine(BannerPaidTitle, value)));
    }

    private void SubscribeNative(BannerView view)
    {
        view.OnAdLoaded += () => OnMain(() =>
        {
            // Fills Native_height and Native_width, kept apart from the banner's size because
            // OnOverlay can draw both backgrounds.
            GetNativeHeightWidth();
            PrintStatus("Nativebanner ad loaded.");
            OnAdLoadedEvent.Invoke(Log);
        });
        view.OnAdFailedToLoad += error => OnMain(() =>
        {
            PrintStatus("Nativebanner ad failed to load with error: " + ErrorText(error));
            OnAdFailedToLoadEvent.Invoke(Log);
        });
        view.OnAdOpening += () => OnMain(() =>
        {
            PrintStatus("Nativebanner ad opening.");
            OnAdOpeningEvent.Invoke(Log);
        });
        view.OnAdClosed += () => OnMain(() =>
        {
            PrintStatus("Nativebanner ad closed.");
            OnAdClosedEvent.Invoke(Log);
        });
        view.OnAdPaid += value => OnMain(() => PrintStatus(PaidLine(BannerPaidTitle, value)));
    }

    /// <summary>
    /// Serves both interstitial slots; requestSameSlot is the slot's own request method, so closing
    /// the first ad refills the first slot and leaves the second alone. A failed load queues
    /// nothing: the next show call finds the ad not loaded and asks again.
    /// </summary>
    private void SubscribeInterstitial(InterstitialAd ad, Action requestSameSlot)
    {
        ad.OnAdLoaded += () => OnMain(() =>
        {
            PrintStatus("Interstitial ad loaded.");
            OnAdLoadedEvent.Invoke(Log);
        });
        ad.OnAdFailedToLoad += error => OnMain(() =>
        {
            PrintStatus("Interstitial ad failed to load with error: " + ErrorText(error));
            OnAdFailedToLoadEvent.Invoke(Log);
        });
        ad.OnAdOpening += () => OnMain(() =>
        {
            PrintStatus("Interstitial ad opening.");
            OnAdOpeningEvent.Invoke(Log);
        });
        ad.OnAdClosed += () => OnMain(() =>
        {
            PrintStatus("Interstitial ad closed.");
            OnAdClosedEvent.Invoke(Log);
            // Queued rather than called, because the request destroys the ad whose close is being
            // handled here.
            Queue(requestSameSlot);
        });
        ad.OnAdPaid += value => OnMain(() => PrintStatus(PaidLine("Interstitial ad received a paid event.", value)));
    }

    private void SubscribeRewarded(RewardedAd ad)
    {
        ad.OnAdLoaded += () => OnMain(() =>
        {
            PrintStatus("Reward ad loaded.");
            OnAdLoadedEvent.Invoke(Log);
        });
        // The error is discarded, so this status line gives no reason, unlike those of the other
        // formats.
        ad.OnAdFailedToLoad += _ => OnMain(() =>
        {
            PrintStatus("Reward ad failed to load.");
            OnAdFailedToLoadEvent.Invoke(Log);
        });
        ad.OnAdOpening += () => OnMain(() =>
        {
            PrintStatus("Reward ad opening.");
            OnAdOpeningEvent.Invoke(Log);
        });
        ad.OnAdFailedToShow += error => OnMain(() =>
        {
            PrintStatus("Reward ad failed to show with error: " + ErrorText(error));
            OnAdFailedToShowEvent.Invoke(Log);
        });
        ad.OnAdClosed += () => OnMain(() =>
        {
            PrintStatus("Reward ad closed.");
            OnAdClosedEvent.Invoke(Log);
            Queue(RequestRewardBasedVideo);
        });
        ad.OnUserEarnedReward += reward => OnMain(() =>
        {
            PrintStatus("User earned Reward ad reward: " + reward.Amount.ToString(CultureInfo.InvariantCulture));
            // Runs the listener that ShowRewardsVideo stored just before showing the ad. A caller
            // may pass null there, hence the null check.
            OnUserEarnedRewardEvent?.Invoke(Log);
        });
        ad.OnAdPaid += value => OnMain(() => PrintStatus(PaidLine("Rewarded ad received a paid event.", value)));
    }

    /// <summary>
    /// A missing error becomes empty text, so the status line simply ends after "error: ".
    /// </summary>
    private static string ErrorText(AdError? error) => error?.ToString() ?? "";

    /// <summary>The paid line; its format ends after the value, without a closing parenthesis.</summary>
    public static string PaidLine(string title, AdValue value) =>
        string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", title, value.CurrencyCode, value.Value);
}
