using System.Numerics;
using Busway.Engine.Scenes;
using Busway.Engine.Templates;

namespace Busway.Engine.Core;

public sealed partial class World
{
    /// <summary>Brings a built scene to life: all creation hooks, then all activation hooks.</summary>
    internal void SpawnScene(Scene scene)
    {
        scene.World = this;
        var start = _behaviours.Count;
        foreach (var root in scene.RootObjects.ToArray()) Register(root);
        RunCreationAndActivation(start);
    }

    /// <summary>Brings a detached hierarchy to life inside the call (a template or a late child).</summary>
    internal void SpawnSubtree(GameObject root)
    {
        var start = _behaviours.Count;
        Register(root);
        RunCreationAndActivation(start);
    }

    private void Register(GameObject obj)
    {
        if (obj.World is not null || obj.IsDestroyed) return;
        obj.AttachToWorld(this);
        _objects.Add(obj);
        foreach (var b in obj.Behaviours) RegisterBehaviour(b);
        foreach (var c in obj.Transform.Children.ToArray()) Register(c.GameObject);
    }

    private void RegisterBehaviour(Behaviour b)
    {
        _behaviours.Add(b);
        BehavioursChanged++;
        _startPending.Add(b);
        if (b.Hooks.Has(HookKind.Frame)) _frame.Add(b);
        if (b.Hooks.Has(HookKind.LateFrame)) _lateFrame.Add(b);
        if (b.Hooks.Has(HookKind.PhysicsStep)) _physicsStep.Add(b);
        if (b.Hooks.Has(HookKind.Overlay)) _overlay.Add(b);
    }

    private void RunCreationAndActivation(int firstBehaviour)
    {
        var end = _behaviours.Count;
        for (var i = firstBehaviour; i < end; i++)
        {
            var b = _behaviours[i];
            if (b.Created || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            b.Created = true;
            Guard(b, HookKind.None, static x => x.InvokeCreate());
        }
        for (var i = firstBehaviour; i < end; i++)
        {
            var b = _behaviours[i];
            if (b.Created && b.IsActiveAndEnabled && !b.ActivationDelivered) RunActivate(b);
        }
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        RegisterBehaviour(b);
        if (!b.GameObject.ActiveInHierarchy) return;
        b.Created = true;
        Guard(b, HookKind.None, static x => x.InvokeCreate());
        if (b.IsActiveAndEnabled && !b.ActivationDelivered) RunActivate(b);
    }

    internal void RunActivate(Behaviour b)
    {
        b.ActivationDelivered = true;
        Guard(b, HookKind.None, static x => x.InvokeActivate());
    }

    internal void RunDeactivate(Behaviour b)
    {
        if (!b.ActivationDelivered) return;
        b.ActivationDelivered = false;
        Sequences.StopAll(b);
        Guard(b, HookKind.None, static x => x.InvokeDeactivate());
    }

    /// <summary>Runs the hooks of every object whose active-in-hierarchy state just changed.</summary>
    // Lists for the behaviours an activation turns on, kept for the next one: a hint showing its
    // panel allocates nothing. A hook may switch on another object while a list is in use, so
    // each activation takes its own from the pool.
    private readonly Stack<List<Behaviour>> _activationLists = new();

    internal void OnActivationChanged(GameObject obj, bool nowActive)
    {
        if (nowActive)
        {
            var list = _activationLists.Count > 0 ? _activationLists.Pop() : new List<Behaviour>();
            try
            {
                CollectActivated(obj, list);
                foreach (var b in list)
                {
                    if (b.Created || b.IsDestroyed) continue;
                    b.Created = true;
                    Guard(b, HookKind.None, static x => x.InvokeCreate());
                }
                foreach (var b in list)
                    if (b.Created && b.IsActiveAndEnabled && !b.ActivationDelivered) RunActivate(b);
            }
            finally
            {
                list.Clear();
                _activationLists.Push(list);
            }
        }
        else
        {
            DeactivateSubtree(obj);
        }
    }

    // Index loops: a foreach over the read-only lists would box their enumerators.
    private static void CollectActivated(GameObject obj, List<Behaviour> into)
    {
        into.AddRange(obj.Behaviours);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) CollectActivated(children[i].GameObject, into);
    }

    private void DeactivateSubtree(GameObject obj)
    {
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++) RunDeactivate(behaviours[i]);
        Sequences.StopAllOf(obj);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf) DeactivateSubtree(children[i].GameObject);
    }

    /// <summary>
    /// Marks an object and its descendants destroyed at once: no hook of theirs runs again, their
    /// sequences end and their deactivation hooks run once. They leave the lists at frame end.
    /// </summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.World is null)
        {
            obj.MarkDestroyed();
            return;
        }
        if (obj.ActiveInHierarchy) DeactivateSubtree(obj);
        MarkDestroyedTree(obj);
        _destroyed.Add(obj);
        if (!_inTick) EndOfFrameRemoval();
    }

    private void MarkDestroyedTree(GameObject obj)
    {
        obj.MarkDestroyed();
        Sequences.StopAllOf(obj);
        var behaviours = obj.Behaviours;
        for (var i = 0; i < behaviours.Count; i++) behaviours[i].IsDestroyed = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkDestroyedTree(children[i].GameObject);
    }

    private void EndOfFrameRemoval()
    {
        // Outside a frame (set-up code, tests) there is no frame end to wait for.
        foreach (var o in _destroyed)
            if (o.Transform.Parent is { } p && !p.GameObject.IsDestroyed) o.Transform.SetParent(null);
        _destroyed.Clear();
        _objects.RemoveAll(static o => o.IsDestroyed);
        if (_behaviours.RemoveAll(static b => b.IsDestroyed) > 0) BehavioursChanged++;
        Scenes.PurgeDestroyed();
    }

    /// <summary>Creates an object from a template inside the call; its creation hooks have run on return.</summary>
    public GameObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var obj = template.Build(this);
        if (position is { } p) obj.Transform.LocalPosition = p;
        if (rotation is { } r) obj.Transform.LocalRotation = r;
        if (parent is not null)
        {
            obj.Transform.SetParent(parent);
            if (!obj.IsLive) SpawnSubtree(obj);
        }
        else
        {
            Scenes.ActiveScene.Add(obj);
            if (!obj.IsLive) SpawnSubtree(obj);
        }
        return obj;
    }

    /// <summary>Creates an object from the stored template of that name, or logs and returns none.</summary>
    public GameObject? Instantiate(string templateName, Vector3? position = null, Quaternion? rotation = null)
    {
        var t = Templates.Find(templateName);
        if (t is null)
        {
            Log.Write($"No stored template named \"{templateName}\"");
            return null;
        }
        return Instantiate(t, position, rotation);
    }

    /// <summary>Creates an empty live object in the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name);
        if (parent is not null) obj.Transform.SetParent(parent);
        else Scenes.ActiveScene.Add(obj);
        if (!obj.IsLive) SpawnSubtree(obj);
        return obj;
    }

    public void KeepAcrossLoads(GameObject obj) => Scenes.KeepAcrossLoads(obj);
}
