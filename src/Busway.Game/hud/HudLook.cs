using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.State;

namespace Busway.Game.Hud;

/// <summary>
/// The HUD's warning colours: the red of a running-out clock and the green of health, or, in the
/// colour-safe mode, a yellow and a blue that stay apart for players who cannot tell red from green.
/// </summary>
public static class HudColours
{
    public static readonly Color32 Warning = new(255, 0, 0, 255);
    public static readonly Color32 SafeWarning = new(240, 228, 66, 255);
    public static readonly Color32 Health = new(90, 220, 110);
    public static readonly Color32 SafeHealth = new(0, 114, 178);

    public static Color32 WarningFor(bool colourSafe) => colourSafe ? SafeWarning : Warning;

    public static Color32 HealthFor(bool colourSafe) => colourSafe ? SafeHealth : Health;
}

/// <summary>Puts the player's text size and colour-safe choice on the HUD, each frame, so a change shows at once.</summary>
public sealed class HudLook : Behaviour
{
    /// <summary>The HUD's root widgets (the HUD, the radio); their texts take the text size, the pause and result panels keep theirs.</summary>
    public List<Widget> scaled = new();
    public Image? healthFill;

    protected override void OnLateFrame()
    {
        var scale = InterfacePreferences.TextScale(Prefs);
        for (var i = 0; i < scaled.Count; i++)
            if (scaled[i].IsAlive() && scaled[i].TextScale != scale) scaled[i].TextScale = scale;
        if (healthFill.IsAlive()) healthFill.Color = HudColours.HealthFor(InterfacePreferences.ColourSafe(Prefs)).WithAlpha(healthFill.Color.A);
    }
}
