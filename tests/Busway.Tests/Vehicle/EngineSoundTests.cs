using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Engine.Physics;
using Busway.Tests.Support;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

public class EngineSoundTests
{
    [Fact]
    public void TheEngineNoteRisesWithTheRevsAndStopsWithTheEngineOrThePause()
    {
        VehicleController bus = null!;
        EngineSound engine = null!;
        var tuning = VehicleTuning.FromRatings(100, 6, 6, 6);
        using var host = TestScenes.Boot(TestScenes.Scene("Road", (_, s) =>
        {
            var ground = s.Create("Ground");
            ground.Transform.LocalPosition = new Vector3(0, -0.5f, 400);
            ground.AddBehaviour(new BoxCollider { Size = new Vector3(40, 1, 1000) });
            var obj = s.Create("Bus");
            obj.Transform.LocalPosition = new Vector3(0, BusBody.RestHeight(tuning), 0);
            bus = BusBody.Attach(obj, tuning, isPlayer: false);
            engine = obj.AddChild("EngineSound").AddBehaviour(new EngineSound { Loop = new AudioClip("idle", new float[4410]) });
        }));
        host.FrameDelta = 0.02f;
        host.RunFrames(5);
        var idle = engine.Source!.Pitch;
        Assert.True(engine.Source.IsPlaying);

        for (var i = 0; i < 250; i++)
        {
            bus.FuelInput = 1f;
            host.RunFrames(1);
        }
        Assert.True(engine.Source.Pitch > idle + 0.2f, $"pitch {engine.Source.Pitch} at {bus.SpeedKmh:0} km/h, idle {idle}");

        host.World.Time.TimeScale = 0;
        host.RunFrames(2);
        Assert.False(engine.Source.IsPlaying);
        host.World.Time.TimeScale = 1;
        bus.StopEngine();
        host.RunFrames(2);
        Assert.False(engine.Source.IsPlaying);
    }
}
