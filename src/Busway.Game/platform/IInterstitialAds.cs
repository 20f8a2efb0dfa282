using Busway.Engine.Core;

namespace Busway.Game.Platform;

/// <summary>What an interstitial step needs of the ad service whatever its slot: the network test and the loading overlay.</summary>
public interface IInterstitialAds
{
    bool IsInternetAvailable();

    /// <summary>The ad loading overlay.</summary>
    GameObject? LoadingScreen { get; }
}
