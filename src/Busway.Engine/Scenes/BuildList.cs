/*
 * Keeps scene definitions in the order added, under unique names; nothing here removes or reorders
 * them, so an index stays valid.
 */
namespace Busway.Engine.Scenes;

/// <summary>The scenes a build can load, in order; a scene's build index is its position here.</summary>
public sealed class BuildList
{
    private readonly List<SceneDefinition> _scenes = new();

    public BuildList(IEnumerable<SceneDefinition>? scenes = null)
    {
        if (scenes is null) return;
        foreach (var s in scenes) Add(s);
    }

    public int Count => _scenes.Count;
    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    public BuildList Add(SceneDefinition scene)
    {
        // Names compare by exact case, so "Depot" and "depot" can coexist; a duplicate throws
        // before the list changes.
        if (IndexOf(scene.Name) >= 0) throw new ArgumentException($"scene '{scene.Name}' is already in the build list");
        _scenes.Add(scene);
        return this;
    }

    public int IndexOf(string name)
    {
        for (var i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// SceneService passes IndexOf's -1 straight in for an unknown name and relies on null coming
    /// back.
    /// </summary>
    public SceneDefinition? Get(int index) => index >= 0 && index < _scenes.Count ? _scenes[index] : null;

    public SceneDefinition? Get(string name)
    {
        var i = IndexOf(name);
        return i < 0 ? null : _scenes[i];
    }
}
