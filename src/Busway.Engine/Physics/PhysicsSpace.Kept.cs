using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busway.Engine.Physics;

/// <summary>
/// Bodies taken out of the simulation are kept for the next one made: Jitter cannot put a removed
/// body back, and making a new one (with our own body around it) is most of what a traffic car
/// coming back or a zone switched on again would allocate. A kept body stays in Jitter's world
/// as still scenery without a shape, so no contact, zone or ray can find it. Taken out again, it
/// is set back to a new body's settings and takes the numbers a new body would have taken (Jitter
/// orders contact pairs by them), so a run goes exactly as if it were new.
/// </summary>
public sealed partial class PhysicsSpace
{
    /// <summary>Kept bodies at most; beyond, they leave Jitter's world as before.</summary>
    private const int KeptBodyRoom = 128;

    private readonly Stack<PhysicsBody> _keptBodies = new(KeptBodyRoom);

    // A new Jitter body's settings, read from the first one made.
    private bool _newBodyNoted;
    private float _newFriction;
    private float _newRestitution;
    private TimeSpan _newDeactivationTime;
    private (float, float) _newDeactivationThreshold;
    private (float, float) _newDamping;
    private MotionAxes _newAllowedMotion;
    private bool _newCcd;
    private bool _newGyroscopic;
    private bool _newGravity;

    /// <summary>Bodies kept for reuse now (for tests).</summary>
    internal int KeptBodyCount => _keptBodies.Count;

    /// <summary>Whether bodies and shapes taken out are kept for reuse (on by default; tests compare a space that never keeps them).</summary>
    internal bool KeepsBodies { get; set; } = true;

    private void NoteNewBodySettings(RigidBody rigid)
    {
        if (_newBodyNoted) return;
        _newBodyNoted = true;
        _newFriction = rigid.Friction;
        _newRestitution = rigid.Restitution;
        _newDeactivationTime = rigid.DeactivationTime;
        _newDeactivationThreshold = rigid.DeactivationThreshold;
        _newDamping = rigid.Damping;
        _newAllowedMotion = rigid.AllowedMotion;
        _newCcd = rigid.EnableCcd;
        _newGyroscopic = rigid.EnableGyroscopicForces;
        _newGravity = rigid.AffectedByGravity;
    }

    /// <summary>Only a body that nothing holds on to in Jitter (no shape, contact or constraint) is kept.</summary>
    private bool CanKeep(PhysicsBody body)
    {
        var rigid = body.Rigid;
        return KeepsBodies && _newBodyNoted && _keptBodies.Count < KeptBodyRoom && body.ShapeList.Count == 0
            && rigid.Shapes.Count == 0 && rigid.Contacts.Count == 0 && rigid.Constraints.Count == 0 && rigid.Connections.Count == 0;
    }

    private void Keep(PhysicsBody body)
    {
        var rigid = body.Rigid;
        if (rigid.MotionType != MotionType.Static)
        {
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
            rigid.MotionType = MotionType.Static;
        }
        rigid.SetActivationState(false);
        _keptBodies.Push(body);
    }

    /// <summary>A kept Jitter body set back to what <c>CreateRigidBody</c> gives.</summary>
    private void StartOver(RigidBody rigid)
    {
        RigidBodyIdOf(rigid) = World.RequestId();
        rigid.MotionType = MotionType.Dynamic;
        rigid.Friction = _newFriction;
        rigid.Restitution = _newRestitution;
        rigid.DeactivationTime = _newDeactivationTime;
        rigid.DeactivationThreshold = _newDeactivationThreshold;
        rigid.Damping = _newDamping;
        rigid.AllowedMotion = _newAllowedMotion;
        rigid.EnableCcd = _newCcd;
        rigid.EnableGyroscopicForces = _newGyroscopic;
        rigid.AffectedByGravity = _newGravity;
        rigid.Velocity = JVector.Zero;
        rigid.AngularVelocity = JVector.Zero;
        rigid.Force = JVector.Zero;
        rigid.Torque = JVector.Zero;
        rigid.SetMassInertia();
        rigid.SetActivationState(true);
    }

    /// <summary>New numbers for a kept shape's part, in the order building it anew would take them (the wrapped shape first).</summary>
    private static void Renumber(RigidBodyShape part)
    {
        if (part is TransformedShape t) ShapeIdOf(t.OriginalShape) = World.RequestId();
        ShapeIdOf(part) = World.RequestId();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "RigidBodyId")]
    private static extern ref ulong RigidBodyIdOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);
}
