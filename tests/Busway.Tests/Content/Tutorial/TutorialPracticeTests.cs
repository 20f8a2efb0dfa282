/*
 * Drives the tutorial's practice part by placing the bus directly on its route instead of steering
 * it there. Driving boots the scene, clicks through the menu and waits out the intro; Put then
 * stands the bus at a step zone, and the tests run the host on and read the hint, the zones left
 * and the boundary's state. They cover the bus's set-up, the order of the steps, the return from
 * the fields and the keys shown beside hints.
 */
using System.Numerics;
using Busway.Content.Gameplay;
using Busway.Content.Procedural;
using Busway.Content.Tutorial;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Widgets;
using Busway.Game.Tutorial;

namespace Busway.Tests.Content.Tutorial;

/// <summary>The practice drive keeps to its roads and to its order, and shows the keys beside its hints.</summary>
public class TutorialPracticeTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. The extra 0.1 s takes it just past
    /// the intro, so the tests start with the drive under way.
    /// </summary>
    private static GameHost Driving()
    {
        var host = TutorialSceneTests.Boot();
        foreach (var press in TutorialAutoplay.MenuPresses) host.Click(press);
        host.RunSeconds(TutorialManager.DriveIntroGameSeconds + 0.1f);
        return host;
    }

    private static TutorialDrive Drive(GameHost host) => host.World.FindBehaviour<TutorialDrive>()!;
    private static string Hint(GameHost host) => host.World.FindBehaviour<TutorialManager>()!.welcomeText!.Text;

    /// <summary>Stands the bus still at a distance along its route, on its lane, facing the way on.</summary>
    private static void Put(GameHost host, float distance, float? offset = null)
    {
        // Distance runs along the route and offset across it; without an offset the bus goes to
        // its home lane. It is set 1.2 above the route's point.
        var drive = Drive(host);
        var at = drive.BusRoute.PointAt(distance, offset ?? TutorialCourse.HomeOffset) + Vector3.UnitY * 1.2f;
        drive.Bus.Transform.SetPositionAndRotation(at, EulerMath.LookRotation(drive.BusRoute.Direction(distance), Vector3.UnitY));
        var body = drive.Bus.GameObject.GetBehaviour<Rigidbody>()!;
        // Moving the transform does not stop the body, so both velocities are cleared, or the bus
        // would carry its old motion out of the zone.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void ThePracticeBusIsTheStarterBusAsTheLevelsDriveIt()
    {
        using var host = Driving();
        var bus = Drive(host).Bus;
        Assert.Equal(PlayerBus.TuningFor(PlayerBus.StarterRecord), bus.Tuning);
        Assert.Equal(0, PlayerBus.StarterRecord.price);
        // The body box sits as the level run's bus has it: behind the centre of mass between the axles.
        var model = BusModels.Get(TutorialScene.PracticeBusModel);
        // The signs are opposite: with the axle middle at 0.4, the box centre must be at -0.4.
        Assert.Equal(-PlayerBus.AxleMiddle(model), bus.GameObject.GetBehaviour<BoxCollider>()!.Center.Z, 3);
        Assert.Equal(PlayerBus.MassPerMetre * model.Length, bus.GameObject.GetBehaviour<Rigidbody>()!.Mass);
    }

    [Fact]
    public void AStepZoneCountsOnlyAfterTheOneBeforeIt()
    {
        using var host = Driving();
        // Reversing into the zone behind the bus first does nothing...
        Put(host, TutorialCourse.ReverseZone);
        host.RunSeconds(1f);
        // A zone's object can be found until its step is taken, so Sequence3 still being there
        // means that the early visit did not count.
        Assert.NotNull(host.Find("Sequence3"));
        Assert.NotEqual("CROSS THE START LINE TO FINISH THE TUTORIAL ", Hint(host));

        // ...the brake step comes first, and then the zone behind counts.
        Put(host, TutorialCourse.BrakeZone);
        host.RunSeconds(0.5f);
        Assert.Null(host.Find("Sequence2"));
        Assert.Equal("PRESS BRAKE TO STOP , YOU WILL ALSO GO IN REVERSE WHEN STOPPED ", Hint(host));
        // Set to 1 so that the next half second runs at normal speed, whatever the brake step left
        // the time scale at.
        host.World.Time.TimeScale = 1f;
        Put(host, TutorialCourse.ReverseZone);
        host.RunSeconds(0.5f);
        Assert.Null(host.Find("Sequence3"));
        Assert.Equal("CROSS THE START LINE TO FINISH THE TUTORIAL ", Hint(host));
    }

    [Fact]
    public void ABusOutInTheFieldsIsPutBackAtItsLastStepOnTheRoad()
    {
        using var host = Driving();
        var drive = Drive(host);
        // Taking one step first gives the boundary a known place to return the bus to; the Taken
        // check below confirms it.
        Put(host, TutorialCourse.BrakeZone);
        host.RunSeconds(0.5f);
        host.World.Time.TimeScale = 1f;
        Assert.Equal(1, host.World.FindBehaviour<StepZoneOrder>()!.Taken);

        // Well off the yard and every road.
        var field = new Vector3(-60f, 1.2f, 20f);
        // Guards the test's own premise: if the course grew to cover this point, the test would
        // fail here and not at the return.
        Assert.False(drive.Boundary.OnTheRoads(field));
        drive.Bus.Transform.Position = field;
        // The bus is returned only after the grace time off the roads, so the run goes slightly
        // past it.
        host.RunSeconds(PracticeBoundary.Grace + 0.3f);

        Assert.Equal(1, drive.Boundary.Returns);
        // Project turns the world position back into distance and offset, so the check holds
        // whichever way the road points there: within 2 along it and 1 across.
        var back = drive.BusRoute.Project(drive.Bus.Transform.Position);
        Assert.InRange(back.Distance, TutorialCourse.BrakeZone - 2f, TutorialCourse.BrakeZone + 2f);
        Assert.InRange(back.Offset, TutorialCourse.HomeOffset - 1f, TutorialCourse.HomeOffset + 1f);
        Assert.True(host.IsShown(TutorialScene.BackOnTheRoadName));
        host.RunSeconds(PracticeBoundary.NoticeSeconds + 0.2f);
        Assert.False(host.IsShown(TutorialScene.BackOnTheRoadName));

        // On the verge of a road the bus is still on the roads.
        Assert.True(drive.Boundary.OnTheRoads(drive.BusRoute.PointAt(TutorialCourse.Junction + 60f, TutorialCourse.RoadWidth / 2f + 2f)));
        Assert.True(drive.Boundary.OnTheRoads(drive.TrafficRoute.PointAt(40f, 0f)));
    }

    [Fact]
    public void TheHintToPressAPedalShowsItsKeysBesideIt()
    {
        // Boots without Driving, whose wait for the intro could run past the accelerator hint.
        using var host = TutorialSceneTests.Boot();
        foreach (var press in TutorialAutoplay.MenuPresses) host.Click(press);
        Assert.True(host.RunUntil(() => Hint(host) == "PRESS ACCELERATOR TO GO FORWARD ", 10f));
        // One more frame lets the keys catch up with the hint that has just changed.
        host.RunFrames(1);
        Assert.True(host.IsShown(TutorialScene.HintKeysName));
        Assert.Equal(HintKeys.AcceleratorKeys, host.Find("hintKeysText")!.GetBehaviour<Label>()!.Text);
        Assert.True(host.RunUntil(() => Hint(host) == "GO TO THE WAYPOINT AHEAD ", 10f));
        host.RunFrames(1);
        Assert.False(host.IsShown(TutorialScene.HintKeysName));
    }

    /// <summary>
    /// Null means that no keys are shown. The brake hint mentions reversing too, yet gets the brake
    /// keys alone.
    /// </summary>
    [Theory]
    [InlineData("PRESS ACCELERATOR TO GO FORWARD ", HintKeys.AcceleratorKeys)]
    [InlineData("PRESS BRAKE TO STOP , YOU WILL ALSO GO IN REVERSE WHEN STOPPED ", HintKeys.BrakeKeys)]
    [InlineData("GO TO THE WAYPOINT AHEAD ", null)]
    [InlineData("AVOID TRAFFIC OR YOU WILL LOSE YOUR HEALTH", null)]
    public void OnlyHintsThatNameADrivingControlGetKeys(string hint, string? keys) => Assert.Equal(keys, HintKeys.For(hint));
}
