using Jitter2.Collision.Shapes;

namespace Busway.Engine.Physics;

public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
}

/// <summary>
/// One collider's geometry on a body: a box, sphere, capsule or triangle mesh at an offset from
/// the body's origin. A zone shape only overlaps (it is reported, never pushed or pushing).
/// </summary>
public sealed class PhysicsShape
{
    private int _layer;

    internal PhysicsShape(PhysicsBody body, ShapeKind kind, RigidBodyShape[] parts, object? owner, bool isZone, int seq)
    {
        Body = body;
        Kind = kind;
        Parts = parts;
        Owner = owner;
        IsZone = isZone;
        Seq = seq;
    }

    public PhysicsBody Body { get; }
    public ShapeKind Kind { get; }

    /// <summary>Whoever this shape stands for (the engine's collider component); reported with every event and hit.</summary>
    public object? Owner { get; set; }

    /// <summary>Overlap only: no contact, no push; entries are reported instead.</summary>
    public bool IsZone { get; }

    /// <summary>Collision layer 0..31; which layers meet is set on the space.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= PhysicsSpace.LayerCount) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            _layer = value;
        }
    }

    public bool IsRemoved { get; internal set; }

    /// <summary>Jitter's shapes behind this one: one for a solid, one per triangle for a mesh.</summary>
    internal RigidBodyShape[] Parts { get; }

    /// <summary>Order of creation within the space; events are sorted by it.</summary>
    internal int Seq { get; }

    public override string ToString() => $"{(IsZone ? "zone " : "")}{Kind} of {Body}";
}
