/*
 * Boots a one-scene world with a bus resting on flat ground and hands back both host and bus; the
 * caller owns the host and disposes it.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Scenes;
using Busway.Tests.Support;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

/// <summary>A kilometre of flat ground and one bus on the engine's components, stepped once per physics step.</summary>
internal static class ComponentRoad
{
    public static GameHost Boot(out VehicleController bus, Action<Scene, GameObject>? furnish = null)
    {
        // A lambda cannot capture an out parameter, so the bus goes through this local, which the
        // scene builder fills during Boot.
        VehicleController made = null!;
        var tuning = VehicleTuning.FromRatings(100, 6, 6, 6);
        var host = TestScenes.Boot(TestScenes.Scene("Road", (_, s) =>
        {
            var ground = s.Create("Ground");
            // Half the box's height below zero puts the surface at y = 0; along z it runs from
            // -100 to 900.
            ground.Transform.LocalPosition = new Vector3(0, -0.5f, 400);
            ground.AddBehaviour(new BoxCollider { Size = new Vector3(40, 1, 1000) });
            var obj = s.Create("Bus");
            obj.Transform.LocalPosition = new Vector3(0, BusBody.RestHeight(tuning), 0);
            made = BusBody.Attach(obj, tuning, isPlayer: false);
            furnish?.Invoke(s, obj);
        }));
        host.FrameDelta = 0.02f;
        bus = made;
        return host;
    }
}
