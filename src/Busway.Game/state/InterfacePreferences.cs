using Busway.Engine.Storage;

namespace Busway.Game.State;

public enum SpeedUnit
{
    Kmh,
    Mph,
}

/// <summary>
/// How the HUD and the menus show things, saved under keys of their own: speed and distance
/// units, the HUD's text size and a colour-safe mode for its warning colours. Read each time, so
/// a change in the settings shows at once.
/// </summary>
public static class InterfacePreferences
{
    public const string UnitsKey = "Interface.Units";
    public const string TextScaleKey = "Interface.TextScale";
    public const string ColourSafeKey = "Interface.ColourSafe";

    /// <summary>The text sizes offered, smallest first.</summary>
    public static IReadOnlyList<float> TextScales { get; } = new[] { 1f, 1.25f, 1.5f };

    public static SpeedUnit Units(PreferenceStore prefs) => prefs.GetInt(UnitsKey) == 1 ? SpeedUnit.Mph : SpeedUnit.Kmh;

    public static void SetUnits(PreferenceStore prefs, SpeedUnit unit) => prefs.SetInt(UnitsKey, unit == SpeedUnit.Mph ? 1 : 0);

    /// <summary>The saved HUD text size; anything not offered reads as normal size.</summary>
    public static float TextScale(PreferenceStore prefs)
    {
        var saved = prefs.GetFloat(TextScaleKey, 1f);
        // Read every frame by the HUD: an index loop, since a foreach over the interface allocates.
        for (var i = 0; i < TextScales.Count; i++)
            if (MathF.Abs(TextScales[i] - saved) < 0.01f) return TextScales[i];
        return 1f;
    }

    public static void SetTextScale(PreferenceStore prefs, float scale) => prefs.SetFloat(TextScaleKey, scale);

    public static bool ColourSafe(PreferenceStore prefs) => prefs.GetInt(ColourSafeKey) != 0;

    public static void SetColourSafe(PreferenceStore prefs, bool on) => prefs.SetInt(ColourSafeKey, on ? 1 : 0);
}
