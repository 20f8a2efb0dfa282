using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Vehicle;

namespace Busway.Game.Hud;

/// <summary>The speed in figures under the speed gauge ("54 km/h"); the text changes only when the whole number does.</summary>
public sealed class SpeedReadout : Behaviour
{
    public Label? speedText;

    private int _shown = -1;

    // Each figure's text is made once per program run: a changing speed makes no garbage.
    private static readonly string?[] Texts = new string?[1000];

    public static string Format(int kmh) =>
        kmh >= 0 && kmh < Texts.Length ? Texts[kmh] ??= Text(kmh) : Text(kmh);

    private static string Text(int kmh) => kmh.ToString(CultureInfo.InvariantCulture) + " km/h";

    protected override void OnLateFrame()
    {
        if (!speedText.IsAlive() || VehicleController.ActivePlayer is not { } bus) return;
        var kmh = (int)MathF.Round(bus.SpeedKmh);
        if (kmh == _shown) return;
        _shown = kmh;
        speedText!.Text = Format(kmh);
    }
}
