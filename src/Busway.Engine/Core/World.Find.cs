namespace Busway.Engine.Core;

public sealed partial class World
{
    /// <summary>Live objects in creation order, active or not (for tools and state dumps).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>The first live object with that name; only active ones unless asked otherwise.</summary>
    public GameObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    public T? FindBehaviour<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed && (includeInactive || b.IsActiveAndEnabled)) return t;
        return null;
    }

    public List<T> FindBehaviours<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed && (includeInactive || b.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    /// <summary>Every live behaviour in creation order, for systems that walk components each frame (index it: no enumerator).</summary>
    public IReadOnlyList<Behaviour> AllBehaviours => _behaviours;

    /// <summary>
    /// Counts every change to <see cref="AllBehaviours"/> (one joined, the destroyed taken out):
    /// a system that picks a few kinds out of the list every step keeps its pick while this stays the same.
    /// </summary>
    public long BehavioursChanged { get; private set; }
}
