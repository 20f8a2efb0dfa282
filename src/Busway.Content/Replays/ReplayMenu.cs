using System.Numerics;
using Busway.Content.Menu;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Replay;
using Busway.Game.Scenes;

namespace Busway.Content.Replays;

/// <summary>What the best runs add to the menus: the best time on each level button.</summary>
public static class ReplayMenu
{
    public const string BadgeName = "bestTime";

    public const string WatchButtonName = "WatchBestButton";

    /// <summary>"Watch best run" beside the level grid's Play: the picked level's best run.</summary>
    public static void AddWatchButton(GameObject gridScreen)
    {
        var watch = gridScreen.AddBehaviour(new WatchBestRun());
        watch.button = MenuKit.Button(gridScreen, WatchButtonName, "Watch best run",
            RectLayout.At(new Vector2(1f, 1f), new Vector2(-430, -50), new Vector2(360, 110), new Vector2(1f, 1f)), watch.Watch, InterfaceColours.Quiet, 40f);
        watch.button.Interactable = false;
    }

    /// <summary>Puts the level's best time on a dark strip along the top of its button, shown once the level has one.</summary>
    public static void AddBestTime(GameObject levelButton, int level)
    {
        var strip = levelButton.AddChild(BadgeName, active: false);
        strip.AddBehaviour(new Panel
        {
            Color = new Color32(10, 16, 30, 190), CornerRadius = 12f, BlocksPointer = false,
            Layout = RectLayout.Stretch(new Vector2(0.06f, 0.03f), new Vector2(0.94f, 0.22f)),
        });
        var label = MenuKit.Text(strip, "text", "", RectLayout.Fill, 24f, bold: true, color: Color32.White);
        label.Wrap = false;
        levelButton.AddBehaviour(new LevelBestBadge { level = level, text = label, badge = strip });
    }
}
