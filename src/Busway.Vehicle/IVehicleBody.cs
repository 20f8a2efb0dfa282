using System.Numerics;
using Busway.Engine.Core;

namespace Busway.Vehicle;

/// <summary>
/// What the wheels need from the physics body of a bus: where it is, how it moves, a way to push
/// it at a point, and a ray cast into the world that ignores the bus itself. Forces act during
/// the next physics step.
/// </summary>
public interface IVehicleBody
{
    Vector3 Position { get; }
    Quaternion Rotation { get; }
    Vector3 Velocity { get; set; }
    Vector3 AngularVelocity { get; set; }
    float Mass { get; }

    /// <summary>Centre of mass in world space.</summary>
    Vector3 CenterOfMass { get; }

    /// <summary>Held in place by the game (countdown, finish): forces do nothing.</summary>
    bool IsKinematic { get; }

    Vector3 VelocityAtPoint(Vector3 worldPoint);
    void AddForceAtPosition(Vector3 force, Vector3 worldPoint);
    void AddForce(Vector3 force);
    void AddTorque(Vector3 torque);

    /// <summary>The nearest solid surface along the ray within <paramref name="maxDistance"/>, the bus's own colliders and zones left out.</summary>
    bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out WheelGround hit);
}

/// <summary>Where a wheel's ray met the ground.</summary>
public readonly record struct WheelGround(Vector3 Point, Vector3 Normal, float Distance, GameObject? Object);
