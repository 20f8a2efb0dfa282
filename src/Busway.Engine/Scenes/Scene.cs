using Busway.Engine.Core;

namespace Busway.Engine.Scenes;

/// <summary>A loaded (or loading) scene: the top-level objects that came from one definition.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the persistent scene.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>The scene of objects kept across loads; never unloaded.</summary>
    public bool IsPersistent { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Adds a top-level object; while the scene is being built it goes live with the scene.</summary>
    public GameObject Add(GameObject obj)
    {
        if (obj.Parent is not null) obj.Transform.SetParent(null);
        obj.Scene?.RemoveRoot(obj);
        obj.OwnScene = this;
        _roots.Add(obj);
        if (IsLoaded && World is { } w && !obj.IsLive) w.SpawnSubtree(obj);
        return obj;
    }

    public GameObject Create(string name, bool active = true) => Add(new GameObject(name, active));

    internal World? World { get; set; }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal void PurgeDestroyed() => _roots.RemoveAll(static o => o.IsDestroyed);

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
