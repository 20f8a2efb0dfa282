namespace Busway.Game.Platform;

/// <summary>
/// What the cross-promotion rotators ask of the ad service: the network test, the native banner
/// (which brings up the service's own cross-promotion objects when ads cannot be shown), taking
/// the native banner down again, and hiding the real banner while a cross-promotion banner is up.
/// Reached through <see cref="Busway.Engine.Core.World.GetService{T}"/>; with none registered the
/// rotators treat the game as offline and only rotate their pictures.
/// </summary>
public interface ICrossPromotionAds
{
    bool IsInternetAvailable();

    void ShowBannerNative();

    /// <summary>Hides the native banner and the cross-promotion objects; the banner comes back.</summary>
    void HideBannerNative();

    void HideBanner();
}
