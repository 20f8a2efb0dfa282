using System.Globalization;
using Busway.Engine.Storage;

namespace Busway.Game.Routes;

/// <summary>
/// What the route mode remembers of each level: the most stars and the best score ever driven
/// there, under keys of its own ("Route.Stars.3", "Route.Best.3"). A result only ever raises
/// them; the racing progress is never touched.
/// </summary>
public static class RouteProgress
{
    public static string StarsKey(int level) => "Route.Stars." + level.ToString(CultureInfo.InvariantCulture);

    public static string BestKey(int level) => "Route.Best." + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stars saved for the level, 0 to 3 (a damaged value reads as the nearest of those).</summary>
    public static int Stars(PreferenceStore prefs, int level) => Math.Clamp(prefs.GetInt(StarsKey(level)), 0, 3);

    public static int Best(PreferenceStore prefs, int level) => Math.Max(0, prefs.GetInt(BestKey(level)));

    /// <summary>Keeps the result where it beats what is saved; true when it did.</summary>
    public static bool Record(PreferenceStore prefs, int level, RouteScore score)
    {
        var better = false;
        if (score.Stars > Stars(prefs, level))
        {
            prefs.SetInt(StarsKey(level), score.Stars);
            better = true;
        }
        if (score.Points > Best(prefs, level) || !prefs.HasKey(BestKey(level)))
        {
            prefs.SetInt(BestKey(level), Math.Max(0, score.Points));
            better = true;
        }
        if (better) prefs.Save();
        return better;
    }
}
