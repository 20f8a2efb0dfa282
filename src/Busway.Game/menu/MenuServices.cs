using Busway.Engine.Core;
using Busway.Engine.Platform.Links;
using Busway.Game.Platform;

namespace Busway.Game.Menu;

internal static class MenuServices
{
    /// <summary>The ad service, or none when there is no live one.</summary>
    public static IMenuAds? Ads(World world) => LiveService.Of<IMenuAds>(world);

    /// <summary>Opens a link through the platform's opener; without one the link is logged and left.</summary>
    public static void OpenLink(World world, string link)
    {
        var opener = world.GetService<ILinkOpener>();
        if (opener is null)
        {
            world.Log.Write($"Link not opened: no link opener on this platform ({link})");
            return;
        }
        opener.Open(link);
    }

    /// <summary>The behaviour, if it still lives in this world (a static may hold one from an earlier run).</summary>
    public static T? LiveIn<T>(this T? behaviour, World world) where T : Behaviour =>
        behaviour.IsAlive() && behaviour.GameObject.World == world ? behaviour : null;

    public static void Show(this GameObject? panel, bool shown)
    {
        if (panel.IsAlive()) panel.SetActive(shown);
    }
}
