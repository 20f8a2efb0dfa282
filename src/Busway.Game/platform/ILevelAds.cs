using Busway.Engine.Core;

namespace Busway.Game.Platform;

/// <summary>
/// What a level asks of the ad service: the network test, the second interstitial slot, hiding
/// the native banner, and the loading overlay shown while an interstitial is on its way. The
/// level reaches it through <see cref="World.GetService{T}"/>; with no service registered (or
/// one whose object is gone) the level runs without ads.
/// </summary>
public interface ILevelAds : IInterstitialAds
{
    void ShowInterstitial2();

    /// <summary>Hides the native banner and the cross-promotion objects; the banner comes back.</summary>
    void HideBannerNative();
}
