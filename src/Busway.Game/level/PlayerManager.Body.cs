using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Physics;

namespace Busway.Game.Level;

// Holding and releasing the bus's rigid body.
public sealed partial class PlayerManager
{
    private Rigidbody? _body;

    /// <summary>The bus's rigid body; held (kinematic) through the countdown and after the end.</summary>
    public Rigidbody? Body => _body ??= GameObject.GetBehaviour<Rigidbody>();

    private void SetHeld(bool held)
    {
        if (Body is { } body && body.IsAlive()) body.IsKinematic = held;
    }

    private void StopMotion()
    {
        if (Body is not { } body || !body.IsAlive()) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
