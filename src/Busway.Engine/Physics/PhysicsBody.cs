using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busway.Engine.Physics;

public enum BodyKind
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moves only at the velocity it is given; pushes dynamic bodies, is never pushed, ignores forces.</summary>
    Kinematic,

    /// <summary>Does not move; meshes (ground, road) live on static bodies.</summary>
    Static,
}

/// <summary>
/// A rigid body in a <see cref="PhysicsSpace"/>. Its position is its centre of mass; its shapes sit
/// at offsets from it. Forces added between steps act during the next step.
/// </summary>
public sealed class PhysicsBody
{
    private readonly List<PhysicsShape> _shapes = new();
    private BodyKind _kind;
    private float _mass = 1f;
    private bool _keepAwake = true;
    private Vector3 _force;
    private Vector3 _torque;
    private bool _hasForces;
    private (Vector3 Position, Quaternion Rotation, Vector3 Linear, Vector3 Angular) _final;

    internal PhysicsBody(PhysicsSpace space, RigidBody rigid, BodyKind kind, int seq)
    {
        Space = space;
        Rigid = rigid;
        Seq = seq;
        rigid.Tag = this;
        _kind = kind;
        rigid.MotionType = ToMotion(kind);
        ApplyKeepAwake();
    }

    public PhysicsSpace Space { get; }
    internal RigidBody Rigid { get; }
    internal int Seq { get; private set; }

    /// <summary>
    /// A kept body taken out again: it starts over as the constructor leaves a new one (Jitter's
    /// body was put back to a new one's settings by the space).
    /// </summary>
    internal void StartOver(BodyKind kind, int seq)
    {
        Seq = seq;
        Tag = null;
        IsRemoved = false;
        _final = default;
        _mass = 1f;
        _keepAwake = true;
        ClearForces();
        (Resting, RestSlack, RestFrom, RestEpoch, RestSlept) = (false, 0f, Vector3.Zero, -1, false);
        (WatchedInStep, WatchedAt) = (-1, Vector3.Zero);
        _shapeChanges++;
        Rigid.Tag = this;
        _kind = kind;
        Rigid.MotionType = ToMotion(kind);
        ApplyKeepAwake();
    }

    /// <summary>Whoever this body stands for (the engine's rigid-body component, or the object of static colliders).</summary>
    public object? Tag { get; set; }

    public IReadOnlyList<PhysicsShape> Shapes => _shapes;
    internal List<PhysicsShape> ShapeList => _shapes;
    public bool IsRemoved { get; internal set; }

    /// <summary>Whether its shapes rest out of the broad phase's watch (a kinematic body far from anything it could meet).</summary>
    internal bool Resting { get; set; }

    // While resting: how far it stood clear of everything, measured where, against which places of
    // the others, and whether Jitter has laid it to sleep since (waking, Jitter watches it again).
    internal float RestSlack { get; set; }
    internal Vector3 RestFrom { get; set; }
    internal int RestEpoch { get; set; } = -1;
    internal bool RestSlept { get; set; }

    /// <summary>The step in which the resting bodies last kept clear of it (-1 before any), and where it stood then.</summary>
    internal long WatchedInStep { get; set; } = -1;
    internal Vector3 WatchedAt { get; set; }

    private int _shapeChanges;
    private int _reachAt = -1;
    private float _reach;

    /// <summary>How far its shapes reach from its position, however it is turned (metres).</summary>
    internal float Reach
    {
        get
        {
            if (_reachAt == _shapeChanges) return _reach;
            var reach = 0f;
            foreach (var s in _shapes)
            foreach (var p in s.Parts)
            {
                p.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                var x = MathF.Max(MathF.Abs(box.Min.X), MathF.Abs(box.Max.X));
                var y = MathF.Max(MathF.Abs(box.Min.Y), MathF.Abs(box.Max.Y));
                var z = MathF.Max(MathF.Abs(box.Min.Z), MathF.Abs(box.Max.Z));
                reach = MathF.Max(reach, MathF.Sqrt(x * x + y * y + z * z));
            }
            _reachAt = _shapeChanges;
            return _reach = reach;
        }
    }

    private int _zoneAt = -1;
    private bool _holdsZone;

    /// <summary>Whether one of its shapes is a zone.</summary>
    internal bool HoldsZone
    {
        get
        {
            if (_zoneAt == _shapeChanges) return _holdsZone;
            _holdsZone = false;
            foreach (var s in _shapes) _holdsZone |= s.IsZone;
            _zoneAt = _shapeChanges;
            return _holdsZone;
        }
    }

    /// <summary>
    /// Can change at any time. Becoming kinematic holds the body where it is (velocities zero,
    /// pending forces dropped); give it a velocity to move it. A body with a mesh cannot become dynamic.
    /// </summary>
    public BodyKind Kind
    {
        get => _kind;
        set
        {
            ThrowIfRemoved();
            if (_kind == value) return;
            if (value == BodyKind.Dynamic && HasMesh)
                throw new InvalidOperationException("a body with a triangle mesh cannot be dynamic");
            _kind = value;
            // A static body must not keep the never-sleep setting: Jitter would simulate it every step.
            if (value == BodyKind.Static) Rigid.DeactivationTime = TimeSpan.FromSeconds(1);
            Rigid.MotionType = ToMotion(value);
            ClearForces();
            if (value == BodyKind.Kinematic)
            {
                Rigid.Velocity = JVector.Zero;
                Rigid.AngularVelocity = JVector.Zero;
            }
            if (value == BodyKind.Dynamic) UpdateMass();
            if (value != BodyKind.Static)
            {
                ApplyKeepAwake();
                Rigid.SetActivationState(true);
            }
        }
    }

    public bool IsKinematic
    {
        get => _kind == BodyKind.Kinematic;
        set => Kind = value ? BodyKind.Kinematic : BodyKind.Dynamic;
    }

    /// <summary>Moving a body this way is a teleport: it forgets its contacts. Move kinematic bodies with <see cref="MoveTo"/>.</summary>
    public Vector3 Position
    {
        get => IsRemoved ? _final.Position : Rigid.Position.ToN();
        set
        {
            ThrowIfRemoved();
            Rigid.Position = value.ToJ();
        }
    }

    public Quaternion Rotation
    {
        get => IsRemoved ? _final.Rotation : Rigid.Orientation.ToN();
        set
        {
            ThrowIfRemoved();
            Rigid.Orientation = JitterMath.NormalizedOrIdentity(value).ToJ();
        }
    }

    /// <summary>Metres per second; always zero for a static body.</summary>
    public Vector3 LinearVelocity
    {
        get => IsRemoved ? _final.Linear : Rigid.Velocity.ToN();
        set
        {
            ThrowIfRemoved();
            if (_kind != BodyKind.Static) Rigid.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about world axes; always zero for a static body.</summary>
    public Vector3 AngularVelocity
    {
        get => IsRemoved ? _final.Angular : Rigid.AngularVelocity.ToN();
        set
        {
            ThrowIfRemoved();
            if (_kind != BodyKind.Static) Rigid.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Kilograms; the inertia follows the solid (non-zone) shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            UpdateMass();
        }
    }

    public bool UseGravity
    {
        get => Rigid.AffectedByGravity;
        set => Rigid.AffectedByGravity = value;
    }

    /// <summary>Never sleeps (on by default: the bus and the game's few moving bodies stay simulated every step).</summary>
    public bool KeepAwake
    {
        get => _keepAwake;
        set
        {
            _keepAwake = value;
            ApplyKeepAwake();
        }
    }

    public bool IsAwake => !IsRemoved && Rigid.IsActive;

    /// <summary>Puts the body to sleep until something touches it or it is moved.</summary>
    public void Sleep()
    {
        if (!IsRemoved && Kind == BodyKind.Dynamic) Rigid.SetActivationState(false);
    }

    public float Friction
    {
        get => Rigid.Friction;
        set => Rigid.Friction = value;
    }

    public float Restitution
    {
        get => Rigid.Restitution;
        set => Rigid.Restitution = value;
    }

    /// <summary>Fraction of linear and angular velocity lost per step, 0..1.</summary>
    public (float Linear, float Angular) Damping
    {
        get => Rigid.Damping;
        set => Rigid.Damping = value;
    }

    private bool HasMesh
    {
        get
        {
            foreach (var s in _shapes)
                if (s.Kind == ShapeKind.Mesh && !s.IsRemoved) return true;
            return false;
        }
    }

    // ---- shapes ----

    /// <summary>A box of full extents <paramref name="size"/> centred at <paramref name="offset"/> from the body.</summary>
    public PhysicsShape AddBox(Vector3 size, Vector3 offset = default, Quaternion? rotation = null, object? owner = null, bool isZone = false) =>
        AddBox(size, offset, rotation, owner, isZone, kept: null);

    /// <param name="kept">A shape taken off earlier: put back instead of a new one when it has the same measures.</param>
    internal PhysicsShape AddBox(Vector3 size, Vector3 offset, Quaternion? rotation, object? owner, bool isZone, PhysicsShape? kept)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(size), size, "box sides must be positive");
        var geometry = new ShapeGeometry(ShapeKind.Box, size, 0f, isZone);
        if (PlaceAgain(kept, geometry, offset, rotation) is { } back) return PutBack(back, owner);
        return Add(geometry, Place(new BoxShape(size.ToJ()), offset, rotation), owner);
    }

    public PhysicsShape AddSphere(float radius, Vector3 offset = default, object? owner = null, bool isZone = false) =>
        AddSphere(radius, offset, owner, isZone, kept: null);

    internal PhysicsShape AddSphere(float radius, Vector3 offset, object? owner, bool isZone, PhysicsShape? kept)
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive");
        var geometry = new ShapeGeometry(ShapeKind.Sphere, Vector3.Zero, radius, isZone);
        if (PlaceAgain(kept, geometry, offset, null) is { } back) return PutBack(back, owner);
        return Add(geometry, Place(new SphereShape(radius), offset, null), owner);
    }

    /// <summary>A capsule along the local Y axis (turn it with <paramref name="rotation"/>); <paramref name="height"/> includes both caps.</summary>
    public PhysicsShape AddCapsule(float radius, float height, Vector3 offset = default, Quaternion? rotation = null, object? owner = null, bool isZone = false) =>
        AddCapsule(radius, height, offset, rotation, owner, isZone, kept: null);

    internal PhysicsShape AddCapsule(float radius, float height, Vector3 offset, Quaternion? rotation, object? owner, bool isZone, PhysicsShape? kept)
    {
        if (!(radius > 0)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be positive");
        var length = MathF.Max(0f, height - 2f * radius);
        var geometry = new ShapeGeometry(ShapeKind.Capsule, new Vector3(height, 0f, 0f), radius, isZone);
        if (PlaceAgain(kept, geometry, offset, rotation) is { } back) return PutBack(back, owner);
        return Add(geometry, Place(new CapsuleShape(radius, length), offset, rotation), owner);
    }

    /// <summary>
    /// A triangle mesh given in the body's own frame (bake any offset, rotation and scale into the
    /// vertices). Static and kinematic bodies only. Degenerate triangles are skipped.
    /// </summary>
    public PhysicsShape AddMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, object? owner = null, bool isZone = false)
    {
        if (_kind == BodyKind.Dynamic) throw new InvalidOperationException("triangle meshes go on static or kinematic bodies");
        if (indices.Length == 0 || indices.Length % 3 != 0) throw new ArgumentException("indices must be whole triangles", nameof(indices));
        var jv = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) jv[i] = vertices[i].ToJ();
        var mesh = new TriangleMesh(jv, indices, ignoreDegenerated: true);
        var parts = new RigidBodyShape[mesh.Indices.Length];
        for (var i = 0; i < parts.Length; i++) parts[i] = new TriangleShape(mesh, i);
        if (parts.Length == 0) throw new ArgumentException("the mesh has no usable triangle", nameof(indices));
        return Add(new ShapeGeometry(ShapeKind.Mesh, Vector3.Zero, 0f, isZone), parts, owner);
    }

    public void RemoveShape(PhysicsShape shape)
    {
        if (shape.Body != this) throw new ArgumentException("the shape belongs to another body", nameof(shape));
        if (shape.IsRemoved) return;
        shape.IsRemoved = true;
        _shapes.Remove(shape);
        _shapeChanges++;
        if (!IsRemoved)
        {
            foreach (var part in shape.Parts) Rigid.RemoveShape(part, MassInertiaUpdateMode.Preserve);
            UpdateMass();
        }
        Space.OnShapeRemoved(shape);
    }

    private static RigidBodyShape[] Place(RigidBodyShape shape, Vector3 offset, Quaternion? rotation)
    {
        if (!Placed(offset, rotation, out var m)) return new[] { shape };
        return new RigidBodyShape[] { new TransformedShape(shape, offset.ToJ(), m) };
    }

    /// <summary>Whether a shape at this offset and turn is wrapped to be placed there, and the turn it is given.</summary>
    private static bool Placed(Vector3 offset, Quaternion? rotation, out JMatrix m)
    {
        var turned = rotation is { } r && !r.IsIdentity;
        m = turned ? JMatrix.CreateFromQuaternion(JitterMath.NormalizedOrIdentity(rotation!.Value).ToJ()) : JMatrix.Identity;
        return offset != Vector3.Zero || turned;
    }

    /// <summary>The kept shape, moved to the new offset and turn, when it has the measures asked for; none otherwise.</summary>
    private PhysicsShape? PlaceAgain(PhysicsShape? kept, in ShapeGeometry geometry, Vector3 offset, Quaternion? rotation)
    {
        if (kept is null || !Space.KeepsBodies || !kept.CanReturnAs(geometry)) return null;
        kept.PlaceAt(Placed(offset, rotation, out var m), offset.ToJ(), m);
        return kept;
    }

    private PhysicsShape Add(in ShapeGeometry geometry, RigidBodyShape[] parts, object? owner)
    {
        ThrowIfRemoved();
        var shape = Space.RegisterShape(this, geometry, parts, owner);
        // A moving body's shape may come back placed otherwise (see PhysicsShape.PlaceAt).
        if (Space.KeepsBodies && _kind != BodyKind.Static && geometry.Kind != ShapeKind.Mesh) shape.PrepareWrapper();
        _shapes.Add(shape);
        _shapeChanges++;
        Rigid.AddShapes(parts, MassInertiaUpdateMode.Preserve);
        UpdateMass();
        return shape;
    }

    /// <summary>A kept shape back on this body, numbered as a new one would be.</summary>
    private PhysicsShape PutBack(PhysicsShape kept, object? owner)
    {
        ThrowIfRemoved();
        Space.RegisterAgain(kept, this, owner);
        _shapes.Add(kept);
        _shapeChanges++;
        // One by one: handing Jitter the array as a sequence would allocate its enumerator.
        foreach (var part in kept.Parts) Rigid.AddShape(part, MassInertiaUpdateMode.Preserve);
        UpdateMass();
        return kept;
    }

    /// <summary>Inertia from the solid shapes only (zones weigh nothing), scaled so the total is <see cref="Mass"/>.</summary>
    private void UpdateMass()
    {
        if (IsRemoved || _kind != BodyKind.Dynamic) return;
        var inertia = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var s in _shapes)
        {
            if (s.IsZone || s.Kind == ShapeKind.Mesh) continue;
            foreach (var p in s.Parts)
            {
                p.CalculateMassInertia(out var i, out _, out var m);
                inertia += i;
                total += m;
            }
        }
        if (total > 0f) Rigid.SetMassInertia(inertia * (_mass / total), _mass, false);
        else Rigid.SetMassInertia(JSymmetricMatrix.Identity * _mass, _mass, false);
    }

    // ---- forces ----

    /// <summary>Newtons through the centre of mass, during the next step. Ignored unless dynamic.</summary>
    public void AddForce(Vector3 force)
    {
        if (_kind != BodyKind.Dynamic) return;
        _force += force;
        _hasForces = true;
    }

    /// <summary>Newtons at a world point: the force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (_kind != BodyKind.Dynamic) return;
        _force += force;
        _torque += Vector3.Cross(worldPoint - Position, force);
        _hasForces = true;
    }

    /// <summary>Newton-metres about world axes, during the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (_kind != BodyKind.Dynamic) return;
        _torque += torque;
        _hasForces = true;
    }

    /// <summary>An instant change of momentum at a world point (N·s).</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (_kind != BodyKind.Dynamic) return;
        var j = impulse.ToJ();
        var p = worldPoint.ToJ();
        Rigid.ApplyImpulse(j, p, true);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 VelocityAtPoint(Vector3 worldPoint) =>
        LinearVelocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>
    /// Sets the velocities that carry the body to this pose in <paramref name="dt"/> seconds: how a
    /// kinematic body is moved so that it pushes what is in its way instead of jumping through it.
    /// </summary>
    public void MoveTo(Vector3 position, Quaternion rotation, float dt)
    {
        if (_kind == BodyKind.Static || !(dt > 0)) return;
        LinearVelocity = (position - Position) / dt;
        AngularVelocity = JitterMath.AngularVelocityBetween(Rotation, JitterMath.NormalizedOrIdentity(rotation), dt);
    }

    /// <summary>Turns the forces gathered since the last step into velocity, just before the step.</summary>
    internal void ApplyForces(float dt)
    {
        if (!_hasForces) return;
        if (_kind == BodyKind.Dynamic)
        {
            if (_force != Vector3.Zero)
            {
                var j = (_force * dt).ToJ();
                Rigid.ApplyImpulse(j, true);
            }
            if (_torque != Vector3.Zero)
            {
                var t = (_torque * dt).ToJ();
                var dw = JVector.Transform(t, Rigid.Data.InverseInertiaWorld);
                Rigid.AngularVelocity += dw;
                Rigid.SetActivationState(true);
            }
        }
        ClearForces();
    }

    /// <summary>Keeps the last state readable once Jitter's body is gone.</summary>
    internal void MarkRemoved()
    {
        _final = (Position, Rotation, LinearVelocity, AngularVelocity);
        IsRemoved = true;
        ClearForces();
    }

    private void ClearForces()
    {
        _force = Vector3.Zero;
        _torque = Vector3.Zero;
        _hasForces = false;
    }

    private void ApplyKeepAwake()
    {
        if (_kind == BodyKind.Static) return;
        Rigid.DeactivationTime = _keepAwake ? TimeSpan.MaxValue : TimeSpan.FromSeconds(1);
        if (_keepAwake) Rigid.SetActivationState(true);
    }

    private void ThrowIfRemoved()
    {
        if (IsRemoved) throw new InvalidOperationException("the body was removed from its space");
    }

    private static MotionType ToMotion(BodyKind kind) => kind switch
    {
        BodyKind.Dynamic => MotionType.Dynamic,
        BodyKind.Kinematic => MotionType.Kinematic,
        _ => MotionType.Static,
    };

    public override string ToString() => $"{_kind} body #{Seq}{(Tag is null ? "" : $" ({Tag})")}";
}
