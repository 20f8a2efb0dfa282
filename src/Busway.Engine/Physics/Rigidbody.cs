using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Engine.Physics;

/// <summary>
/// Makes its object a rigid body: the colliders on it and its children move with it. Dynamic by
/// default (gravity, forces, contacts move it and the transform follows after every step).
/// Kinematic holds it where it is: it moves only at the velocity it is given or where the game
/// puts its transform, is never pushed, and still pushes dynamic bodies and enters zones.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _keepAwake = true;
    private Vector3 _centerOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;

    internal readonly List<Collider> Colliders = new();

    internal PhysicsBody? Body { get; set; }
    internal JitterPhysicsWorld? Physics { get; set; }

    // The pose this component last gave the transform; any other pose there means the game moved it.
    internal Vector3 WrittenPosition { get; set; }
    internal Quaternion WrittenRotation { get; set; }

    /// <summary>True for the step in which a kinematic body is carried to where the game put its transform.</summary>
    internal bool Following { get; set; }

    // The body's pose that was last written to the transform, and a watch of the transform's
    // chain since: a body lying still (asleep, or a car standing) is neither read nor written
    // again while neither side moves. Matching to the bit, so nothing it writes can differ.
    internal PhysicsBody? WrittenFrom { get; set; }
    internal Vector3 WrittenFromPosition { get; set; }
    internal Quaternion WrittenFromRotation { get; set; }
    internal TransformWatch WrittenWatch { get; } = new();

    /// <summary>Whether the transform still holds the pose last written (checked each step before the world moves).</summary>
    internal bool Unmoved { get; set; }

    /// <summary>Kilograms.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            if (Body is { } b) b.Mass = value;
        }
    }

    /// <summary>
    /// Held by the game: becoming kinematic stops the body where it is (velocities zero). A body
    /// with a mesh collider stays kinematic.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            if (!value && HasMeshCollider)
            {
                Log.Write($"Rigidbody on '{GameObject.Name}' carries a mesh collider and stays kinematic");
                return;
            }
            _isKinematic = value;
            if (value)
            {
                _velocity = Vector3.Zero;
                _angularVelocity = Vector3.Zero;
            }
            if (Body is { } b) b.IsKinematic = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b) b.UseGravity = value;
        }
    }

    /// <summary>
    /// Joins the physics asleep, as it was placed: a prop standing at rest (a cone on the road)
    /// stays exactly where it stands until something moves into it, instead of settling by
    /// fractions of a millimetre in an order the physics does not keep from one start to the next.
    /// </summary>
    public bool StartAsleep { get; set; }

    /// <summary>Never put to sleep when resting (the default; the bus must answer its wheels at any moment).</summary>
    public bool KeepAwake
    {
        get => _keepAwake;
        set
        {
            _keepAwake = value;
            if (Body is { } b) b.KeepAwake = value;
        }
    }

    /// <summary>Fraction of the velocity lost every physics step (0.02 s), 0..1; a little by default.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = Math.Clamp(value, 0f, 1f);
            if (Body is { } b) b.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>Fraction of the spin lost every physics step, 0..1.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = Math.Clamp(value, 0f, 1f);
            if (Body is { } b) b.Damping = (_linearDamping, _angularDamping);
        }
    }

    /// <summary>Centre of mass in the object's own space (a bus rides better with it low).</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            Physics?.Rebuild(this);
        }
    }

    public Vector3 WorldCenterOfMass => Body?.Position ?? Frame(Transform.Position, Transform.Rotation).Position;

    /// <summary>Metres per second. On a kinematic body this is the velocity it moves at.</summary>
    public Vector3 Velocity
    {
        get => Body?.LinearVelocity ?? _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b) b.LinearVelocity = value;
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b) b.AngularVelocity = value;
        }
    }

    /// <summary>The colliders moving with this body now.</summary>
    public IReadOnlyList<Collider> AttachedColliders => Colliders;

    /// <summary>The simulation this body is in, while its object is active.</summary>
    public JitterPhysicsWorld? PhysicsWorld => Physics;

    /// <summary>Newtons through the centre of mass during the next physics step; nothing on a kinematic body.</summary>
    public void AddForce(Vector3 force) => Body?.AddForce(force);

    /// <summary>Newtons at a world point (a wheel's contact patch): pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => Body?.AddForceAtPosition(force, worldPoint);

    /// <summary>Newton-metres about world axes during the next physics step.</summary>
    public void AddTorque(Vector3 torque) => Body?.AddTorque(torque);

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Body?.VelocityAtPoint(worldPoint) ?? _velocity + Vector3.Cross(_angularVelocity, worldPoint - WorldCenterOfMass);

    protected override void OnActivate() => JitterPhysicsWorld.For(World).Join(this);

    protected override void OnDeactivate() => Physics?.Leave(this);

    /// <summary>The body's frame for an object pose: the centre of mass carried along with the object.</summary>
    internal BodyFrame Frame(Vector3 position, Quaternion rotation) =>
        new(position + Vector3.Transform(_centerOfMass, rotation), rotation);

    /// <summary>What the body starts from when it joins: the values set while it was out.</summary>
    internal void Configure(PhysicsBody body)
    {
        body.Tag = this;
        body.Mass = _mass;
        body.UseGravity = _useGravity;
        body.KeepAwake = _keepAwake;
        body.Damping = (_linearDamping, _angularDamping);
        body.LinearVelocity = _velocity;
        body.AngularVelocity = _angularVelocity;
    }

    /// <summary>Keeps the last velocities readable after the body has left.</summary>
    internal void Remember(PhysicsBody body)
    {
        _velocity = body.LinearVelocity;
        _angularVelocity = body.AngularVelocity;
    }

    /// <summary>The velocities the game gave a kinematic body, restored after a step that carried it to its transform.</summary>
    internal (Vector3 Linear, Vector3 Angular) KinematicVelocity => (_velocity, _angularVelocity);

    private bool HasMeshCollider
    {
        get
        {
            foreach (var c in Colliders)
                if (c is MeshCollider) return true;
            return false;
        }
    }
}
