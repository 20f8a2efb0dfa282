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
    public static string Distance(float metres, SpeedUnit unit) => DistanceOfStep(DistanceStep(metres, unit), unit);

    /// <summary>
    /// The distance as the whole number its text shows: tens of metres (yards) below a kilometre
    /// (mile), from <see cref="FarStep"/> on the tenths of a kilometre (mile) added to it. The
    /// HUD keys its texts by it, so each is made once.
    /// </summary>
    public static int DistanceStep(float metres, SpeedUnit unit)
    {
        if (!float.IsFinite(metres) || metres < 0f) metres = 0f;
        var length = unit == SpeedUnit.Kmh ? metres : metres * YardsPerMetre;
        var tens = (int)MathF.Min(MathF.Ceiling(length / 10f), 1e8f);
        if (tens * 10 < (unit == SpeedUnit.Kmh ? 1000 : 1760)) return tens;
        return FarStep + (int)MathF.Min(MathF.Ceiling(length / (unit == SpeedUnit.Kmh ? 100f : 176f)), 1e8f);
    }

    public const int FarStep = 1000;

    public static string DistanceOfStep(int step, SpeedUnit unit)
    {
        var km = unit == SpeedUnit.Kmh;
        if (step < FarStep) return (step * 10).ToString(CultureInfo.InvariantCulture) + (km ? " m" : " yd");
        return ((step - FarStep) / 10f).ToString("0.0", CultureInfo.InvariantCulture) + (km ? " km" : " mi");
    }
}
