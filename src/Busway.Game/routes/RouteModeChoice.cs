using Busway.Engine.Core;

namespace Busway.Game.Routes;

/// <summary>
/// Which mode the player chose on the mode screen: racing (the default) or the bus route with
/// stops and passengers. Kept for the program run, like the level's other statics, so the
/// gameplay host reads it when it builds the level; never saved.
/// </summary>
public static class RouteModeChoice
{
    private static readonly RunLocal<bool> RouteChosen = new();

    public static bool Chosen
    {
        get => RouteChosen.Value;
        set => RouteChosen.Value = value;
    }
}
