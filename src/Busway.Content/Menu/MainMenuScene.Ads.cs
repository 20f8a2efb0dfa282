using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Menu;
using Busway.Game.Scenes;

namespace Busway.Content.Menu;

/// <summary>
/// The bus shop's rewarded offer: on the "Not enough cash" popup, a button that plays a
/// rewarded ad for a gift of cash, open while an ad is ready.
/// </summary>
public static partial class MainMenuScene
{
    public const string CashGiftButtonName = "CashGiftButton";

    private static void AddCashGift(GameObject card, UIManager ui)
    {
        var button = MenuKit.Button(card, CashGiftButtonName, "", RectLayout.At(MenuKit.Bottom, new Vector2(170, -40), new Vector2(580, 100), MenuKit.Bottom),
            () => { }, InterfaceColours.Accent, 36f);
        var caption = button.GameObject.AddChild("caption").AddBehaviour(new Label { FontSize = 36f, Bold = true });
        var watch = button.GameObject.AddBehaviour(new WatchVideo());
        var gift = button.GameObject.AddBehaviour(new CashGiftReward { button = button, caption = caption, menu = ui });
        gift.Listen(watch);
    }
}
