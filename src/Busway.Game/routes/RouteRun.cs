using System.Globalization;
using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;
using Busway.Game.Audio;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Game.Routes;

/// <summary>
/// A level driven as a bus route: the stops along the road with their timetable, the doors, the
/// passengers on board, the comfort meter and, at the finish, the route's result and pay. It sits
/// in the gameplay host and does nothing unless the route mode was chosen, so a racing run is
/// exactly what it always was.
/// </summary>
/// <remarks>
/// The level's clock gains each stop's time (the timetable's dwell) once the stops are found, so
/// serving them fits inside it. The finish hands over here instead of to the racing progress and
/// reward: a route saves its stars and best score under keys of its own and pays once.
/// </remarks>
public sealed partial class RouteRun : Behaviour
{
    public const float MessageSeconds = 3f;

    /// <summary>Seconds of the level's clock, from "GO", the timetable shares out for the drive itself.</summary>
    public const float TimetableShare = 0.9f;

    /// <summary>The route run of the level being played, when the route mode is on.</summary>
    public static RouteRun? Active(World world) =>
        RunInstance.Value is { } r && r.IsAlive() && r.GameObject.World == world && r._on ? r : null;

    private static readonly RunLocal<RouteRun?> RunInstance = new();

    /// <summary>The HUD's route card (comfort, passengers, timetable, doors); shown only on a route.</summary>
    public GameObject? routeHud;

    public Image? comfortFill;
    public Label? comfortText;
    public Label? passengersText;
    public Label? stopHintText;
    public Label? doorsCaption;
    public Button? doorsButton;

    /// <summary>One row of the timetable per stop: the stop's name, and its time and state.</summary>
    public List<Label> timetableNames = new();

    public List<Label> timetableTimes = new();

    public GameObject? routeResultPanel;
    public List<Image> resultStars = new();
    public Label? resultPunctualityText;
    public Label? resultComfortText;
    public Label? resultPassengersText;
    public Label? resultPenaltyText;
    public Label? resultCashText;
    public GameObject? resultNextButton;

    /// <summary>The result's card; its buttons hang from its foot, so it is <see cref="resultNextBand"/> shorter when Next is hidden.</summary>
    public Panel? resultCard;

    public float resultNextBand;
    public TextureData? starPicture;
    public TextureData? starEmptyPicture;

    private BusDoors? _doors;

    private bool _on;
    private List<BusStop>? _stops;
    private float[]? _dwell;
    private GuidancePath? _path;
    private int _hint;
    private float _startedAt = float.NaN;
    private bool _finished;
    private bool _paid;
    private float _message;
    private int _shownComfort = -1;
    private int _shownAboard = -1;
    private int _shownHint = -1;
    private bool _shownDoors;

    public ComfortMeter Comfort { get; } = new();
    public RouteLedger? Ledger { get; private set; }
    public Timetable? Table { get; private set; }

    /// <summary>The stops of the level, in order, once the level is there.</summary>
    public IReadOnlyList<BusStop> Stops => _stops ?? (IReadOnlyList<BusStop>)Array.Empty<BusStop>();

    public int Aboard { get; private set; }
    public int Carried { get; private set; }

    /// <summary>The result, once the bus has reached the finish.</summary>
    public RouteScore? Result { get; private set; }

    public int CashPaid { get; private set; }

    /// <summary>The text under the view: what to do next at a stop, or what the last mistake cost.</summary>
    public string Hint => stopHintText.IsAlive() ? stopHintText.Text : "";

    private GameplaySystem? Run => GameplaySystem.Instance is { } run && run.IsLiveIn(this) ? run : null;

    protected override void OnCreate()
    {
        _on = RouteModeChoice.Chosen;
        if (_on) RunInstance.Value = this;
    }

    protected override void OnStart()
    {
        Show(routeHud, _on);
        Show(doorsButton?.GameObject, _on);
        if (!_on) Enabled = false;
    }

    protected override void OnFrame()
    {
        if (_stops is null && !TryFindStops()) return;
        var run = Run;
        if (run is null || _finished) return;

        if (Input.WasPressed(GameAction.Doors) && Time.TimeScale > 0f)
        {
            if (doorsButton is null || !doorsButton.GameObject.ActiveInHierarchy || !doorsButton.Click()) OnDoorsButton();
        }

        if (run.raceStarted && float.IsNaN(_startedAt)) BeginTimetable(run);
        ShowDoors(Ledger?.DoorsOpen ?? false);
        if (!run.raceStarted || run.levelFailed || Ledger is null) return;

        var bus = Measure();
        if (bus is { } at)
        {
            var e = Ledger.Step(at.Where);
            if (e == RouteEvent.LeftWithDoorsOpen) EndExchangeAt(Ledger.Serving);
            if (e != RouteEvent.None) Tell(e);
            Exchange(at);
        }
        _message = MathF.Max(0f, _message - Time.DeltaTime);
        RefreshHud(bus?.Where);
    }

    protected override void OnPhysicsStep()
    {
        if (_finished || Run is not { raceStarted: true, levelFailed: false }) return;
        if (VehicleController.ActivePlayer is not { } vehicle || vehicle.Body is not { } body) return;
        Comfort.Sample(body.Velocity, vehicle.Transform.Forward, Busway.Engine.Time.GameClock.FixedDeltaTime);
    }

    /// <summary>The doors' on-screen control and key: open them at a stop, close them to go on.</summary>
    public void OnDoorsButton()
    {
        if (_finished || Ledger is null || Run is not { raceStarted: true, levelFailed: false } || Measure() is not { } at) return;
        var serving = Ledger.Serving;
        var e = Ledger.ToggleDoors(at.Where, SinceStart);
        switch (e)
        {
            case RouteEvent.StopServed:
                _stops![Ledger.Serving].BeginExchange(Aboard);
                Audio?.PlaySfx(SoundCues.ButtonClick);
                break;
            case RouteEvent.DoorsClosed:
                EndExchangeAt(serving);
                break;
            case RouteEvent.DoorsWhileMoving:
                Tell(e);
                break;
        }
        BuildTimetableRows();
        RefreshHud(at.Where);
    }

    /// <summary>A contact shakes the passengers.</summary>
    public void Knock()
    {
        if (!_finished) Comfort.Knock();
    }

    /// <summary>
    /// The bus reached the finish: the route is scored, its best saved, and its cash paid, once;
    /// a second call changes nothing.
    /// </summary>
    public RouteScore Finish(int level)
    {
        if (Result is { } done) return done;
        _finished = true;
        if (Ledger is { } ledger && Measure() is { } at)
        {
            // Whatever is left ahead of the finish was passed by.
            while (ledger.Step(new BusAt(float.MaxValue, at.Where.Offset, 0f)) != RouteEvent.None) { }
        }
        EndExchangeAt(Ledger?.Serving ?? -1);
        var score = Score();
        Result = score;
        if (!_paid)
        {
            _paid = true;
            CashPaid = score.CashFor(ScoreSystem.RewardOf(level));
            ScoreSystem.cashEarned = CashPaid;
            ScoreSystem.cash = SavedRanges.Add(SavedRanges.Cash(Prefs), CashPaid);
            Prefs.SetInt(SavedKeys.Cash, ScoreSystem.cash);
            RouteProgress.Record(Prefs, level, score);
        }
        Show(routeHud, false);
        Show(doorsButton?.GameObject, false);
        return score;
    }

    /// <summary>The route as driven so far, scored.</summary>
    public RouteScore Score()
    {
        var ledger = Ledger;
        var onTime = 0;
        if (ledger is not null && Table is { } table)
            for (var i = 0; i < ledger.Count; i++)
                if (ledger.StatusOf(i) is StopStatus.Served or StopStatus.Serving && table.OnTime(i, ledger.ArrivedAt(i))) onTime++;
        return new RouteScore(ledger?.Count ?? 0, ledger?.ServedCount ?? 0, onTime, Comfort.Average, Carried, ledger?.Penalty ?? 0);
    }

    private AudioManager? Audio => AudioManager.In(World);

    private float SinceStart => float.IsNaN(_startedAt) ? 0f : (float)(Time.GameTime - _startedAt);

    private bool TryFindStops()
    {
        _path = World.FindBehaviour<GuidancePath>();
        if (_path is null) return false;
        _stops = World.FindBehaviours<BusStop>(includeInactive: true).OrderBy(s => s.distance).ToList();
        Ledger = new RouteLedger(_stops.Select(s => s.distance).ToArray(), BoxLength);
        // Serving the stops takes time the racing clock does not give.
        if (Run is { } run)
        {
            _dwell = Dwells(_stops, DoorSpot(run.SpawnedBus));
            var extra = _dwell.Sum();
            run.thisLevelTime += extra;
            run.timeRemaining += extra;
        }
        BuildTimetableRows();
        return true;
    }

    /// <summary>
    /// Each stop's time (<see cref="StopDwell"/>), its riders reckoned with the bus standing where a
    /// driver pulls up in the box and as many aboard as the stops before would leave if all were served.
    /// </summary>
    private static float[] Dwells(List<BusStop> stops, (float Along, float Across) door)
    {
        var dwell = new float[stops.Count];
        var aboard = 0;
        for (var i = 0; i < stops.Count; i++)
        {
            var stop = stops[i];
            var box = stop.Transform;
            var at = box.Position + box.Forward * (StopDwell.StandsPastMiddle + door.Along) + box.Right * door.Across;
            dwell[i] = StopDwell.For(stop.ExchangeSeconds(at, aboard), stop.kerbBlockedAhead, stop.kerbBlockedBehind, stop.carsPerKm);
            aboard += stop.waiting.Count - stop.LeavingWith(aboard);
        }
        return dwell;
    }

    /// <summary>Where the bus's riders step in, from the body's middle: metres forward and towards the kerb.</summary>
    private static (float Along, float Across) DoorSpot(GameObject? bus)
    {
        if (bus.IsAlive() && BusDoors.Of(bus) is { } doors)
        {
            var t = bus.Transform;
            var entry = doors.Entry - t.Position;
            return (Vector3.Dot(entry, t.Forward), Vector3.Dot(entry, t.Right));
        }
        // Without its door, the front door of a bus of that body (a city bus's with no bus at all), as the exchange reckons it.
        var size = bus.IsAlive() && bus.GetBehaviour<VehicleController>() is { } vehicle ? vehicle.Tuning.BodySize : new Vector3(2.5f, 3f, 12f);
        return (size.Z * 0.5f - 2f, size.X * 0.5f + 0.3f);
    }

    /// <summary>The length of a stop's box along the lane, as the level's builder marks it.</summary>
    public float BoxLength { get; set; } = 24f;

    private void BeginTimetable(GameplaySystem run)
    {
        _startedAt = (float)Time.GameTime;
        var start = _path is null ? 0f : _path.DistanceAlong(run.SpawnedBus.IsAlive() ? run.SpawnedBus.Transform.Position : Vector3.Zero, ref _hint);
        var finish = _path?.FinishDistance ?? start + 1f;
        var dwell = _dwell ?? new float[Stops.Count];
        var drive = MathF.Max(10f, (run.timeRemaining - dwell.Sum()) * TimetableShare);
        var arriving = _dwell is null ? dwell : Stops.Select(s => StopDwell.Arriving(s.kerbBlockedBehind, s.carsPerKm)).ToArray();
        Table = new Timetable(Stops.Select(s => s.distance).ToArray(), start, finish, drive, dwell, arriving);
        BuildTimetableRows();
    }

    private readonly record struct Measured(BusAt Where, Vector3 Door, Vector3 Kerbward);

    private Measured? Measure()
    {
        if (VehicleController.ActivePlayer is not { } vehicle || _path is null) return null;
        var t = vehicle.Transform;
        var pos = t.Position;
        var along = _path.DistanceAlong(pos, ref _hint);
        var offset = 0f;
        var nearest = float.MaxValue;
        foreach (var stop in Stops)
        {
            var d = MathF.Abs(stop.distance - along);
            if (d >= nearest) continue;
            nearest = d;
            offset = Vector3.Dot(pos - stop.Transform.Position, stop.Transform.Right);
        }
        var size = vehicle.Tuning.BodySize;
        var right = t.Right;
        Vector3 door;
        if (_doors.IsAlive()) door = _doors.Entry;
        else
        {
            door = pos + right * (size.X * 0.5f + 0.3f) + t.Forward * (size.Z * 0.5f - 2f);
            door.Y = pos.Y - size.Y * 0.5f + 0.1f;
        }
        return new Measured(new BusAt(along, offset, MathF.Abs(vehicle.ForwardSpeed)), door, right);
    }

    /// <summary>The bus's moving door, shown from the first frame of the route and following the ledger's doors.</summary>
    private void ShowDoors(bool open)
    {
        if (!_doors.IsAlive())
        {
            if (VehicleController.ActivePlayer is not { } vehicle || BusDoors.Of(vehicle.GameObject) is not { } doors) return;
            _doors = doors;
            doors.GameObject.SetActive(true);
        }
        _doors.Open = open;
    }

    private void Exchange(Measured at)
    {
        if (Ledger is not { Serving: >= 0 } ledger || at.Where.Speed > RouteLedger.StandingSpeed) return;
        var change = _stops![ledger.Serving].Exchange(at.Door, at.Kerbward, Time.DeltaTime);
        if (change == 0) return;
        Aboard = Math.Max(0, Aboard + change);
        if (change > 0) Carried += change;
    }

    private void EndExchangeAt(int stop)
    {
        if (stop < 0 || _stops is null || stop >= _stops.Count) return;
        var before = _stops[stop].Boarded;
        _stops[stop].EndExchange();
        var late = _stops[stop].Boarded - before;
        Aboard += late;
        Carried += late;
    }
}
