namespace Busway.Engine.Core;

/// <summary>An engine part that runs each frame before the frame hooks (widget input, audio).</summary>
public interface IFrameSystem
{
    void BeforeFrameHooks(World world);
}

/// <summary>An engine part that runs first thing in every frame, before loads and start hooks.</summary>
public interface IFrameStartSystem
{
    void AtFrameStart(World world);
}

public sealed partial class World
{
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<IFrameStartSystem?> _startSystems = new();
    private bool _startSystemsRemoved;

    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    /// <summary>Runs the system at the start of every frame (work handed over from other threads lands here).</summary>
    public void AddFrameStartSystem(IFrameStartSystem system) => _startSystems.Add(system);

    /// <summary>Stops running the system; safe from inside its own frame-start call (the slot is cleared and compacted afterwards).</summary>
    public void RemoveFrameStartSystem(IFrameStartSystem system)
    {
        var i = _startSystems.IndexOf(system);
        if (i < 0) return;
        _startSystems[i] = null;
        _startSystemsRemoved = true;
    }

    private void RunFrameStartSystems()
    {
        for (var i = 0; i < _startSystems.Count; i++)
        {
            if (_startSystems[i] is not { } system) continue;
            try
            {
                system.AtFrameStart(this);
            }
            catch (Exception e)
            {
                Log.Write($"{system.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        if (!_startSystemsRemoved) return;
        _startSystemsRemoved = false;
        _startSystems.RemoveAll(static s => s is null);
    }

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    private void RunFrameSystems()
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                _systems[i].BeforeFrameHooks(this);
            }
            catch (Exception e)
            {
                Log.Write($"{_systems[i].GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
