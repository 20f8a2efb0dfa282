using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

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

    internal PhysicsShape(PhysicsBody body, in ShapeGeometry geometry, RigidBodyShape[] parts, object? owner, int seq)
    {
        Body = body;
        Geometry = geometry;
        Parts = parts;
        Owner = owner;
        Seq = seq;
    }

    public PhysicsBody Body { get; private set; }
    public ShapeKind Kind => Geometry.Kind;

    /// <summary>What it was built from: a shape taken off goes back on only where it would be built the same.</summary>
    internal ShapeGeometry Geometry { get; }

    /// <summary>Whoever this shape stands for (the engine's collider component); reported with every event and hit.</summary>
    public object? Owner { get; set; }

    /// <summary>Overlap only: no contact, no push; entries are reported instead.</summary>
    public bool IsZone => Geometry.IsZone;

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
    internal int Seq { get; private set; }

    /// <summary>Whether this shape, taken off its body, can go back on as one built from <paramref name="geometry"/>.</summary>
    internal bool CanReturnAs(in ShapeGeometry geometry) => IsRemoved && Kind != ShapeKind.Mesh && Parts.Length == 1 && Geometry.SameBits(geometry);

    private TransformedShape? _wrapper;

    /// <summary>
    /// The shape moved to a new offset and turn from its body, wrapped or bare as a new one would be
    /// built there. A collider on a turned object may need either from one join to the next, as
    /// rounding leaves its offset and turn exactly zero or not; the wrapper is made once and kept.
    /// </summary>
    internal void PlaceAt(bool placed, in JVector offset, in JMatrix turn)
    {
        var part = Parts[0];
        var core = part is TransformedShape t ? t.OriginalShape : part;
        if (!placed)
        {
            Parts[0] = core;
            return;
        }
        if (part is TransformedShape wrapped) _wrapper = wrapped;
        if (_wrapper is null)
        {
            _wrapper = new TransformedShape(core, offset, turn);
        }
        else
        {
            _wrapper.Transformation = turn;
            _wrapper.Translation = offset;
        }
        Parts[0] = _wrapper;
    }

    /// <summary>
    /// Makes the wrapper of a bare shape now, while the level is built, so that its first return
    /// needing one (a traffic car turned otherwise) makes nothing.
    /// </summary>
    internal void PrepareWrapper()
    {
        if (Parts is [not TransformedShape and var core] && _wrapper is null)
            _wrapper = new TransformedShape(core, JVector.Zero, JMatrix.Identity);
    }

    /// <summary>Back in the simulation on <paramref name="body"/>, numbered as a new shape would be.</summary>
    internal void Return(PhysicsBody body, object? owner, int seq)
    {
        (Body, Owner, Seq) = (body, owner, seq);
        _layer = 0;
        IsRemoved = false;
    }

    public override string ToString() => $"{(IsZone ? "zone " : "")}{Kind} of {Body}";
}

/// <summary>
/// A shape's kind and measures as it was asked for (a capsule's height is in <see cref="Size"/>.X);
/// where it sits on its body is not part of it.
/// </summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vector3 Size, float Radius, bool IsZone)
{
    /// <summary>Equal to the bit, so a shape put back is exactly the one that would be built.</summary>
    public bool SameBits(in ShapeGeometry o) =>
        Kind == o.Kind && IsZone == o.IsZone && JitterPhysicsWorld.SameBits(Size, o.Size)
        && BitConverter.SingleToInt32Bits(Radius) == BitConverter.SingleToInt32Bits(o.Radius);
}

