using Busway.Content;
using Busway.Content.Autoplay;
using Busway.Content.Tutorial;
using System.Numerics;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Tests.Support;
using Busway.Game.Hud;
using Busway.Game.Level;
using Busway.Game.Tutorial;
using Busway.Vehicle;

namespace Busway.Tests.Content.Gameplay;

/// <summary>
/// A level under way makes no garbage a frame: the HUD's texts, the autopilot, the physics'
/// touch and zone bookkeeping and the traffic all run on what they already hold, and a traffic
/// car leaving the road and coming back takes a kept physics body and shape out again, the first
/// to leave included.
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
        var settleUntil = -1L;
        GameplaySystem? run = null;
        GuidanceArrow? arrow = null;

        var report = LevelAutoplay.Run(host, level, eachFrame: _ =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            var spent = now - last;
            last = now;
            run ??= world.FindBehaviour<GameplaySystem>();
            if (run is not { raceStarted: true } || run.levelComplete || run.levelFailed) return;
            arrow ??= world.FindBehaviour<GuidanceArrow>();
            // A few frames after the start, and none near the finish (the results come up there).
            if (settleUntil < 0) settleUntil = world.Time.FrameCount + 30;
            if (world.Time.FrameCount < settleUntil || arrow is null || !(arrow.DistanceToFinish > 40f)) return;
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
    /// The practice drive: the guide, the zones' order, the pilot's course and the traffic make
    /// nothing a frame, cars coming back included. The frames where a step is taken are left out:
    /// inside its own step the physics library allocates once at the third (80 B). What a step does
    /// of ours is shown garbage-free apart: its next zone joining the physics
    /// (<see cref="ArmingAStepZoneMakesNothing"/>) and its hint sequence starting (the sequence
    /// tests' records nobody holds). Measured from a while after the bus is let go to the finish
    /// (the celebration and the menu's load come after).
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
            var stepTaken = order.Taken != steps;
            steps = order.Taken;
            if (stepTaken) return;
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
    /// Step zones switched on and off in turn, as the guide's zone order arms each, one with the
    /// bus standing in it: after the first round (the physics' first use of its lists) no switch
    /// and no frame makes a byte.
    /// </summary>
    [Fact]
    public void ArmingAStepZoneMakesNothing()
    {
        var zones = new BoxCollider[4];
        using var host = TestScenes.Boot(TestScenes.Scene("steps", (_, s) =>
        {
            var floor = s.Create("Floor");
            floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.AddBehaviour(new BoxCollider { Size = new Vector3(100, 1, 100) });
            var bus = s.Create("Bus");
            bus.Transform.LocalPosition = new Vector3(0, 1, 0);
            bus.AddBehaviour<Rigidbody>().Mass = 9000f;
            bus.AddBehaviour(new BoxCollider { Size = new Vector3(2.5f, 2, 10) });
            for (var i = 0; i < zones.Length; i++)
            {
                var zone = s.Create($"Sequence{i + 2}");
                zone.Transform.LocalPosition = new Vector3(0, 1, 20 * i);
                zones[i] = zone.AddBehaviour(new BoxCollider { Size = new Vector3(8, 4, 4), IsZone = true });
            }
        }));
        host.RunFrames(30);
        long spent = 0;
        for (var round = 0; round < 3; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var armed in zones)
            {
                foreach (var zone in zones) zone.Enabled = zone == armed;
                host.RunFrames(2);
            }
            if (round > 0) spent += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, spent);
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
