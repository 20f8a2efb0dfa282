/*
 * Writes the ad service's state as one JSON object for the state dump: flags, one entry per ad
 * format and the loading overlay. WriteSection opens and closes the outer objects and leaves the
 * entries to Banner and FullScreen, which write the same three keys so the formats can be
 * compared. It reads fields that the rest of the class maintains and requests, shows or destroys
 * no ad.
 */
using Busway.Engine.Core;
using System.Text.Json;
using Busway.AdNetwork;
using Busway.Engine.Hosting;

namespace Busway.Game.Ads;

/// <summary>The service's section of <c>--dump-state</c>: flags, each format's handle and the overlay.</summary>
public sealed partial class AdsController : IStateDumpSection
{
    string IStateDumpSection.SectionName => "ads";

    void IStateDumpSection.WriteSection(Utf8JsonWriter w)
    {
        // Read once so the three full-screen entries are compared with the same handle; without a
        // network it is null.
        var open = Sdk?.Creatives?.OpenAd;
        w.WriteStartObject();
        w.WriteBoolean("initialised", isAdsSdkInitialized);
        w.WriteBoolean("deviceAllowed", DeviceInculdeExculde_Flag);
        w.WriteBoolean("online", IsInternetAvailable());
        w.WriteStartObject("formats");
        Banner(w, "banner", bannerView);
        Banner(w, "nativeBanner", bannerViewNative);
        FullScreen(w, "interstitial1", interstitial1, interstitial1?.IsLoaded() ?? false, open);
        FullScreen(w, "interstitial2", interstitial2, interstitial2?.IsLoaded() ?? false, open);
        FullScreen(w, "rewarded", rewardedAd, rewardedAd?.IsLoaded() ?? false, open);
        w.WriteEndObject();
        w.WriteStartObject("overlay");
        w.WriteBoolean("active", _LoadingScreen.IsAlive() && _LoadingScreen.ActiveSelf);
        w.WriteString("label", OverlayLabel()?.Text ?? "");
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void Banner(Utf8JsonWriter w, string name, BannerView? view)
    {
        w.WriteStartObject(name);
        w.WriteBoolean("exists", view is not null);
        w.WriteBoolean("loaded", view?.IsLoaded ?? false);
        w.WriteBoolean("showing", view?.IsShowing ?? false);
        w.WriteEndObject();
    }

    private static void FullScreen(Utf8JsonWriter w, string name, AdHandle? ad, bool loaded, AdHandle? open)
    {
        w.WriteStartObject(name);
        w.WriteBoolean("exists", ad is not null);
        w.WriteBoolean("loaded", loaded);
        // The null test matters: with no ad and nothing open, ReferenceEquals(null, null) would
        // report true.
        w.WriteBoolean("showing", ad is not null && ReferenceEquals(ad, open));
        w.WriteEndObject();
    }
}
