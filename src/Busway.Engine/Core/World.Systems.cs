namespace Busway.Engine.Core;

/// <summary>An engine part that runs each frame before the frame hooks (widget input, audio).</summary>
public interface IFrameSystem
{
    void BeforeFrameHooks(World world);
}

public sealed partial class World
{
    private readonly List<IFrameSystem> _systems = new();

    public void AddSystem(IFrameSystem system) => _systems.Add(system);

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
