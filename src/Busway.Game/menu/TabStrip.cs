using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Scenes;

namespace Busway.Game.Menu;

/// <summary>Marks the tab whose page is shown, so the player can tell which part of the settings is open.</summary>
public sealed class TabStrip : Behaviour
{
    /// <summary>Each tab's button and the page it opens, in order.</summary>
    public List<(Button Tab, GameObject Page)> tabs = new();

    public Color32 chosen = InterfaceColours.Accent;
    public Color32 other = InterfaceColours.Quiet;

    protected override void OnLateFrame()
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            var (tab, page) = tabs[i];
            if (!tab.IsAlive() || !page.IsAlive()) continue;
            var colour = page.ActiveSelf ? chosen : other;
            if (tab.NormalColor == colour) continue;
            tab.NormalColor = colour;
            tab.HoverColor = Color32.Lerp(colour, Color32.White, 0.18f);
        }
    }
}
