/*
 * Builds the main menu scene as an iterator that reports its loading progress. The first step
 * creates the shared UI manager and shop, then has one builder per screen or overlay hang its
 * objects on a single canvas and return the root, which is stored in the UI manager's fields.
 * Later steps run the showroom, adding one bus model at a time. Buttons are bound directly to the
 * UI manager's methods, so that object has to exist before any screen is built, and the menu is
 * complete only when the caller has enumerated the sequence to its end.
 */
using Busway.Content.CrossPromotion;
using Busway.Content.Procedural;
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Platform.DailyRewards;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Menu;
using Busway.Game.Scenes;

namespace Busway.Content.Menu;

/// <summary>
/// The main menu: the hub screens (main, bus selection and shop, mode, levels), the overlays
/// (settings, buy popup, daily rewards, quit), the header with the cash, and behind them the
/// bus showroom. Objects carry the names of the fields that refer to them; controls that only
/// call an operation carry the operation's name.
/// </summary>
public static partial class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    /// <summary>Builds the menu over a few frames: the screens first, then one showroom bus at a time.</summary>
    public static IEnumerable<float> Build(World world, Scene scene)
    {
        // As this is an iterator, nothing from here on runs until the caller asks for the first
        // progress value.
        MenuAudio.AddAudioManager(scene);
        Ads.AdsInitializer.AddTo(scene);
        MenuAnalytics.AddAnalytics(scene);
        // One root object carries the UI manager, the loading screen manager, the daily rewards
        // and the shop, so each can be reached from the others through it.
        var root = scene.Create(nameof(UIManager));
        var ui = root.AddBehaviour<UIManager>();
        var loader = root.AddBehaviour<LoadingScreenManager>();
        root.AddBehaviour<IntegrationDailyRewards>();
        // The shop gets its own list of the catalogue's records. The showroom later adds one model
        // per entry in the same order, so a bus has the same index in busData and busModels. The
        // UIManager field is given the root object, not the behaviour on it.
        var shop = root.AddBehaviour(new BusShopSystem { busData = BusCatalog.Records.ToList(), UIManager = root });

        var canvas = MenuKit.Canvas(scene, "MenuCanvas", 0);
        var background = canvas.AddChild(nameof(UIManager.BGImage));
        background.AddBehaviour(new Image { Picture = MenuPictures.Get(MenuPictures.Background), PreserveAspect = false });
        ui.BGImage = background;

        // A registered store is preferred; a new one is made only when the world has none, so the
        // main screen always receives a store.
        ui.mainMenuPanel = MainScreen(canvas, ui, world.GetService<AppStore>() ?? new AppStore());
        ui.busSelectPanel = BusSelectScreen(canvas, ui, shop);
        ui.modeSelectPanel = ModeSelectScreen(canvas, ui);
        ui.levelSelectPanel = LevelSelectScreen(canvas, ui);
        ui.topHeader = Header(canvas, ui);
        ui.buyPopup = BuyPopup(canvas, ui);
        // The shop and the UI manager refer to the same popup object, so this has to follow the
        // line that builds it.
        shop.buyPopup = ui.buyPopup;
        // The music object is created early because the settings panel needs a reference to it. It
        // has no audio source yet: the showroom adds that after the last bus model.
        var bgm = scene.Create(MenuMusicName);
        ui.settingsPanel = SettingsPanel(canvas, ui, bgm);
        ui.dailyRewardPanel = DailyRewards(canvas, ui);
        ui.exitPanel = ExitPanel(canvas, ui);
        // The list copies the references as they stand, so it must come after all the panels in it
        // are built. The header and the daily reward panel are not in it, so code that walks this
        // list does not reach them.
        ui.allPanels =
        [
            ui.mainMenuPanel, ui.busSelectPanel, ui.modeSelectPanel, ui.levelSelectPanel,
            ui.settingsPanel, ui.buyPopup, ui.exitPanel,
        ];
        MenuKit.LoadingScreen(scene, loader);
        // Everything above happens in a single step. At this point the screens exist, but
        // ui.busContainer and the shop's models are not set until the showroom runs.
        yield return 0.3f;

        // The showroom's 0 to 1 progress is mapped onto the remaining 0.3 to 1. With four buses
        // the first gives 0.25, reported as 0.475, and the last gives 1. With no buses the
        // showroom still yields 1, so the sequence ends at 1 either way.
        foreach (var progress in Showroom(scene, ui, shop, bgm)) yield return 0.3f + 0.7f * progress;
    }

    private static GameObject MainScreen(GameObject canvas, UIManager ui, AppStore store)
    {
        var screen = MenuKit.Screen(canvas, nameof(UIManager.mainMenuPanel), active: true);
        MenuKit.Text(screen, "title", "BUSWAY", RectLayout.At(MenuKit.Top, new Vector2(0, 170), new Vector2(1400, 180), MenuKit.Top), 160f, bold: true);
        MenuKit.Text(screen, "tagline", "Drive the route. Beat the clock.", RectLayout.At(MenuKit.Top, new Vector2(0, 350), new Vector2(1400, 70), MenuKit.Top),
            44f, color: InterfaceColours.TextSoft);
        MenuKit.Button(screen, nameof(UIManager.OnMainMenuPlay), "Play", RectLayout.Centered(520, 130, 0, 60), ui.OnMainMenuPlay, InterfaceColours.Accent, 64f);
        MenuKit.Button(screen, nameof(UIManager.OnDailyRewardButton), "Daily Reward", RectLayout.Centered(520, 100, 0, 210), ui.OnDailyRewardButton, InterfaceColours.Go);
        // Settings and Quit share one row: 250 wide and centred at -135 and 135, they span -260 to
        // -10 and 10 to 260, which matches the 520 width of the buttons above.
        MenuKit.Button(screen, nameof(UIManager.OnSettings), "Settings", RectLayout.Centered(250, 90, -135, 335), ui.OnSettings, InterfaceColours.Quiet, 40f);
        MenuKit.Button(screen, nameof(UIManager.OnExitButton), "Quit", RectLayout.Centered(250, 90, 135, 335), ui.OnExitButton, InterfaceColours.Quiet, 40f);
        // LinkPlay takes the page as an argument, so a lambda supplies it. The button ends 110
        // above the bottom edge, which leaves 30 free below the card placed at 140.
        MenuKit.Button(screen, nameof(UIManager.LinkPlay), "Privacy", RectLayout.At(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(220, 70), new Vector2(0f, 1f)),
            () => ui.LinkPlay(LaunchScene.PrivacyPage), InterfaceColours.Quiet, 32f);
        // Our other games, in the free lower left beside the buttons: the card offline, the ad
        // service's native banner online.
        CrossPromotionObjects.Placed(screen, RectLayout.At(new Vector2(0f, 1f), new Vector2(40, -140), new Vector2(400, 370), new Vector2(0f, 1f)), store);
        return screen;
    }

    private static GameObject Header(GameObject canvas, UIManager ui)
    {
        var header = canvas.AddChild(nameof(UIManager.topHeader));
        // Both anchors lie on the top edge, so the bar has no height of its own; the negative
        // bottom inset extends it 110 downwards across the full width.
        header.AddBehaviour(new Panel { Color = new(10, 14, 26, 200), Layout = RectLayout.Stretch(new Vector2(0, 0), new Vector2(1, 0), bottom: -110) });
        var cash = MenuKit.Box(header, "cashBox", RectLayout.At(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(360, 76), new Vector2(1f, 0.5f)),
            new(0, 0, 0, 120), 38f);
        MenuKit.Picture(cash.GameObject, "coin", Pictures.Get("Coin"), RectLayout.At(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(60, 60), new Vector2(0f, 0.5f)));
        // The left inset of 84 keeps the amount clear of the coin, which ends at 72. Right
        // alignment keeps the last digit in place as the amount grows.
        ui.HeaderCashDisplay = MenuKit.Text(cash.GameObject, nameof(UIManager.HeaderCashDisplay), "0",
            RectLayout.Stretch(Vector2.Zero, Vector2.One, left: 84, right: 24), 46f, bold: true, align: TextAlign.Right);
        return header;
    }

    private static GameObject ModeSelectScreen(GameObject canvas, UIManager ui)
    {
        var screen = MenuKit.Screen(canvas, nameof(UIManager.modeSelectPanel), active: false);
        MenuKit.Text(screen, "title", "Choose a mode", RectLayout.At(MenuKit.Top, new Vector2(0, 170), new Vector2(1200, 110), MenuKit.Top), 80f, bold: true);
        // The caption is empty because the title and detail are children of the button. Centred at
        // -380 and 700 wide, the card spans -730 to -30 and leaves the right half of the screen
        // free.
        var racing = MenuKit.Button(screen, nameof(UIManager.OnRacingModeSelect), "", RectLayout.Centered(700, 380, -380, 40), ui.OnRacingModeSelect, InterfaceColours.Accent);
        MenuKit.Text(racing.GameObject, "caption", "Racing", RectLayout.At(MenuKit.Top, new Vector2(0, 70), new Vector2(680, 110), MenuKit.Top), 84f, bold: true);
        MenuKit.Text(racing.GameObject, "detail", "Reach the finish through traffic before the clock runs out",
            RectLayout.At(MenuKit.Top, new Vector2(0, 210), new Vector2(620, 120), MenuKit.Top), 36f);
        RouteModeCard(screen, ui);
        MenuKit.Button(screen, nameof(UIManager.OnModeSelectExitButton), "Back", BackButtonLayout, ui.OnModeSelectExitButton, InterfaceColours.Quiet);
        return screen;
    }

    private static GameObject LevelSelectScreen(GameObject canvas, UIManager ui)
    {
        var screen = MenuKit.Screen(canvas, nameof(UIManager.levelSelectPanel), active: false);
        var choice = screen.AddBehaviour<LevelSelectionScreen>();
        MenuKit.Text(screen, "title", "Choose a level", RectLayout.At(MenuKit.Top, new Vector2(0, 150), new Vector2(1200, 100), MenuKit.Top), 76f, bold: true);

        const int columns = 6;
        const float tile = 180f, gap = 40f;
        // The three pictures are fetched once and shared by all the level tiles.
        var open = MenuPictures.Get(MenuPictures.LevelOpen);
        var cleared = MenuPictures.Get(MenuPictures.LevelCleared);
        var locked = MenuPictures.Get(MenuPictures.LevelLocked);
        for (var level = 1; level <= Busway.Game.State.Levels.Count; level++)
        {
            // Levels count from 1, while columns and rows count from 0. Level 8 gives column 1 and
            // row 1.
            var column = (level - 1) % columns;
            var row = (level - 1) / columns;
            // Columns are centred about the middle of the screen, 220 apart: column 0 lies at -550
            // and column 5 at 550. Rows are centred on row 1, so three rows lie at -210, 10 and
            // 230, and a fourth would go to 450.
            var x = (column - (columns - 1) / 2f) * (tile + gap);
            var y = (row - 1) * (tile + gap) + 10f;
            var button = screen.AddChild($"Level{level}");
            // The picture and the control share one rectangle; the children sit inside it.
            var place = RectLayout.Centered(tile, tile, x, y);
            button.AddBehaviour(new Image { Picture = open, Layout = place });
            // Each tile has its own selector holding its level number, so the click listener below
            // needs no captured loop variable.
            var selector = new LevelSelector { level = level, activeImage = open, clearedImage = cleared, lockedImage = locked };
            // The button draws nothing itself; the image added before it is what the player sees.
            var control = button.AddBehaviour(new Button { Transparent = true, Layout = place });
            button.AddBehaviour(selector);
            control.AddListener(selector.SetLevelValue);
            button.AddChild("shine").AddBehaviour(new ShineEffect { Layout = RectLayout.Fill });
            MenuKit.Text(button, "number", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                RectLayout.Stretch(new Vector2(0f, 0.7f), new Vector2(1f, 0.95f)), 44f, bold: true);
            // The level's name under its button.
            var name = MenuKit.Text(button, "levelName", Busway.Content.Levels.LevelFile.Get(level).Name,
                RectLayout.At(new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(tile + gap - 4, 30), new Vector2(0.5f, 0f)), 22f, bold: true, color: InterfaceColours.TextSoft);
            // The label is 216 wide and 30 high, starting 10 below the tile, so it exactly uses up
            // the 40 gap to the next row. A second line would run into the tile beneath.
            name.Wrap = false;
            Replays.ReplayMenu.AddBestTime(button, level);
            var picked = button.AddChild("picked", active: false);
            // The negative insets put the frame 10 outside the tile on every side. It lies over
            // the button, so it must not block the pointer or a picked tile would stop taking
            // clicks.
            picked.AddBehaviour(new Panel { Color = Color32Clear, BorderColor = new(255, 255, 255), BorderWidth = 8f, CornerRadius = 26f, BlocksPointer = false,
                Layout = RectLayout.Stretch(Vector2.Zero, Vector2.One, -10, -10, -10, -10) });
            // Markers are added in level order, so the marker of level 7 is at index 6.
            choice.pickedMarkers.Add(picked);
            RouteStars(button, level);
        }

        choice.playButton = MenuKit.Button(screen, nameof(UIManager.PlayGame), "Play", RectLayout.At(new Vector2(1f, 1f), new Vector2(-60, -50), new Vector2(340, 110), new Vector2(1f, 1f)),
            () =>
            {
                // The choice is completed before the game is started; keep these two calls in this
                // order.
                ui.OnLevelSelectDone();
                ui.PlayGame();
            }, InterfaceColours.Accent, 56f);
        // Play starts disabled, and nothing in this method enables it; the selection screen holds
        // the reference through its playButton field.
        choice.playButton.Interactable = false;
        Replays.ReplayMenu.AddWatchButton(screen);
        MenuKit.Button(screen, nameof(UIManager.OnLevelSelectExitButton), "Back", BackButtonLayout, ui.OnLevelSelectExitButton, InterfaceColours.Quiet);
        return screen;
    }

    private static GameObject BuyPopup(GameObject canvas, UIManager ui)
    {
        // The modal returns its root, which is what gets shown or hidden, and hands out the card,
        // on which the contents are placed.
        var popup = MenuKit.Modal(canvas, nameof(UIManager.buyPopup), 1000, 480, out var card);
        MenuKit.Text(card, "title", "Not enough cash", RectLayout.At(MenuKit.Top, new Vector2(0, 50), new Vector2(900, 90), MenuKit.Top), 64f, bold: true);
        MenuKit.Text(card, "detail", "Clear levels to earn cash, then come back for this bus.",
            RectLayout.At(MenuKit.Top, new Vector2(0, 160), new Vector2(860, 130), MenuKit.Top), 40f, color: InterfaceColours.TextSoft);
        MenuKit.Button(card, nameof(UIManager.OnBuyPopupExit), "OK", RectLayout.At(MenuKit.Bottom, new Vector2(-320, -40), new Vector2(240, 100), MenuKit.Bottom), ui.OnBuyPopupExit, InterfaceColours.Quiet);
        AddCashGift(card, ui);
        return popup;
    }

    private static GameObject DailyRewards(GameObject canvas, UIManager ui)
    {
        var provider = DailyRewardPanel.Compose(canvas, DailyRewardTable.Week, RectLayout.Centered(1560, 800));
        // The card is read from the panel behaviour on the object that Compose returned. The
        // null-forgiving marks check nothing, so a missing panel or card would throw while the
        // menu is being built.
        var card = provider.GameObject.GetBehaviour<DailyRewardPanel>()!.Card!;
        MenuKit.Button(card, nameof(UIManager.OnDailyRewardPanelExit), "Close", RectLayout.At(new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(200, 80), new Vector2(1f, 0f)),
            ui.OnDailyRewardPanelExit, InterfaceColours.Quiet, 38f);
        return provider.GameObject;
    }

    private static GameObject ExitPanel(GameObject canvas, UIManager ui)
    {
        var panel = MenuKit.Modal(canvas, nameof(UIManager.exitPanel), 900, 420, out var card);
        MenuKit.Text(card, "title", "Leave Busway?", RectLayout.At(MenuKit.Top, new Vector2(0, 60), new Vector2(800, 100), MenuKit.Top), 68f, bold: true);
        // Centred at -170 and 170 and 300 wide, the two buttons leave a gap of 40 between them.
        MenuKit.Button(card, nameof(UIManager.OnCancelExitButton), "Stay", RectLayout.At(MenuKit.Bottom, new Vector2(-170, -50), new Vector2(300, 100), MenuKit.Bottom), ui.OnCancelExitButton, InterfaceColours.Go);
        MenuKit.Button(card, nameof(UIManager.OnDoExitButton), "Quit", RectLayout.At(MenuKit.Bottom, new Vector2(170, -50), new Vector2(300, 100), MenuKit.Bottom), ui.OnDoExitButton, InterfaceColours.Danger);
        return panel;
    }

    /// <summary>
    /// The bus, mode and level screens share this layout, so Back stays in the same bottom left
    /// place on each. It is worked out anew at each use.
    /// </summary>
    private static RectLayout BackButtonLayout => RectLayout.At(new Vector2(0f, 1f), new Vector2(60, -50), new Vector2(260, 100), new Vector2(0f, 1f));

    private static readonly Busway.Engine.Assets.Color32 Color32Clear = Busway.Engine.Assets.Color32.Clear;
}
