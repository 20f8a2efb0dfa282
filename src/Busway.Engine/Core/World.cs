using Busway.Engine.Diagnostics;
using Busway.Engine.Input;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Sequences;
using Busway.Engine.Storage;
using Busway.Engine.Templates;
using Busway.Engine.Time;
using Busway.Engine.Widgets;

namespace Busway.Engine.Core;

/// <summary>
/// The running game: every live object and behaviour, the clock, the scenes, the saved
/// preferences, the log and the devices. One <see cref="Tick"/> is one frame.
/// </summary>
public sealed partial class World
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _frame = new();
    private readonly List<Behaviour> _lateFrame = new();
    private readonly List<Behaviour> _physicsStep = new();
    private readonly List<Behaviour> _overlay = new();
    private readonly List<Behaviour> _startPending = new();
    // Room up front: a practice step's zone used up mid-drive does not grow it.
    private readonly List<GameObject> _destroyed = new(16);
    private readonly Dictionary<Type, object> _services = new();
    private double _physicsAccumulator;
    private bool _inTick;
    private readonly List<(IPhysicsWorld physics, Scene owner)> _scenePhysics = new();
    private bool _physicsFailing;

    public World(BuildList buildList, PreferenceStore? prefs = null, PlatformLog? log = null)
    {
        Run = ProgramRun.StartForNewWorld();
        Log = log ?? new PlatformLog();
        Prefs = prefs ?? new PreferenceStore(null, Log);
        Sequences = new SequenceScheduler(Time, Log);
        Scenes = new SceneService(this, buildList, Log);
        Input.Actions.CopyFrom(ActionMap.Load(Prefs, Log));
        Graphics.Load(Prefs);
        AddSystem(Widgets);
        AddSystem(AudioSystem);
        // Its list filters are made on first use; made now, the first object used up mid-drive
        // (a practice step's zone) makes no garbage at the frame's end.
        PurgeDestroyed();
    }

    /// <summary>The program run whose statics this world's game reads; current while it ticks.</summary>
    public ProgramRun Run { get; }

    public GameClock Time { get; } = new();
    public SceneService Scenes { get; }
    public PreferenceStore Prefs { get; }
    public PlatformLog Log { get; }
    public InputState Input { get; } = new();
    public SequenceScheduler Sequences { get; }
    public TemplateRegistry Templates { get; } = new();
    public Overlay Overlay { get; } = new();
    public WidgetSystem Widgets { get; } = new();

    /// <summary>The player's picture settings; the renderer and the driving camera read them each frame.</summary>
    public GraphicsOptions Graphics { get; } = new();

    /// <summary>Sets the length of each frame in place of the host's clock while a replay plays.</summary>
    public IFramePacer? Pacer { get; set; }

    /// <summary>
    /// Drops the part of a fixed step carried over from earlier frames, so a run that starts here
    /// takes its physics steps in the same frames whatever came before it (a replay starts afresh).
    /// </summary>
    public void RestartFixedSteps() => _physicsAccumulator = 0;

    /// <summary>The physics simulation; none means fixed steps run their hooks only.</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>
    /// Makes <paramref name="physics"/> the world's simulation for as long as <paramref name="owner"/>
    /// is loaded: when that scene unloads, the simulation is removed (and disposed), so the next
    /// scene starts on physics of its own instead of stepping one whose bodies are gone.
    /// </summary>
    public void InstallPhysics(IPhysicsWorld physics, Scene owner)
    {
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(owner);
        Physics = physics;
        _scenePhysics.Add((physics, owner));
    }

    /// <summary>Called as a scene unloads, after its objects were destroyed.</summary>
    internal void OnSceneUnloaded(Scene scene)
    {
        for (var i = _scenePhysics.Count - 1; i >= 0; i--)
        {
            var (physics, owner) = _scenePhysics[i];
            if (owner != scene) continue;
            _scenePhysics.RemoveAt(i);
            if (Physics == physics) Physics = null;
            (physics as IDisposable)?.Dispose();
        }
    }

    public IRenderer? Renderer
    {
        get => Overlay.Renderer;
        set => Overlay.Renderer = value;
    }

    /// <summary>Set when the game asks to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public int ObjectCount => _objects.Count;

    /// <summary>Platform services the game reaches by type (device, links, ads, ...).</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public void RemoveService<T>() where T : class => _services.Remove(typeof(T));

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// One frame: loads, starts, physics, frame hooks, sequences, late-frame hooks, rendering
    /// with overlays, then deferred destruction and the preference flush.
    /// </summary>
    public void Tick(float realDelta)
    {
        if (_inTick) throw new InvalidOperationException("Tick is not re-entrant");
        _inTick = true;
        Run.MakeCurrent();
        try
        {
            // A replay may play several of its frames in one of the window's (faster than life) or
            // none (paused); only the last is drawn.
            var frames = Pacer?.FramesThisTick(realDelta) ?? 1;
            for (var i = 0; i < frames; i++)
            {
                if (i > 0) EndOfFrame();
                Simulate(Pacer is { } pacer ? pacer.FrameDelta(realDelta) : realDelta);
                if (Pacer is null) break;
            }
            Render();
            EndOfFrame();
        }
        finally
        {
            _inTick = false;
        }
    }

    private void Simulate(float realDelta)
    {
        Time.Advance(realDelta);
        RunFrameStartSystems();
        Scenes.ApplyPending();
        RunStarts();
        RunPhysics();
        RunFrameSystems();
        RunList(_frame, HookKind.Frame);
        Sequences.Resume();
        RunList(_lateFrame, HookKind.LateFrame);
    }

    private void RunStarts()
    {
        // Behaviours created by a start hook start in this same pass.
        for (var i = 0; i < _startPending.Count; i++)
        {
            var b = _startPending[i];
            if (b.Started || b.IsDestroyed || !b.Created || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Guard(b, HookKind.None, static x => x.InvokeStart());
        }
        _startPending.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    private void RunPhysics()
    {
        if (Time.TimeScale <= 0f) return;
        _physicsAccumulator += Time.DeltaTime;
        const double step = GameClock.FixedDeltaTime;
        while (_physicsAccumulator >= step - 1e-7)
        {
            _physicsAccumulator -= step;
            Time.FixedTime += step;
            RunList(_physicsStep, HookKind.PhysicsStep);
            StepPhysics();
        }
    }

    /// <summary>The world step is guarded like the hooks: a failing simulation is logged once per streak and the frame goes on.</summary>
    private void StepPhysics()
    {
        if (Physics is not { } physics) return;
        try
        {
            physics.Step(GameClock.FixedDeltaTime);
            _physicsFailing = false;
        }
        catch (Exception e)
        {
            if (_physicsFailing) return;
            _physicsFailing = true;
            Log.Write($"The physics step ({physics.GetType().Name}) failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void Render()
    {
        Overlay.BeginFrame();
        Renderer?.BeginFrame(this);
        RunList(_overlay, HookKind.Overlay);
        Renderer?.EndFrame(this);
    }

    private void EndOfFrame()
    {
        if (_destroyed.Count > 0)
        {
            foreach (var o in _destroyed)
            {
                if (o.Transform.Parent is { } p && !p.GameObject.IsDestroyed) o.Transform.SetParent(null);
            }
            _destroyed.Clear();
            PurgeDestroyed();
        }
        Prefs.FlushIfChanged();
    }

    private void PurgeDestroyed()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        if (_behaviours.RemoveAll(static b => b.IsDestroyed) > 0) BehavioursChanged++;
        _frame.RemoveAll(static b => b.IsDestroyed);
        _lateFrame.RemoveAll(static b => b.IsDestroyed);
        _physicsStep.RemoveAll(static b => b.IsDestroyed);
        _overlay.RemoveAll(static b => b.IsDestroyed);
        Scenes.PurgeDestroyed();
    }

    private void RunList(List<Behaviour> list, HookKind kind)
    {
        // Objects added during the pass have not started, so they wait for the next frame.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            switch (kind)
            {
                case HookKind.Frame: Guard(b, kind, static x => x.InvokeFrame()); break;
                case HookKind.LateFrame: Guard(b, kind, static x => x.InvokeLateFrame()); break;
                case HookKind.PhysicsStep: Guard(b, kind, static x => x.InvokePhysicsStep()); break;
                case HookKind.Overlay: Guard(b, kind, static x => x.InvokeOverlay()); break;
            }
        }
    }

    /// <summary>A failing hook is logged and the frame goes on; one broken behaviour must not stop the game.</summary>
    private void Guard(Behaviour b, HookKind kind, Action<Behaviour> hook)
    {
        try
        {
            hook(b);
        }
        catch (Exception e)
        {
            Log.Write($"{b.GetType().Name} on '{b.GameObject.Name}' failed in {(kind == HookKind.None ? "a hook" : kind.ToString())}: {e.GetType().Name}: {e.Message}");
        }
    }
}
