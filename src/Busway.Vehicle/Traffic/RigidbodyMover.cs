using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Physics;

namespace Busway.Vehicle.Traffic;

/// <summary>
/// Moves a traffic car whose object carries a kinematic <see cref="Rigidbody"/>: the pose goes to
/// the transform, and the physics carries the body there by velocity during the coming step, so
/// what it meets is shoved and both sides hear of the contact.
/// </summary>
public sealed class RigidbodyMover(Rigidbody body) : IKinematicMover
{
    public void MoveKinematic(Vector3 position, Quaternion rotation, float dt)
    {
        if (!body.IsAlive()) return;
        body.Transform.SetPositionAndRotation(position, rotation);
    }
}
