using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Widgets;

namespace Busway.Game.Routes;

/// <summary>
/// The stars a level's button shows in the route mode: the most ever driven on that route, read
/// each time the level grid opens (the mode is chosen just before). Locked levels and the racing
/// mode show none, so the racing grid is as it always was.
/// </summary>
public sealed class LevelRouteStars : Behaviour
{
    public int level;
    public List<Image> stars = new();
    public TextureData? starPicture;
    public TextureData? starEmptyPicture;

    /// <summary>The stars shown, once the grid has opened in the route mode; -1 when hidden.</summary>
    public int Shown { get; private set; } = -1;

    protected override void OnActivate()
    {
        // A locked level has no route to drive yet: the grid's rules are the racing progress's.
        var on = RouteModeChoice.Chosen && State.LevelProgress.StateOf(Prefs, level) != State.LevelState.Locked;
        var earned = on ? RouteProgress.Stars(Prefs, level) : -1;
        Shown = earned;
        for (var i = 0; i < stars.Count; i++)
        {
            if (!stars[i].IsAlive()) continue;
            if (stars[i].GameObject.ActiveSelf != on) stars[i].GameObject.SetActive(on);
            stars[i].Picture = i < earned ? starPicture : starEmptyPicture;
        }
    }
}
