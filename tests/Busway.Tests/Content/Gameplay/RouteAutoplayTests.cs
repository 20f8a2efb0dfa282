using Busway.Content.Autoplay;
using Busway.Content.Gameplay;
using Busway.Content.Levels;
using Busway.Engine.Diagnostics;
using Busway.Engine.Hosting;
using Busway.Engine.Storage;
using Busway.Game.Level;
using Busway.Game.Routes;
using Busway.Game.State;
using Busway.Tests.Engine.Storage;
using Busway.Tests.Game.Menu;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// The autopilot drives a route of each look, serving every stop through the doors key; what
/// it earns is saved under the route's own keys and read back by the next start of the game.
/// The looks are dealt over two classes so they run side by side.
/// </summary>
public abstract class RouteRunsByLook
{
    protected static void TheAutopilotServesEveryStop(int level)
    {
        using var dir = new TempDirectory();
        ScoreSystem.cash = 0;
        int stars, cash;
        using (var host = new GameHost(LevelAutoplay.CreateBuildList(), dir.Path, LevelAutoplay.FrameDelta))
        {
            var report = LevelAutoplay.Run(host, level, route: true);
            var line = report.ToJson();
            Assert.True(report.IsCleared, line);
            var route = Assert.IsType<RouteReport>(report.Route);
            Assert.Equal(LevelFile.Get(level).Stops.Count, route.Stops);
            Assert.Equal((route.Stops, 0), (route.Served, route.Penalty));
            Assert.True(route.Stars >= 2 && route.Passengers > 0 && route.Comfort > 50, line);
            Assert.Contains("\"stars\":", line, StringComparison.Ordinal);
            Assert.True(host.Find("routeResultPanel")!.ActiveInHierarchy, "the route's result panel is up");

            // The route pays once: the finish reached again changes nothing.
            var run = RouteRun.Active(host.World)!;
            cash = host.Prefs.GetInt(SavedKeys.Cash);
            Assert.Equal(report.CashEarned, cash);
            run.Finish(level);
            Assert.Equal(cash, host.Prefs.GetInt(SavedKeys.Cash));
            Assert.Equal(report.CashEarned, run.CashPaid);
            stars = route.Stars;
            host.Prefs.Save();
        }

        // The next start of the game: the route's stars are there, the racing progress is untouched.
        using var log = new PlatformLog(null, false);
        var saved = new PreferenceStore(dir.Path, log);
        Assert.Equal(stars, RouteProgress.Stars(saved, level));
        Assert.True(RouteProgress.Best(saved, level) > 0);
        Assert.False(saved.HasKey(SavedKeys.HighestLevelCleared));
        Assert.False(saved.HasKey(SavedKeys.CurrentLevelCleared));
        Assert.Equal(cash, saved.GetInt(SavedKeys.Cash));

        // And the level grid shows them, on open levels in the route mode only.
        using var rig = new MenuRig(p => p.SetInt(SavedKeys.HighestLevelCleared, level + 1), dir.Path).Boot();
        rig.Ui.OnMainMenuPlay();
        rig.Ui.OnCarSelectDone();
        rig.Ui.OnRouteModeSelect();
        rig.Host.RunFrames(1);
        Assert.True(rig.Shown(nameof(Busway.Game.Menu.UIManager.levelSelectPanel)));
        var badge = rig.Find($"Level{level}").GetBehaviourInChildren<LevelRouteStars>()!;
        Assert.Equal(stars, badge.Shown);
        Assert.All(badge.stars, s => Assert.True(s.GameObject.ActiveInHierarchy));
        var locked = rig.Find($"Level{level + 2}").GetBehaviourInChildren<LevelRouteStars>()!;
        Assert.Equal(-1, locked.Shown);
        rig.Ui.OnLevelSelectExitButton();
        rig.Ui.OnRacingModeSelect();
        Assert.False(RouteModeChoice.Chosen);
        Assert.Equal(-1, badge.Shown);
        Assert.All(badge.stars, s => Assert.False(s.GameObject.ActiveInHierarchy));
    }
}

public sealed class RouteRunsInTownLooks : RouteRunsByLook
{
    [Theory]
    [InlineData(1)] // Suburb
    [InlineData(4)] // City
    public void TheAutopilotServesEveryStopAndTheStarsAreKept(int level) => TheAutopilotServesEveryStop(level);
}

public sealed class RouteRunsInOpenLooks : RouteRunsByLook
{
    [Theory]
    [InlineData(7)] // Countryside
    [InlineData(10)] // Night
    public void TheAutopilotServesEveryStopAndTheStarsAreKept(int level) => TheAutopilotServesEveryStop(level);

    [Fact]
    public void ARacingRunBuildsNothingOfTheRouteMode()
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), null, LevelAutoplay.FrameDelta);
        var report = LevelAutoplay.Run(host, 2);
        Assert.True(report.IsCleared, report.ToJson());
        Assert.Null(report.Route);
        Assert.DoesNotContain("stars", report.ToJson(), StringComparison.Ordinal);
        Assert.Null(host.Find(GameplayScenes.RouteRunName));
        Assert.Null(host.Find(LevelBuilder.StopsName));
        Assert.Null(host.Find("routeResultPanel"));
        Assert.Equal(ScoreSystem.RewardOf(2), report.CashEarned);
    }
}

public sealed class RouteDoorsControlTests
{
    [Fact]
    public void TheDoorsControlPressedOnTheMoveCostsPointsAndSaysSo()
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), null, LevelAutoplay.FrameDelta);
        string? hint = null;
        var pressed = false;
        var report = LevelAutoplay.Run(host, 1, route: true, eachFrame: h =>
        {
            if (pressed || RouteRun.Active(h.World) is not { Ledger: not null } run) return;
            if (Busway.Vehicle.VehicleController.ActivePlayer is not { ForwardSpeed: > 8f }) return;
            Assert.True(h.Find(nameof(RouteRun.OnDoorsButton))!.GetBehaviour<Busway.Engine.Widgets.Button>()!.Click());
            pressed = true;
            hint = run.Hint;
        });
        Assert.True(pressed);
        Assert.Equal($"Doors opened on the move  -{RouteLedger.DoorsWhileMovingCost}", hint);
        var route = report.Route!;
        Assert.True(report.IsCleared, report.ToJson());
        // Charged once for that opening; the stops are still all served.
        Assert.Equal((RouteLedger.DoorsWhileMovingCost, route.Stops), (route.Penalty, route.Served));
    }

    /// <summary>
    /// At every stop of a route the bus's door leaf slides clear of the opening and the doorway
    /// shows; once the doors close the leaf is back over the opening before the bus is under way,
    /// and the riders walk to the door itself.
    /// </summary>
    [Fact]
    public void TheDoorLeafSlidesOpenAtEachStopAndShutsBeforeTheBusGoesOn()
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), null, LevelAutoplay.FrameDelta);
        BusDoors? doors = null;
        var openings = 0;
        var wasOpen = false;
        var closedFor = 0f;
        var report = LevelAutoplay.Run(host, 1, route: true, eachFrame: h =>
        {
            if (RouteRun.Active(h.World) is not { Ledger: { } ledger } || Busway.Vehicle.VehicleController.ActivePlayer is not { } bus) return;
            doors ??= BusDoors.Of(bus.GameObject);
            Assert.NotNull(doors);
            Assert.True(doors.GameObject.ActiveInHierarchy, "the door shows on a route");
            var leafZ = doors.leaf!.Transform.LocalPosition.Z;
            if (doors.Opened >= 1f)
            {
                Assert.True(ledger.DoorsOpen);
                Assert.True(doors.doorway!.ActiveSelf, "the doorway shows behind the open leaf");
                Assert.Equal(doors.shutAt.Z - doors.slide, leafZ, 3);
                if (!wasOpen) openings++;
                wasOpen = true;
            }
            if (!ledger.DoorsOpen)
            {
                wasOpen = false;
                closedFor += h.World.Time.DeltaTime;
                if (closedFor > BusDoors.MovingSeconds + 0.05f)
                {
                    Assert.Equal(0f, doors.Opened);
                    Assert.False(doors.doorway!.ActiveSelf);
                    Assert.Equal(doors.shutAt, doors.leaf.Transform.LocalPosition);
                }
            }
            else closedFor = 0f;
        });
        var route = report.Route!;
        Assert.True(report.IsCleared, report.ToJson());
        Assert.Equal(route.Stops, openings);
        Assert.True(route.Passengers > 0);
    }
}

/// <summary>Every bus of the range, built for a route, has a passengers' door whose leaf covers the painted door when shut and clears it when open; a racing bus has none.</summary>
public sealed class BusDoorPartsTests
{
    public static TheoryData<string> Buses => new(Busway.Content.Procedural.BusModels.Ids);

    [Theory]
    [MemberData(nameof(Buses))]
    public void TheLeafCoversTheDoorShutAndClearsItOpen(string id)
    {
        var model = Busway.Content.Procedural.BusModels.Get(id);
        Assert.True(model.Door is { Width: > 0.5f, Height: > 1.6f }, $"{id} names its passengers' door");
        var door = model.Door!.Value;
        Assert.InRange(door.Front, -model.Length / 2, model.Length / 2);
        var tuning = new Busway.Vehicle.VehicleTuning { BodySize = new(model.Width, model.Height - 0.65f, model.Length) };
        Assert.Null(BusDoors.Of(PlayerBus.Build(id, model, tuning)));
        RouteModeChoice.Chosen = true;
        BusDoors? doors;
        try
        {
            doors = BusDoors.Of(PlayerBus.Build(id, model, tuning));
        }
        finally
        {
            RouteModeChoice.Chosen = false;
        }
        Assert.NotNull(doors);
        Assert.False(doors.GameObject.ActiveSelf, "the route run shows the door once it finds the bus");

        // Leaf places in the body's space: its middle is the door's when shut, and its front edge
        // is behind the opening's rear edge when open.
        Assert.Equal(door.Middle, doors.LeafAt(0f).Z, 4);
        Assert.True(doors.LeafAt(1f).Z + door.Width / 2 <= door.Rear, $"{id}: the open leaf clears the opening");
        Assert.True(doors.LeafAt(1f).X > doors.LeafAt(0f).X, $"{id}: the leaf slides outside the body");
        Assert.InRange(doors.opening.Z, door.Rear, door.Front);
    }
}

/// <summary>
/// The route's result panel as the level-cleared panel is: its buttons locked for the level-win
/// interstitial, a native banner for afterwards and the double-cash offer; without Next its
/// buttons sit right under the figures, with it Next sits between them.
/// </summary>
public sealed class RouteResultPanelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheResultCarriesTheClearedPanelsAdsAndItsButtonsSitUnderTheFigures(bool nextOpen)
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), null, LevelAutoplay.FrameDelta);
        if (nextOpen) host.Prefs.SetInt(SavedKeys.HighestLevelCleared, 2);
        var report = LevelAutoplay.Run(host, 1, route: true);
        Assert.True(report.IsCleared, report.ToJson());

        var panel = host.Find("routeResultPanel")!;
        Assert.True(panel.ActiveInHierarchy);
        var card = panel.FindChild("card")!;
        var canvas = new Busway.Engine.Widgets.UiRect(0, 0, 1920, 1080);
        Busway.Engine.Widgets.UiRect RectOf(string name) => card.FindChild(name)!.GetBehaviour<Busway.Engine.Widgets.Widget>()!.ResolveRect(canvas);

        var next = card.FindChild("routeNextButton")!;
        Assert.Equal(nextOpen, next.ActiveSelf);
        var cash = RectOf("routeCashText");
        var replay = RectOf("routeRestartButton");
        var offer = RectOf(GameplayScenes.RouteWatchVideoButtonName);
        var box = card.GetBehaviour<Busway.Engine.Widgets.Widget>()!.ResolveRect(canvas);
        var below = nextOpen ? RectOf("routeNextButton") : replay;
        Assert.InRange(below.Y - (cash.Y + cash.Height), 0f, 30f);
        if (nextOpen) Assert.InRange(replay.Y - (below.Y + below.Height), 0f, 30f);
        Assert.InRange(box.Y + box.Height - (offer.Y + offer.Height), 0f, 30f);
        Assert.True(box.Y >= 90f, $"the card's top at {box.Y} runs into the banner's band");

        var levelWin = panel.GetBehaviour<Busway.Game.Ads.InterstitalAdsLevelWin>()!;
        Assert.Equal(new[] { "routeNextButton", "routeRestartButton", "routeMainMenuButton" }, levelWin.btns.Select(b => b!.GameObject.Name));
        Assert.NotNull(panel.FindChild(nameof(Busway.Game.Ads.NativeBanner)));
        Assert.NotNull(card.FindChild(GameplayScenes.RouteWatchVideoButtonName)!.GetBehaviour<Busway.Game.Level.DoubleCashReward>());
    }
}

/// <summary>
/// The late routes, with their dense traffic and obstacles by the stops, leave the autopilot a
/// margin a careful driver can live on: every stop on time and a tenth of the clock to spare.
/// The last two runs stood for minutes behind a blocked kerb lane before the autopilot learnt to
/// pull out on a shorter gap, as a bus does.
/// </summary>
public sealed class LateRouteMarginTests
{
    [Theory]
    [InlineData(15, 0, 1)]
    [InlineData(16, 0, 1)]
    [InlineData(17, 0, 1)]
    [InlineData(16, 0, 2)]
    [InlineData(18, 5, 1)]
    public void EveryStopIsReachedOnTimeWithTimeToSpare(int level, int bus, int seed)
    {
        var report = LevelAutoplay.Run(level, bus, seed, route: true);
        var line = report.ToJson();
        var route = report.Route!;
        Assert.True(report.IsCleared, line);
        Assert.Equal((route.Stops, 100, 3), (route.Served, route.Punctuality, route.Stars));
        Assert.True(report.TimeLeft >= 0.1f * report.TimeLimit, line);
    }
}
