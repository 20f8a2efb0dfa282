/*
 * Checks how lane traffic follows, stops and comes round again by running simulated time and
 * asserting on the cars' speed, distance and gap. Except for the car-following formula, which is
 * called directly, each test describes a scene in a callback, boots a host on it with 0.02 s
 * frames and steps that host. The callback fills captured locals during Boot, so the traffic and
 * car variables are null until Boot has returned. Most tests share one straight two-lane road; the
 * last boots the test track instead, sets its static options before Boot and uses the two small
 * behaviours at the bottom to force and record a collision.
 */
using System.Numerics;
using Busway.Content.TestTrack;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Vehicle;
using Busway.Vehicle.Traffic;

namespace Busway.Tests.Vehicle;

/// <summary>Lane traffic on its own (no physics), and where it meets the bus on the test track.</summary>
public class TrafficTests
{
    /// <summary>
    /// The road runs 600 m along +Z from the origin, so a car's Distance equals its z and a lane's
    /// Offset equals its x. Lane 0 drives towards higher distances and lane 1 towards lower ones,
    /// which the signs and start positions in the tests rely on.
    /// </summary>
    private static readonly Route Straight = new(new[] { Vector3.Zero, new Vector3(0, 0, 600) }, new[] { new Lane(1.75f), new Lane(-1.75f, Forward: false) });

    /// <summary>
    /// Boots a populated road. The tuple is built after Boot because only the scene callback
    /// assigns traffic. The caller owns the host and must dispose it.
    /// </summary>
    private static (GameHost host, TrafficSystem traffic) Road(Route route, int count, int seed, float minSpeed = 10f, float maxSpeed = 14f)
    {
        TrafficSystem traffic = null!;
        var def = new SceneDefinition("Road", (_, scene) =>
        {
            traffic = scene.Create("Traffic").AddBehaviour<TrafficSystem>();
            traffic.Route = route;
            traffic.Populate(count, seed, minSpeed, maxSpeed, (i, _) => scene.Create($"Car{i}"));
        });
        var host = new GameHost(new BuildList(new[] { def }), frameDelta: 0.02f).Boot();
        return (host, traffic);
    }

    [Fact]
    public void Cars_KeepToTheirLane_AndTheirDistance()
    {
        // The wide spread of cruise speeds, 6 to 16 m/s, makes fast cars catch slow ones during
        // the 3000 frames, which are 60 s of driving.
        var (host, traffic) = Road(Straight, 12, seed: 3, minSpeed: 6f, maxSpeed: 16f);
        using var _ = host;
        var closest = float.MaxValue;
        for (var i = 0; i < 3000; i++)
        {
            host.Frame();
            foreach (var car in traffic.Cars)
            {
                // Parked cars are left out, so their position and gap count neither for the lane
                // check nor for the closest approach.
                if (car.Parked) continue;
                Assert.Equal(TrafficCar.TrafficTag, car.GameObject.Tag);
                var p = Straight.Project(car.Transform.Position);
                Assert.Equal(car.Lane.Offset, p.Offset, 2);
                // Gap is positive infinity with nothing ahead, and Min then leaves the smallest
                // real gap in place.
                closest = MathF.Min(closest, car.Gap);
            }
        }
        Assert.True(closest > 1f, $"cars came within {closest:F2} m of each other");
        // Slow cars hold up fast ones: somebody had to follow.
        Assert.Contains(traffic.Cars, c => c.Speed < c.CruiseSpeed - 1f);
    }

    [Fact]
    public void OpenRoad_SendsCarsBackToTheStart_SoTrafficNeverRunsOut()
    {
        var (host, traffic) = Road(Straight, 6, seed: 1);
        using var _ = host;
        // At 10 m/s, the lowest cruise speed, 150 s is 1500 m, two and a half lengths of the road,
        // which leaves room for time lost behind slower cars.
        host.RunSeconds(150f);
        Assert.All(traffic.Cars, c => Assert.True(c.Respawns > 0, $"{c.GameObject.Name} never came round again"));
        Assert.True(traffic.Cars.Count(c => !c.Parked) >= 4);
        // Oncoming lane cars drive the other way.
        var oncoming = traffic.Cars.First(c => !c.Lane.Forward && !c.Parked);
        // The lane runs towards -Z, so the dot product is near -1; below -0.99 means within about
        // 8 degrees of that heading.
        Assert.True(Vector3.Dot(oncoming.Transform.Forward, Vector3.UnitZ) < -0.99f);
    }

    [Fact]
    public void Cars_StopForABusStandingInTheirLane()
    {
        TrafficSystem traffic = null!;
        var def = new SceneDefinition("Road", (_, scene) =>
        {
            traffic = scene.Create("Traffic").AddBehaviour<TrafficSystem>();
            traffic.Route = Straight;
            var car = scene.Create("Car").AddBehaviour<TrafficCar>();
            // At 15 m/s the car could cover 600 m in 40 s, so standing still near the bus at 150 m
            // is due to the bus and not to a short run.
            traffic.Add(car, lane: 0, distance: 10f, cruiseSpeed: 15f);
            var bus = scene.Create("Bus");
            bus.Transform.Position = new Vector3(1.75f, 1f, 150f);
            bus.AddBehaviour(new VehicleController { IsPlayer = false });
            var van = scene.Create("Van");
            van.Transform.Position = new Vector3(-1.75f, 1f, 400f);
            van.AddBehaviour<RouteObstacle>();
        });
        using var host = new GameHost(new BuildList(new[] { def }), frameDelta: 0.02f).Boot();
        host.RunSeconds(40f);
        var stopped = traffic.Cars[0];
        Assert.True(stopped.Speed < 0.1f);
        // Distance and position refer to the middle of each vehicle, so half a length comes off
        // the bus and is added to the car. The 2 to 8 m range is therefore bumper to bumper.
        var busBack = 150f - new VehicleTuning().BodySize.Z * 0.5f;
        var carFront = stopped.Distance + stopped.Length * 0.5f;
        Assert.InRange(busBack - carFront, 2f, 8f);
    }

    [Fact]
    public void AnObstacleSetDownOrTakenAwayMidRun_IsSeenByTheNextStep()
    {
        TrafficSystem traffic = null!;
        var def = new SceneDefinition("Road", (_, scene) =>
        {
            traffic = scene.Create("Traffic").AddBehaviour<TrafficSystem>();
            traffic.Route = Straight;
            // With lane changes off the car cannot go round the van, so stopping is the only right
            // outcome.
            traffic.LaneChanges = false;
            traffic.Add(scene.Create("Car").AddBehaviour<TrafficCar>(), lane: 0, distance: 10f, cruiseSpeed: 12f, speed: 12f);
        });
        using var host = new GameHost(new BuildList(new[] { def }), frameDelta: 0.02f).Boot();
        host.RunSeconds(2f);
        Assert.Equal(0, traffic.BlockerCount);

        // The van is created after Boot, once the car has driven about 24 m to z = 34. Unseen, it
        // would be passed easily: 25 s at 12 m/s is 300 m.
        var van = host.World.CreateObject("Van");
        van.Transform.Position = new Vector3(1.75f, 1f, 200f);
        van.AddBehaviour<RouteObstacle>();
        host.RunSeconds(25f);
        var car = traffic.Cars[0];
        Assert.Equal(1, traffic.BlockerCount);
        Assert.True(car.Speed < 0.1f && car.Distance < 200f, $"the car is at {car.Distance:F1} m doing {car.Speed:F1} m/s");

        host.World.Destroy(van);
        host.RunSeconds(5f);
        Assert.Equal(0, traffic.BlockerCount);
        // The car starts from rest, so passing 3 m/s within 5 s takes an average of only 0.6 m/s².
        Assert.True(car.Speed > 3f, $"the car still stands ({car.Speed:F1} m/s) with the van gone");
    }

    /// <summary>
    /// Each step a car follows the cars on the road then: the order of the traffic is carried
    /// from step to step, so a car taken away must leave it and one put on the road mid-run join it.
    /// </summary>
    [Fact]
    public void Cars_FollowWhatIsOnTheRoadNow_ACarTakenAwayOrPutDownMidRunIncluded()
    {
        TrafficSystem traffic = null!;
        TrafficCar follower = null!, slow = null!;
        var def = new SceneDefinition("Road", (_, scene) =>
        {
            traffic = scene.Create("Traffic").AddBehaviour<TrafficSystem>();
            traffic.Route = Straight;
            traffic.LaneChanges = false;
            follower = scene.Create("Follower").AddBehaviour<TrafficCar>();
            traffic.Add(follower, lane: 0, distance: 10f, cruiseSpeed: 12f, speed: 12f);
            slow = scene.Create("Slow").AddBehaviour<TrafficCar>();
            // The slow car reaches about 180 m in 30 s, while an unhindered follower would be at
            // 370 m, so the two must meet before the first check.
            traffic.Add(slow, lane: 0, distance: 120f, cruiseSpeed: 2f, speed: 2f);
            traffic.Add(scene.Create("Oncoming").AddBehaviour<TrafficCar>(), lane: 1, distance: 500f, cruiseSpeed: 10f, speed: 10f);
        });
        using var host = new GameHost(new BuildList(new[] { def }), frameDelta: 0.02f).Boot();
        host.RunSeconds(30f);
        Assert.True(follower.Speed < 3f && follower.Gap < 15f, $"the follower does {follower.Speed:F1} m/s {follower.Gap:F1} m behind the slow car");

        host.World.Destroy(slow.GameObject);
        host.RunSeconds(6f);
        // An infinite gap also shows that the car in the oncoming lane is not taken for one ahead.
        Assert.True(follower.Speed > 6f && float.IsPositiveInfinity(follower.Gap), $"with the slow car gone the follower does {follower.Speed:F1} m/s, gap {follower.Gap:F1} m");

        var late = host.World.CreateObject("Late").AddBehaviour<TrafficCar>();
        traffic.Add(late, lane: 0, distance: follower.Distance + 40f, cruiseSpeed: 2f, speed: 2f);
        host.Frame();
        // After a single frame the gap must already be measured to the late car. The two were
        // placed 40 m apart by Distance, and the range accepts up to 10 m less.
        Assert.InRange(follower.Gap, 30f, 40f);
        host.RunSeconds(20f);
        Assert.True(follower.Speed < 3f && follower.Distance < late.Distance, $"the follower does {follower.Speed:F1} m/s at {follower.Distance:F1} m, the late car is at {late.Distance:F1} m");
    }

    /// <summary>
    /// The two rows mirror each other. In both, the near van is 110 m ahead, the far one 360 m
    /// ahead and the third 30 m behind; lane 1 counts downwards, so 560 to 450 is ahead and 590 is
    /// behind.
    /// </summary>
    [Theory]
    [InlineData(0, 40f, 150f, 400f, 10f)]
    [InlineData(1, 560f, 450f, 200f, 590f)]
    public void Cars_StopForTheNearestObstacleAhead_WhateverOrderTheObstaclesCameIn(int lane, float start, float near, float far, float behind)
    {
        TrafficSystem traffic = null!;
        var def = new SceneDefinition("Road", (_, scene) =>
        {
            traffic = scene.Create("Traffic").AddBehaviour<TrafficSystem>();
            traffic.Route = Straight;
            traffic.LaneChanges = false;
            traffic.Add(scene.Create("Car").AddBehaviour<TrafficCar>(), lane, distance: start, cruiseSpeed: 12f, speed: 12f);
            var x = Straight.Lanes[lane].Offset;
            // Listed far first, then one behind the car, then the near one.
            foreach (var z in new[] { far, behind, near })
            {
                var van = scene.Create($"Van{z}");
                van.Transform.Position = new Vector3(x, 1f, z);
                van.AddBehaviour<RouteObstacle>();
            }
        });
        using var host = new GameHost(new BuildList(new[] { def }), frameDelta: 0.02f).Boot();
        host.RunSeconds(30f);
        var car = traffic.Cars[0];
        Assert.True(car.Speed < 0.1f, $"the car still drives at {car.Speed:F1} m/s");
        // The sign turns the difference into metres still to go in the driving direction: stopped
        // at 144 before 150, or at 456 before 450, both give 6. A negative value would mean the
        // car drove through. This is measured between middles, hence the wider range than for the
        // bus.
        var stoppedShort = (near - car.Distance) * (Straight.Lanes[lane].Forward ? 1f : -1f);
        Assert.InRange(stoppedShort, 2f, 12f);
    }

    [Fact]
    public void IntelligentDriver_BrakesHarderTheCloserItIs()
    {
        var far = TrafficSystem.Idm(14f, 14f, 80f, 0f);
        var near = TrafficSystem.Idm(14f, 14f, 20f, 0f);
        Assert.True(near < far && near < -2f);
        // An infinite gap leaves only the free-road part of the formula: a clear pull from
        // standstill, and about zero on the next line, where the speed already equals the desired
        // one.
        Assert.True(TrafficSystem.Idm(0f, 14f, float.PositiveInfinity, 0f) > 1f);
        Assert.InRange(TrafficSystem.Idm(14f, 14f, float.PositiveInfinity, 0f), -0.01f, 0.01f);
    }

    [Fact]
    public void ATrafficCarDrivingIntoTheBus_ReportsTheContactOnBoth()
    {
        var seenByCar = new List<string>();
        // These options are static and have to be set before Boot builds the scene. With no
        // traffic of its own on the track, the contact comes from the car made below.
        TestTrackScene.Bus = TestTrackScene.StandardBuses[1];
        TestTrackScene.TrafficEachWay = 0;
        try
        {
            using var host = new GameHost(new BuildList(new[] { TestTrackScene.Definition }), frameDelta: 0.02f).Boot(TestTrackScene.Name);
            var run = host.World.FindBehaviour<TestTrackRun>()!;
            run.Bus.IsPlayer = false;
            // A traffic car whose driver does not brake, behind the bus in its lane.
            var obj = host.World.CreateObject("Rammer");
            // Starts 14 m behind the bus along the route. The 0.8 m lift is just over half the 1.5
            // m box height, which keeps a box centred on the object 5 cm clear of the route point.
            var start = run.Route.PointAt(TestTrackScene.StartDistance - 14f, TestTrackScene.Lanes[0].Offset) + Vector3.UnitY * 0.8f;
            obj.Transform.SetPositionAndRotation(start, run.Bus.Transform.Rotation);
            var body = obj.AddBehaviour(new Busway.Engine.Physics.Rigidbody { IsKinematic = true, UseGravity = false });
            obj.AddBehaviour(new Busway.Engine.Physics.BoxCollider { Size = new Vector3(1.9f, 1.5f, 4.4f) });
            // This car is never passed to TrafficSystem.Add, so the tag checked at the end must
            // come without it, and the movement comes from Rammer.
            obj.AddBehaviour<TrafficCar>();
            obj.AddBehaviour(new ContactLog(seenByCar));
            obj.AddBehaviour(new Rammer(new RigidbodyMover(body), 8f));
            var counter = run.Bus.GameObject.GetRequiredBehaviour<ContactCounter>();
            host.RunUntil(() => counter.Count > 0, 10f);
            Assert.Contains("Rammer", counter.Touched);
            Assert.Contains(TestTrackScene.BusName, seenByCar);
            Assert.Equal(TrafficCar.TrafficTag, obj.Tag);
        }
        finally
        {
            // Static state outlives the test, so the count is put back even when an assertion
            // throws.
            TestTrackScene.TrafficEachWay = 8;
        }
    }

    /// <summary>
    /// Moves the body straight ahead on each physics step without looking at what is in front. At 8
    /// m/s a step is 8 × 0.02 = 0.16 m; the 0.02 has to match the physics step for the speed to be
    /// true.
    /// </summary>
    private sealed class Rammer(IKinematicMover mover, float speed) : Behaviour
    {
        protected override void OnPhysicsStep() =>
            mover.MoveKinematic(Transform.Position + Transform.Forward * speed * 0.02f, Transform.Rotation, 0.02f);
    }

    /// <summary>
    /// Writes into the caller's list, so the test can read the names after the run; a repeated
    /// contact adds its name again.
    /// </summary>
    private sealed class ContactLog(List<string> into) : Behaviour
    {
        protected override void OnContact(Contact contact) => into.Add(contact.Other.Name);
    }
}
