using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Engine.Physics;

public sealed partial class JitterPhysicsWorld
{
    /// <summary>
    /// The static body of the colliders on one object that has no rigid body above it. A record
    /// whose object left is kept for the next one (a zone switched on and off, a step at a time).
    /// </summary>
    private sealed class StaticScenery
    {
        public GameObject Object { get; private set; } = null!;
        public PhysicsBody Body { get; private set; } = null!;
        public List<Collider> Colliders { get; } = new();
        public Vector3 Scale { get; set; }
        public TransformWatch Watch { get; } = new();

        public StaticScenery For(GameObject obj, PhysicsBody body, Vector3 scale)
        {
            (Object, Body, Scale) = (obj, body, scale);
            Colliders.Clear();
            return this;
        }

        public void Retire()
        {
            (Object, Body) = (null!, null!);
            Colliders.Clear();
            Watch.Forget();
        }
    }

    /// <summary>Scenery records given back, at most this many kept.</summary>
    private const int KeptSceneryRecords = 16;

    private readonly Stack<StaticScenery> _retiredScenery = new(KeptSceneryRecords);

    /// <summary>Bodies in the simulation now (rigid bodies and static scenery).</summary>
    public int BodyCount => Space.Bodies.Count;

    internal void Join(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var t = rb.Transform;
        var frame = rb.Frame(t.Position, t.Rotation);
        var body = Space.CreateBody(rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, frame.Position, frame.Rotation);
        rb.Configure(body);
        rb.Body = body;
        rb.Physics = this;
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
        // The body may be a kept one this component had before: nothing has been written from it yet.
        rb.WrittenFrom = null;
        _rigidbodies.Add(rb);
        // Put to sleep before the next step, once its colliders have joined too.
        if (rb.StartAsleep) _asleepOnNextStep.Add(rb);

        // Colliders below that activated first sit in the scenery (or under a body further up) until now.
        _scratch.Clear();
        rb.GameObject.GetBehavioursInChildren(_scratch);
        foreach (var c in _scratch)
        {
            if (!c.IsActiveAndEnabled || NearestRigidbody(c) != rb) continue;
            if (c.Shape is not null) Leave(c);
            AttachTo(rb, c, frame);
        }
        _scratch.Clear();
    }

    internal void Leave(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        // Taken aside in a list kept for it (a traffic car leaves this way each time it is parked);
        // a fresh one should a leave ever come while another is under way.
        var colliders = _leaving.Count == 0 ? _leaving : new List<Collider>();
        colliders.AddRange(rb.Colliders);
        foreach (var c in colliders) Detach(c);
        rb.Colliders.Clear();
        rb.Remember(body);
        Space.Retire(body);
        rb.Body = null;
        rb.Physics = null;
        rb.Following = false;
        _rigidbodies.Remove(rb);
        // Colliders still switched on stay in the world as scenery or under a body further up.
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled) Join(c);
        colliders.Clear();
    }

    internal void Join(Collider c)
    {
        if (c.Shape is not null) return;
        c.Physics = this;
        var rb = NearestRigidbody(c);
        if (rb is not null)
        {
            // A rigid body whose own activation has not come yet takes its colliders along when it does.
            if (rb.Body is not null) AttachTo(rb, c, rb.Frame(rb.Transform.Position, rb.Transform.Rotation));
            return;
        }
        var obj = c.GameObject;
        var t = obj.Transform;
        if (!_staticByObject.TryGetValue(obj, out var scenery))
        {
            var body = Space.CreateBody(BodyKind.Static, t.Position, t.Rotation);
            body.Tag = obj;
            scenery = (_retiredScenery.TryPop(out var kept) ? kept : new StaticScenery()).For(obj, body, t.LossyScale);
            scenery.Watch.Capture(t);
            _staticByObject.Add(obj, scenery);
            _statics.Add(scenery);
        }
        var shape = c.Build(scenery.Body, new BodyFrame(scenery.Body.Position, scenery.Body.Rotation));
        if (shape is null)
        {
            if (scenery.Colliders.Count == 0) RemoveScenery(scenery);
            return;
        }
        shape.Layer = c.Layer;
        c.Shape = shape;
        c.KeptShape = null;
        scenery.Colliders.Add(c);
    }

    internal void Leave(Collider c)
    {
        if (c.Shape is null) return;
        if (c.AttachedRigidbody is { } rb)
        {
            Detach(c);
            rb.Colliders.Remove(c);
            return;
        }
        if (_staticByObject.TryGetValue(c.GameObject, out var scenery) && scenery.Colliders.Remove(c))
        {
            Detach(c);
            if (scenery.Colliders.Count == 0) RemoveScenery(scenery);
            return;
        }
        Detach(c);
    }

    internal void Rebuild(Collider c)
    {
        if (c.Shape is null) return;
        Leave(c);
        if (c.IsActiveAndEnabled) Join(c);
    }

    /// <summary>The centre of mass moved: the body moves under the object and its shapes are placed again.</summary>
    internal void Rebuild(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        var t = rb.Transform;
        var frame = rb.Frame(t.Position, t.Rotation);
        body.Position = frame.Position;
        body.Rotation = frame.Rotation;
        RebuildShapes(body, rb.Colliders, frame);
    }

    private static void RebuildShapes(PhysicsBody body, List<Collider> colliders, in BodyFrame frame)
    {
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.Shape is { } old) body.RemoveShape(old);
            c.Shape = c.Build(body, frame);
            if (c.Shape is null)
            {
                colliders.RemoveAt(i);
                c.AttachedRigidbody = null;
            }
            else c.Shape.Layer = c.Layer;
        }
    }

    private void AttachTo(Rigidbody rb, Collider c, in BodyFrame frame)
    {
        c.Physics = this;
        var shape = c.Build(rb.Body!, frame);
        if (shape is null) return;
        shape.Layer = c.Layer;
        c.Shape = shape;
        c.KeptShape = null;
        c.AttachedRigidbody = rb;
        rb.Colliders.Add(c);
    }

    private static void Detach(Collider c)
    {
        if (c.Shape is { } shape && !shape.IsRemoved) shape.Body.RemoveShape(shape);
        // Kept for its next join: built the same, it goes back on as it is.
        c.KeptShape = c.Shape is { IsRemoved: true, Kind: not ShapeKind.Mesh } taken ? taken : null;
        c.Shape = null;
        c.AttachedRigidbody = null;
    }

    private void RemoveScenery(StaticScenery scenery)
    {
        Space.Retire(scenery.Body);
        _staticByObject.Remove(scenery.Object);
        _statics.Remove(scenery);
        scenery.Retire();
        if (_retiredScenery.Count < KeptSceneryRecords) _retiredScenery.Push(scenery);
    }

    private static Rigidbody? NearestRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetBehaviour<Rigidbody>();
            if (rb is not null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }
}

/// <summary>
/// Notices when an object or any of its parents moved, turned, scaled or changed parent, by
/// comparing their local values: cheap enough to check every piece of scenery every step.
/// </summary>
internal sealed class TransformWatch
{
    private Transform[] _chain = Array.Empty<Transform>();
    private Transform?[] _parents = Array.Empty<Transform?>();
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Quaternion[] _rotations = Array.Empty<Quaternion>();
    private Vector3[] _scales = Array.Empty<Vector3>();
    private uint[] _changes = Array.Empty<uint>();

    public void Capture(Transform t)
    {
        var depth = 0;
        for (var p = t; p is not null; p = p.Parent) depth++;
        if (_chain.Length != depth)
        {
            _chain = new Transform[depth];
            _parents = new Transform?[depth];
            _positions = new Vector3[depth];
            _rotations = new Quaternion[depth];
            _scales = new Vector3[depth];
            _changes = new uint[depth];
        }
        var i = 0;
        for (var p = t; p is not null; p = p.Parent, i++)
        {
            _chain[i] = p;
            _parents[i] = p.Parent;
            _positions[i] = p.LocalPosition;
            _rotations[i] = p.LocalRotation;
            _scales[i] = p.LocalScale;
            _changes[i] = p.Changes;
        }
    }

    /// <summary>Nothing along the chain has been set since the capture (values set again unchanged count as set).</summary>
    private bool Untouched()
    {
        for (var i = 0; i < _chain.Length; i++)
            if (_chain[i] is not { } p || p.Changes != _changes[i]) return false;
        return true;
    }

    /// <summary>Lets go of the objects watched (their arrays are kept for the next capture).</summary>
    public void Forget()
    {
        Array.Clear(_chain);
        Array.Clear(_parents);
    }

    /// <summary><see cref="Changed"/> to the bit: a zero that changed sign counts too.</summary>
    public bool ChangedAtAll()
    {
        if (Untouched()) return false;
        for (var i = 0; i < _chain.Length; i++)
        {
            var p = _chain[i];
            if (p.Parent != _parents[i]
                || !JitterPhysicsWorld.SameBits(p.LocalPosition, _positions[i])
                || !JitterPhysicsWorld.SameBits(p.LocalRotation, _rotations[i])
                || !JitterPhysicsWorld.SameBits(p.LocalScale, _scales[i]))
                return true;
        }
        return false;
    }

    public bool Changed()
    {
        if (Untouched()) return false;
        for (var i = 0; i < _chain.Length; i++)
        {
            var p = _chain[i];
            if (p.Parent != _parents[i] || p.LocalPosition != _positions[i] || p.LocalRotation != _rotations[i] || p.LocalScale != _scales[i])
                return true;
        }
        return false;
    }
}
