using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Scenes;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

/// <summary>
/// A bus on flat ground in a headless world, stepped directly on a physics space: enough to
/// measure how it drives without any scenery.
/// </summary>
public sealed class DriveRig : IDisposable
{
    private sealed class SpaceStepper : IPhysicsWorld
    {
        public readonly PhysicsSpace Space = new();
        public readonly List<(GameObject obj, PhysicsBody body)> Synced = new();

        public void Step(float deltaTime)
        {
            Space.Step(deltaTime);
            foreach (var (obj, body) in Synced)
                obj.Transform.SetPositionAndRotation(body.Position, body.Rotation);
        }
    }

    private readonly SpaceStepper _physics = new();

    public DriveRig(VehicleTuning? tuning = null, float groundLength = 6000f)
    {
        Host = new GameHost(new BuildList(new[] { new SceneDefinition("Rig", (_, _) => { }) })).Boot();
        Host.World.Physics = _physics;
        var ground = Space.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, groundLength * 0.5f - 100f));
        ground.AddBox(new Vector3(groundLength, 1f, groundLength));
        Tuning = tuning ?? new VehicleTuning();
        Bus = AddBus(Tuning, new Vector3(0, 0, 0));
    }

    public GameHost Host { get; }
    public World World => Host.World;
    public PhysicsSpace Space => _physics.Space;
    public VehicleTuning Tuning { get; }
    public VehicleController Bus { get; }
    public PhysicsBody BusBody => ((PhysicsVehicleBody)Bus.Body!).PhysicsBody;

    public VehicleController AddBus(VehicleTuning tuning, Vector3 at)
    {
        var obj = World.CreateObject("Bus");
        var restHeight = tuning.BodySize.Y * 0.5f - tuning.CenterOfMassDrop + tuning.GroundClearance;
        var body = Space.CreateBody(BodyKind.Dynamic, at + Vector3.UnitY * restHeight);
        body.AddBox(tuning.BodySize, Vector3.UnitY * tuning.CenterOfMassDrop);
        body.Mass = 12000f;
        _physics.Synced.Add((obj, body));
        obj.Transform.Position = body.Position;
        var controller = obj.AddBehaviour(new VehicleController { Tuning = tuning, IsPlayer = false, Body = new PhysicsVehicleBody(body) });
        return controller;
    }

    public void Steps(int n)
    {
        // One physics step per frame: frames of exactly 0.02 s.
        Host.FrameDelta = 0.02f;
        Host.RunFrames(n);
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / 0.02f));

    public void Dispose()
    {
        Space.Dispose();
        Host.Dispose();
    }
}
