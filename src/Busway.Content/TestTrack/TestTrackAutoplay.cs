using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Vehicle;

namespace Busway.Content.TestTrack;

/// <summary>What one autopilot drive of the test track came to.</summary>
/// <param name="Outcome">"reached" when the bus stopped at the end of the road, else "failed".</param>
/// <param name="Contacts">Contacts the bus reported on the way.</param>
/// <param name="Seconds">Game seconds from the start to the stop (or to giving up).</param>
/// <param name="MaxSpeedKmh">The highest speed the bus reached.</param>
public sealed record AutoplayReport(string Outcome, int Contacts, float Seconds, float MaxSpeedKmh)
{
    public bool Reached => Outcome == "reached";
}

/// <summary>Drives the test track with the autopilot on a headless host: the `--autoplay TestTrack` run.</summary>
public static class TestTrackAutoplay
{
    /// <summary>Game seconds after which a drive that has not arrived counts as failed.</summary>
    public const float TimeLimit = 400f;

    /// <summary>A drive with one of the standard buses (index wraps into the list).</summary>
    public static AutoplayReport Run(int busIndex = 1, int seed = 1) =>
        Run(TestTrackScene.StandardBuses[((busIndex % TestTrackScene.StandardBuses.Length) + TestTrackScene.StandardBuses.Length) % TestTrackScene.StandardBuses.Length], seed);

    /// <summary>A drive with a bus of these figures (the game passes the chosen bus record's).</summary>
    public static AutoplayReport Run(VehicleTuning bus, int seed = 1, Action<GameHost>? eachFrame = null)
    {
        TestTrackScene.Bus = bus;
        TestTrackScene.Seed = seed;
        using var host = new GameHost(new BuildList(new[] { TestTrackScene.Definition }), frameDelta: 1f / 50f);
        host.Boot(TestTrackScene.Name);
        var run = host.World.FindBehaviour<TestTrackRun>() ?? throw new InvalidOperationException("the test track did not build");
        var pilot = new Autopilot(run.Route, homeLane: 0, goalDistance: run.Route.Length - 20f);
        run.Bus.Driver = pilot;
        var counter = run.Bus.GameObject.GetRequiredBehaviour<ContactCounter>();
        var start = host.World.Time.GameTime;
        var maxSpeed = 0f;
        while (!pilot.Arrived && host.World.Time.GameTime - start < TimeLimit)
        {
            host.Frame();
            maxSpeed = MathF.Max(maxSpeed, run.Bus.SpeedKmh);
            eachFrame?.Invoke(host);
        }
        var seconds = (float)(host.World.Time.GameTime - start);
        return new AutoplayReport(pilot.Arrived ? "reached" : "failed", counter.Count, seconds, maxSpeed);
    }
}
