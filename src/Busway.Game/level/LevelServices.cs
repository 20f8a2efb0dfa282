using Busway.Engine.Core;

namespace Busway.Game.Level;

/// <summary>
/// What a level asks of the ad service: the network test, the second interstitial slot, hiding
/// the native banner, and the loading overlay shown while an interstitial is on its way. The
/// level reaches it through <see cref="World.GetService{T}"/>; with no service registered (or
/// one whose object is gone) the level runs without ads.
/// </summary>
public interface ILevelAds
{
    bool IsInternetAvailable();

    void ShowInterstitial2();

    /// <summary>Hides the native banner and the cross-promotion objects; the banner comes back.</summary>
    void HideBannerNative();

    /// <summary>The ad loading overlay.</summary>
    GameObject? LoadingScreen { get; }
}

/// <summary>The device's screen, as far as a level cares: it must not go dark while the player drives.</summary>
public interface IScreenSleep
{
    /// <summary>Keeps the screen on for the rest of the run.</summary>
    void NeverSleep();
}

internal static class LevelServices
{
    /// <summary>The ad service, or none when there is no live one.</summary>
    public static ILevelAds? Ads(World world)
    {
        var ads = world.GetService<ILevelAds>();
        return ads is Behaviour b && !b.IsAlive() ? null : ads;
    }

    /// <summary>True when the other behaviour lives in the same world (a run in the same process left statics behind).</summary>
    public static bool IsLiveIn(this Behaviour? other, Behaviour self) =>
        other.IsAlive() && other!.GameObject.World == self.GameObject.World;
}
