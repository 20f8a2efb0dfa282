using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busway.Engine.Physics;

/// <summary>
/// The game's rigid-body simulation over one Jitter world: bodies and their shapes, fixed steps on
/// the calling thread (so runs repeat bit for bit), zones, contact and zone-entry reports, and ray
/// casts. Everything here runs on the main thread; the reports of a step are read after it.
/// </summary>
public sealed partial class PhysicsSpace : IDisposable
{
    public const float FixedStep = 0.02f;
    public const int LayerCount = 32;
    public const uint AllLayers = uint.MaxValue;
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<ulong, PhysicsShape> _shapeById = new();
    private readonly List<PhysicsShape> _zones = new();
    private readonly uint[] _layerMasks = new uint[LayerCount];
    private readonly Action<Arbiter> _onBeginCollide;
    private int _nextBodySeq;
    private int _nextShapeSeq;
    private bool _stepping;

    public PhysicsSpace() : this(smallPairTable: true)
    {
    }

    /// <param name="smallPairTable">Start the broad phase's pair table small (see <see cref="PairTable"/>); tests compare both.</param>
    internal PhysicsSpace(bool smallPairTable)
    {
        _world = new World
        {
            Gravity = DefaultGravity.ToJ(),
            SubstepCount = 2,
            // Contacts are solved in creation order, not in the order of .NET hash codes, which
            // are seeded anew in every process: a run then ends in the same state in any start
            // of the game, which replays of best runs rely on. Its cost did not show in a level.
            SolveMode = SolveMode.Deterministic,
        };
        _world.NarrowPhaseFilter = new ZoneAndLayerFilter(this, _world.NarrowPhaseFilter);
        _world.DynamicTree.Filter = CanPush;
        if (smallPairTable) PairTable.StartSmall(_world.DynamicTree);
        Array.Fill(_layerMasks, AllLayers);
        _onBeginCollide = OnBeginCollide;
        // Made here, not at the first ray (the bus's first wheel cast).
        _rayFilter = RayAccepts;
    }

    [ThreadStatic] private static bool t_raysWarmed;

    /// <summary>
    /// The physics library's first ray through a tree on a thread makes that thread's search stack
    /// (about 1 KB): a tiny ray at the first step with something in the tree does it, instead of the
    /// bus's first wheel cast. Reading the tree only, it changes nothing.
    /// </summary>
    private void WarmRays()
    {
        if (_world.DynamicTree.Proxies.Count == 0) return;
        t_raysWarmed = true;
        _world.DynamicTree.RayCast(JVector.Zero, JVector.UnitY, 1e-3f, null, null, out _, out _, out _);
    }

    static PhysicsSpace()
    {
        // The first removal from a list of each of these (a run's first traffic car leaving the
        // road, here and inside the physics library) makes the list type's equality comparer; made
        // once here, a drive's frames make none.
        _ = EqualityComparer<PhysicsBody>.Default;
        _ = EqualityComparer<PhysicsShape>.Default;
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<Rigidbody>.Default;
        _ = EqualityComparer<RigidBodyShape>.Default;
    }

    /// <summary>
    /// The broad phase's first cut: only pairs with a dynamic body in them can push or report a
    /// contact, so a traffic car gliding over the road's triangles costs no narrow-phase tests
    /// (zones find their overlaps with queries of their own after each step).
    /// </summary>
    private static bool CanPush(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic);
    }

    ~PhysicsSpace()
    {
        // Jitter keeps its bodies in unmanaged memory; a space nobody disposed still gives it back.
        if (!_world.IsDisposed) _world.Dispose();
    }

    public Vector3 Gravity
    {
        get => _world.Gravity.ToN();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Solver passes per step (2: each 0.02 s step is solved as two of 0.01 s).</summary>
    public int Substeps
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>Bodies in the order they were created (removed ones leave the list).</summary>
    public IReadOnlyList<PhysicsBody> Bodies => _bodies;

    public long StepCount { get; private set; }

    /// <summary>Slots of the broad phase's pair table, which every step walks (for tests and the bench).</summary>
    internal int PairSlots => PairTable.Slots(_world.DynamicTree);

    public bool IsDisposed => _world.IsDisposed;

    public PhysicsBody CreateBody(BodyKind kind, Vector3 position = default, Quaternion? rotation = null)
    {
        ThrowIfUnusable();
        PhysicsBody body;
        RigidBody rigid;
        if (_keptBodies.TryPop(out var kept))
        {
            body = kept;
            rigid = body.Rigid;
            StartOver(rigid);
            body.StartOver(kind, _nextBodySeq++);
        }
        else
        {
            rigid = _world.CreateRigidBody();
            NoteNewBodySettings(rigid);
            body = new PhysicsBody(this, rigid, kind, _nextBodySeq++);
            rigid.BeginCollide += _onBeginCollide;
        }
        rigid.Position = position.ToJ();
        rigid.Orientation = JitterMath.NormalizedOrIdentity(rotation ?? Quaternion.Identity).ToJ();
        // Still scenery sleeps from the start: awake, Jitter would refit the boxes of all its
        // shapes (a level's road is 25,000 triangles) every step until it nodded off by itself.
        if (kind == BodyKind.Static) rigid.SetActivationState(false);
        _bodies.Add(body);
        return body;
    }

    /// <summary>Takes the body and its shapes out of the simulation; it reports nothing more.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        if (body.Space != this) throw new ArgumentException("the body belongs to another space", nameof(body));
        if (body.IsRemoved) return;
        ThrowIfUnusable();
        body.MarkRemoved();
        foreach (var s in body.Shapes)
        {
            s.IsRemoved = true;
            OnShapeRemoved(s);
        }
        body.Rigid.BeginCollide -= _onBeginCollide;
        ForgetResting(body);
        _world.Remove(body.Rigid);
        _bodies.Remove(body);
    }

    /// <summary>
    /// Takes the body out of the simulation like <see cref="RemoveBody"/>, but keeps Jitter's body
    /// for the next <see cref="CreateBody"/> when it holds no shape and touches nothing: a traffic
    /// car leaving the road and coming back, a zone switched off and on, then cost nothing.
    /// </summary>
    internal void Retire(PhysicsBody body)
    {
        if (body.Space != this) throw new ArgumentException("the body belongs to another space", nameof(body));
        if (body.IsRemoved) return;
        ThrowIfUnusable();
        if (!CanKeep(body))
        {
            RemoveBody(body);
            return;
        }
        body.MarkRemoved();
        ForgetResting(body);
        _bodies.Remove(body);
        Keep(body);
    }

    /// <summary>Which layers meet (contacts, zones and ray masks all follow this); every pair meets by default.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if ((uint)a >= LayerCount || (uint)b >= LayerCount) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0..31");
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    /// <summary>
    /// One step of simulated time: forces gathered since the last step act, the world moves, then
    /// <see cref="Contacts"/> and <see cref="ZoneEntries"/> hold what began in this step.
    /// </summary>
    public void Step(float deltaTime = FixedStep)
    {
        ThrowIfUnusable();
        if (!(deltaTime > 0) || !float.IsFinite(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "a step lasts a positive time");
        if (_stepping) throw new InvalidOperationException("Step is not re-entrant");
        _stepping = true;
        try
        {
            _contacts.Clear();
            _zoneEntries.Clear();
            _begunThisStep.Clear();
            for (var i = 0; i < _bodies.Count; i++) _bodies[i].ApplyForces(deltaTime);
            RestFarBodies(deltaTime);
            _world.Step(deltaTime, multiThread: false);
            if (!t_raysWarmed) WarmRays();
            StepCount++;
            FinishContacts();
            UpdateZones();
        }
        finally
        {
            _stepping = false;
        }
    }

    /// <summary>
    /// A fingerprint of every body's kind, pose and velocities, in creation order: two runs fed the
    /// same inputs give the same value.
    /// </summary>
    public ulong StateHash()
    {
        var h = 14695981039346656037UL;
        foreach (var b in _bodies)
        {
            h = Mix(h, (uint)b.Seq);
            h = Mix(h, (uint)b.Kind);
            ref var d = ref b.Rigid.Data;
            h = Mix3(h, d.Position);
            h = Mix3(h, d.Velocity);
            h = Mix3(h, d.AngularVelocity);
            h = Mix(h, BitConverter.SingleToUInt32Bits(d.Orientation.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(d.Orientation.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(d.Orientation.Z));
            h = Mix(h, BitConverter.SingleToUInt32Bits(d.Orientation.W));
        }
        return h;

        static ulong Mix(ulong h, uint v)
        {
            for (var i = 0; i < 4; i++)
            {
                h ^= (v >> (8 * i)) & 0xFF;
                h *= 1099511628211UL;
            }
            return h;
        }

        static ulong Mix3(ulong h, in JVector v) => Mix(Mix(Mix(h, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));
    }

    public void Dispose()
    {
        if (_world.IsDisposed) return;
        foreach (var b in _bodies) b.MarkRemoved();
        _bodies.Clear();
        _keptBodies.Clear();
        _resting.Clear();
        _world.Dispose();
        GC.SuppressFinalize(this);
    }

    internal PhysicsShape RegisterShape(PhysicsBody body, in ShapeGeometry geometry, RigidBodyShape[] parts, object? owner)
    {
        var shape = new PhysicsShape(body, geometry, parts, owner, _nextShapeSeq++);
        foreach (var p in parts) _shapeById[p.ShapeId] = shape;
        if (shape.IsZone) _zones.Add(shape);
        return shape;
    }

    /// <summary>A kept shape going back on a body: it takes the numbers a new one would have taken.</summary>
    internal void RegisterAgain(PhysicsShape shape, PhysicsBody body, object? owner)
    {
        shape.Return(body, owner, _nextShapeSeq++);
        foreach (var p in shape.Parts)
        {
            Renumber(p);
            _shapeById[p.ShapeId] = shape;
        }
        if (shape.IsZone) _zones.Add(shape);
    }

    internal void OnShapeRemoved(PhysicsShape shape)
    {
        foreach (var p in shape.Parts) _shapeById.Remove(p.ShapeId);
        if (shape.IsZone) _zones.Remove(shape);
    }

    internal PhysicsShape? ShapeOf(RigidBodyShape part) =>
        _shapeById.TryGetValue(part.ShapeId, out var s) ? s : null;

    private bool Meet(PhysicsShape a, PhysicsShape b) => (_layerMasks[a.Layer] & (1u << b.Layer)) != 0;

    private void ThrowIfUnusable()
    {
        ObjectDisposedException.ThrowIf(_world.IsDisposed, this);
    }
}
