using Busway.Engine.Core;
using Busway.Engine.Diagnostics;

namespace Busway.Engine.Scenes;

/// <summary>
/// Loads scenes of the build list by name or index, single or additive, plain (applied at the
/// start of the next frame) or asynchronous (built over several frames, with a handle). Objects
/// kept across loads live in a persistent scene that no load replaces.
/// </summary>
public sealed class SceneService
{
    private readonly World _world;
    private readonly PlatformLog _log;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoad> _pending = new();
    private readonly List<SceneLoad> _prepared = new();
    private Scene? _active;

    internal SceneService(World world, BuildList buildList, PlatformLog log)
    {
        _world = world;
        _log = log;
        BuildList = buildList;
        Persistent = new Scene("Persistent", -1, persistent: true) { IsLoaded = true, World = world };
    }

    public BuildList BuildList { get; }

    /// <summary>Loaded scenes in load order, the persistent one not included.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public Scene Persistent { get; }

    /// <summary>The scene new objects go to; the last single load unless another was made active.</summary>
    public Scene ActiveScene => _active is { IsLoaded: true } ? _active : (_loaded.Count > 0 ? _loaded[^1] : Persistent);

    public bool IsLoading => _pending.Count > 0;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    public bool SetActiveScene(Scene? scene)
    {
        if (scene is null || !scene.IsLoaded || scene.IsPersistent) return false;
        _active = scene;
        return true;
    }

    public void LoadScene(string name, LoadMode mode = LoadMode.Single) => Request(Resolve(name), mode, false);
    public void LoadScene(int buildIndex, LoadMode mode = LoadMode.Single) => Request(Resolve(buildIndex), mode, false);
    public SceneLoad LoadSceneAsync(string name, LoadMode mode = LoadMode.Single) => Request(Resolve(name), mode, true);
    public SceneLoad LoadSceneAsync(int buildIndex, LoadMode mode = LoadMode.Single) => Request(Resolve(buildIndex), mode, true);

    private (SceneDefinition? def, int index, string asked) Resolve(string name)
    {
        var i = BuildList.IndexOf(name);
        return (BuildList.Get(i), i, $"scene \"{name}\"");
    }

    private (SceneDefinition? def, int index, string asked) Resolve(int index) =>
        (BuildList.Get(index), index, $"build index {index}");

    private SceneLoad Request((SceneDefinition? def, int index, string asked) target, LoadMode mode, bool async)
    {
        var load = new SceneLoad(target.def, target.index, mode, async);
        if (target.def is null)
        {
            _log.Write($"Cannot load {target.asked}: it is not in the build list; nothing was loaded");
            load.Failed = true;
            load.IsDone = true;
            return load;
        }
        // A scene built ahead for this load is taken as it stands; one left untaken goes with the next scene change.
        var ahead = _prepared.FindIndex(p => p.BuildIndex == target.index);
        if (ahead >= 0)
        {
            var prepared = _prepared[ahead];
            _prepared.RemoveAt(ahead);
            load.Scene = prepared.Scene;
            load.Builder = prepared.Builder;
            load.Built = prepared.Built;
            load.Progress = prepared.Progress;
        }
        else if (mode == LoadMode.Single)
        {
            _prepared.Clear();
        }
        _pending.Add(load);
        return load;
    }

    /// <summary>
    /// Starts building a scene of the build list ahead of its load, without loading it: call
    /// <see cref="Advance"/> to run one chunk of its builder at a time (a host scene's own
    /// asynchronous build does, so the loading bar follows). The next load of that build index,
    /// plain or asynchronous, takes the scene as far as it was built and finishes it; a single
    /// load of another scene drops it. Null when the index names no scene.
    /// </summary>
    public SceneLoad? Prepare(int buildIndex)
    {
        var definition = BuildList.Get(buildIndex);
        if (definition is null) return null;
        var existing = _prepared.Find(p => p.BuildIndex == buildIndex);
        if (existing is not null) return existing;
        var load = new SceneLoad(definition, buildIndex, LoadMode.Additive, asynchronous: true);
        _prepared.Add(load);
        return load;
    }

    /// <summary>Runs one chunk of a prepared scene's builder; true once it is built (or was taken by its load).</summary>
    public bool Advance(SceneLoad prepared) => !_prepared.Contains(prepared) || BuildStep(prepared);

    /// <summary>Step 1 of the frame: plain loads are applied; asynchronous ones build one chunk.</summary>
    internal void ApplyPending()
    {
        if (_pending.Count == 0) return;
        var count = _pending.Count;
        for (var i = 0; i < count && i < _pending.Count; i++)
        {
            var load = _pending[i];
            if (load.IsAsynchronous)
            {
                if (!BuildStep(load)) continue;
            }
            else
            {
                while (BuildStep(load) == false) { }
            }
            Apply(load);
        }
        _pending.RemoveAll(static l => l.IsDone);
    }

    /// <summary>Runs one chunk of a scene's builder; true when the builder has finished.</summary>
    private bool BuildStep(SceneLoad load)
    {
        if (load.Built) return true;
        if (load.Builder is null)
        {
            load.Scene = new Scene(load.Definition!.Name, load.BuildIndex) { World = _world };
            load.Builder = load.Definition.Build(_world, load.Scene);
        }
        bool more;
        try
        {
            more = load.Builder.MoveNext();
        }
        catch (Exception e)
        {
            _log.Write($"Building scene \"{load.Definition!.Name}\" failed: {e.GetType().Name}: {e.Message}");
            more = false;
        }
        if (more)
        {
            load.Progress = 0.9f * Math.Clamp(load.Builder.Current, 0f, 1f);
            return false;
        }
        load.Builder.Dispose();
        load.Built = true;
        load.Progress = 0.9f;
        return true;
    }

    private void Apply(SceneLoad load)
    {
        var scene = load.Scene!;
        if (load.Mode == LoadMode.Single)
        {
            foreach (var old in _loaded) Unload(old);
            _loaded.Clear();
            _active = null;
        }
        _loaded.Add(scene);
        scene.IsLoaded = true;
        if (load.Mode == LoadMode.Single) _active = scene;
        _world.SpawnScene(scene);
        load.Progress = 1f;
        load.IsDone = true;
    }

    private void Unload(Scene scene)
    {
        scene.IsLoaded = false;
        foreach (var root in scene.RootObjects.ToArray()) _world.Destroy(root);
        _world.OnSceneUnloaded(scene);
    }

    /// <summary>Moves a top-level object into the persistent scene so loads leave it alone.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        var root = obj.Root;
        if (root.Scene == Persistent) return;
        Persistent.Add(root);
    }

    internal void PurgeDestroyed()
    {
        Persistent.PurgeDestroyed();
        foreach (var s in _loaded) s.PurgeDestroyed();
    }
}
