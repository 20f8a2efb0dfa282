using Busway.Engine.Scenes;

namespace Busway.Engine.Core;

/// <summary>
/// One object of a scene: a name, a tag, a transform in a hierarchy and the behaviours attached
/// to it. An object is built detached and becomes live when its scene is applied or when it is
/// spawned into a live scene; from then on adding a behaviour to an active object runs its
/// creation and activation hooks at once.
/// </summary>
public sealed class GameObject
{
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf;

    public GameObject(string name, bool active = true)
    {
        Name = name;
        _activeSelf = active;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>The tag scene contracts use ("Traffic", "Stage", "Terrain", "LevelComplete"); empty when untagged.</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>The world this object lives in, or null while it is still being built.</summary>
    public World? World { get; private set; }

    /// <summary>The scene whose hierarchy holds this object (its root's scene).</summary>
    public Scene? Scene => Root.OwnScene;

    internal Scene? OwnScene { get; set; }

    public bool IsDestroyed { get; private set; }
    public bool IsLive => World is not null && !IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public GameObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.GameObject;
        }
    }

    public GameObject? Parent => Transform.Parent?.GameObject;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.GameObject is not null) throw new InvalidOperationException("behaviour is already attached");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        World?.OnBehaviourAdded(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public T GetRequiredBehaviour<T>() where T : class =>
        GetBehaviour<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>This object's behaviour of type T, else the nearest one among its descendants.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own is not null) return own;
        foreach (var c in Transform.Children)
        {
            var found = c.GameObject.GetBehaviourInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetBehavioursInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var b in _behaviours)
            if (b is T t && !b.IsDestroyed) results.Add(t);
        // By index: a foreach over the read-only list would box its enumerator at every object.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.GetBehavioursInChildren(results, includeInactive);
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetBehaviour<T>();
            if (b is not null) return b;
        }
        return null;
    }

    /// <summary>Shows or hides the object; activation and deactivation hooks run down the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = active;
        var now = ActiveInHierarchy;
        if (was != now) World?.OnActivationChanged(this, now);
    }

    /// <summary>Finds a descendant by name, depth first, active or not.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var c in Transform.Children)
        {
            if (c.GameObject.Name == name) return c.GameObject;
            var deeper = c.GameObject.FindChild(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public GameObject AddChild(string name, bool active = true)
    {
        var child = new GameObject(name, active);
        child.Transform.SetParent(Transform);
        return child;
    }

    internal void AttachToWorld(World world) => World = world;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent is null) return;
        if (OwnScene is not null)
        {
            OwnScene.RemoveRoot(this);
            OwnScene = null;
        }
        if (parent.World is not null && World is null && !IsDestroyed)
            parent.World.SpawnSubtree(this);
    }

    internal void RemoveBehaviour(Behaviour b) => _behaviours.Remove(b);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
