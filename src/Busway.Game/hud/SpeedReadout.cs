using System.Globalization;
using Busway.Engine.Core;
using Busway.Game.State;
using Busway.Engine.Widgets;
using Busway.Vehicle;

namespace Busway.Game.Hud;

/// <summary>The speed in figures under the speed gauge ("54 km/h"); the text changes only when the whole number does.</summary>
public sealed class SpeedReadout : Behaviour
{
    public Label? speedText;

    private int _shown = -1;
    private SpeedUnit _shownUnit;

    public static string Format(int kmh, SpeedUnit unit = SpeedUnit.Kmh) => UnitFormat.Speed(kmh, unit);

    protected override void OnLateFrame()
    {
        if (!speedText.IsAlive() || VehicleController.ActivePlayer is not { } bus) return;
        var unit = InterfacePreferences.Units(Prefs);
        var shown = (int)MathF.Round(UnitFormat.SpeedIn(bus.SpeedKmh, unit));
        if (shown == _shown && unit == _shownUnit) return;
        _shown = shown;
        _shownUnit = unit;
        speedText.Text = Text(shown, unit);
    }

    // Each figure's text is made once per program run and unit: a changing speed makes no garbage.
    private static readonly string?[][] Texts = [new string?[1000], new string?[1000]];

    private static string Text(int shown, SpeedUnit unit)
    {
        var texts = Texts[unit == SpeedUnit.Mph ? 1 : 0];
        return shown >= 0 && shown < texts.Length ? texts[shown] ??= Make(shown, unit) : Make(shown, unit);
    }

    private static string Make(int shown, SpeedUnit unit) => shown.ToString(CultureInfo.InvariantCulture) + UnitFormat.SpeedSuffix(unit);
}
