using Busway.Engine.Core;
using Busway.Engine.Sequences;

namespace Busway.Game.Platform;

/// <summary>
/// The step the menu and the level run before opening a panel: with a live ad service that is
/// online, the loading overlay, a wait of real time, the caller's interstitial slot, another
/// wait, the overlay off; then, in every case, the panel. Offline or without a service the panel
/// opens at once.
/// </summary>
internal static class InterstitialStep
{
    /// <param name="panel">The panel to open at the end; none opens nothing.</param>
    /// <param name="currentAds">The ad service as it is now; asked again after each wait, since it may have gone.</param>
    /// <param name="showSlot">Shows the caller's own interstitial slot.</param>
    public static IEnumerator<Wait> Before<TAds>(GameObject? panel, Func<TAds?> currentAds, Action<TAds> showSlot,
        float leadSeconds, float tailSeconds) where TAds : class, IInterstitialAds
    {
        var ads = currentAds();
        if (ads is not null && ads.IsInternetAvailable())
        {
            ShowOverlay(ads, true);
            yield return Wait.RealSeconds(leadSeconds);
            if (currentAds() is { } live) showSlot(live);
            yield return Wait.RealSeconds(tailSeconds);
            ShowOverlay(currentAds() ?? ads, false);
        }
        if (panel.IsAlive()) panel.SetActive(true);
    }

    private static void ShowOverlay(IInterstitialAds ads, bool shown)
    {
        if (ads.LoadingScreen.IsAlive()) ads.LoadingScreen.SetActive(shown);
    }
}
