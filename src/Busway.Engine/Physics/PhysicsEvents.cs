using System.Numerics;

namespace Busway.Engine.Physics;

/// <summary>
/// Two solid bodies began touching in the last step. Reported once per touch of a pair of bodies,
/// however many of their shapes (or mesh triangles) meet; again only after they have been apart.
/// </summary>
/// <param name="A">A shape of the first body.</param>
/// <param name="B">A shape of the second body.</param>
/// <param name="Point">World point of the first contact.</param>
/// <param name="Normal">Unit normal pointing from A's body towards B's body.</param>
/// <param name="RelativeSpeed">Speed at which the two closed along the normal when they met, m/s (never negative).</param>
public readonly record struct ContactEvent(PhysicsShape A, PhysicsShape B, Vector3 Point, Vector3 Normal, float RelativeSpeed)
{
    public PhysicsBody BodyA => A.Body;
    public PhysicsBody BodyB => B.Body;
}

/// <summary>
/// A body began to overlap a zone in the last step. Once per zone and body, however many of the
/// body's shapes are inside; again only after the body has left. Other is one of its shapes inside.
/// </summary>
public readonly record struct ZoneEvent(PhysicsShape Zone, PhysicsShape Other);

/// <summary>Where a ray met a shape.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, PhysicsShape Shape)
{
    public PhysicsBody Body => Shape.Body;
    public object? Owner => Shape.Owner;
}
