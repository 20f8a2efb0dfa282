/*
 * Steps three display preferences and writes their captions. Each handler reads the current value
 * from the preferences, stores the changed one through `InterfacePreferences`, then calls
 * `ShowValues`, which reads everything back. The controller keeps no copy of a setting, so the
 * captions follow what is stored.
 */
using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.State;

namespace Busway.Game.Menu;

/// <summary>The Interface tab: speed units, the HUD's text size and its colour-safe mode; each saved and shown at once.</summary>
public sealed class InterfaceSettingsController : Behaviour
{
    public Label? unitsText;
    public Label? textScaleText;
    public Label? colourSafeText;

    protected override void OnActivate() => ShowValues();

    public void OnUnitsToggle()
    {
        var units = InterfacePreferences.Units(Prefs);
        InterfacePreferences.SetUnits(Prefs, units == SpeedUnit.Kmh ? SpeedUnit.Mph : SpeedUnit.Kmh);
        ShowValues();
    }

    public void OnTextScaleNext() => StepTextScale(1);

    /// <summary>The next size of the list (wrapping round), or the previous one.</summary>
    public void StepTextScale(int direction)
    {
        var sizes = InterfacePreferences.TextScales;
        var i = 0;
        var now = InterfacePreferences.TextScale(Prefs);
        // The match is exact; a stored scale that equals no entry leaves `i` at 0, so stepping
        // forward then picks the second size.
        for (var k = 0; k < sizes.Count; k++)
            if (sizes[k] == now) i = k;
        // Adding the count keeps the remainder from going negative: with 4 sizes, -1 from index 0
        // gives (0 - 1 + 4) % 4 = 3, the last.
        InterfacePreferences.SetTextScale(Prefs, sizes[(i + direction + sizes.Count) % sizes.Count]);
        ShowValues();
    }

    public void OnColourSafeToggle()
    {
        InterfacePreferences.SetColourSafe(Prefs, !InterfacePreferences.ColourSafe(Prefs));
        ShowValues();
    }

    /// <summary>
    /// A label left null is skipped.
    /// </summary>
    private void ShowValues()
    {
        if (unitsText is not null) unitsText.Text = InterfacePreferences.Units(Prefs) == SpeedUnit.Mph ? "Units: mph" : "Units: km/h";
        if (textScaleText is not null)
            textScaleText.Text = string.Create(CultureInfo.InvariantCulture, $"HUD text size: {InterfacePreferences.TextScale(Prefs) * 100f:0}%");
        if (colourSafeText is not null) colourSafeText.Text = InterfacePreferences.ColourSafe(Prefs) ? "Colour-safe warnings: On" : "Colour-safe warnings: Off";
    }
}
