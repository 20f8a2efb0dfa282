using System.Globalization;
using Busway.Content.Levels;
using Busway.Content.Menu;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Physics;
using Busway.Engine.Time;
using Busway.Game.Level;
using Busway.Game.Replay;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Content.Replays;

/// <summary>
/// Plays a run record back: the level is loaded afresh with the record's bus, traffic and
/// control settings, every frame gets the length it had, the recorded input goes into the same
/// input state the devices fill (and a recorded driver's inputs to the bus, step by step), so
/// the run happens again exactly. It watches the bus against the recorded path and the end
/// against the recorded hash; a record that no longer matches the game is said once and
/// stopped. Nothing a replay earns is saved: the saved data is held aside until it ends.
/// </summary>
public sealed class ReplayPlayer : IFramePacer, IFrameStartSystem
{
    /// <summary>How far the bus may be from its recorded path before the record counts as no longer matching.</summary>
    public const float PathTolerance = 0.05f;

    private readonly World _world;
    private readonly RunRecord _record;
    private int _next;
    private int _inputAt;
    private int _poseChecked;
    private RunRecorder? _recorder;
    private ReplayDriver? _driver;
    private bool _active;
    private InputFrame _applied;
    private InputFrame _current;

    // What the replay changes and gives back at its end.
    private TrafficChoice? _oldTraffic;
    private readonly ActionMap _oldBindings = new();
    private MobileInputMode _oldInputMode;
    private int _oldCash;
    private int _oldCashEarned;
    private bool _oldRouteChoice;

    private ReplayPlayer(World world, RunRecord record)
    {
        _world = world;
        _record = record;
    }

    public RunRecord Record => _record;

    /// <summary>The record has been played to its end (or stopped).</summary>
    public bool Done { get; private set; }

    /// <summary>Set when the replay stopped because the record no longer matches this game; the reason is in the log.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _next;

    /// <summary>Game seconds of the run played so far (the replay's clock on the HUD).</summary>
    public double ReplayTime { get; private set; }

    public float Progress => _record.FrameCount == 0 ? 1f : (float)_next / _record.FrameCount;

    /// <summary>The player of the replay going on in the world, if any.</summary>
    public static ReplayPlayer? In(World world) => world.GetService<ReplayPlayer>() is { _active: true } p ? p : null;

    /// <summary>Why this build cannot play the record at all, or null when it can.</summary>
    public static string? CannotPlay(RunRecord record)
    {
        if (record.GameVersion != RunRecord.CurrentGameVersion)
            return $"it was recorded by version {Engine.Diagnostics.Printable.Of(record.GameVersion)} of the game, this is {RunRecord.CurrentGameVersion}";
        if (!Busway.Game.State.Levels.IsLevel(record.Level)) return $"it is of level {record.Level}, which this game does not have";
        if (record.Bus < 0 || record.Bus >= BusCatalog.Records.Count) return $"it is driven with bus {record.Bus}, which this game does not have";
        if (record.FrameCount == 0) return "it holds no frames";
        return null;
    }

    /// <summary>Starts the replay: the gameplay host loads in the next frame. Returns null with the reason when the record cannot be played.</summary>
    public static ReplayPlayer? Start(World world, RunRecord record, out string? problem)
    {
        problem = CannotPlay(record);
        if (problem is not null) return null;
        In(world)?.End();
        var player = new ReplayPlayer(world, record);
        player.Begin();
        return player;
    }

    private void Begin()
    {
        var prefs = _world.Prefs;
        _oldTraffic = _world.GetService<TrafficChoice>();
        _oldBindings.CopyFrom(_world.Input.Actions);
        _oldInputMode = VehicleController.InputMode;
        _oldCash = ScoreSystem.cash;
        _oldCashEarned = ScoreSystem.cashEarned;
        _oldRouteChoice = Busway.Game.Routes.RouteModeChoice.Chosen;

        prefs.BeginSandbox();
        // The level is built for the kind of run recorded, whatever the menu last chose.
        Busway.Game.Routes.RouteModeChoice.Chosen = _record.Mode == RunMode.Route;
        foreach (var s in _record.Settings) Apply(prefs, s);
        prefs.SetInt(SavedKeys.SelectedLevel, _record.Level);
        prefs.SetInt(SavedKeys.SelectedBus, _record.Bus);
        _world.Input.Actions.CopyFrom(ActionMap.FromSaved(prefs.GetString(ActionMap.SavedKey)));
        VehicleController.InputMode = _record.InputMode;
        _world.SetService(new TrafficChoice(_record.Seed));
        _world.SetService(this);

        // A change at frame -1 is what the devices held the frame before the run began.
        if (_record.Inputs is [{ Frame: -1 } start, ..])
        {
            _applied = _current = start.Input;
            _inputAt = 1;
        }
        _active = true;
        _world.Pacer = this;
        _world.AddFrameStartSystem(this);
        _world.Scenes.LoadScene(SceneNames.StageSetter);
    }

    private static void Apply(Engine.Storage.PreferenceStore prefs, RecordedSetting s)
    {
        var c = CultureInfo.InvariantCulture;
        switch (s.Kind)
        {
            case 'i' when int.TryParse(s.Value, NumberStyles.Integer, c, out var i): prefs.SetInt(s.Key, i); break;
            case 'f' when float.TryParse(s.Value, NumberStyles.Float, c, out var f): prefs.SetFloat(s.Key, f); break;
            case 's': prefs.SetString(s.Key, s.Value); break;
        }
    }

    /// <summary>Watched in a window: frames follow the clock (at <see cref="Speed"/>); otherwise one recorded frame each tick.</summary>
    public bool RealTime { get; set; }

    /// <summary>1, 2 or 4: how much faster than life a watched replay plays.</summary>
    public int Speed { get; set; } = 1;

    public bool Paused { get; set; }

    /// <summary>Called at each tick's start with the devices' input, before the replay puts the recorded input in its place (the watcher's own keys).</summary>
    public Action<InputState>? BeforeFrames { get; set; }

    private double _owed;
    private float _skipSeconds;

    /// <summary>Plays the next <paramref name="seconds"/> of the run at once (nothing is drawn in between).</summary>
    public void Skip(float seconds) => _skipSeconds += seconds;

    int IFramePacer.FramesThisTick(float measured)
    {
        BeforeFrames?.Invoke(_world.Input);
        if (!_active || !RealTime || Done) return 1;
        if (_next >= _record.FrameCount) return 1;
        if (Paused && _skipSeconds <= 0f) return 0;
        if (!Paused) _owed += Math.Clamp(measured, 0f, GameClock.MaxDeltaTime) * Speed;
        var cap = 16;
        if (_skipSeconds > 0f)
        {
            _owed += _skipSeconds;
            _skipSeconds = 0f;
            cap = 2000;
        }
        var n = 0;
        while (_next + n < _record.FrameCount && n < cap && _owed >= _record.FrameDeltas[_next + n])
        {
            _owed -= _record.FrameDeltas[_next + n];
            n++;
        }
        // Behind by more than a few frames (a slow window): let the lag go rather than race to catch up.
        if (n == cap) _owed = Math.Min(_owed, 0.1);
        return n;
    }

    float IFramePacer.FrameDelta(float measured) => _active && _next < _record.FrameCount ? _record.FrameDeltas[_next] : measured;

    void IFrameStartSystem.AtFrameStart(World world)
    {
        if (!_active || Done) return;
        if (CompleteIfDone()) return;
        var inputs = _record.Inputs;
        while (_inputAt < inputs.Length && inputs[_inputAt].Frame <= _next) _current = inputs[_inputAt++].Input;
        // The frame before is what the last frame played was given (before the first, what the devices held).
        world.Input.Apply(_current, _applied);
        _applied = _current;
        if (_next == _record.DriverFrame) TakeTheWheel();
        ReplayTime += world.Time.DeltaTime;
        _next++;
    }

    /// <summary>
    /// Checks the run against the record so far; once every frame is played, compares the end with
    /// the record's. True when the replay is over. Called at each frame's start, and by a headless
    /// run right after each frame.
    /// </summary>
    public bool CompleteIfDone()
    {
        if (Done) return true;
        if (!_active) return false;
        if (!CheckPath()) return true;
        var run = GameplaySystem.Instance;
        var ended = run is { } r && (r.levelComplete || r.levelFailed);
        if (_next < _record.FrameCount)
        {
            // A cleared route goes on past its finish to the result panel, as its record does.
            var goesOn = _record.Mode == RunMode.Route && run is { levelComplete: true };
            if (ended && _next > 0 && !goesOn) Stop($"the run ended {_record.FrameCount - _next} frames before the record does");
            return Done;
        }
        var hash = _world.Physics is JitterPhysicsWorld physics ? physics.Space.StateHash() : 0UL;
        if (!ended) Stop("the run had not ended where the record ends");
        else if (hash != _record.Hash) Stop("the physics ended in another state");
        else if (BitConverter.SingleToUInt32Bits(MathF.Max(0f, run!.timeRemaining)) != BitConverter.SingleToUInt32Bits(_record.TimeLeft))
            Stop("the run ended with another time on the clock");
        else
        {
            Done = true;
            _world.Log.Write($"Replay of level {_record.Level} played to its end: it matches the record");
        }
        _recorder?.Finish();
        return true;
    }

    private bool CheckPath()
    {
        _recorder ??= _world.FindBehaviour<RunRecorder>();
        if (_recorder is null) return true;
        var poses = _record.Poses;
        while (_poseChecked < _recorder.PoseCount)
        {
            var i = _poseChecked++;
            if (i >= poses.Length)
            {
                Stop("the run went on past the end of its recorded path");
                return false;
            }
            var now = _recorder.PoseAt(i);
            var then = poses[i];
            if (System.Numerics.Vector3.Distance(now.Position, then.Position) > PathTolerance)
            {
                Stop($"the bus left its recorded path at {i * RunRecord.StepsPerPose * GameClock.FixedDeltaTime:0.0} s");
                return false;
            }
        }
        return true;
    }

    private void TakeTheWheel()
    {
        var bus = GameplaySystem.Instance?.SpawnedBus;
        if (!bus.IsAlive() || bus.GetBehaviour<VehicleController>() is not { } controller) return;
        _driver = new ReplayDriver(_record.DriverInputs);
        controller.Driver = _driver;
    }

    /// <summary>Says once why the record no longer matches and stops playing it.</summary>
    private void Stop(string reason)
    {
        if (Done) return;
        Mismatch = reason;
        Done = true;
        _world.Log.Write($"Replay stopped: the record of level {_record.Level} no longer matches this game ({reason})");
        ReleaseControls();
    }

    private void ReleaseControls()
    {
        _world.Pacer = null;
        _world.RemoveFrameStartSystem(this);
        if (_driver is not null && GameplaySystem.Instance?.SpawnedBus is { } bus && bus.IsAlive()
            && bus.GetBehaviour<VehicleController>() is { } c)
            c.Driver = null;
    }

    /// <summary>Gives back everything the replay changed: the saved data as it was, the controls, the traffic choice.</summary>
    public void End()
    {
        if (!_active) return;
        ReleaseControls();
        _active = false;
        Done = true;
        _world.Prefs.EndSandbox();
        _world.Input.Actions.CopyFrom(_oldBindings);
        VehicleController.InputMode = _oldInputMode;
        ScoreSystem.cash = _oldCash;
        ScoreSystem.cashEarned = _oldCashEarned;
        Busway.Game.Routes.RouteModeChoice.Chosen = _oldRouteChoice;
        if (_oldTraffic is not null) _world.SetService(_oldTraffic);
        else _world.RemoveService<TrafficChoice>();
        _world.RemoveService<ReplayPlayer>();
    }

    /// <summary>Gives the bus the recorded driver's input, one per physics step.</summary>
    private sealed class ReplayDriver(DriveInput[] inputs) : IVehicleDriver
    {
        private int _at;

        public DriveInput Drive(VehicleController vehicle, float dt) => _at < inputs.Length ? inputs[_at++] : DriveInput.Idle;
    }
}
