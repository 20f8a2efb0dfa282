/*
 * Requests, shows and hides the ad formats through handles kept in the controller's fields. A
 * request checks Allowed, creates the ad object, subscribes its events and only then loads it; the
 * preload sequence, the show methods and the close handlers all lead there. A full-screen show
 * call displays a loaded ad or queues a request for a later call. The banner and the native banner
 * take turns: showing the native one hides the other, and hiding it brings the other back. The
 * background flags set here are read by OnOverlay, which draws behind the views.
 */
using Busway.Engine.Core;
using Busway.AdNetwork;

namespace Busway.Game.Ads;

public sealed partial class AdsController
{
    /// <summary>Ads may be asked for: the network is initialised, the device allowed and the network reachable.</summary>
    private bool Allowed() => isAdsSdkInitialized && DeviceInculdeExculde_Flag && IsInternetAvailable();

    /// <summary>
    /// Callers must have found Sdk non-null first, as the guard at the top of each request method
    /// does.
    /// </summary>
    private AdRequest request() => Sdk!.DefaultRequest();

    private void RequestBanner()
    {
        if (!Allowed() || Sdk is not { } sdk) return;
        // Destroyed before the field is overwritten, since afterwards the controller holds no
        // handle with which to hide the old view.
        bannerView?.Destroy();
        bannerView = sdk.CreateBannerView(BannerID, AdSize.Banner, _BannerPostions);
        SubscribeBanner(bannerView);
        bannerView.LoadAd(request());
    }

    private void RequestBannerNative()
    {
        if (!Allowed() || Sdk is not { } sdk) return;
        bannerViewNative?.Destroy();
        // The native banner is an ordinary banner view of a larger size, with its own unit ID,
        // anchor and handle.
        bannerViewNative = sdk.CreateBannerView(NativeBannerID, AdSize.MediumRectangle, _NativeBannerPostions);
        SubscribeNative(bannerViewNative);
        bannerViewNative.LoadAd(request());
    }

    private void RequestInterstitial1()
    {
        if (!Allowed() || Sdk is not { } sdk) return;
        interstitial1?.Destroy();
        interstitial1 = sdk.CreateInterstitial(Interstitial1ID);
        // Passes this method itself as the refill action, so a close leads back here for the same
        // slot.
        SubscribeInterstitial(interstitial1, RequestInterstitial1);
        interstitial1.LoadAd(request());
    }

    private void RequestInterstitial2()
    {
        if (!Allowed() || Sdk is not { } sdk) return;
        interstitial2?.Destroy();
        interstitial2 = sdk.CreateInterstitial(Interstitial2ID);
        SubscribeInterstitial(interstitial2, RequestInterstitial2);
        interstitial2.LoadAd(request());
    }

    private void RequestRewardBasedVideo()
    {
        if (!Allowed() || Sdk is not { } sdk) return;
        // The earlier rewarded ad is only replaced, not destroyed.
        rewardedAd = sdk.CreateRewardedAd(RewardedVideoID);
        SubscribeRewarded(rewardedAd);
        rewardedAd.LoadAd(request());
    }

    /// <summary>Queues an action on the network's main-thread executor: it runs at the start of the next frame.</summary>
    private void Queue(Action action)
    {
        if (Sdk is { } sdk) sdk.MainThread.Enqueue(() =>
        {
            // The controller may be destroyed between queueing and the next frame, so it is tested
            // here again.
            if (this.IsAlive()) action();
        });
    }

    public void ShowBanner()
    {
        if (!isAdsSdkInitialized) return;
        if (!DeviceInculdeExculde_Flag || !IsInternetAvailable()) return;
        if (bannerView is not null)
        {
            bannerView.Show();
            ShowBlackBG();
        }
        else
        {
            // Only requests a view; the background flag keeps its value on this path.
            RequestBanner();
        }
    }

    public void HideBanner()
    {
        if (!isAdsSdkInitialized || !DeviceInculdeExculde_Flag || !IsInternetAvailable()) return;
        if (bannerView is not null)
        {
            bannerView.Hide();
            HideBlackBG();
        }
    }

    public void SetBannerPosition(AdPosition anchor)
    {
        // Stored even when no view exists: the next RequestBanner creates the view there, and
        // OnOverlay places the background by the same field.
        _BannerPostions = anchor;
        if (isAdsSdkInitialized && bannerView is not null) bannerView.SetPosition(anchor);
    }

    public void ShowBannerNative()
    {
        // When ads cannot show, the two _CP objects are switched on instead and the network's
        // views are left untouched.
        if (!isAdsSdkInitialized || !DeviceInculdeExculde_Flag || !IsInternetAvailable())
        {
            ShowCPNative(true);
            ShowBannerCp(true);
            return;
        }
        if (bannerViewNative is not null)
        {
            // The view goes where its background is drawn, so the two never part corners.
            if (bannerViewNative.Position != _NativeBannerPostions) bannerViewNative.SetPosition(_NativeBannerPostions);
            bannerViewNative.Show();
            ShowNativeBG();
            ShowBannerCp(true);
        }
        else
        {
            RequestBannerNative();
        }
        // Reached whether the native view was shown or only requested, so the ordinary banner
        // gives way in both cases.
        HideBanner();
    }

    public void HideBannerNative()
    {
        // Switched off before the guard, because ShowBannerNative switches these objects on
        // exactly when the guard fails.
        ShowCPNative(false);
        ShowBannerCp(false);
        if (!isAdsSdkInitialized || !DeviceInculdeExculde_Flag) return;
        if (bannerViewNative is not null)
        {
            bannerViewNative.Hide();
            HideNativeBG();
        }
        // Restores the banner that ShowBannerNative hid, or requests one if there is none. The
        // preload ends with this method too, so it leaves the native banner hidden and the
        // ordinary one showing.
        ShowBanner();
    }

    public void ShowBannerCp(bool isActive)
    {
        if (_CPBannerAd.IsAlive()) _CPBannerAd.SetActive(isActive);
    }

    public void ShowCPNative(bool isActive)
    {
        if (!_CPNativeAd.IsAlive()) return;
        // Placed before activation, so the object does not first appear in the corner used last
        // time.
        if (isActive) _CPNativeAd.GetBehaviour<NativeStandInCorner>()?.Place(_NativeBannerPostions);
        _CPNativeAd.SetActive(isActive);
    }

    public void ShowInterstitial1()
    {
        if (!Allowed()) return;
        if (interstitial1 is not null && interstitial1.IsLoaded())
        {
            interstitial1.Show();
        }
        else
        {
            PrintStatus("Interstitial ad is not ready yet.");
            // This call shows nothing; the queued request prepares an ad for a later one.
            Queue(RequestInterstitial1);
        }
    }

    public void ShowInterstitial2()
    {
        if (!Allowed()) return;
        if (interstitial2 is not null && interstitial2.IsLoaded())
        {
            interstitial2.Show();
        }
        else
        {
            PrintStatus("Interstitial ad is not ready yet.");
            Queue(RequestInterstitial2);
        }
    }

    public void ShowRewaredVideo()
    {
        if (!isAdsSdkInitialized || !DeviceInculdeExculde_Flag) return;
        if (!IsInternetAvailable()) return;
        // Checked again although ShowRewardsVideo has already tested it, because 3 seconds pass
        // between that test and this call.
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
        }
        else
        {
            PrintStatus("Rewarded ad is not ready yet.");
            Queue(RequestRewardBasedVideo);
        }
    }

    /// <summary>Whether a rewarded ad is ready; asks for one when there is none at all.</summary>
    public bool IsRewaredVideo()
    {
        if (!isAdsSdkInitialized || !IsInternetAvailable()) return false;
        // Any existing handle gives the answer, loaded or not. With no handle, the first call
        // queues a request and returns false; calls during loading return false without another
        // request, and once loaded they return true.
        if (rewardedAd is not null) return rewardedAd.IsLoaded();
        PrintStatus("Rewarded ad is not ready yet.");
        Queue(RequestRewardBasedVideo);
        return false;
    }

    /// <summary>Whether a rewarded ad is ready, with no side effects.</summary>
    public bool isRewaredVideo() => isAdsSdkInitialized && IsInternetAvailable() && rewardedAd is not null && rewardedAd.IsLoaded();
}
