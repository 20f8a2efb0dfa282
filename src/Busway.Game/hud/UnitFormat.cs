using System.Globalization;
using Busway.Game.State;

namespace Busway.Game.Hud;

/// <summary>Speeds and distances in the player's units: km/h and metres, or mph and yards/miles.</summary>
public static class UnitFormat
{
    public const float MilesPerKilometre = 0.621371f;
    public const float YardsPerMetre = 1.093613f;

    public static float SpeedIn(float kmh, SpeedUnit unit) => unit == SpeedUnit.Mph ? kmh * MilesPerKilometre : kmh;

    public static string SpeedSuffix(SpeedUnit unit) => unit == SpeedUnit.Mph ? " mph" : " km/h";

    /// <summary>A whole-number speed: "54 km/h" or "34 mph".</summary>
    public static string Speed(float kmh, SpeedUnit unit) =>
        ((int)MathF.Round(SpeedIn(kmh, unit))).ToString(CultureInfo.InvariantCulture) + SpeedSuffix(unit);

    /// <summary>
    /// A distance left to drive, rounded up so it never reads less than what is left: metres by
    /// tens below a kilometre, then kilometres to a tenth; or yards by tens below a mile, then miles.
    /// </summary>
    public static string Distance(float metres, SpeedUnit unit)
    {
        if (!float.IsFinite(metres) || metres < 0f) metres = 0f;
        if (unit == SpeedUnit.Kmh)
        {
            var tens = (int)MathF.Ceiling(metres / 10f) * 10;
            if (tens < 1000) return tens.ToString(CultureInfo.InvariantCulture) + " m";
            return (MathF.Ceiling(metres / 100f) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " km";
        }
        var yards = metres * YardsPerMetre;
        var yardTens = (int)MathF.Ceiling(yards / 10f) * 10;
        if (yardTens < 1760) return yardTens.ToString(CultureInfo.InvariantCulture) + " yd";
        return (MathF.Ceiling(yards / 176f) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " mi";
    }
}
