namespace Busway.Engine.Physics;

/// <summary>
/// The physics simulation as the frame loop drives it. The world calls <see cref="Step"/> once
/// per fixed step, after the physics-step hooks; the simulation reports what began touching in
/// that step through <see cref="Core.World.DispatchContact"/> and <see cref="Core.World.DispatchZoneEntry"/>.
/// </summary>
public interface IPhysicsWorld
{
    void Step(float deltaTime);
}
