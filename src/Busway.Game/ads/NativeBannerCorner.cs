using Busway.AdNetwork;
using Busway.Engine.Core;

namespace Busway.Game.Ads;

/// <summary>
/// Chooses the native banner's corner for a screen whose cross-promotion asks for the banner
/// itself (the main menu's card online): otherwise the banner would come up in whichever corner
/// the last panel chose, over the screen's own controls there. Added before the card's rotator,
/// so it is activated first.
/// </summary>
public sealed class NativeBannerCorner : Behaviour
{
    public bool bottomright = true;

    protected override void OnActivate()
    {
        if (AdsController.InstanceIn(World) is { } ads) ads._NativeBannerPostions = bottomright ? AdPosition.BottomRight : AdPosition.BottomLeft;
    }
}
