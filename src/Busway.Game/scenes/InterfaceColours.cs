using Busway.Engine.Assets;

namespace Busway.Game.Scenes;

/// <summary>
/// The colours the menus and the HUD share, so that a button, a gauge and a tab of the same role
/// look alike on every screen.
/// </summary>
public static class InterfaceColours
{
    /// <summary>The game's orange: the main button of a screen, the chosen tab, the fill of gauges and sliders.</summary>
    public static readonly Color32 Accent = new(245, 166, 35);

    /// <summary>Going on: buy, claim, continue.</summary>
    public static readonly Color32 Go = new(46, 150, 90);

    /// <summary>A button of less weight, or a tab not chosen.</summary>
    public static readonly Color32 Quiet = new(70, 80, 104);

    /// <summary>Leaving or losing something: quit, restart.</summary>
    public static readonly Color32 Danger = new(196, 60, 52);

    /// <summary>Secondary text on a dark card.</summary>
    public static readonly Color32 TextSoft = new(200, 208, 224);
}
