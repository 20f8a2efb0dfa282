/*
 * Lays out the bus selection screen and ties it to the shop. The builder creates an inactive
 * screen on the canvas, then fills it with browse arrows, a name plate, rating bars, a buy button,
 * a purchase notice and the way on or back. Presses go straight to methods of the shop or the UI
 * manager, while the texts, bars and objects that change with the bus are stored in the shop's
 * fields. The shop must therefore exist before this runs, and the bus texts stay empty until
 * something fills them.
 */
using Busway.Content.Procedural;
using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.Scenes;

namespace Busway.Content.Menu;

public static partial class MainMenuScene
{
    /// <summary>The bus selection controls over the showroom: browse arrows, name, rating bars, lock, buy and drive.</summary>
    private static GameObject BusSelectScreen(GameObject canvas, UIManager ui, BusShopSystem shop)
    {
        var screen = MenuKit.Screen(canvas, nameof(UIManager.busSelectPanel), active: false);

        MenuKit.Button(screen, nameof(BusShopSystem.ChangePrevious), "<", RectLayout.At(new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(120, 160), new Vector2(0f, 0.5f)),
            shop.ChangePrevious, InterfaceColours.Quiet, 80f);
        MenuKit.Button(screen, nameof(BusShopSystem.ChangeNext), ">", RectLayout.At(new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(120, 160), new Vector2(1f, 0.5f)),
            shop.ChangeNext, InterfaceColours.Quiet, 80f);

        // The right-hand column beside the bus: its name and figures, then its ratings.
        var plate = MenuKit.Box(screen, "namePlate", RectLayout.At(new Vector2(1f, 0f), new Vector2(-220, 120), new Vector2(560, 150), new Vector2(1f, 0f)), MenuKit.Card, 24f).GameObject;
        // The 40 offset pushes the name right of the plate's centre: in a 560 wide plate a 440
        // wide text spans 100 to 540, clear of the lock badge, which ends at 96.
        shop.busNameText = MenuKit.Text(plate, nameof(BusShopSystem.busNameText), "", RectLayout.At(MenuKit.Top, new Vector2(40, 14), new Vector2(440, 76), MenuKit.Top), 54f, bold: true);
        shop.busFiguresText = MenuKit.Text(plate, nameof(BusShopSystem.busFiguresText), "", RectLayout.At(MenuKit.Top, new Vector2(40, 92), new Vector2(460, 46), MenuKit.Top),
            30f, color: InterfaceColours.TextSoft);
        // The shop receives the whole badge object rather than its image, so the lock is shown or
        // hidden by switching the object's active state.
        var lockBadge = plate.AddChild(nameof(BusShopSystem.lockedImage), active: false);
        lockBadge.AddBehaviour(new Image
        {
            Picture = Pictures.Get("Lock"),
            Layout = RectLayout.At(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(80, 80), new Vector2(0f, 0.5f)),
        });
        shop.lockedImage = lockBadge;

        var ratings = MenuKit.Box(screen, "ratings", RectLayout.At(new Vector2(1f, 0f), new Vector2(-220, 290), new Vector2(560, 420), new Vector2(1f, 0f)), MenuKit.Card, 24f).GameObject;
        // Order matters here: the finished bars are handed to the shop by position, so a row moved
        // without changing that assignment would show one rating under another's caption.
        var rows = new (string name, string caption, Color32 color)[]
        {
            (nameof(BusShopSystem.topSpeed), "Top speed", new(240, 90, 60)),
            (nameof(BusShopSystem.Acceleration), "Acceleration", InterfaceColours.Accent),
            (nameof(BusShopSystem.Handling), "Handling", new(70, 170, 240)),
            (nameof(BusShopSystem.Grip), "Grip", new(120, 200, 90)),
            (nameof(BusShopSystem.Health), "Health", new(220, 80, 150)),
        };
        var bars = new Slider[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // Each row takes 76: the caption is at y and its bar 38 lower. The fifth row has y =
            // 334, so its bar runs from 372 to 400 and just fits the 420 high box.
            var y = 30 + i * 76;
            MenuKit.Text(ratings, rows[i].name + "Text", rows[i].caption, RectLayout.At(Vector2.Zero, new Vector2(30, y), new Vector2(500, 36), Vector2.Zero),
                30f, align: TextAlign.Left, color: InterfaceColours.TextSoft);
            bars[i] = MenuKit.Bar(ratings, rows[i].name, RectLayout.At(Vector2.Zero, new Vector2(30, y + 38), new Vector2(500, 28), Vector2.Zero), rows[i].color);
        }
        (shop.topSpeed, shop.Acceleration, shop.Handling, shop.Grip, shop.Health) = (bars[0], bars[1], bars[2], bars[3], bars[4]);

        // The button's own caption is empty because the word, the coin and the price are separate
        // children.
        var buy = MenuKit.Button(screen, nameof(BusShopSystem.buyButton), "", RectLayout.At(MenuKit.Bottom, new Vector2(0, -50), new Vector2(420, 110), MenuKit.Bottom),
            shop.UnlockBus, InterfaceColours.Go);
        MenuKit.Text(buy.GameObject, "caption", "Buy", RectLayout.Stretch(new Vector2(0f, 0f), new Vector2(0.4f, 1f)), 52f, bold: true);
        MenuKit.Picture(buy.GameObject, "coin", Pictures.Get("Coin"), RectLayout.At(new Vector2(0.4f, 0.5f), Vector2.Zero, new Vector2(56, 56), new Vector2(0f, 0.5f)));
        // The coin starts at 40% of the 420 width, 168, and ends at 224; the left inset of 64
        // starts the price at 232, just past it.
        shop.buyButtonAmountText = MenuKit.Text(buy.GameObject, nameof(BusShopSystem.buyButtonAmountText), "",
            RectLayout.Stretch(new Vector2(0.4f, 0f), new Vector2(1f, 1f), left: 64, right: 20), 50f, bold: true, align: TextAlign.Left);
        buy.GameObject.SetActive(false);
        shop.buyButton = buy;

        // The buy button covers 50 to 160 above the bottom edge, so the notice at 190 stays clear
        // of it.
        var notice = MenuKit.Box(screen, nameof(BusShopSystem.purchaseNotice), RectLayout.At(MenuKit.Bottom, new Vector2(0, -190), new Vector2(760, 96), MenuKit.Bottom), new Color32(34, 120, 70, 235), 24f).GameObject;
        shop.purchaseNoticeText = MenuKit.Text(notice, nameof(BusShopSystem.purchaseNoticeText), "", RectLayout.Fill, 40f, bold: true);
        notice.SetActive(false);
        shop.purchaseNotice = notice;

        shop.PlayGameButton = MenuKit.Button(screen, nameof(BusShopSystem.PlayGameButton), "Drive",
            RectLayout.At(new Vector2(1f, 1f), new Vector2(-60, -50), new Vector2(340, 110), new Vector2(1f, 1f)), ui.OnCarSelectDone, InterfaceColours.Accent, 56f);
        MenuKit.Button(screen, nameof(UIManager.OnBusSelectExit), "Back", BackButtonLayout, ui.OnBusSelectExit, InterfaceColours.Quiet);
        return screen;
    }
}
