/*
 * Drives level 1 on the autopilot to make a best run, then loads that record and watches it in the
 * same host. One test speeds the replay up and follows it to the menu, comparing cash and the
 * preferences file with what they were before watching. The other steps through the viewer's
 * camera views and checks the guidance arrow in each.
 */
using Busway.Content;
using Busway.Content.Autoplay;
using Busway.Content.Replays;
using Busway.Engine.Hosting;
using Busway.Engine.Input;
using Busway.Engine.Storage;
using Busway.Game.Level;
using Busway.Game.Replay;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Content.Replays;

/// <summary>Watching a best run in the game: played on the clock, faster on request, ending where the run did, earning nothing.</summary>
public sealed class WatchingTests
{
    [Fact]
    public void WatchingTheBestRunPlaysItToItsEnd_SavesNothing_AndGoesBackToTheMenu()
    {
        using var dir = new TempDirectory();
        // Cash is static and outlives a host, so it is reset in case an earlier test left some.
        ScoreSystem.cash = 0;
        using var host = new GameHost(GameBuild.CreateBuildList(), dir.Path, frameDelta: 1f / 60f);
        var run = LevelAutoplay.Run(host, 1, bus: 0, seed: 1);
        Assert.True(run.IsCleared, run.ToJson());
        // Written out now so that the file holds all the run earned. The second Save, after the
        // replay, would bring any later change into the file, where the byte comparison finds it.
        host.Prefs.Save();
        var saved = File.ReadAllBytes(dir.File(PreferenceStore.FileName));
        var cash = ScoreSystem.cash;

        var record = BestRuns.For(host.World).LoadBestOf(1, busCount: 4)!;
        var viewer = ReplayViewer.Watch(host.World, record)!;
        var player = viewer.Player!;
        host.RunFrames(20);
        // Four times as fast, and ten seconds skipped: the watcher's keys, not the run's.
        host.PressKey(Key.Digit4);
        host.PressKey(Key.Enter);
        Assert.Equal(4, player.Speed);
        Assert.True(host.RunUntil(() => player.Done, 120f), $"played {player.FramesPlayed} of {record.FrameCount} frames");

        Assert.Null(player.Mismatch);
        // Compared without a tolerance: the replayed clock must stop on the very value that was
        // recorded.
        Assert.Equal(record.TimeLeft, GameplaySystem.Instance!.timeRemaining);
        Assert.True(host.RunUntil(() => host.World.Scenes.GetSceneByName(SceneNames.MainMenu) is not null, 10f), "did not go back to the menu");
        host.RunFrames(2);
        Assert.Equal(cash, ScoreSystem.cash);
        host.Prefs.Save();
        Assert.Equal(saved, File.ReadAllBytes(dir.File(PreferenceStore.FileName)));
        Assert.Null(ReplayPlayer.In(host.World));
    }

    [Fact]
    public void TheWayArrowShowsOnlyInTheViewFromBehindTheBus()
    {
        using var host = new GameHost(GameBuild.CreateBuildList(), frameDelta: 1f / 60f);
        var run = LevelAutoplay.Run(host, 1, bus: 0, seed: 1);
        Assert.True(run.IsCleared, run.ToJson());
        var viewer = ReplayViewer.Watch(host.World, BestRuns.For(host.World).LoadBestOf(1, busCount: 4)!)!;
        Assert.True(host.RunUntil(() => GameplaySystem.Instance is { raceStarted: true }, 30f), "the replayed run never started");

        // Chase comes twice, so the arrow must also return after being hidden. Pressing V has to
        // reach each view listed here, or the inner loop would not end.
        foreach (var view in new[] { ReplayView.Chase, ReplayView.Side, ReplayView.Trackside, ReplayView.Chase })
        {
            while (viewer.View != view) host.PressKey(Key.V);
            host.RunFrames(3);
            var arrow = host.World.FindBehaviour<Busway.Game.Hud.GuidanceArrow>()!;
            // Comparing the two booleans tests both directions: visible in Chase, hidden in the
            // others.
            Assert.True((view == ReplayView.Chase) == arrow.GameObject.GetBehaviour<Busway.Engine.Rendering.MeshRenderer>()!.Visible, $"arrow in the {view} view");
        }
        viewer.Leave();
    }
}
