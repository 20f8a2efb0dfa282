/*
 * Puts cars on straight roads and checks when a traffic car changes lane, how it signals and
 * crosses, and how it reacts to a bus moving across. Three tests boot a Road, whose callback
 * places cars through Car while the scene is built, then step its host in 0.02 s frames and read
 * the captured cars. The last uses a DriveRig, because it needs the physical bus, which Slide
 * pushes sideways.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Scenes;
using Busway.Vehicle;
using Busway.Vehicle.Traffic;

namespace Busway.Tests.Vehicle;

/// <summary>When a traffic car moves to the next lane: the gap rule, the reason to go, and the signal first.</summary>
public class LaneChangeTests
{
    /// <summary>Three lanes one way, 3.5 m apart: lane 0 on the right at +3.5, lane 1 in the middle.</summary>
    private static readonly Route ThreeLanes = new(new[] { Vector3.Zero, new Vector3(0, 0, 2000) },
        new[] { new Lane(3.5f), new Lane(0f), new Lane(-3.5f) });

    private sealed class Road : IDisposable
    {
        public Road(Action<Scene, TrafficSystem> fill)
        {
            // Booting the host runs this callback, so Traffic and the cars captured by fill are
            // set once the constructor returns. The route goes in before fill, which adds cars by
            // lane index and distance along it.
            var def = new SceneDefinition("Road", (_, scene) =>
            {
                Traffic = scene.Create("Traffic").AddBehaviour<TrafficSystem>();
                Traffic.Route = ThreeLanes;
                fill(scene, Traffic);
            });
            Host = new GameHost(new BuildList(new[] { def }), frameDelta: 0.02f).Boot();
        }

        public GameHost Host { get; }
        public TrafficSystem Traffic { get; private set; } = null!;

        public void Dispose() => Host.Dispose();
    }

    private static TrafficCar Car(Scene scene, TrafficSystem traffic, string name, int lane, float at, float cruise, float speed)
    {
        var car = scene.Create(name).AddBehaviour<TrafficCar>();
        traffic.Add(car, lane, at, cruise, speed);
        return car;
    }

    /// <summary>
    /// Speeds are in m/s and gaps in metres, for a car doing 12 m/s; NaN means no car behind in
    /// lane 0. In the closing-fast row the follower gains 22 - 12 = 10 m/s, so its 40 m would last
    /// 4 s; the one 70 m back gains 2 m/s and leaves room to move.
    /// </summary>
    public static TheoryData<string, float, float, bool, float, float, bool> Cases => new()
    {
        // what is ahead in its lane          gap  its speed obstacle  behind in lane 0: gap, speed   moves
        { "a slow car, lane 0 empty",          25f,  5f,   false,      float.NaN, 0f,                  true },
        { "a car nearly as fast",              25f,  11.5f, false,     float.NaN, 0f,                  false },
        { "a slow car, far ahead",             90f,  5f,   false,      float.NaN, 0f,                  false },
        { "road works, lane 0 empty",          40f,  0f,   true,       float.NaN, 0f,                  true },
        { "a slow car, one close behind",      25f,  5f,   false,      8f,        12f,                 false },
        { "a slow car, one closing fast",      25f,  5f,   false,      40f,       22f,                 false },
        { "a slow car, one well back",         25f,  5f,   false,      70f,       14f,                 true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ACarPassesWhatHoldsItUp_OnlyIntoASafeGap(string why, float gapAhead, float aheadSpeed, bool obstacle,
        float behindGap, float behindSpeed, bool moves)
    {
        TrafficCar me = null!;
        using var road = new Road((scene, traffic) =>
        {
            // The middle lane, so the left lane is taken: the only way out is lane 0.
            me = Car(scene, traffic, "Me", lane: 1, at: 200f, cruise: 12f, speed: 12f);
            Car(scene, traffic, "Left", lane: 2, at: 200f, cruise: 12f, speed: 12f);
            // The 4.4 m comes on top of the gap because cars are placed by route distance: a gap
            // of 25 puts the car ahead at 229.4, and a gap of 8 puts the one behind at 187.6.
            var front = 200f + 4.4f + gapAhead;
            if (obstacle)
            {
                var works = scene.Create("Works");
                works.Transform.Position = new Vector3(0f, 0.5f, front + 2.5f);
                works.AddBehaviour<RouteObstacle>();
            }
            else
            {
                Car(scene, traffic, "Slow", lane: 1, at: front, cruise: aheadSpeed, speed: aheadSpeed);
            }
            if (!float.IsNaN(behindGap)) Car(scene, traffic, "Behind", lane: 0, at: 200f - 4.4f - behindGap, cruise: behindSpeed, speed: behindSpeed);
        });
        // The moment it decides, before the one behind has had time to change the picture.
        road.Host.RunFrames(3);
        // Comparing with the expected flag tests both directions: a car that starts a move it
        // should not make fails too.
        Assert.True((me.Manoeuvre != TrafficManoeuvre.None) == moves, $"{why}: {me.Manoeuvre}");
        if (moves) Assert.Equal(1, me.Indicator);
    }

    [Fact]
    public void ItSignalsForAMomentBeforeItMoves_ThenCrossesAndStopsSignalling()
    {
        TrafficCar me = null!;
        using var road = new Road((scene, traffic) =>
        {
            me = Car(scene, traffic, "Me", lane: 1, at: 200f, cruise: 12f, speed: 12f);
            Car(scene, traffic, "Slow", lane: 1, at: 230f, cruise: 5f, speed: 5f);
        });
        var signalledAt = float.NaN;
        var movedAt = float.NaN;
        var lit = new HashSet<bool>();
        // && binds tighter than ||, so the first five frames run even though no manoeuvre has
        // begun yet. After that the loop lasts until the manoeuvre ends, or 500 frames (10 s) at
        // most.
        for (var step = 0; step < 500 && me.Manoeuvre != TrafficManoeuvre.None || step < 5; step++)
        {
            road.Host.Frame();
            var t = step * 0.02f;
            if (me.Manoeuvre != TrafficManoeuvre.None && float.IsNaN(signalledAt)) signalledAt = t;
            if (float.IsNaN(movedAt) && MathF.Abs(me.Offset) > 0.01f) movedAt = t;
            if (me.Indicator != 0) lit.Add(me.IndicatorLit);
            // Lane 1 lies at offset 0, so even a creep below the 1 cm threshold fails while the
            // car should only be signalling.
            if (float.IsNaN(movedAt)) Assert.Equal(0f, me.Offset);
        }
        // Times are read in 0.02 s frames, so the lower margin allows for one frame. If either
        // time was never set, the difference is NaN, which falls outside the range and fails.
        Assert.InRange(movedAt - signalledAt, TrafficSystem.SignalSeconds - 0.03f, TrafficSystem.SignalSeconds + 0.1f);
        // The lamps blink rather than burn.
        Assert.Equal(new[] { false, true }, lit.Order());
        Assert.Equal(0, me.LaneIndex);
        Assert.Equal(3.5f, me.Offset, 3);
        Assert.Equal(0, me.Indicator);
        Assert.Equal(1, me.LaneChangesMade);
    }

    [Fact]
    public void APassingCarGoesBackToItsLane_AndTheCarBehindInTheNewLaneMakesRoom()
    {
        TrafficCar me = null!, behind = null!;
        using var road = new Road((scene, traffic) =>
        {
            me = Car(scene, traffic, "Me", lane: 1, at: 200f, cruise: 14f, speed: 14f);
            Car(scene, traffic, "Slow", lane: 1, at: 228f, cruise: 6f, speed: 6f);
            // Just far enough back for the rule; it has to ease off when the car comes across.
            behind = Car(scene, traffic, "Behind", lane: 0, at: 170f, cruise: 15f, speed: 15f);
        });
        var closest = float.PositiveInfinity;
        // 2500 frames are 50 s. The slow car can cruise from 228 to about 528 m in that time, so
        // ending beyond 600 m shows that the car got past it.
        for (var i = 0; i < 2500; i++)
        {
            road.Host.Frame();
            // The gap counts only while the two are less than 2.3 m apart sideways; cars settled
            // in neighbouring lanes, 3.5 m apart, may pass each other freely.
            if (MathF.Abs(behind.Offset - me.Offset) < 2.3f) closest = MathF.Min(closest, MathF.Abs(me.Distance - behind.Distance) - 4.4f);
        }
        Assert.True(me.LaneChangesMade >= 2, $"{me.LaneChangesMade} lane changes");
        Assert.Equal(1, me.LaneIndex);
        Assert.True(me.Distance > 600f);
        Assert.True(closest > 3f, $"came within {closest:F1} m of the car behind");
    }

    [Theory]
    [InlineData(-1.5f, true)]
    [InlineData(0f, false)]
    public void ACarBrakesForABusCuttingIn_BeforeTheBusIsInItsLane(float busSideways, bool brakes)
    {
        using var rig = new DriveRig();
        // The bus stands at x = 0: lane 0 of this road; lane 1 is on its left, at x = -3.5.
        var route = new Route(new[] { new Vector3(-1.75f, 0, -100), new Vector3(-1.75f, 0, 2000) }, new[] { new Lane(1.75f), new Lane(-1.75f) });
        var traffic = rig.World.CreateObject("Traffic").AddBehaviour(new TrafficSystem { Route = route, LaneChanges = false });
        var car = rig.World.CreateObject("Car").AddBehaviour<TrafficCar>();
        // The route starts at z = -100, so distance 75 is z = -25. With lane changes off, the car
        // cannot answer the bus by moving over.
        traffic.Add(car, lane: 1, distance: 75f, cruiseSpeed: 9f, speed: 9f);
        rig.Bus.GameObject.AddBehaviour(new Slide(rig.BusBody, forward: 6f, sideways: busSideways));
        var busInLane = false;
        var braked = false;
        for (var i = 0; i < 40 && !braked; i++)
        {
            rig.Steps(1);
            var bus = route.Project(rig.Bus.Transform.Position);
            // True once the bus's side reaches more than 0.3 m over the edge of lane 1. The loop
            // ends at the step where the car brakes, so this records nothing later than that.
            busInLane |= MathF.Abs(bus.Offset - route.Lanes[1].Offset) < route.LaneWidth * 0.5f + rig.Tuning.BodySize.X * 0.5f - 0.3f;
            braked = car.Speed < 8.5f;
        }
        Assert.Equal(brakes, braked);
        if (brakes) Assert.False(busInLane, "the car waited until the bus was already in its lane");
    }

    /// <summary>
    /// Sets the sideways and forward velocity anew at each physics step, so the bus keeps its drift
    /// whatever the tyres do; the vertical part is left to the physics.
    /// </summary>
    private sealed class Slide(Busway.Engine.Physics.Rigidbody body, float forward, float sideways) : Behaviour
    {
        protected override void OnPhysicsStep() => body.Velocity = new Vector3(sideways, body.Velocity.Y, forward);
    }
}
