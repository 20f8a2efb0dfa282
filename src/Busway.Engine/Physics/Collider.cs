using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Engine.Physics;

/// <summary>
/// A shape on an object. It belongs to the nearest rigid body on its object or a parent, and is
/// static scenery when there is none. A zone collider only overlaps: things pass through it and
/// the zone-entry hooks of both objects run when something enters. Size and position follow the
/// object's transform (scale included) at the moment the collider joins; changing a property here
/// rebuilds it.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isZone;
    private int _layer;

    /// <summary>Centre of the shape in the object's own (scaled) space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>Overlap only, no push; what other engines call a trigger.</summary>
    public bool IsZone
    {
        get => _isZone;
        set
        {
            if (_isZone == value) return;
            _isZone = value;
            Changed();
        }
    }

    /// <summary>Collision layer 0..31; which layers meet is set on <see cref="JitterPhysicsWorld.Space"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= PhysicsSpace.LayerCount) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            _layer = value;
            if (Shape is { } s) s.Layer = value;
        }
    }

    /// <summary>The rigid body this collider moves with; none for static scenery and while not in the simulation.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>In the simulation now (its object active, the collider enabled).</summary>
    public bool IsInSimulation => Shape is not null;

    internal PhysicsShape? Shape { get; set; }
    internal JitterPhysicsWorld? Physics { get; set; }

    /// <summary>The shape it last had, taken off with it: built again the same, it goes back on instead of a new one.</summary>
    internal PhysicsShape? KeptShape { get; set; }

    protected sealed override void OnActivate() => JitterPhysicsWorld.For(World).Join(this);

    protected sealed override void OnDeactivate() => Physics?.Leave(this);

    /// <summary>Builds the shape on <paramref name="body"/>, whose world frame is <paramref name="frame"/>; none if it cannot go there.</summary>
    internal abstract PhysicsShape? Build(PhysicsBody body, in BodyFrame frame);

    protected void Changed()
    {
        if (Shape is not null) Physics?.Rebuild(this);
    }

    private protected Vector3 WorldScale
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        }
    }

    /// <summary>The collider's centre and turn relative to the body's frame.</summary>
    private protected (Vector3 Offset, Quaternion Rotation) Placement(in BodyFrame frame) =>
        (frame.ToBody(Transform.TransformPoint(_center)), Quaternion.Normalize(Quaternion.Conjugate(frame.Rotation) * Transform.Rotation));

    private protected const float MinExtent = 1e-3f;
}

/// <summary>Where a body sits in the world: its origin (the centre of mass) and turn.</summary>
internal readonly record struct BodyFrame(Vector3 Position, Quaternion Rotation)
{
    public Vector3 ToBody(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }

    internal override PhysicsShape? Build(PhysicsBody body, in BodyFrame frame)
    {
        var (offset, rotation) = Placement(frame);
        var size = Vector3.Max(Vector3.Abs(_size) * WorldScale, new Vector3(MinExtent));
        return body.AddBox(size, offset, rotation, this, IsZone, KeptShape);
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    internal override PhysicsShape? Build(PhysicsBody body, in BodyFrame frame)
    {
        var (offset, _) = Placement(frame);
        var s = WorldScale;
        return body.AddSphere(MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinExtent), offset, this, IsZone, KeptShape);
    }
}

public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    /// <summary>End to end, caps included.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Changed();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            Changed();
        }
    }

    internal override PhysicsShape? Build(PhysicsBody body, in BodyFrame frame)
    {
        var (offset, rotation) = Placement(frame);
        var s = WorldScale;
        var (along, across, turn) = _direction switch
        {
            CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (s.Y, MathF.Max(s.X, s.Z), Quaternion.Identity),
        };
        var radius = MathF.Max(MathF.Abs(_radius) * across, MinExtent);
        return body.AddCapsule(radius, MathF.Abs(_height) * along, offset, rotation * turn, this, IsZone, KeptShape);
    }
}

/// <summary>
/// A triangle mesh for static scenery: the ground, the road, walls. Under a kinematic rigid body
/// it moves with it; under a dynamic one it is left out (with a line in the log).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Assets.MeshData? _mesh;

    public Assets.MeshData? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Changed();
        }
    }

    internal override PhysicsShape? Build(PhysicsBody body, in BodyFrame frame)
    {
        if (_mesh is null || _mesh.TriangleCount == 0) return null;
        if (body.Kind == BodyKind.Dynamic)
        {
            Log.Write($"MeshCollider on '{GameObject.Name}' is under a dynamic rigid body; meshes only go on scenery, so it is left out");
            return null;
        }
        var world = Transform.LocalToWorld;
        var verts = new Vector3[_mesh.Positions.Length];
        for (var i = 0; i < verts.Length; i++)
            verts[i] = frame.ToBody(Vector3.Transform(_mesh.Positions[i] + Center, world));
        try
        {
            return body.AddMesh(verts, _mesh.Indices, this, IsZone);
        }
        catch (ArgumentException)
        {
            Log.Write($"MeshCollider on '{GameObject.Name}': mesh '{_mesh.Name}' has no usable triangle");
            return null;
        }
    }
}
