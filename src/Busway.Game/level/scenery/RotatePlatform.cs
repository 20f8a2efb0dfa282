using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Time;

namespace Busway.Game.Level;

/// <summary>The showroom turntable: turns about its own up axis, in step with the physics.</summary>
public sealed class RotatePlatform : Behaviour
{
    /// <summary>Degrees per second of game time.</summary>
    public float rotateSpeed;

    protected override void OnPhysicsStep() => Transform.Rotate(Vector3.UnitY, rotateSpeed * GameClock.FixedDeltaTime);
}
