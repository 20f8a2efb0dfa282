/*
 * Checks the text the HUD shows for speeds and remaining distances, and how saved interface
 * choices are read back. The format cases pass metric input whatever the unit shown; the
 * preference case walks one store through defaults, valid saves and a bad value, so its steps
 * depend on their order.
 */
using Busway.Game.Hud;
using Busway.Game.State;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;

namespace Busway.Tests.Game.Hud;

public class UnitFormatTests
{
    [Theory]
    [InlineData(0f, SpeedUnit.Kmh, "0 km/h")]
    [InlineData(54.4f, SpeedUnit.Kmh, "54 km/h")]
    [InlineData(100f, SpeedUnit.Mph, "62 mph")]
    [InlineData(160.9f, SpeedUnit.Mph, "100 mph")]
    public void Speeds(float kmh, SpeedUnit unit, string shown) => Assert.Equal(shown, UnitFormat.Speed(kmh, unit));

    /// <summary>
    /// Distances go up to the next ten metres or yards, or the next tenth of a kilometre or mile:
    /// 1500 m is 1640.4 yd and shows as 1650.
    /// </summary>
    [Theory]
    [InlineData(841f, SpeedUnit.Kmh, "850 m")]
    [InlineData(1201f, SpeedUnit.Kmh, "1.3 km")]
    [InlineData(100f, SpeedUnit.Mph, "110 yd")]      // 109.4 yd, rounded up
    [InlineData(1609.4f, SpeedUnit.Mph, "1.1 mi")]   // a hair over a mile reads more, never less
    [InlineData(1500f, SpeedUnit.Mph, "1650 yd")]
    [InlineData(float.NaN, SpeedUnit.Mph, "0 yd")]
    public void DistancesLeft_AreRoundedUp(float metres, SpeedUnit unit, string shown) => Assert.Equal(shown, UnitFormat.Distance(metres, unit));

    [Fact]
    public void TheSavedChoices_ReadBackAndOddValuesReadAsTheDefaults()
    {
        var prefs = new PreferenceStore(null, new PlatformLog());
        Assert.Equal((SpeedUnit.Kmh, 1f, false), (InterfacePreferences.Units(prefs), InterfacePreferences.TextScale(prefs), InterfacePreferences.ColourSafe(prefs)));
        InterfacePreferences.SetUnits(prefs, SpeedUnit.Mph);
        InterfacePreferences.SetTextScale(prefs, 1.5f);
        InterfacePreferences.SetColourSafe(prefs, true);
        Assert.Equal((SpeedUnit.Mph, 1.5f, true), (InterfacePreferences.Units(prefs), InterfacePreferences.TextScale(prefs), InterfacePreferences.ColourSafe(prefs)));
        // Written under the raw key, past SetTextScale, so the range check on reading is what
        // turns 40 into 1.
        prefs.SetFloat(InterfacePreferences.TextScaleKey, 40f);
        Assert.Equal(1f, InterfacePreferences.TextScale(prefs));
    }
}
