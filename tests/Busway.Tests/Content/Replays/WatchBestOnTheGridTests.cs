using Busway.Content.Replays;
using Busway.Engine.Widgets;
using Busway.Game.Replay;
using Busway.Game.Routes;
using Busway.Game.State;
using Busway.Tests.Game.Menu;

namespace Busway.Tests.Content.Replays;

/// <summary>Best runs are races: the grid offers "Watch best run" in the racing mode only, and a press in the route mode plays nothing.</summary>
public sealed class WatchBestOnTheGridTests
{
    [Fact]
    public void TheGridOffersTheBestRunInTheRacingModeOnly()
    {
        using var rig = new MenuRig(p =>
        {
            p.SetInt(SavedKeys.HighestLevelCleared, 2);
            // The grid picks the furthest open level.
            p.SetFloat(BestRuns.LevelKey(1), 95f);
            p.SetFloat(BestRuns.LevelKey(2), 102f);
        }).Boot();
        var watch = rig.Find(ReplayMenu.WatchButtonName);
        rig.Ui.OnMainMenuPlay();
        rig.Ui.OnCarSelectDone();
        rig.Ui.OnRacingModeSelect();
        rig.Host.RunFrames(1);
        Assert.True(watch.ActiveInHierarchy && watch.GetBehaviour<Button>()!.Interactable, "racing: the level's best run is offered");

        rig.Ui.OnLevelSelectExitButton();
        rig.Ui.OnRouteModeSelect();
        rig.Host.RunFrames(1);
        Assert.False(watch.ActiveInHierarchy);
        rig.World.FindBehaviour<WatchBestRun>()!.Watch();
        rig.Host.RunFrames(1);
        Assert.Null(ReplayPlayer.In(rig.World));

        rig.Ui.OnLevelSelectExitButton();
        rig.Ui.OnRacingModeSelect();
        rig.Host.RunFrames(1);
        Assert.False(RouteModeChoice.Chosen);
        Assert.True(watch.ActiveInHierarchy && watch.GetBehaviour<Button>()!.Interactable);
    }
}
