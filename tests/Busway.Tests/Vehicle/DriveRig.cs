using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Scenes;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

/// <summary>
/// A bus on flat ground in a headless world, built of the engine's rigid body and colliders as
/// every drive of the game is: enough to measure how it drives without any scenery.
/// </summary>
public sealed class DriveRig : IDisposable
{
    public DriveRig(VehicleTuning? tuning = null, float groundLength = 6000f)
    {
        Host = new GameHost(new BuildList(new[] { new SceneDefinition("Rig", (_, _) => { }) })).Boot();
        var ground = World.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, groundLength * 0.5f - 100f);
        ground.AddBehaviour(new BoxCollider { Size = new Vector3(groundLength, 1f, groundLength) });
        Tuning = tuning ?? new VehicleTuning();
        Bus = AddBus(Tuning, new Vector3(0, 0, 0));
    }

    public GameHost Host { get; }
    public World World => Host.World;
    public VehicleTuning Tuning { get; }
    public VehicleController Bus { get; }
    public Rigidbody BusBody => ((RigidbodyVehicleBody)Bus.Body!).Body;

    public VehicleController AddBus(VehicleTuning tuning, Vector3 at)
    {
        var obj = World.CreateObject("Bus");
        obj.Transform.Position = at + Vector3.UnitY * Busway.Vehicle.BusBody.RestHeight(tuning);
        return Busway.Vehicle.BusBody.Attach(obj, tuning, isPlayer: false);
    }

    public void Steps(int n)
    {
        // One physics step per frame: frames of exactly 0.02 s.
        Host.FrameDelta = 0.02f;
        Host.RunFrames(n);
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / 0.02f));

    public void Dispose() => Host.Dispose();
}
