/*
 * Drives a bus on a small road with a looping clip on a child object, and checks the clip's pitch
 * and playing state as the bus speeds up, time freezes and the engine stops.
 */
using Busway.Engine.Assets;
using Busway.Engine.Audio;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

public class EngineSoundTests
{
    [Fact]
    public void TheEngineNoteRisesWithTheRevsAndStopsWithTheEngineOrThePause()
    {
        EngineSound engine = null!;
        using var host = ComponentRoad.Boot(out var bus, (_, obj) =>
            engine = obj.AddChild("EngineSound").AddBehaviour(new EngineSound { Loop = new AudioClip("idle", new float[4410]) }));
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
        // Time must run again first, or the last check would pass because of the pause and prove
        // nothing about StopEngine.
        host.World.Time.TimeScale = 1;
        bus.StopEngine();
        host.RunFrames(2);
        Assert.False(engine.Source.IsPlaying);
    }
}
