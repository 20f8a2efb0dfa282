using Busway.Engine.Core;

namespace Busway.Game.Platform;

/// <summary>
/// What the main menu asks of the ad service: the network test, the first interstitial slot and
/// the loading overlay shown while an interstitial is on its way. The menu reaches it through
/// <see cref="World.GetService{T}"/>; with none registered (or one whose object is gone) every
/// interstitial step passes straight through to its panel.
/// </summary>
public interface IMenuAds : IInterstitialAds
{
    /// <summary>Shows the interstitial of the first slot when one is ready.</summary>
    void ShowInterstitial1();
}
