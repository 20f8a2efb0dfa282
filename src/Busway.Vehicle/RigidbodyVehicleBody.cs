using System.Numerics;
using Busway.Engine.Physics;

namespace Busway.Vehicle;

/// <summary>
/// A bus body over the engine's rigid body component, for buses that live in ordinary scenes
/// (the levels, the tutorial, the showroom): wheel rays go through the scene's physics world and
/// leave out the bus's own colliders.
/// </summary>
public sealed class RigidbodyVehicleBody : IVehicleBody
{
    public RigidbodyVehicleBody(Rigidbody body)
    {
        Body = body;
        // The wheels and the controller's drag slow the bus; the engine's own damping would cap
        // its speed far below the rated top speed.
        body.LinearDamping = 0f;
    }

    public Rigidbody Body { get; }

    public Vector3 Position => Body.WorldCenterOfMass;
    public Quaternion Rotation => Body.Transform.Rotation;

    public Vector3 Velocity
    {
        get => Body.Velocity;
        set => Body.Velocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => Body.AngularVelocity;
        set => Body.AngularVelocity = value;
    }

    public float Mass => Body.Mass;
    public Vector3 CenterOfMass => Body.WorldCenterOfMass;
    public bool IsKinematic => Body.IsKinematic;

    public Vector3 VelocityAtPoint(Vector3 worldPoint) => Body.GetPointVelocity(worldPoint);
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint) => Body.AddForceAtPosition(force, worldPoint);
    public void AddForce(Vector3 force) => Body.AddForce(force);
    public void AddTorque(Vector3 torque) => Body.AddTorque(torque);

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out WheelGround hit)
    {
        var physics = Body.PhysicsWorld;
        if (physics is null || !physics.RayCast(origin, direction, maxDistance, out var h, ignore: Body, layerMask: LooseObjects.WheelRayMask))
        {
            hit = default;
            return false;
        }
        hit = new WheelGround(h.Point, h.Normal, h.Distance, h.GameObject);
        return true;
    }
}
