using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Physics;

namespace Busway.Vehicle;

/// <summary>
/// Gives a bus object its physics: a heavy rigid body with a low centre of mass, one box
/// collider for its body (so each knock costs once), and a vehicle controller driving it.
/// The object's origin is the centre of mass, which sits low in the body box, as the wheels expect.
/// </summary>
public static class BusBody
{
    public const float DefaultMass = 12000f;

    public static VehicleController Attach(GameObject bus, VehicleTuning tuning, bool isPlayer, float mass = DefaultMass)
    {
        var rigidbody = bus.AddBehaviour(new Rigidbody
        {
            Mass = mass,
            KeepAwake = true,
        });
        bus.AddBehaviour(new BoxCollider { Size = tuning.BodySize, Center = new Vector3(0, tuning.CenterOfMassDrop, 0) });
        return bus.AddBehaviour(new VehicleController
        {
            Tuning = tuning,
            IsPlayer = isPlayer,
            Body = new RigidbodyVehicleBody(rigidbody),
        });
    }

    /// <summary>Height of the object's origin above flat ground when the bus stands on its wheels.</summary>
    public static float RestHeight(VehicleTuning tuning) => tuning.BodySize.Y * 0.5f - tuning.CenterOfMassDrop + tuning.GroundClearance;
}
