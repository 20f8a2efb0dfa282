using System.Numerics;
using Busway.Content.Levels;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Physics;
using Busway.Game.Level;
using Busway.Game.Replay;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Content.Replays;

/// <summary>
/// Records the level run it is part of, from the frame the gameplay host arrives to the frame
/// the run ends: each frame's length and the player's input (kept only where it changed), the
/// drive inputs of a driver that takes the player's place, and the bus's pose every 0.1 s. When
/// the run ends it takes the physics' state hash and hands the finished record on (a cleared
/// run is offered as the level's best). It also gives the run a physics world of its own. Everything goes into buffers made at the start, so a
/// frame allocates nothing.
/// </summary>
public sealed class RunRecorder : Behaviour, IFrameStartSystem
{
    public const string ObjectName = "RunRecorder";

    /// <summary>Frames a second the buffers are first made for; a faster window grows them once in a while.</summary>
    private const int ExpectedFramesPerSecond = 75;

    private float[] _deltas = Array.Empty<float>();
    private int _frames;
    private InputChange[] _inputs = Array.Empty<InputChange>();
    private int _inputCount;
    private InputFrame _current;
    private DriveInput[] _driven = Array.Empty<DriveInput>();
    private int _drivenCount;
    private int _driverFrame = -1;
    private PoseSample[] _poses = Array.Empty<PoseSample>();
    private int _poseCount;
    private int _steps;
    private bool _recording;
    private RecordingDriver? _wrapper;
    private RecordedSetting[] _settings = Array.Empty<RecordedSetting>();
    private MobileInputMode _inputMode;
    private int _seed = 1;
    private bool _route;
    private double _completedAt = double.NaN;

    /// <summary>
    /// How long a route's record goes on past the finish when nobody ends it: a route run carries
    /// on through the celebration to its result panel, and whoever watches that (the autoplay)
    /// ends the record there itself.
    /// </summary>
    public const double RouteRecordPastFinish = 20.0;

    /// <summary>The record once the run has ended; none while it goes on (or when it was left).</summary>
    public RunRecord? Record { get; private set; }

    /// <summary>Raised once with the finished record.</summary>
    public event Action<RunRecord>? Finished;

    public bool Recording => _recording;

    /// <summary>Pose samples taken so far (a replay compares them with the record's as they come).</summary>
    public int PoseCount => _poseCount;

    public PoseSample PoseAt(int index) => _poses[index];

    /// <summary>Physics steps since the run began.</summary>
    public int StepCount => _steps;

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _frames;

    protected override void OnCreate()
    {
        // A simulation of the run's own, and fixed steps that fall in the same frames whatever the
        // menu left over: a replay started from nothing then steps exactly as the run did.
        if (GameObject.Scene is { } scene) World.InstallPhysics(new JitterPhysicsWorld(World), scene);
        World.RestartFixedSteps();
        var level = Game.Scenes.SelectedLevel.Playable(Prefs, Log);
        _route = Busway.Game.Routes.RouteModeChoice.Chosen;
        // A route's clock gains each stop's dwell, and its record runs on to the result panel.
        var seconds = (int)GameplaySystem.TimeLimitOf(level) + 60
            + (_route ? BusStops.MaxStops * (int)Busway.Game.Routes.StopDwell.Most + (int)RouteRecordPastFinish : 0);
        _deltas = new float[seconds * ExpectedFramesPerSecond];
        _inputs = new InputChange[4096];
        _driven = new DriveInput[seconds * 50];
        _poses = new PoseSample[seconds * 50 / RunRecord.StepsPerPose + 2];
        _seed = World.GetService<TrafficChoice>()?.Seed ?? 1;
        _inputMode = VehicleController.InputMode;
        _settings =
        [
            new RecordedSetting(ActionMap.SavedKey, 's', World.Input.Actions.ToSaved()),
            Float(DriverAids.SensitivityKey, 1f),
            Int(DriverAids.AssistKey),
            Int(DrivingControls.VisibilityKey),
        ];
        // The cleared panel shows what this run does to the best, not what an earlier one did.
        if (ReplayPlayer.In(World) is null) BestRuns.LastResult = null;
        _recording = true;
        World.AddFrameStartSystem(this);
        // What the devices held the frame before, so a press in the first frame counts as one when played back.
        var before = default(InputFrame);
        World.Input.CaptureBeforeTo(ref before);
        _inputs[_inputCount++] = new InputChange(-1, before);
        _current = before;
        Capture();
    }

    private RecordedSetting Float(string key, float fallback) =>
        new(key, 'f', Prefs.GetFloat(key, fallback).ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    private RecordedSetting Int(string key) =>
        new(key, 'i', Prefs.GetInt(key).ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected override void OnDeactivate()
    {
        // Left before the end (back to the menu, play again): nothing to keep.
        Stop();
    }

    void IFrameStartSystem.AtFrameStart(World world)
    {
        if (!_recording) return;
        if (GameplaySystem.Instance is { } run && (run.levelComplete || run.levelFailed) && EndsNow(run))
        {
            Finish();
            return;
        }
        Capture();
    }

    /// <summary>A race's record ends with the run; a cleared route's goes on through its result panel.</summary>
    private bool EndsNow(GameplaySystem run)
    {
        if (!_route || run.levelFailed) return true;
        if (double.IsNaN(_completedAt)) _completedAt = Time.GameTime;
        return Time.GameTime - _completedAt >= RouteRecordPastFinish;
    }

    protected override void OnPhysicsStep()
    {
        if (!_recording) return;
        if (_steps++ % RunRecord.StepsPerPose != 0) return;
        var bus = GameplaySystem.Instance?.SpawnedBus;
        PoseSample pose;
        if (bus.IsAlive())
        {
            var forward = Vector3.Transform(Vector3.UnitZ, bus.Transform.Rotation);
            pose = PoseSample.Of(bus.Transform.Position, MathF.Atan2(forward.X, forward.Z));
        }
        else
        {
            pose = _poseCount > 0 ? _poses[_poseCount - 1] : default;
        }
        if (_poseCount == _poses.Length) Array.Resize(ref _poses, _poses.Length * 2);
        _poses[_poseCount++] = pose;
    }

    private void Capture()
    {
        if (_frames == _deltas.Length) Array.Resize(ref _deltas, _deltas.Length * 2);
        _deltas[_frames] = Time.RealDelta;
        var input = default(InputFrame);
        World.Input.CaptureTo(ref input);
        if (!input.Equals(_current))
        {
            if (_inputCount == _inputs.Length) Array.Resize(ref _inputs, _inputs.Length * 2);
            _inputs[_inputCount++] = new InputChange(_frames, input);
            _current = input;
        }
        WatchDriver();
        _frames++;
    }

    /// <summary>A driver in the player's place (the autopilot, a replay) is recorded from the frame it takes over.</summary>
    private void WatchDriver()
    {
        if (GameplaySystem.Instance?.SpawnedBus is not { } bus || !bus.IsAlive()) return;
        if (bus.GetBehaviour<VehicleController>() is not { } controller) return;
        if (controller.Driver is null || ReferenceEquals(controller.Driver, _wrapper)) return;
        if (_wrapper is not null) return; // a second driver: the first one's record goes on
        _wrapper = new RecordingDriver(controller.Driver, this);
        controller.Driver = _wrapper;
        _driverFrame = _frames;
    }

    private void Append(DriveInput input)
    {
        if (!_recording) return;
        if (_drivenCount == _driven.Length) Array.Resize(ref _driven, _driven.Length * 2);
        _driven[_drivenCount++] = input;
    }

    /// <summary>Ends the record now (the autoplay calls it right after the frame its run ended in); nothing once ended.</summary>
    public RunRecord? Finish(string? outcome = null)
    {
        if (!_recording) return Record;
        var run = GameplaySystem.Instance;
        var hash = World.Physics is JitterPhysicsWorld physics ? physics.Space.StateHash() : 0UL;
        var level = Game.Scenes.SelectedLevel.Playable(Prefs, Log);
        outcome ??= run switch
        {
            { levelComplete: true } => "cleared",
            { levelFailed: true } when run.timeRemaining < GameplaySystem.TimeUpSeconds => "time-up",
            { levelFailed: true } => "out-of-health",
            _ => "unfinished",
        };
        Record = new RunRecord
        {
            Level = level,
            Bus = run is null ? 0 : Math.Max(0, BusList.SelectedIndex(Prefs, run.buses.Length)),
            Seed = _seed,
            Mode = _route ? RunMode.Route : RunMode.Racing,
            InputMode = _inputMode,
            Settings = _settings,
            FrameDeltas = _deltas.AsSpan(0, _frames).ToArray(),
            Inputs = _inputs.AsSpan(0, _inputCount).ToArray(),
            DriverFrame = _driverFrame,
            DriverInputs = _driven.AsSpan(0, _drivenCount).ToArray(),
            Poses = _poses.AsSpan(0, _poseCount).ToArray(),
            Outcome = outcome,
            TimeLeft = MathF.Max(0f, run?.timeRemaining ?? 0f),
            // A route's clock is longer by its stops' dwell.
            TimeLimit = _route && run is not null ? run.thisLevelTime : GameplaySystem.TimeLimitOf(level),
            Hash = hash,
        };
        Stop();
        // A replay plays an old run again: it is no new best; nor is a bus route, with its stops and longer clock.
        if (ReplayPlayer.In(World) is null && !_route) BestRuns.For(World).Offer(Record);
        Finished?.Invoke(Record);
        return Record;
    }

    private void Stop()
    {
        if (!_recording) return;
        _recording = false;
        World.RemoveFrameStartSystem(this);
    }

    /// <summary>Passes the driver's inputs on to the bus and keeps a copy of each.</summary>
    private sealed class RecordingDriver(IVehicleDriver inner, RunRecorder recorder) : IVehicleDriver
    {
        public DriveInput Drive(VehicleController vehicle, float dt)
        {
            var input = inner.Drive(vehicle, dt);
            recorder.Append(input);
            return input;
        }
    }
}
