using Busway.Engine.Diagnostics;
using Busway.Engine.Input;
using Busway.Engine.Scenes;
using Busway.Engine.Sequences;
using Busway.Engine.Storage;
using Busway.Engine.Time;

namespace Busway.Engine.Core;

/// <summary>
/// Game code attached to an object. The engine calls the hooks below (override the ones you
/// need; the world only visits behaviours that override a hook). All hooks run on the main
/// thread in the frame order of <see cref="World.Tick"/>.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a world yet");

    public GameClock Time => World.Time;
    public SceneService Scenes => World.Scenes;
    public PreferenceStore Prefs => World.Prefs;
    public PlatformLog Log => World.Log;
    public InputState Input => World.Input;

    public bool IsDestroyed { get; internal set; }
    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool ActivationDelivered { get; set; }
    internal HookMask Hooks { get; private set; }

    /// <summary>A disabled behaviour gets no frame hooks; its object stays as it is.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject?.World is { } w && GameObject.ActiveInHierarchy && Created && !IsDestroyed)
            {
                if (value) w.RunActivate(this);
                else w.RunDeactivate(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject is { IsDestroyed: false } && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner)
    {
        GameObject = owner;
        Hooks = HookMask.Of(GetType());
    }

    /// <summary>Creation hook: once, when the object is first live and active.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Start hook: once, before the first frame hook.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnFrame() { }
    protected virtual void OnLateFrame() { }

    /// <summary>Runs before every fixed physics step (0.02 s of game time).</summary>
    protected virtual void OnPhysicsStep() { }

    protected virtual void OnActivate() { }
    protected virtual void OnDeactivate() { }

    /// <summary>This object and another began to overlap, one of them being a zone.</summary>
    protected virtual void OnZoneEntry(GameObject other) { }

    /// <summary>This object began touching another solid object.</summary>
    protected virtual void OnContact(Contact contact) { }

    /// <summary>Immediate-mode drawing on top of the rendered frame.</summary>
    protected virtual void OnOverlay() { }


    // The world calls hooks through these, so subclasses in any assembly override plain protected methods.
    internal void InvokeCreate() => OnCreate();
    internal void InvokeStart() => OnStart();
    internal void InvokeFrame() => OnFrame();
    internal void InvokeLateFrame() => OnLateFrame();
    internal void InvokePhysicsStep() => OnPhysicsStep();
    internal void InvokeActivate() => OnActivate();
    internal void InvokeDeactivate() => OnDeactivate();
    internal void InvokeOverlay() => OnOverlay();
    internal void InvokeZoneEntry(GameObject other) => OnZoneEntry(other);
    internal void InvokeContact(in Contact contact) => OnContact(contact);

    /// <summary>Starts a sequence owned by this behaviour; its first step runs inside this call.</summary>
    public TimedSequence StartSequence(IEnumerator<Wait> routine, string? name = null) =>
        World.Sequences.Start(this, routine, name);

    /// <summary>
    /// Starts a sequence owned by this behaviour that nobody holds: it cannot be stopped alone or
    /// waited on, and ends with its routine or its owner. Its record is reused once it ends, so
    /// starting one makes no garbage beyond its routine. Its first step runs inside this call.
    /// </summary>
    public void RunSequence(IEnumerator<Wait> routine, string name) => World.Sequences.Run(this, routine, name);

    /// <summary>Ends every sequence this behaviour started.</summary>
    public void StopSequences() => GameObject.World?.Sequences.StopAll(this);

    public void StopSequence(TimedSequence? sequence) => sequence?.Stop();

    public static void Destroy(GameObject? target) => target?.World?.Destroy(target);

    public GameObject? FindObject(string name) => World.FindObject(name);
    public GameObject? FindWithTag(string tag) => World.FindWithTag(tag);
    public T? FindBehaviour<T>() where T : class => World.FindBehaviour<T>();

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name ?? "(detached)"}";
}
