using Busway.Content;
using Busway.Content.Autoplay;
using Busway.Content.Tutorial;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.Tutorial;
using Busway.Vehicle;
using Busway.Vehicle.Traffic;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// A level under way makes no garbage a frame: the HUD's texts, the autopilot, the physics'
/// touch and zone bookkeeping and the traffic all run on what they already hold, and a traffic
/// car leaving the road takes its body out of the physics world without any. The frames where a
/// car comes back are left out: it gets a new physics body (the physics library cannot put the
/// old one back), which still allocates; so does a tutorial step arming its next zone.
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
        var lastTraffic = (Respawns: -1, Parked: 0);
        var parkedBefore = false;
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
            // A car that leaves the road makes nothing (but the first time, when the physics' own
            // lists first shrink); one that comes back still gets a new body.
            var state = TrafficState(traffic);
            var firstPark = state.Parked > lastTraffic.Parked && !parkedBefore;
            parkedBefore |= state.Parked > lastTraffic.Parked;
            var cameBack = state.Respawns != lastTraffic.Respawns;
            lastTraffic = state;
            if (cameBack || firstPark) return;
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

    /// <summary>
    /// The practice drive between its steps: the guide, the zones' order, the pilot's course and
    /// the traffic make nothing a frame. The frames where a step is taken (its hint starts and
    /// the next zone joins the physics) or a car comes back are left out. Measured from a while
    /// after the bus is let go to the finish (the celebration and the menu's load come after).
    /// </summary>
    [Fact]
    public void ThePracticeDriveAllocatesNothingAFrameBetweenItsSteps()
    {
        using var host = new GameHost(GameBuild.CreateBuildList(), null, 1f / 60f);
        var world = host.World;
        var frames = new long[4096];
        var bytes = new long[4096];
        var atStep = new int[4096];
        var found = 0;
        var measured = 0;
        var last = 0L;
        var settleUntil = -1L;
        var steps = 0;
        var lastTraffic = (Respawns: 0, Parked: 0);
        var parkedBefore = false;
        TutorialController? controller = null;
        StepZoneOrder? order = null;
        TutorialDrive? drive = null;
        UncountedDriver? pilot = null;

        var report = TutorialAutoplay.Run(host, _ =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var spent = now - last;
            last = now;
            controller ??= world.FindBehaviour<TutorialController>();
            order ??= world.FindBehaviour<StepZoneOrder>();
            drive ??= world.FindBehaviour<TutorialDrive>();
            if (controller is null || order is null || controller.Finished || drive is not { Bus.Driver: not null }) return;
            // From a while after the bus is let go (its wheels' first casts warm the physics' ray query).
            if (drive.Bus.GameObject.GetBehaviour<Busway.Engine.Physics.Rigidbody>() is not { IsKinematic: false }) return;
            if (settleUntil < 0)
            {
                settleUntil = world.Time.FrameCount + 60;
                drive.Bus.Driver = pilot = new UncountedDriver(drive.Bus.Driver!);
            }
            spent -= pilot!.Bytes;
            pilot.Bytes = 0;
            if (world.Time.FrameCount < settleUntil) return;
            var state = TrafficState(drive.Traffic);
            var firstPark = state.Parked > lastTraffic.Parked && !parkedBefore;
            parkedBefore |= state.Parked > lastTraffic.Parked;
            var changed = order.Taken != steps || state.Respawns != lastTraffic.Respawns || firstPark;
            (steps, lastTraffic) = (order.Taken, state);
            if (changed) return;
            measured++;
            if (spent == 0 || found == frames.Length) return;
            (frames[found], bytes[found], atStep[found]) = (world.Time.FrameCount, spent, order.Taken);
            found++;
        });

        Assert.True(report.Cleared, report.Reason);
        Assert.True(measured > 300, $"only {measured} frames measured");
        Assert.True(steps >= 4, $"only {steps} steps taken while measured");
        var offending = string.Join(", ", Enumerable.Range(0, found).Select(i => $"frame {frames[i]} (step {atStep[i]}): {bytes[i]} B"));
        Assert.True(found == 0, $"{found} of {measured} frames allocated ({offending})");
    }

    /// <summary>
    /// The window merges the still scenery once and merges it all again whenever the set of
    /// still pieces shown changes: something the guide switches off mid-drive (the gate's
    /// barrier) must not be one of them, or its going costs the drive a merge, an upload of every
    /// chunk and a collection.
    /// </summary>
    [Fact]
    public void ThePracticeDrivesStillSceneryStaysTheSameFromStartToFinish()
    {
        using var host = new GameHost(GameBuild.CreateBuildList(), null, 1f / 60f);
        var world = host.World;
        HashSet<MeshRenderer>? atStart = null;
        var changes = new List<string>();
        var report = TutorialAutoplay.Run(host, _ =>
        {
            if (world.FindBehaviour<TutorialDrive>() is not { Bus: not null } || world.FindBehaviour<TutorialController>() is not { Finished: false }) return;
            var shown = new HashSet<MeshRenderer>();
            foreach (var b in world.AllBehaviours)
                if (b is MeshRenderer { IsStatic: true, Visible: true, Mesh: not null } r && r.IsActiveAndEnabled) shown.Add(r);
            atStart ??= shown;
            if (shown.SetEquals(atStart)) return;
            changes.Add($"frame {world.Time.FrameCount}: {string.Join(", ", atStart.Except(shown).Select(r => r.GameObject.Name))} gone, {string.Join(", ", shown.Except(atStart).Select(r => r.GameObject.Name))} came");
            atStart = shown;
        });

        Assert.True(report.Cleared, report.Reason);
        Assert.NotNull(atStart);
        Assert.True(changes.Count == 0, string.Join("; ", changes));
    }

    /// <summary>How many times the cars have come back, and how many are off the road now.</summary>
    private static (int Respawns, int Parked) TrafficState(TrafficSystem? traffic)
    {
        if (traffic is null) return (0, 0);
        var (respawns, parked) = (0, 0);
        var cars = traffic.Cars;
        for (var i = 0; i < cars.Count; i++) (respawns, parked) = (respawns + cars[i].Respawns, parked + (cars[i].Parked ? 1 : 0));
        return (respawns, parked);
    }

    /// <summary>Keeps the test's own driver (the autopilot) out of the game's count.</summary>
    private sealed class UncountedDriver(IVehicleDriver inner) : IVehicleDriver
    {
        public long Bytes;

        public DriveInput Drive(VehicleController vehicle, float dt)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var input = inner.Drive(vehicle, dt);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            return input;
        }
    }
}
