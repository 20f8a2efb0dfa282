using Busway.AdNetwork;
using Busway.Engine.Core;

namespace Busway.Game.Ads;

/// <summary>While its object is active the native banner (or, when ads cannot show, the cross-promotion) is up in a bottom corner.</summary>
public sealed class NativeBanner : Behaviour
{
    public bool bottomright;

    protected override void OnActivate()
    {
        var ads = AdsController.InstanceIn(World);
        if (ads is null) return;
        ads._NativeBannerPostions = bottomright ? AdPosition.BottomRight : AdPosition.BottomLeft;
        ads.ShowBannerNative();
    }

    protected override void OnDeactivate() => AdsController.InstanceIn(World)?.HideBannerNative();
}
