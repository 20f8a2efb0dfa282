using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Vehicle.Traffic;

namespace Busway.Vehicle;

/// <summary>A bus body or traffic car over a body of the physics space.</summary>
public sealed class PhysicsVehicleBody : IVehicleBody, IKinematicMover
{
    public PhysicsVehicleBody(PhysicsBody body)
    {
        PhysicsBody = body;
        // The wheels and the controller's drag slow the bus; the engine's own damping would cap
        // its speed far below the rated top speed.
        if (body.Kind == BodyKind.Dynamic) body.Damping = (0f, 0.002f);
    }

    public PhysicsBody PhysicsBody { get; }

    public Vector3 Position => PhysicsBody.Position;
    public Quaternion Rotation => PhysicsBody.Rotation;

    public Vector3 Velocity
    {
        get => PhysicsBody.LinearVelocity;
        set => PhysicsBody.LinearVelocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => PhysicsBody.AngularVelocity;
        set => PhysicsBody.AngularVelocity = value;
    }

    public float Mass => PhysicsBody.Mass;
    public Vector3 CenterOfMass => PhysicsBody.Position;
    public bool IsKinematic => PhysicsBody.Kind != BodyKind.Dynamic;

    public Vector3 VelocityAtPoint(Vector3 worldPoint) => PhysicsBody.VelocityAtPoint(worldPoint);
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => PhysicsBody.AddForceAtPosition(force, worldPoint);
    public void AddForce(Vector3 force) => PhysicsBody.AddForce(force);
    public void AddTorque(Vector3 torque) => PhysicsBody.AddTorque(torque);

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out WheelGround hit)
    {
        if (PhysicsBody.IsRemoved || !PhysicsBody.Space.RayCast(origin, direction, maxDistance, out var h, ignore: PhysicsBody, layerMask: LooseObjects.WheelRayMask))
        {
            hit = default;
            return false;
        }
        hit = new WheelGround(h.Point, h.Normal, h.Distance, OwnerObject(h.Owner ?? h.Body.Tag));
        return true;
    }

    public void MoveKinematic(Vector3 position, Quaternion rotation, float dt)
    {
        if (PhysicsBody.IsRemoved) return;
        if (dt <= 0f)
        {
            PhysicsBody.Position = position;
            PhysicsBody.Rotation = rotation;
            PhysicsBody.LinearVelocity = Vector3.Zero;
            PhysicsBody.AngularVelocity = Vector3.Zero;
            return;
        }
        // Carried there by velocity during the step, so it shoves what it meets on the way.
        PhysicsBody.MoveTo(position, rotation, dt);
    }

    private static GameObject? OwnerObject(object? owner) => owner switch
    {
        GameObject g => g,
        Behaviour b => b.GameObject,
        _ => null,
    };
}
