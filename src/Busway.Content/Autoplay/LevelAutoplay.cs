using System.Globalization;
using System.Text;
using Busway.Content.Gameplay;
using Busway.Content.Levels;
using Busway.Content.Replays;
using Busway.Engine.Physics;
using Busway.Game.Replay;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Game.Level;
using Busway.Game.Routes;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Content.Autoplay;

/// <summary>How one autopilot run of a level ended, as the `--autoplay` line reports it.</summary>
/// <param name="Outcome">"cleared", "time-up", "out-of-health" or "off-road"; "unfinished" if the run gave up.</param>
/// <param name="TimeLeft">Seconds left on the level's clock when the run ended.</param>
/// <param name="Frames">Frames from loading the gameplay host to the end.</param>
public sealed record LevelAutoplayReport(int Level, int Bus, string Outcome, float TimeLeft, float TimeLimit, float Health, int CashEarned, long Frames)
{
    public const string Cleared = "cleared";
    public const string TimeUp = "time-up";
    public const string OutOfHealth = "out-of-health";
    public const string OffRoad = "off-road";
    public const string Unfinished = "unfinished";

    public bool IsCleared => Outcome == Cleared;

    /// <summary>Contacts with traffic and with the stage on the way (not in the reported line).</summary>
    public int TrafficHits { get; init; }

    public int StageHits { get; init; }

    /// <summary>Metres along the route the bus got to.</summary>
    public float Distance { get; init; }

    /// <summary>A run in the route mode: how the route went (stars 0 when it did not finish); none for racing.</summary>
    public RouteReport? Route { get; init; }

    /// <summary>The physics' state hash when the run ended: a replay of the run must end on the same one.</summary>
    public ulong Hash { get; init; }

    /// <summary>The run's record (inputs, path, end), when the gameplay host made one.</summary>
    public RunRecord? Record { get; init; }

    /// <summary>Why a replay stopped before its end: the record no longer matches this game.</summary>
    public string? Mismatch { get; init; }

    /// <summary>One line of JSON with the fields in a fixed order.</summary>
    public string ToJson()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(160);
        sb.Append("{\"level\":").Append(Level.ToString(c))
          .Append(",\"bus\":").Append(Bus.ToString(c))
          .Append(",\"outcome\":\"").Append(Outcome).Append('"')
          .Append(",\"timeLeft\":").Append(MathF.Round(TimeLeft, 2).ToString("0.##", c))
          .Append(",\"timeLimit\":").Append(TimeLimit.ToString("0.##", c))
          .Append(",\"health\":").Append(Health.ToString("0.##", c))
          .Append(",\"cashEarned\":").Append(CashEarned.ToString(c))
          .Append(",\"frames\":").Append(Frames.ToString(c));
        if (Route is { } r)
            sb.Append(",\"stars\":").Append(r.Stars.ToString(c))
              .Append(",\"punctuality\":").Append(r.Punctuality.ToString(c))
              .Append(",\"comfort\":").Append(r.Comfort.ToString(c))
              .Append(",\"passengers\":").Append(r.Passengers.ToString(c));
        sb.Append(",\"hash\":\"").Append(Hash.ToString("x16", c)).Append('"')
          .Append('}');
        return sb.ToString();
    }
}

/// <summary>Who drives an autoplay run: the autopilot, or a driver at the keys.</summary>
public enum AutoplayDriver
{
    Autopilot,

    /// <summary>The <see cref="KeyboardDriver"/>: on/off keys through the player's input, by what the screen shows.</summary>
    Keys,
}

/// <summary>
/// Plays a level with the autopilot (or the keyboard driver), the way a player would: the gameplay host is loaded with
/// the level and bus saved as chosen, the countdown runs, the autopilot drives the bus along the
/// level's route in its rightmost lane (changing lanes round obstacles and slow traffic), and the
/// run ends when the level run ends: at the finish or at any of the three failures. Everything
/// the game saves on the way (progress, cash) is saved as in play.
/// </summary>
public static class LevelAutoplay
{
    /// <summary>Frames of 1/30 s: the physics keeps its own fixed 0.02 s steps, so this only sets how often frame hooks run.</summary>
    public const float FrameDelta = 1f / 30f;

    /// <summary>A build list for autoplay runs: levels 1–18 at their build indices and the gameplay host.</summary>
    public static BuildList CreateBuildList()
    {
        var list = new BuildList();
        list.Add(new SceneDefinition("AutoplayStart", (_, _) => { }));
        foreach (var level in LevelScenes.Definitions) list.Add(level);
        list.Add(GameplayScenes.StageSetter);
        return list;
    }

    /// <summary>A headless run in a host of its own, saving to <paramref name="dataDirectory"/> when one is given.</summary>
    public static LevelAutoplayReport Run(int level, int bus = 0, int seed = 1, string? dataDirectory = null, AutoplayDriver driver = AutoplayDriver.Autopilot, bool route = false)
    {
        using var host = new GameHost(CreateBuildList(), dataDirectory, FrameDelta);
        return Run(host, level, bus, seed, driver: driver, route: route);
    }

    /// <summary>
    /// Runs the level on a host whose build list holds the levels at their build indices and
    /// "StageSetter". Returns when the level run has ended (or after its time limit and a margin).
    /// </summary>
    /// <param name="route">Drive it as a bus route (the autopilot only): every stop served through the doors key, as a player would.</param>
    public static LevelAutoplayReport Run(GameHost host, int level, int bus = 0, int seed = 1, Action<GameHost>? eachFrame = null,
        AutoplayDriver driver = AutoplayDriver.Autopilot, bool route = false)
    {
        if (route && driver != AutoplayDriver.Autopilot) throw new ArgumentException("a route is driven by the autopilot", nameof(driver));
        var chosenBefore = RouteModeChoice.Chosen;
        RouteModeChoice.Chosen = route;
        try
        {
            return Play(host, level, bus, seed, eachFrame, driver, replay: null, route);
        }
        finally
        {
            host.InputSource = null;
            RouteModeChoice.Chosen = chosenBefore;
        }
    }

    /// <summary>
    /// Plays a record back on the host and reports it as the run was reported: a replay that
    /// matches its record ends with the same outcome, time left and hash. Nothing it earns is saved.
    /// </summary>
    /// <exception cref="ArgumentException">The record cannot be played by this game (see <see cref="ReplayPlayer.CannotPlay"/>).</exception>
    public static LevelAutoplayReport Replay(GameHost host, RunRecord record, Action<GameHost>? eachFrame = null) =>
        Play(host, record.Level, record.Bus, record.Seed, eachFrame, AutoplayDriver.Autopilot, record, route: record.Mode == RunMode.Route);

    private static LevelAutoplayReport Play(GameHost host, int level, int bus, int seed, Action<GameHost>? eachFrame, AutoplayDriver driver,
        RunRecord? replay, bool route = false)
    {
        if (!Busway.Game.State.Levels.IsLevel(level)) throw new ArgumentOutOfRangeException(nameof(level), level, "levels are 1 to 18");
        var world = host.World;
        ReplayPlayer? player = null;
        if (replay is not null)
        {
            player = ReplayPlayer.Start(world, replay, out var problem) ?? throw new ArgumentException(problem, nameof(replay));
        }
        else
        {
            world.SetService(new TrafficChoice(seed));
            host.Prefs.SetInt(SavedKeys.SelectedLevel, level);
            host.Prefs.SetInt(SavedKeys.SelectedBus, bus);
            world.Scenes.LoadScene(SceneNames.StageSetter);
        }
        try
        {
            return Drive(host, level, bus, eachFrame, driver, player, route);
        }
        finally
        {
            player?.End();
        }
    }

    private static LevelAutoplayReport Drive(GameHost host, int level, int bus, Action<GameHost>? eachFrame, AutoplayDriver driver,
        ReplayPlayer? player, bool route)
    {
        var world = host.World;

        var limit = GameplaySystem.TimeLimitOf(level);
        long frames = 0;
        GameplaySystem? run = null;
        Autopilot? pilot = null;
        KeyboardDriver? keys = null;
        Witness? witness = null;
        PlayerManager? health = null;
        RouteStopper? stopper = null;
        double? routeDoneAt = null;
        // A route's clock grows by each stop's time once the level is there; the margin covers the most stops.
        var giveUpAt = world.Time.GameTime + limit + 30.0 + (route ? BusStops.MaxStops * Busway.Game.Routes.StopDwell.Most + 60.0 : 0.0);
        while (world.Time.GameTime < giveUpAt)
        {
            host.Frame();
            eachFrame?.Invoke(host);
            frames++;
            if (player is not null && player.CompleteIfDone())
            {
                if (player.Mismatch is not null) return Report(LevelAutoplayReport.Unfinished, 0);
                run ??= world.FindBehaviour<GameplaySystem>();
                if (run is { levelComplete: true }) return Report(LevelAutoplayReport.Cleared, ScoreSystem.cashEarned);
                return Report(witness?.Failure ?? (run is { timeRemaining: < GameplaySystem.TimeUpSeconds } ? LevelAutoplayReport.TimeUp : LevelAutoplayReport.OutOfHealth), 0);
            }
            // The run of this world: a run left over from an earlier world in the process does not count.
            run ??= world.FindBehaviour<GameplaySystem>() is { } found && found.SpawnedBus.IsAlive() ? found : null;
            if (run is null) continue;
            if (witness is null && world.FindBehaviour<LevelStage>() is { } stage)
            {
                var busObject = run.SpawnedBus!;
                health = busObject.GetBehaviour<PlayerManager>();
                var controller = busObject.GetRequiredBehaviour<VehicleController>();
                if (player is not null)
                {
                    // The record drives.
                }
                else if (driver == AutoplayDriver.Keys)
                {
                    // The player's own controls: the keys reach the bus as the window's keys do.
                    keys = new KeyboardDriver(stage, controller, host.FrameDelta);
                    host.InputSource = keys.Feed;
                }
                else
                {
                    pilot = new Autopilot(stage.Route, homeLane: 0, goalDistance: stage.Layout.GoalDistance);
                    controller.Driver = new PullOut(pilot);
                    if (route)
                    {
                        stopper = new RouteStopper(pilot, stage.Layout.GoalDistance, host.FrameDelta);
                        host.InputSource = stopper.Feed;
                    }
                }
                witness = busObject.AddBehaviour(new Witness { Player = health });
            }
            if (player is not null) continue;
            stopper?.Step(world);
            // A route's run goes on through the celebration to its result panel, which a watcher may want to see.
            if (run.levelComplete && (!route || RouteRun.Active(world) is not { } routeRun || RouteDone(routeRun!, world, ref routeDoneAt)))
                return Report(LevelAutoplayReport.Cleared, ScoreSystem.cashEarned);
            if (run.levelFailed)
            {
                var outcome = witness?.Failure ?? (run.timeRemaining < GameplaySystem.TimeUpSeconds ? LevelAutoplayReport.TimeUp : LevelAutoplayReport.OutOfHealth);
                return Report(outcome, 0);
            }
        }
        return Report(LevelAutoplayReport.Unfinished, 0);

        LevelAutoplayReport Report(string outcome, int cash)
        {
            // The record ends where the report does, with the outcome told apart as above.
            var record = player is null ? world.FindBehaviour<RunRecorder>()?.Finish(outcome) : null;
            return new(level, bus, outcome, MathF.Max(0f, run?.timeRemaining ?? 0f), route && run is not null ? run.thisLevelTime : limit, health?.playerHealth ?? 0f, cash, frames)
            {
                Route = route ? RouteReport.Of(world) : null,
                TrafficHits = witness?.TrafficHits ?? 0,
                StageHits = witness?.StageHits ?? 0,
                Distance = pilot?.Progress ?? keys?.Progress ?? 0f,
                Hash = world.Physics is JitterPhysicsWorld physics ? physics.Space.StateHash() : 0UL,
                Record = record,
                Mismatch = player?.Mismatch,
            };
        }
    }

    /// <summary>A second after the route's result panel came up, or 10 s after the finish if it never does.</summary>
    private static bool RouteDone(RouteRun route, World world, ref double? doneAt)
    {
        var now = world.Time.GameTime;
        doneAt ??= now + 10.0;
        if (route.ResultShown && doneAt > now + 1.0) doneAt = now + 1.0;
        return now >= doneAt;
    }

    /// <summary>
    /// The autopilot, with one habit of a real driver added: when it has stopped half way out of
    /// its lane behind something standing and waits there (it judges the old lane by its middle,
    /// not by where the bus is), the bus creeps on with the wheel turned towards the new lane
    /// until the autopilot drives again.
    /// </summary>
    private sealed class PullOut(Autopilot pilot) : IVehicleDriver
    {
        private float _stuck;

        public DriveInput Drive(VehicleController vehicle, float dt)
        {
            var input = pilot.Drive(vehicle, dt);
            var route = pilot.Route;
            var at = route.Project(vehicle.Transform.Position);
            var towards = route.Lanes[pilot.Lane].Offset - at.Offset;
            var between = MathF.Abs(towards) > 0.8f;
            _stuck = pilot.State == AutopilotState.Waiting && between && vehicle.SpeedKmh < 2f ? _stuck + dt : 0f;
            if (_stuck < 1f) return input;
            return new DriveInput(0.3f, 0f, MathF.Sign(towards) * 0.7f, false);
        }
    }

    /// <summary>
    /// Sits after the player bus behaviour on the bus, so it sees each contact once the bus has
    /// counted it: the contact that took the last health decides between out of health and off-road.
    /// </summary>
    private sealed class Witness : Behaviour
    {
        public PlayerManager? Player { get; set; }
        public string? Failure { get; private set; }
        public int TrafficHits { get; private set; }
        public int StageHits { get; private set; }

        protected override void OnContact(Contact contact)
        {
            if (Failure is not null) return;
            if (contact.Other.CompareTag(SceneTags.Traffic)) TrafficHits++;
            if (contact.Other.CompareTag(SceneTags.Stage)) StageHits++;
            if (Player is { playerHealth: <= 0f })
                Failure = contact.Other.CompareTag(SceneTags.Terrain) ? LevelAutoplayReport.OffRoad : LevelAutoplayReport.OutOfHealth;
        }
    }
}
