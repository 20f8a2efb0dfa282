using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider? Collider)
{
    public GameObject? GameObject => Collider?.GameObject;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>
/// The physics of a <see cref="World"/>: rigid bodies and colliders of the active objects in one
/// <see cref="PhysicsSpace"/>. Each fixed step it takes the moves the game made to transforms,
/// steps the space, writes the bodies' poses back to their transforms, then runs the contact and
/// zone-entry hooks of both objects of everything that began touching. Main thread only.
/// </summary>
public sealed partial class JitterPhysicsWorld : IPhysicsWorld, IDisposable
{
    private readonly World _world;
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<StaticScenery> _statics = new();
    private readonly Dictionary<GameObject, StaticScenery> _staticByObject = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Collider> _leaving = new(8);

    public JitterPhysicsWorld(World world)
    {
        _world = world;
    }

    /// <summary>The space underneath: layers, gravity, and bodies for tools that work below components.</summary>
    public PhysicsSpace Space { get; } = new();

    /// <summary>The world's physics, created the first time a rigid body or collider needs it.</summary>
    public static JitterPhysicsWorld For(World world)
    {
        switch (world.Physics)
        {
            case JitterPhysicsWorld j:
                return j;
            case null:
                var created = new JitterPhysicsWorld(world);
                world.Physics = created;
                return created;
            default:
                throw new InvalidOperationException($"the world already runs another physics ({world.Physics.GetType().Name})");
        }
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, leaving out the
    /// colliders of <paramref name="ignore"/> (a bus casting its wheel rays), zones unless asked,
    /// and layers outside <paramref name="layerMask"/>.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        Rigidbody? ignore = null, bool includeZones = false, uint layerMask = PhysicsSpace.AllLayers)
    {
        if (!Space.RayCast(origin, direction, maxDistance, out var h, ignore?.Body, includeZones, layerMask))
        {
            hit = default;
            return false;
        }
        hit = new RaycastHit(h.Point, h.Normal, h.Distance, h.Owner as Collider);
        return true;
    }

    private readonly List<Rigidbody> _asleepOnNextStep = new();

    public void Step(float deltaTime)
    {
        if (_asleepOnNextStep.Count > 0)
        {
            foreach (var rb in _asleepOnNextStep) rb.Body?.Sleep();
            _asleepOnNextStep.Clear();
        }
        TakeGameMoves(deltaTime);
        Space.Step(deltaTime);
        WriteBack();
        Dispatch();
    }

    public void Dispose() => Space.Dispose();

    // ---- bodies follow the game ----

    private void TakeGameMoves(float dt)
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            DropStaleColliders(rb);
            var t = rb.Transform;
            // Nothing along its chain changed since the pose was written: it still holds it. (A
            // child's world pose goes through its parents' matrices; a top-level one is read plainly.)
            if (t.Parent is not null && rb.WrittenFrom == body && !rb.WrittenWatch.ChangedAtAll())
            {
                rb.Unmoved = true;
                continue;
            }
            var pos = t.Position;
            var rot = t.Rotation;
            rb.Unmoved = SameBits(pos, rb.WrittenPosition) && SameBits(rot, rb.WrittenRotation);
            if (pos == rb.WrittenPosition && rot == rb.WrittenRotation) continue;
            var frame = rb.Frame(pos, rot);
            if (body.Kind == BodyKind.Kinematic)
            {
                // Carried there by velocity so it pushes what is in the way instead of jumping into it.
                body.MoveTo(frame.Position, frame.Rotation, dt);
                rb.Following = true;
            }
            else
            {
                body.Position = frame.Position;
                body.Rotation = frame.Rotation;
            }
        }
        for (var i = 0; i < _statics.Count; i++)
        {
            var s = _statics[i];
            if (!s.Watch.Changed()) continue;
            var t = s.Object.Transform;
            s.Body.Position = t.Position;
            s.Body.Rotation = t.Rotation;
            var scale = t.LossyScale;
            if (scale != s.Scale)
            {
                s.Scale = scale;
                RebuildShapes(s.Body, s.Colliders, new BodyFrame(t.Position, t.Rotation));
            }
            s.Watch.Capture(t);
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            var body = rb.Body!;
            var rot = body.Rotation;
            var at = body.Position;
            var t = rb.Transform;
            // Still where it was written from, and the transform untouched: writing again gives the same.
            if (rb.Unmoved && !rb.Following && SameBits(at, rb.WrittenFromPosition) && SameBits(rot, rb.WrittenFromRotation)) continue;
            t.SetPositionAndRotation(at - Vector3.Transform(rb.CenterOfMass, rot), rot);
            rb.WrittenPosition = t.Position;
            rb.WrittenRotation = t.Rotation;
            (rb.WrittenFrom, rb.WrittenFromPosition, rb.WrittenFromRotation) = (body, at, rot);
            rb.WrittenWatch.Capture(t);
            if (rb.Following)
            {
                rb.Following = false;
                var (linear, angular) = rb.KinematicVelocity;
                body.LinearVelocity = linear;
                body.AngularVelocity = angular;
            }
        }
    }

    internal static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    internal static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// A collider taken along by its rigid body before its own activation hook ran can be switched
    /// off before that hook ever comes; it leaves here.
    /// </summary>
    private void DropStaleColliders(Rigidbody rb)
    {
        for (var i = rb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.Colliders[i];
            if (!c.IsActiveAndEnabled) Leave(c);
        }
    }

    // ---- reports ----

    private void Dispatch()
    {
        var contacts = Space.Contacts;
        for (var i = 0; i < contacts.Count; i++)
        {
            var e = contacts[i];
            if (e.A.Owner is not Collider a || e.B.Owner is not Collider b) continue;
            var objA = BodyObject(a);
            var objB = BodyObject(b);
            SendContact(objA, a.GameObject, new Contact(objB, e.Point, -e.Normal, e.RelativeSpeed));
            SendContact(objB, b.GameObject, new Contact(objA, e.Point, e.Normal, e.RelativeSpeed));
        }
        var zones = Space.ZoneEntries;
        for (var i = 0; i < zones.Count; i++)
        {
            var e = zones[i];
            if (e.Zone.Owner is not Collider zone || e.Other.Owner is not Collider other) continue;
            SendZone(other.GameObject, BodyObject(other), zone.GameObject);
            SendZone(zone.GameObject, BodyObject(zone), other.GameObject);
        }
    }

    private static GameObject BodyObject(Collider c) => c.AttachedRigidbody?.GameObject ?? c.GameObject;

    private void SendContact(GameObject bodyObject, GameObject colliderObject, in Contact contact)
    {
        _world.DispatchContact(bodyObject, contact);
        if (colliderObject != bodyObject) _world.DispatchContact(colliderObject, contact);
    }

    private void SendZone(GameObject colliderObject, GameObject bodyObject, GameObject other)
    {
        _world.DispatchZoneEntry(colliderObject, other);
        if (bodyObject != colliderObject) _world.DispatchZoneEntry(bodyObject, other);
    }
}
