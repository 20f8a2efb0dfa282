using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.Routes;
using Busway.Game.Scenes;

namespace Busway.Content.Menu;

// The route mode's part of the menu: its card on the mode screen and each level button's stars.
public static partial class MainMenuScene
{
    private static void RouteModeCard(GameObject screen, UIManager ui)
    {
        var route = MenuKit.Button(screen, nameof(UIManager.OnRouteModeSelect), "", RectLayout.Centered(700, 380, 380, 40), ui.OnRouteModeSelect, InterfaceColours.Go);
        MenuKit.Text(route.GameObject, "caption", "Route", RectLayout.At(MenuKit.Top, new Vector2(0, 70), new Vector2(680, 110), MenuKit.Top), 84f, bold: true);
        MenuKit.Text(route.GameObject, "detail", "Serve every stop on time and give your passengers a smooth ride",
            RectLayout.At(MenuKit.Top, new Vector2(0, 210), new Vector2(620, 120), MenuKit.Top), 36f);
    }

    /// <summary>Three small stars along the top of an open level's button, shown in the route mode.</summary>
    private static void RouteStars(GameObject button, int level)
    {
        var badge = button.AddChild("routeStars");
        var stars = badge.AddBehaviour(new LevelRouteStars { level = level, starPicture = Pictures.Get("Star"), starEmptyPicture = Pictures.Get("StarEmpty") });
        for (var i = 0; i < 3; i++)
        {
            var star = badge.AddChild($"routeStar{i + 1}", active: false).AddBehaviour(new Image
            {
                Picture = stars.starEmptyPicture,
                BlocksPointer = false,
                Layout = RectLayout.At(new Vector2(0.5f, 0f), new Vector2((i - 1) * 38f, 5f), new Vector2(34, 34), new Vector2(0.5f, 0f)),
            });
            stars.stars.Add(star);
        }
    }
}
