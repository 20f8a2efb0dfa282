using System.Globalization;
using Busway.Engine.Core;
using Busway.Game.State;
using Busway.Engine.Widgets;
using Busway.Vehicle;

namespace Busway.Game.Hud;

/// <summary>
/// The speed in figures inside the speed gauge: the number in <see cref="speedText"/> and the unit
/// on its own line under it in <see cref="unitText"/>, so a large HUD text size still fits the
/// ring; without a unit label the figure carries its unit ("54 km/h"). The texts change only when
/// the whole number or the unit does.
/// </summary>
public sealed class SpeedReadout : Behaviour
{
    public Label? speedText;
    public Label? unitText;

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
        if (unitText.IsAlive())
        {
            unitText!.Text = UnitName(unit);
            speedText!.Text = Text(shown, null);
        }
        else speedText!.Text = Text(shown, unit);
    }

    public static string UnitName(SpeedUnit unit) => unit == SpeedUnit.Mph ? "mph" : "km/h";

    // Each figure's text is made once per program run and unit: a changing speed makes no garbage.
    // The third set holds the bare figures shown above a unit label.
    private static readonly string?[][] Texts = [new string?[1000], new string?[1000], new string?[1000]];

    private static string Text(int shown, SpeedUnit? unit)
    {
        var texts = Texts[unit switch { SpeedUnit.Mph => 1, null => 2, _ => 0 }];
        return shown >= 0 && shown < texts.Length ? texts[shown] ??= Make(shown, unit) : Make(shown, unit);
    }

    private static string Make(int shown, SpeedUnit? unit) =>
        shown.ToString(CultureInfo.InvariantCulture) + (unit is { } u ? UnitFormat.SpeedSuffix(u) : "");
}
