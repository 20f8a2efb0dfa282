using Busway.Content.Menu;
using Busway.Engine.Core;
using Busway.Engine.Widgets;
using Busway.Game.Replay;
using Busway.Game.State;

namespace Busway.Content.Replays;

/// <summary>
/// A "watch the best run" control: open while its level has a best run, and a press plays that
/// run again (<see cref="ReplayViewer"/>). On the cleared panel the level is the one just
/// cleared; on the level grid, the level picked. Best runs are races only, so the grid hides it
/// while the route mode is chosen rather than offer a race as the route's best.
/// </summary>
public sealed class WatchBestRun : Behaviour
{
    public Button? button;

    /// <summary>True on the cleared panel: the level just cleared; false on the grid: the saved pick.</summary>
    public bool levelJustCleared;

    private int _level = -1;
    private bool _has;
    private bool _route;

    private int Level => levelJustCleared
        ? BestRuns.LastResult?.Level ?? Prefs.GetInt(SavedKeys.SelectedLevel)
        : Prefs.GetInt(SavedKeys.SelectedLevel);

    protected override void OnActivate() => Refresh(force: true);

    protected override void OnFrame() => Refresh(force: false);

    private void Refresh(bool force)
    {
        var level = Level;
        var route = !levelJustCleared && Busway.Game.Routes.RouteModeChoice.Chosen;
        // The saved best only changes with a clear, which changes the level too: look it up again only then.
        if (!force && level == _level && route == _route && !(levelJustCleared && !_has)) return;
        _level = level;
        _route = route;
        _has = !route && Busway.Game.State.Levels.IsLevel(level) && new BestRuns(Prefs, Log).BestOf(level) is not null;
        if (!button.IsAlive()) return;
        button.Interactable = _has;
        if (button.GameObject.ActiveSelf == route) button.GameObject.SetActive(!route);
    }

    public void Watch()
    {
        var level = Level;
        if (!Busway.Game.State.Levels.IsLevel(level) || (!levelJustCleared && Busway.Game.Routes.RouteModeChoice.Chosen)) return;
        var record = new BestRuns(Prefs, Log).LoadBestOf(level, BusCatalog.Records.Count);
        if (record is null)
        {
            Log.Write($"Level {level} has no best run to watch");
            Refresh(force: true);
            return;
        }
        ReplayViewer.Watch(World, record);
    }
}
