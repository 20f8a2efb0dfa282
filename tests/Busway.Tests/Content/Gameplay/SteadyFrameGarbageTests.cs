using Busway.Content.Autoplay;
using Busway.Engine.Hosting;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Vehicle.Traffic;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// A level under way makes no garbage a frame: the HUD's texts, the autopilot, the physics'
/// touch and zone bookkeeping and the traffic all run on what they already hold. The frames
/// where a traffic car leaves the road or comes back are left out: its body leaves the physics
/// world and joins it again, which still allocates.
/// </summary>
public sealed class SteadyFrameGarbageTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(15)]
    [InlineData(18)]
    public void ALevelUnderWayAllocatesNothingAFrame(int level)
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), null, LevelAutoplay.FrameDelta);
        var world = host.World;
        var frames = new long[4096];
        var bytes = new long[4096];
        var found = 0;
        var measured = 0;
        var last = 0L;
        var lastTraffic = -1;
        var settleUntil = -1L;
        GameplaySystem? run = null;
        GuidanceArrow? arrow = null;
        TrafficSystem? traffic = null;

        var report = LevelAutoplay.Run(host, level, eachFrame: _ =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var spent = now - last;
            last = now;
            run ??= world.FindBehaviour<GameplaySystem>();
            if (run is not { raceStarted: true } || run.levelComplete || run.levelFailed) return;
            arrow ??= world.FindBehaviour<GuidanceArrow>();
            traffic ??= world.FindBehaviour<TrafficSystem>();
            // A few frames after the start, and none near the finish (the results come up there).
            if (settleUntil < 0) settleUntil = world.Time.FrameCount + 30;
            if (world.Time.FrameCount < settleUntil || arrow is null || !(arrow.DistanceToFinish > 40f)) return;
            var state = TrafficState(traffic);
            var trafficChanged = state != lastTraffic;
            lastTraffic = state;
            if (trafficChanged) return;
            measured++;
            if (spent == 0 || found == frames.Length) return;
            frames[found] = world.Time.FrameCount;
            bytes[found++] = spent;
        });

        Assert.True(report.IsCleared, report.ToJson());
        Assert.True(measured > 300, $"only {measured} frames measured");
        var offending = string.Join(", ", Enumerable.Range(0, found).Select(i => $"frame {frames[i]}: {bytes[i]} B"));
        Assert.True(found == 0, $"level {level}: {found} of {measured} frames allocated ({offending})");
    }

    /// <summary>A number that moves whenever a car leaves the road or comes back.</summary>
    private static int TrafficState(TrafficSystem? traffic)
    {
        if (traffic is null) return 0;
        var state = 0;
        var cars = traffic.Cars;
        for (var i = 0; i < cars.Count; i++) state += cars[i].Respawns * 2 + (cars[i].Parked ? 1 : 0);
        return state;
    }
}
