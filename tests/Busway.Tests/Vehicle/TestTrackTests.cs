/*
 * Runs the autopilot over the test track and checks the outcome, its lane changes, repeatability
 * and the contents of the scene. Two tests go through TestTrackAutoplay and judge its report; the
 * other two boot the scene definition themselves. The scene takes its seed and bus from static
 * settings, so these are set before booting.
 */
using Busway.Content.TestTrack;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

/// <summary>The autopilot on the proving ground, through the same run the `--autoplay TestTrack` command makes.</summary>
public class TestTrackTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    public void Autopilot_DrivesTheTrackEndToEnd_WithoutAContact(int bus, int seed)
    {
        var report = TestTrackAutoplay.Run(bus, seed);
        Assert.Equal("reached", report.Outcome);
        Assert.Equal(0, report.Contacts);
        Assert.InRange(report.Seconds, 60f, 200f);
        // Allows 5 % over the bus's rated top speed, while the lower bound rejects a run that
        // merely crawls to the end.
        Assert.InRange(report.MaxSpeedKmh, 60f, TestTrackScene.StandardBuses[bus].TopSpeedKmh * 1.05f);
    }

    [Fact]
    public void Autopilot_ChangesLaneRoundTheVans_AndComesBack()
    {
        var lanes = new HashSet<int>();
        Autopilot? pilot = null;
        var report = TestTrackAutoplay.Run(TestTrackScene.StandardBuses[1], 5, host =>
        {
            // The run and its driver exist only once the scene is up, so the pilot is fetched in
            // the first callback and kept for the check after the run.
            pilot ??= (Autopilot)host.World.FindBehaviour<TestTrackRun>()!.Bus.Driver!;
            lanes.Add(pilot.Lane);
        });
        Assert.True(report.Reached);
        Assert.Equal(new[] { 0, 1 }, lanes.Order());
        // With lanes 0 and 1 the only ones seen, four changes mean going out and back at least
        // twice.
        Assert.True(pilot!.LaneChanges >= 4, $"{pilot.LaneChanges} lane changes");
    }

    [Fact]
    public void SameSeed_SameDrive_SameFinalState()
    {
        ulong Drive(int seed)
        {
            TestTrackScene.Seed = seed;
            TestTrackScene.Bus = TestTrackScene.StandardBuses[2];
            using var host = new GameHost(new BuildList(new[] { TestTrackScene.Definition }), frameDelta: 0.02f).Boot(TestTrackScene.Name);
            var run = host.World.FindBehaviour<TestTrackRun>()!;
            run.Bus.Driver = new Autopilot(run.Route);
            host.RunSeconds(45f);
            return run.Physics.Space.StateHash();
        }
        var first = Drive(11);
        Assert.Equal(first, Drive(11));
        // A different seed must change the hash; otherwise the equality above could hold for a
        // hash that ignores the drive.
        Assert.NotEqual(first, Drive(12));
    }

    [Fact]
    public void Definition_IsTheSceneNamedTestTrack_WithTheGameTags()
    {
        Assert.Equal("TestTrack", TestTrackScene.Definition.Name);
        TestTrackScene.Seed = 1;
        using var host = new GameHost(new BuildList(new[] { TestTrackScene.Definition })).Boot(TestTrackScene.Name);
        Assert.Equal(TestTrackScene.TrafficEachWay * 2, host.World.FindAllWithTag("Traffic").Count);
        Assert.NotNull(host.World.FindWithTag("Terrain"));
        Assert.Equal(TestTrackScene.Obstacles.Length, host.World.FindAllWithTag("Stage").Count);
        Assert.NotNull(host.World.FindObject(VehicleCamera.ObjectName));
        Assert.NotNull(DrivingControls.Current);
        Assert.Same(host.World.FindBehaviour<TestTrackRun>()!.Bus, VehicleController.ActivePlayer);
    }
}
