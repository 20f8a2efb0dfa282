using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Level;
using Busway.Game.Scenes;

namespace Busway.Content.Gameplay;

/// <summary>
/// Where the level asks for ads: a native banner on the pause panel (bottom-left) and on the
/// failure panel (bottom-right); on the level-cleared panel the level-win interstitial with the
/// panel's buttons locked meanwhile, a native banner (bottom-right) once that is over, and the
/// watch-video offer that doubles the level's cash. A route's result panel carries the same as
/// the level-cleared panel.
/// </summary>
public static partial class GameplayScenes
{
    public const string WatchVideoButtonName = "DoubleCashButton";

    private static void AddAdPlacements(InGameUIManager ui, GameObject pause, GameObject fail, GameObject clear)
    {
        pause.AddChild(nameof(NativeBanner)).AddBehaviour(new NativeBanner { bottomright = false });
        fail.AddChild(nameof(NativeBanner)).AddBehaviour(new NativeBanner { bottomright = true });

        AddClearedPanelAds(ui, clear, WatchVideoButtonName, RectLayout.At(new(0.5f, 0f), new Vector2(0, 718), new(560, 76), new(0.5f, 0f)),
            "nextButton", nameof(InGameUIManager.OnRestartButton), nameof(InGameUIManager.OnMainMenuButton));
    }

    /// <summary>
    /// What a panel that ends a cleared run carries: the level-win interstitial with the panel's
    /// buttons locked meanwhile, a native banner (bottom-right) once that is over, and the
    /// watch-video offer that doubles the run's cash, open once the buttons are.
    /// </summary>
    private static void AddClearedPanelAds(InGameUIManager ui, GameObject panel, string offerName, RectLayout offerAt, params string[] buttons)
    {
        var card = panel.FindChild("card") ?? panel;
        var native = panel.AddChild(nameof(NativeBanner), active: false);
        native.AddBehaviour(new NativeBanner { bottomright = true });

        var levelWin = panel.AddBehaviour(new InterstitalAdsLevelWin());
        foreach (var name in buttons)
            levelWin.btns.Add(card.FindChild(name)?.GetBehaviour<Button>());
        levelWin.nativeadsload = new AdEvent();
        levelWin.nativeadsload.AddListener(() => native.SetActive(true));

        var offer = TextButton(card, ui, offerName, "WATCH AN AD: DOUBLE CASH", offerAt, () => { }, InterfaceColours.Accent);
        var watch = offer.GameObject.AddBehaviour(new WatchVideo());
        var doubler = offer.GameObject.AddBehaviour(new DoubleCashReward
        {
            button = offer,
            caption = offer.GameObject.FindChild("caption")?.GetBehaviour<Label>(),
            unlockedWith = levelWin.btns.Count > 0 ? levelWin.btns[0] : null,
        });
        doubler.Listen(watch);
        if (doubler.caption is { } c) c.FontSize = 36f;
    }
}
