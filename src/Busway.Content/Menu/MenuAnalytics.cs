using Busway.Engine.Scenes;
using Busway.Game.Analytics;

namespace Busway.Content.Menu;

/// <summary>
/// The analytics start-up as the first scenes carry it, beside the audio manager: the first one
/// keeps the role for the whole run; the copy in a later menu removes itself.
/// </summary>
public static class MenuAnalytics
{
    public const string ObjectName = nameof(AnalyticsStartUp);

    public static AnalyticsStartUp AddAnalytics(Scene scene) =>
        scene.Create(ObjectName).AddBehaviour<AnalyticsStartUp>();
}
