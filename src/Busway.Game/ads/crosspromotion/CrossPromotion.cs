using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.Platform;

namespace Busway.Game.Ads;

/// <summary>What the three rotators share: the ad service, the store page and the one line about an empty list.</summary>
internal static class CrossPromotion
{
    /// <summary>The ad service, or none when there is no live one (the rotators then count as offline).</summary>
    public static ICrossPromotionAds? Ads(World world) => LiveService.Of<ICrossPromotionAds>(world);

    /// <summary>Opens the store's details page of the promoted game.</summary>
    public static void OpenStorePage(World world, string applicationId)
    {
        var store = world.GetService<AppStore>() ?? OwnStore;
        MenuServices.OpenLink(world, store.DetailsAddress(applicationId));
    }

    public static void LogEmpty(Behaviour rotator) =>
        rotator.Log.Write($"Cross-promotion {rotator.GetType().Name} on '{rotator.GameObject.Name}' has no entries; nothing is shown");

    /// <summary>Puts a picture into a picture element, if the element is there.</summary>
    public static void Show(this Image? element, TextureData picture)
    {
        if (element.IsAlive()) element.Picture = picture;
    }

    private static readonly AppStore OwnStore = new();
}
