/*
 * Measures driving cost in two ways and prints the results. The first part boots the test track
 * with heavy traffic and added clutter, times whole host frames, then times the physics space
 * alone on the same world. The second plays a complete autopilot drive for each standard bus and
 * relates game time to wall time. The track is configured through static properties, which have to
 * be set before the scene is booted.
 */
using System.Diagnostics;
using System.Numerics;
using Busway.Content.TestTrack;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Vehicle;

namespace Busway.Bench;

/// <summary>
/// The driving side of a frame: a physics step of the test track with 60 traffic cars and 1,000
/// static roadside colliders (the bus on its ray-cast wheels under the autopilot), and how many
/// game seconds of a whole autopilot drive of the test track run per wall second.
/// </summary>
public static class VehicleBench
{
    public static void Run(string[] args)
    {
        StepWithTraffic();
        AutopilotDrive();
    }

    private static void StepWithTraffic()
    {
        TestTrackScene.Seed = 1;
        TestTrackScene.Bus = TestTrackScene.StandardBuses[1];
        var before = TestTrackScene.TrafficEachWay;
        TestTrackScene.TrafficEachWay = 30;
        try
        {
            using var host = new GameHost(new BuildList(new[] { TestTrackScene.Definition }), frameDelta: 0.02f).Boot(TestTrackScene.Name);
            var run = host.World.FindBehaviour<TestTrackRun>()!;
            var rng = new Random(5);
            var scene = host.World.Scenes.ActiveScene;
            for (var i = 0; i < 1000; i++)
            {
                // Kerbside clutter along both verges: posts, bins, crates.
                var d = 30f + i * (run.Route.Length - 60f) / 1000f;
                var side = i % 2 == 0 ? TestTrackScene.RoadRight + 1.5f : TestTrackScene.RoadLeft - 1.5f;
                // The sign turns the random 0 to 4 outward on either side, so an object's centre
                // lies 1.5 to 5.5 beyond the road edge and off the road.
                var at = run.Route.PointAt(d, side + (float)rng.NextDouble() * 4f * MathF.Sign(side)) + Vector3.UnitY * 0.75f;
                var obj = scene.Create($"Clutter{i}");
                obj.Transform.Position = at;
                obj.AddBehaviour(new BoxCollider { Size = new Vector3(0.8f, 1.5f, 0.8f) });
            }
            run.Bus.Driver = new Autopilot(run.Route);
            // One game second at 0.02 per frame passes untimed, so start-up work stays out of the
            // 30 seconds measured next.
            host.RunFrames(50);
            const int steps = 1500;
            var sw = Stopwatch.StartNew();
            host.RunFrames(steps);
            sw.Stop();
            var cars = run.Traffic.Cars.Count(c => !c.Parked);
            Console.WriteLine($"test track, {run.Traffic.Cars.Count} traffic cars ({cars} on the road), 1,000 static colliders + road mesh: " +
                $"{sw.Elapsed.TotalMilliseconds * 1000.0 / steps:F0} µs per frame of one physics step (traffic, wheels, autopilot, step, sync)");
            var space = run.Physics.Space;
            sw.Restart();
            // Continues from the state the timed frames left, but without host frames, so this is
            // a comparison on the same world and not a split of the same steps.
            for (var i = 0; i < steps; i++) space.Step(0.02f);
            sw.Stop();
            Console.WriteLine($"  of which the physics space alone: {sw.Elapsed.TotalMilliseconds * 1000.0 / steps:F0} µs per step");
        }
        finally
        {
            // Runs even if the benchmark throws, and after the host is disposed, so later users of
            // the scene get the earlier traffic count.
            TestTrackScene.TrafficEachWay = before;
        }
    }

    private static void AutopilotDrive()
    {
        for (var bus = 0; bus < TestTrackScene.StandardBuses.Length; bus++)
        {
            TestTrackAutoplay.Run(bus, 1); // warm up
            var sw = Stopwatch.StartNew();
            // The clock covers the whole call, so any set-up inside it lowers the printed rate: 90
            // game seconds in 0.5 wall seconds would print 180.
            var report = TestTrackAutoplay.Run(bus, 2);
            sw.Stop();
            Console.WriteLine($"autopilot drive, bus {bus} ({TestTrackScene.StandardBuses[bus].TopSpeedKmh:0} km/h): {report.Outcome}, " +
                $"{report.Seconds:F1} game s in {sw.Elapsed.TotalSeconds:F2} wall s = {report.Seconds / sw.Elapsed.TotalSeconds:F0} game s per wall s, " +
                $"max {report.MaxSpeedKmh:F0} km/h, {report.Contacts} contacts");
        }
    }
}
