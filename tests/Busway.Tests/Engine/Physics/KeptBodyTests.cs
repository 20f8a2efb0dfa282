using System.Numerics;
using System.Reflection;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Physics;

/// <summary>
/// Bodies and shapes switched off are kept in the physics and handed out again: while kept they
/// meet nothing, and a run with them goes bit for bit as one where every body is new.
/// </summary>
public sealed class KeptBodyTests
{
    /// <summary>Records what the physics tells the object.</summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Heard = new();

        protected override void OnContact(Contact contact) => Heard.Add($"{World.Time.FrameCount} touch {contact.Other.Name}");

        protected override void OnZoneEntry(GameObject other) => Heard.Add($"{World.Time.FrameCount} zone {other.Name}");
    }

    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;

        protected override void OnPhysicsStep() => GameObject.GetRequiredBehaviour<Rigidbody>().AddForce(Force);
    }

    private static (GameHost Host, JitterPhysicsWorld Physics) Boot(bool keeps, Action<World, Busway.Engine.Scenes.Scene> build)
    {
        var host = TestScenes.Boot(TestScenes.Scene("kept", (w, s) =>
        {
            JitterPhysicsWorld.For(w).Space.KeepsBodies = keeps;
            build(w, s);
        }));
        return (host, JitterPhysicsWorld.For(host.World));
    }

    /// <summary>A car like traffic's: a kinematic body, its box on a turned child (so its offset is zero or not by rounding).</summary>
    private static GameObject Car(Busway.Engine.Scenes.Scene s, string name, Vector3 at)
    {
        var car = s.Create(name);
        car.Transform.LocalPosition = at;
        var rb = car.AddBehaviour<Rigidbody>();
        rb.IsKinematic = true;
        rb.CenterOfMass = new Vector3(0, 0.3f, 0);
        var body = car.AddChild("Body");
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.001f);
        body.AddBehaviour(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f) });
        car.AddBehaviour<Recorder>();
        return car;
    }

    [Fact]
    public void AKeptBodyMeetsNoRayZoneOrBodyWhileItsObjectIsOff()
    {
        GameObject car = null!, zone = null!, box = null!;
        var (host, physics) = Boot(keeps: true, (_, s) =>
        {
            car = Car(s, "Car", new Vector3(0, 1, 0));
            zone = s.Create("Zone");
            zone.Transform.LocalPosition = new Vector3(0, 1, 0);
            zone.AddBehaviour(new BoxCollider { Size = new Vector3(6, 6, 6), IsZone = true });
            zone.AddBehaviour<Recorder>();
            zone.SetActive(false);
            box = s.Create("Box");
            box.Transform.LocalPosition = new Vector3(0, 8, 0);
            box.AddBehaviour<Rigidbody>().Mass = 50f;
            box.AddBehaviour<BoxCollider>();
            box.AddBehaviour<Recorder>();
            box.SetActive(false);
        });
        using var _ = host;
        host.RunFrames(3);
        bool RayMeetsCar() => physics.RayCast(new Vector3(-10, 1, 0), Vector3.UnitX, 20, out var hit) && hit.GameObject?.Name == "Body";
        Assert.True(RayMeetsCar());

        car.SetActive(false);
        Assert.Equal(1, physics.Space.KeptBodyCount);
        Assert.False(RayMeetsCar());
        zone.SetActive(true);
        box.SetActive(true);
        host.RunSeconds(2);
        // The box fell through where the car stands kept, and the zone around it saw only the box.
        Assert.True(box.Transform.Position.Y < -5f, $"box at {box.Transform.Position}");
        Assert.Equal(["zone Box"], zone.GetBehaviour<Recorder>()!.Heard.Select(h => h[(h.IndexOf(' ') + 1)..]));
        Assert.DoesNotContain(box.GetBehaviour<Recorder>()!.Heard, h => h.Contains("touch"));

        // Back on, it is found again: by rays and by the zone it stands in.
        car.SetActive(true);
        Assert.Equal(0, physics.Space.KeptBodyCount);
        Assert.True(RayMeetsCar());
        host.RunFrames(2);
        Assert.Contains(zone.GetBehaviour<Recorder>()!.Heard, h => h.EndsWith("zone Body"));
    }

    /// <summary>
    /// Cars leave and come back turned every which way, one into the bus, while a zone is
    /// switched off and on: with bodies kept, every step's state, every touch and zone entry and
    /// every ray hit is what it is when every body is made new.
    /// </summary>
    [Fact]
    public void ARunWithKeptBodiesGoesExactlyAsWithNewOnes()
    {
        var (kept, keptTimes) = Play(keeps: true);
        var (fresh, _) = Play(keeps: false);
        Assert.True(keptTimes > 10, $"only {keptTimes} bodies kept");
        Assert.Equal(fresh.Count, kept.Count);
        for (var i = 0; i < fresh.Count; i++) Assert.True(fresh[i] == kept[i], $"line {i}: new '{fresh[i]}' against kept '{kept[i]}'");
    }

    private static (List<string> Log, int KeptTimes) Play(bool keeps)
    {
        var cars = new GameObject[3];
        GameObject bus = null!, zone = null!;
        var (host, physics) = Boot(keeps, (_, s) =>
        {
            var floor = s.Create("Floor");
            floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.AddBehaviour(new BoxCollider { Size = new Vector3(200, 1, 200) });
            // The cars are made before the bus: a car coming back must be numbered after it, as a new one would.
            for (var i = 0; i < cars.Length; i++) cars[i] = Car(s, $"Car{i}", new Vector3(6 + 4 * i, 1, 10 * i));
            bus = s.Create("Bus");
            bus.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            var rb = bus.AddBehaviour<Rigidbody>();
            rb.Mass = 9000f;
            rb.CenterOfMass = new Vector3(0, -0.4f, 0);
            bus.AddBehaviour(new BoxCollider { Size = new Vector3(2.5f, 2.4f, 11f) });
            bus.AddBehaviour(new Pusher { Force = new Vector3(0, 0, 30000f) });
            bus.AddBehaviour<Recorder>();
            zone = s.Create("Zone");
            zone.Transform.LocalPosition = new Vector3(0, 1, 30);
            zone.AddBehaviour(new BoxCollider { Size = new Vector3(8, 4, 4), IsZone = true });
            zone.AddBehaviour<Recorder>();
        });
        using var _ = host;
        var log = new List<string>();
        var keptTimes = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            var k = frame % 40;
            var car = cars[frame / 40 % cars.Length];
            if (k == 5)
            {
                car.SetActive(false);
                if (physics.Space.KeptBodyCount > 0) keptTimes++;
            }
            if (k == 9)
            {
                // Back at a new heading; every third time right beside the bus, touching it.
                var heading = 0.37f * frame;
                var beside = frame / 40 % 3 == 0;
                car.Transform.SetPositionAndRotation(
                    beside ? bus.Transform.Position + new Vector3(2.1f, 0, 0) : new Vector3(8 + (frame % 7), 0.9f, bus.Transform.Position.Z + 15f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
                car.SetActive(true);
            }
            if (frame % 60 == 20) zone.SetActive(!zone.ActiveSelf);
            foreach (var c in cars)
                if (c.ActiveSelf) c.Transform.Position += new Vector3(-0.05f, 0, 0.02f);
            host.Frame();
            var ray = physics.RayCast(bus.Transform.Position + new Vector3(-6, 0, 0), Vector3.UnitX, 20f, out var hit)
                ? $"{hit.GameObject?.Name} {hit.Distance:R}" : "none";
            log.Add($"{frame} {physics.Space.StateHash():x16} {ray}");
        }
        log.AddRange(bus.GetBehaviour<Recorder>()!.Heard);
        log.AddRange(zone.GetBehaviour<Recorder>()!.Heard);
        foreach (var c in cars) log.AddRange(c.GetBehaviour<Recorder>()!.Heard);
        return (log, keptTimes);
    }

    /// <summary>A body handed out again has every setting of Jitter's and ours of a new one, however the last owner left it.</summary>
    [Fact]
    public void ABodyHandedOutAgainIsSetAsANewOne()
    {
        using var reference = new PhysicsSpace();
        using var space = new PhysicsSpace();
        var used = space.CreateBody(BodyKind.Dynamic, new Vector3(3, 4, 5), Quaternion.CreateFromYawPitchRoll(1, 2, 3));
        used.AddBox(new Vector3(1, 2, 3), new Vector3(0.5f, 0, 0));
        (used.Mass, used.Friction, used.Restitution, used.Damping, used.UseGravity, used.KeepAwake) = (700f, 0.9f, 0.4f, (0.3f, 0.2f), false, false);
        used.LinearVelocity = new Vector3(4, 0, 1);
        used.AngularVelocity = new Vector3(0, 2, 0);
        used.AddForce(new Vector3(100, 0, 0));
        for (var i = 0; i < 5; i++) space.Step();
        used.IsKinematic = true;
        used.RemoveShape(used.Shapes[0]);
        space.Retire(used);
        Assert.Equal(1, space.KeptBodyCount);

        foreach (var kind in new[] { BodyKind.Kinematic, BodyKind.Static, BodyKind.Dynamic })
        {
            var again = space.CreateBody(kind, new Vector3(1, 2, 3));
            var fresh = reference.CreateBody(kind, new Vector3(1, 2, 3));
            Assert.Same(used, again);
            Assert.Equal(Fields(fresh.Rigid), Fields(again.Rigid));
            Assert.Equal(Fields(fresh.Rigid.Data), Fields(again.Rigid.Data));
            Assert.Equal(Fields(fresh), Fields(again));
            Assert.False(again.IsRemoved);
            again.RemoveShape(again.AddBox(Vector3.One));
            space.Retire(again);
        }
    }

    // Everything but identities and places in Jitter's own lists and islands, which a new body has otherwise too.
    private static readonly string[] NotCompared =
    [
        "handle", "RigidBodyId", "InternalIsland", "InternalIslandMarker", "InternalShapes", "InternalConnections", "InternalContacts",
        "InternalConstraints", "BeginCollide", "EndCollide", "<World>k__BackingField", "<Tag>k__BackingField", "_index", "_lockFlag",
        "<Jitter2.DataStructures.IPartitionedSetIndex.SetIndex>k__BackingField", "<Space>k__BackingField", "<Rigid>k__BackingField",
        "_shapes", "_shapeChanges", "_reachAt", "_reach", "_zoneAt", "_holdsZone", "<Seq>k__BackingField",
    ];

    private static List<string> Fields(object o)
    {
        var list = new List<string>();
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!NotCompared.Contains(f.Name)) list.Add($"{f.Name}={f.GetValue(o)}");
        return list;
    }
}
