/*
 * Checks that the engine's physics behaviours act as promised when driven through whole scenes
 * rather than through the simulation directly. Each test builds a small scene in Boot, lets the
 * host run frames or seconds, and then compares transforms, ray hits and what the Recorder
 * behaviours heard with figures worked out by hand. Objects are caught in locals while the scene
 * is built, so they can be moved or switched off later from outside. The host is held in one field
 * that Boot fills and Dispose empties of its resources, so nothing may touch Host before Boot has
 * run.
 */
using System.Numerics;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Scenes;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Physics;

public sealed class PhysicsComponentTests : IDisposable
{
    /// <summary>
    /// Null until Boot runs. xUnit makes a new instance of the class for each test case, so no two
    /// cases share a host.
    /// </summary>
    private GameHost? _host;

    /// <summary>Records what the physics tells the object.</summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<Contact> Contacts = new();
        public readonly List<GameObject> Zones = new();
        /// <summary>
        /// Runs inside the zone callback, after the entry is recorded, so a test can change the
        /// scene while the physics is still reporting.
        /// </summary>
        public Action<Recorder, GameObject>? OnZone;

        protected override void OnContact(Contact contact) => Contacts.Add(contact);

        protected override void OnZoneEntry(GameObject other)
        {
            Zones.Add(other);
            OnZone?.Invoke(this, other);
        }
    }

    private sealed class Pusher : Behaviour
    {
        /// <summary>
        /// World-space push in newtons, added again on each physics step to the Rigidbody of the
        /// same object; that object must have one.
        /// </summary>
        public Vector3 Force;

        protected override void OnPhysicsStep() => GameObject.GetRequiredBehaviour<Rigidbody>().AddForce(Force);
    }

    /// <summary>
    /// The physics goes first, while the host that leads to it still exists. The cast is needed
    /// because a physics world need not be disposable, and the null checks let a test that failed
    /// before Boot end without a second error.
    /// </summary>
    public void Dispose()
    {
        (_host?.World.Physics as IDisposable)?.Dispose();
        _host?.Dispose();
    }

    /// <summary>
    /// Keeps the host for Dispose and returns its world. A second call in one test would drop the
    /// first host undisposed, so call it once.
    /// </summary>
    private World Boot(Action<World, Scene> build)
    {
        _host = TestScenes.Boot(TestScenes.Scene("physics", build));
        return _host.World;
    }

    private GameHost Host => _host!;

    /// <summary>
    /// Either form is 40 m square with its top at y = 0, so tests can swap one for the other
    /// without changing the expected heights.
    /// </summary>
    private static GameObject Floor(Scene s, bool asMesh)
    {
        var floor = s.Create("Floor");
        floor.Tag = "Stage";
        if (asMesh)
        {
            // Two triangles, 40 m square, at y = 0, facing up.
            var p = new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) };
            // The index order decides which side is up: for 0, 2, 1 the edges (40, 0, 40) and (40,
            // 0, 0) have the cross product (0, 1600, 0), which points along +y. Swapping two
            // indices would turn a triangle over. The vertex normals passed in are all zero and
            // say nothing about the side.
            var mesh = new MeshData("ground", p, new Vector3[4], new Vector2[4], new Color32[4], new[] { 0, 2, 1, 0, 3, 2 });
            floor.AddBehaviour(new MeshCollider { Mesh = mesh });
        }
        else
        {
            // The box is 1 m thick, so its centre must lie half a metre down for the top to be at
            // y = 0.
            floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.AddBehaviour(new BoxCollider { Size = new Vector3(40, 1, 40) });
        }
        return floor;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FallingBox_RestsOnTheFloor_AndBothObjectsHearOfTheContactOnce(bool meshFloor)
    {
        Recorder floorLog = null!, boxLog = null!;
        GameObject box = null!, floor = null!;
        Boot((_, s) =>
        {
            floor = Floor(s, meshFloor);
            floorLog = floor.AddBehaviour<Recorder>();
            box = s.Create("Box");
            // The box's half height is 0.5 m, so from a centre at 3 m it drops 2.5 m before it
            // lands.
            box.Transform.LocalPosition = new Vector3(0, 3, 0);
            // The small turn about y shows that landing flat leaves the heading as it was.
            box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
            box.AddBehaviour<Rigidbody>().Mass = 500;
            box.AddBehaviour<BoxCollider>();
            boxLog = box.AddBehaviour<Recorder>();
        });

        Host.RunSeconds(3);

        // Resting exactly on the floor would be 0.5; the range leaves room for the slight sinking
        // a contact solver allows.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        // EulerAngles is in degrees, so it is turned into radians before it is compared with 0.3
        // to two decimals.
        Assert.Equal(0.3f, box.Transform.EulerAngles.Y * MathF.PI / 180f, 2);
        var onBox = Assert.Single(boxLog.Contacts);
        var onFloor = Assert.Single(floorLog.Contacts);
        Assert.Same(floor, onBox.Other);
        Assert.Same(box, onFloor.Other);
        // Each side gets the normal seen from itself, pointing from the other object towards the
        // listener: up for the box, down for the floor.
        Assert.True(onBox.Normal.Y > 0.99f && onFloor.Normal.Y < -0.99f, $"normals {onBox.Normal} / {onFloor.Normal}");
        Assert.InRange(onBox.RelativeSpeed, 6f, 8f);   // sqrt(2 g 2.5 m) = 7 m/s
        Assert.Equal(onBox.RelativeSpeed, onFloor.RelativeSpeed);
    }

    [Fact]
    public void BusEnteringAZone_TellsTheBusTheColliderChildAndTheZone_OncePerVisit()
    {
        Recorder busLog = null!, shellLog = null!, zoneLog = null!;
        GameObject shell = null!, finish = null!;
        Rigidbody body = null!;
        Boot((_, s) =>
        {
            var bus = s.Create("Bus");
            body = bus.AddBehaviour<Rigidbody>();
            body.UseGravity = false;
            busLog = bus.AddBehaviour<Recorder>();
            // The body sits on the bus and the collider on a child, so the test can tell which of
            // the two objects each report names.
            shell = bus.AddChild("Shell");
            shell.Transform.LocalPosition = new Vector3(0, 1, 0);
            shell.AddBehaviour(new BoxCollider { Size = new Vector3(2.5f, 3, 10) });
            shellLog = shell.AddBehaviour<Recorder>();

            finish = s.Create("Finish");
            finish.Tag = "LevelComplete";
            finish.Transform.LocalPosition = new Vector3(0, 1, 30);
            finish.AddBehaviour(new BoxCollider { Size = new Vector3(10, 4, 2), IsZone = true });
            zoneLog = finish.AddBehaviour<Recorder>();
        });

        // With neither damping nor gravity the speed stays at 10 m/s, so 5 s carries the bus 50 m.
        // The zone spans z = 29 to 31 and the shell reaches 5 m either way, so the bus is wholly
        // clear of it at both ends of the trip.
        body.LinearDamping = 0f;
        body.Velocity = new Vector3(0, 0, 10);
        Host.RunSeconds(5);                 // drives through
        Assert.Equal(new Vector3(0, 0, 10), body.Velocity);   // the zone never pushed back
        body.Velocity = new Vector3(0, 0, -10);
        Host.RunSeconds(5);                 // and back

        // One entry for the way out and one for the way back. Staying inside for many steps adds
        // none.
        Assert.Equal(new[] { finish, finish }, busLog.Zones);
        Assert.Equal(new[] { finish, finish }, shellLog.Zones);
        // The zone is told of the object that carries the collider, not of the one that carries
        // the body.
        Assert.Equal(new[] { shell, shell }, zoneLog.Zones);
        Assert.Empty(busLog.Contacts);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_PushingWhatIsInTheWayIntoAZone_AndIgnoresForces()
    {
        Recorder carLog = null!, crateLog = null!;
        GameObject car = null!, crate = null!;
        Boot((_, s) =>
        {
            Floor(s, asMesh: false);
            car = s.Create("Car");
            car.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            car.AddBehaviour<Rigidbody>().IsKinematic = true;
            car.AddBehaviour<BoxCollider>();
            // A force this large would throw a dynamic body of ordinary mass far away within the
            // second, so the exact position check below would catch any effect.
            car.AddBehaviour(new Pusher { Force = new Vector3(0, 1e5f, 1e5f) });
            carLog = car.AddBehaviour<Recorder>();
            crate = s.Create("Crate");
            crate.Transform.LocalPosition = new Vector3(3, 0.5f, 0);
            crate.AddBehaviour<Rigidbody>();
            crate.AddBehaviour<BoxCollider>();
            crateLog = crate.AddBehaviour<Recorder>();
            var zone = s.Create("Sequence2");
            zone.Transform.LocalPosition = new Vector3(12, 0.5f, 0);
            zone.AddBehaviour(new BoxCollider { Size = new Vector3(2, 2, 2), IsZone = true });
        });

        Host.RunSeconds(1);
        Assert.Equal(new Vector3(0, 0.5f, 0), car.Transform.Position);   // the push did not move it

        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 0.2 m take the car from x = 0 to 12. Its front face meets the crate's
            // near face at 2.5 and ends at 12.5, inside the zone that spans 11 to 13.
            car.Transform.Position += new Vector3(0.2f, 0, 0);
            Host.Frame();
        }

        Assert.Equal(12f, car.Transform.Position.X, 3);
        // Two 1 m boxes touching face to face have centres 1 m apart; 0.9 allows for some overlap
        // while pushing.
        Assert.True(crate.Transform.Position.X > car.Transform.Position.X + 0.9f, $"crate at {crate.Transform.Position.X}");
        // The car also stands on the floor, yet it hears of the crate alone: still scenery under a
        // kinematic body gives no contact report. The crate is dynamic and may hear of the floor
        // as well, hence the filter in the next check.
        Assert.Same(crate, Assert.Single(carLog.Contacts).Other);
        Assert.Single(crateLog.Contacts, c => c.Other == car);
        Assert.Equal("Sequence2", Assert.Single(carLog.Zones).Name);
    }

    [Fact]
    public void KinematicSwitch_HoldsAMovingBodyWhereItIs()
    {
        GameObject bus = null!;
        Rigidbody body = null!;
        Boot((_, s) =>
        {
            bus = s.Create("Bus");
            bus.Transform.LocalPosition = new Vector3(0, 20, 0);
            body = bus.AddBehaviour<Rigidbody>();
            bus.AddBehaviour<BoxCollider>();
        });
        Host.RunSeconds(0.5f);
        // Half a second of free fall gives close to 4.9 m/s; the bound only has to prove that the
        // body was really moving before the switch.
        Assert.True(body.Velocity.Y < -3f);

        body.IsKinematic = true;
        // Read straight after the switch with no frame between, so the exact comparison below
        // would show even one more step of falling.
        var held = bus.Transform.Position;
        Host.RunSeconds(1);

        Assert.Equal(held, bus.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        Host.RunSeconds(0.5f);
        // Free fall covers about 1.2 m in half a second, so more than 0.5 m shows that the body is
        // dynamic again.
        Assert.True(bus.Transform.Position.Y < held.Y - 0.5f);
    }

    [Fact]
    public void CollidersJoinTheirRigidBodyWhicheverActivatesFirst_AndMoveWithIt()
    {
        GameObject a = null!, b = null!;
        Boot((_, s) =>
        {
            // Collider before rigid body, on the object and on a child placed 2 m to the side.
            a = s.Create("A");
            a.AddBehaviour<SphereCollider>();
            // Transform here is the arm's own, reached through the collider, so the whole arm
            // moves and not just the box within it.
            a.AddChild("Arm").AddBehaviour<BoxCollider>().Transform.LocalPosition = new Vector3(2, 0, 0);
            a.AddBehaviour<Rigidbody>();
            // Rigid body before collider.
            b = s.Create("B");
            b.Transform.LocalPosition = new Vector3(10, 0, 0);
            b.AddBehaviour<Rigidbody>();
            b.AddBehaviour<CapsuleCollider>();
        });
        var physics = JitterPhysicsWorld.For(Host.World);

        // Three colliders but two bodies: a collider that came first must give up standing alone
        // once the Rigidbody joins, or the count would be higher.
        Assert.Equal(2, physics.BodyCount);
        Assert.Equal(2, a.GetRequiredBehaviour<Rigidbody>().AttachedColliders.Count);
        Host.RunSeconds(1);

        // Both fell together; the arm is still 2 m beside its body.
        Assert.True(a.Transform.Position.Y < -3f && b.Transform.Position.Y < -3f);
        var y = a.Transform.Position.Y;
        // The ray starts 5 m above the arm's centre and points down, so it should meet the arm's
        // top face half a metre above that centre. The sphere at x = 0 is too far aside to be hit.
        Assert.True(physics.RayCast(new Vector3(2, y + 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Arm", hit.GameObject!.Name);
        Assert.Same(a.GetBehaviour<Rigidbody>(), hit.Rigidbody);
        Assert.Equal(y + 0.5f, hit.Point.Y, 1);
    }

    [Fact]
    public void BodiesLeaveWhenDeactivatedOrDestroyed_AndReturnWhenActivatedAgain()
    {
        GameObject wall = null!, crate = null!;
        Boot((_, s) =>
        {
            wall = s.Create("Wall");
            wall.AddBehaviour(new BoxCollider { Size = new Vector3(1, 4, 4) });
            crate = s.Create("Crate");
            crate.Transform.LocalPosition = new Vector3(0, 0, 5);
            crate.AddBehaviour<Rigidbody>().IsKinematic = true;
            crate.AddBehaviour<BoxCollider>();
        });
        var physics = JitterPhysicsWorld.For(Host.World);
        // The ray runs along x at z = 0 from -5 to 5. The crate at z = 5 is out of its way, so any
        // hit is the wall.
        bool WallThere() => physics.RayCast(new Vector3(-5, 0, 0), Vector3.UnitX, 10, out _);

        Assert.True(WallThere());
        wall.SetActive(false);
        Assert.False(WallThere());
        wall.SetActive(true);
        Assert.True(WallThere());
        // Switching off the collider alone must take the wall away just as switching off its
        // object does.
        wall.GetBehaviour<BoxCollider>()!.Enabled = false;
        Assert.False(WallThere());
        wall.GetBehaviour<BoxCollider>()!.Enabled = true;

        // The wall has no Rigidbody but still counts, since a lone collider gets a body of its
        // own.
        Assert.Equal(2, physics.BodyCount);
        Behaviour.Destroy(crate);
        Behaviour.Destroy(wall);
        // No frame runs after the two Destroy calls, so the bodies have to leave at once and not
        // at the end of a frame.
        Assert.Equal(0, physics.BodyCount);
        Assert.False(WallThere());
    }

    /// <summary>
    /// Scenery switched off gives its record back for the next object that joins: each must still
    /// stand at its own place and scale, with only its own colliders, and the first comes back intact.
    /// </summary>
    [Fact]
    public void SceneryTakenOffAndPutBackElsewhereStandsWhereItsOwnObjectIs()
    {
        GameObject near = null!, far = null!;
        Boot((_, s) =>
        {
            near = s.Create("Near");
            near.Transform.LocalPosition = new Vector3(0, 0, 0);
            near.AddBehaviour(new BoxCollider { Size = new Vector3(1, 4, 4) });
            // The second box, around y = 5, is what would show up at the other object's place if
            // its colliders were carried over with the record.
            near.AddBehaviour(new BoxCollider { Size = new Vector3(1, 1, 1), Center = new Vector3(0, 5, 0) });
            far = s.Create("Far");
            far.Transform.LocalPosition = new Vector3(0, 0, 20);
            far.Transform.LocalScale = new Vector3(2, 2, 2);
            far.AddBehaviour(new BoxCollider { Size = new Vector3(1, 1, 1) });
            far.SetActive(false);
        });
        var physics = JitterPhysicsWorld.For(Host.World);
        // Sends a ray along x at the given height and depth, and gives the object it meets or null
        // on a miss.
        GameObject? Hit(float y, float z) => physics.RayCast(new Vector3(-5, y, z), Vector3.UnitX, 10, out var hit) ? hit.GameObject : null;

        // The order matters: the near object must leave before the far one joins, so that there is
        // a record to take over.
        near.SetActive(false);
        far.SetActive(true);
        // Size 1 at scale 2 reaches 1 m up from the centre, so 0.9 hits; at scale 1 it would reach
        // only 0.5 and miss.
        Assert.Same(far, Hit(0.9f, 20)); // scaled twice over: reaches past 0.5
        Assert.Null(Hit(0, 0));
        Assert.Null(Hit(5, 0));
        Assert.Null(Hit(5, 20)); // not the other object's second box
        near.SetActive(true);
        Assert.Same(near, Hit(0, 0));
        Assert.Same(near, Hit(5, 0));
        Assert.Same(far, Hit(0, 20));
        Assert.Equal(2, physics.BodyCount);
    }

    [Fact]
    public void RayCast_SkipsTheBusItselfAndZones_AndReportsTheGroundObject()
    {
        Rigidbody bus = null!;
        Boot((_, s) =>
        {
            Floor(s, asMesh: true);
            var b = s.Create("Bus");
            b.Transform.LocalPosition = new Vector3(0, 1, 0);
            bus = b.AddBehaviour<Rigidbody>();
            bus.IsKinematic = true;
            b.AddChild("Shell").AddBehaviour(new BoxCollider { Size = new Vector3(2.5f, 1, 10) });
            var zone = s.Create("Zone");
            // The zone fills the space from y = 0 to 0.5, between the wheel and the ground, so a
            // ray that stopped at zones would never reach the floor.
            zone.AddBehaviour(new BoxCollider { Size = new Vector3(40, 0.5f, 40), Center = new Vector3(0, 0.25f, 0), IsZone = true });
        });
        var physics = JitterPhysicsWorld.For(Host.World);
        // This point lies inside the shell's box, so without an ignored body the ray meets the bus
        // first.
        var wheel = new Vector3(1, 1, 3);

        Assert.True(physics.RayCast(wheel, -Vector3.UnitY, 5, out var own));
        Assert.Equal("Shell", own.GameObject!.Name);

        // Ignoring the Rigidbody also skips the collider on its child object.
        Assert.True(physics.RayCast(wheel, -Vector3.UnitY, 5, out var ground, ignore: bus));
        Assert.Equal("Floor", ground.GameObject!.Name);
        // Scenery has no Rigidbody to report, even though the physics keeps a body for it.
        Assert.Null(ground.Rigidbody);
        Assert.Equal(1f, ground.Distance, 3);
        Assert.Equal(Vector3.UnitY, ground.Normal);
    }

    [Fact]
    public void MovedScenery_IsWhereItsTransformSays_ParentsAndScaleIncluded()
    {
        GameObject level = null!, wall = null!;
        Boot((_, s) =>
        {
            level = s.Create("Level");
            wall = level.AddChild("Wall");
            wall.AddBehaviour(new BoxCollider { Size = new Vector3(1, 1, 1) });
        });
        var physics = JitterPhysicsWorld.For(Host.World);
        // A miss gives NaN, which equals no expected number, so the checks fail instead of passing
        // by chance.
        float HitX() => physics.RayCast(new Vector3(-50, 0, 0), Vector3.UnitX, 100, out var h) ? h.Point.X : float.NaN;

        Assert.Equal(-0.5f, HitX(), 3);
        level.Transform.LocalPosition = new Vector3(10, 0, 0);
        wall.Transform.LocalScale = new Vector3(4, 1, 1);
        // A frame has to run so that the physics can take up the new transforms before the ray is
        // cast.
        Host.Frame();
        // The parent puts the centre at x = 10 and the scale makes the wall 4 m wide, so its near
        // face is at 10 - 2 = 8.
        Assert.Equal(8f, HitX(), 3);
    }

    /// <summary>
    /// Physics looks again at scenery only when something was set on its transform or a parent's:
    /// every way the game can move it must count. The wall, 1 m wide and 4 m tall at x = 0 under a
    /// parent at the origin, is moved one way; a ray along x at 1 m up says where it went.
    /// </summary>
    [Theory]
    [InlineData("world position", 9.5f)]
    [InlineData("position and rotation", 9.5f)]
    [InlineData("world rotation", -2f)]
    [InlineData("parent's position", 9.5f)]
    [InlineData("parent's rotation", -2f)]
    [InlineData("new parent", 19.5f)]
    [InlineData("parent's scale", -1f)]
    [InlineData("set back as it was", -0.5f)]
    public void MovedScenery_IsSeenWhicheverWayItsTransformWasSet(string how, float hitX)
    {
        GameObject level = null!, wall = null!, other = null!;
        Boot((_, s) =>
        {
            level = s.Create("Level");
            other = s.Create("Other");
            other.Transform.LocalPosition = new Vector3(20, 0, 0);
            wall = level.AddChild("Wall");
            wall.AddBehaviour(new BoxCollider { Size = new Vector3(1, 4, 4) });
        });
        var physics = JitterPhysicsWorld.For(Host.World);
        float HitX() => physics.RayCast(new Vector3(-50, 1, 0), Vector3.UnitX, 100, out var h) ? h.Point.X : float.NaN;
        Assert.Equal(-0.5f, HitX(), 3);

        // A quarter turn about y puts the wall's 4 m side across the ray.
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // The expected x is the wall's near face: moved to 10 it is 10 - 0.5 = 9.5, and after a
        // quarter turn it is half the 4 m side, -2. A new way of moving a transform needs its own
        // case here and its own data row above.
        switch (how)
        {
            case "world position": wall.Transform.Position = new Vector3(10, 0, 0); break;
            case "position and rotation": wall.Transform.SetPositionAndRotation(new Vector3(10, 0, 0), Quaternion.Identity); break;
            case "world rotation": wall.Transform.Rotation = quarter; break;
            case "parent's position": level.Transform.LocalPosition = new Vector3(10, 0, 0); break;
            case "parent's rotation": level.Transform.LocalRotation = quarter; break;
            // The local position is kept and not the world one: at zero under a parent at x = 20,
            // the near face comes to 19.5.
            case "new parent": wall.Transform.SetParent(other.Transform); break;
            // Twice the width gives a half width of 1 m, so the near face is at -1.
            case "parent's scale": level.Transform.LocalScale = new Vector3(2, 1, 1); break;
            // Two changes that cancel out before the next frame must leave the wall where it
            // stood, not at the place in between.
            case "set back as it was":
                wall.Transform.LocalPosition = new Vector3(3, 0, 0);
                wall.Transform.LocalPosition = Vector3.Zero;
                break;
        }
        Host.Frame();
        Assert.Equal(hitX, HitX(), 3);
    }

    [Fact]
    public void ZoneThatSwitchesItselfOffOnEntry_IsTakenOnce()
    {
        Recorder busLog = null!;
        Rigidbody body = null!;
        GameObject finish = null!;
        Boot((_, s) =>
        {
            var bus = s.Create("Bus");
            body = bus.AddBehaviour<Rigidbody>();
            body.UseGravity = false;
            bus.AddBehaviour<BoxCollider>();
            busLog = bus.AddBehaviour<Recorder>();
            // Switches the zone off from within its own entry report, while the physics step's
            // results are still being handed out.
            busLog.OnZone = (_, zone) => zone.SetActive(false);
            finish = s.Create("Finish");
            finish.Transform.LocalPosition = new Vector3(0, 0, 5);
            finish.AddBehaviour(new BoxCollider { Size = new Vector3(4, 4, 4), IsZone = true });
        });

        // The zone spans z = 3 to 7 and the bus reaches 0.5 m ahead, so entry comes at about z =
        // 2.5, half a second in.
        body.Velocity = new Vector3(0, 0, 5);
        Host.RunSeconds(2);
        finish.SetActive(true);        // back on while the bus is already past it
        Host.RunSeconds(0.5f);

        Assert.Equal(new[] { finish }, busLog.Zones);
    }

    [Fact]
    public void BodySpinsAboutItsCentreOfMass_NotItsObjectOrigin()
    {
        GameObject bus = null!;
        Rigidbody body = null!;
        Boot((_, s) =>
        {
            bus = s.Create("Bus");
            body = bus.AddBehaviour<Rigidbody>();
            body.UseGravity = false;
            // Without damping the spin rate holds, which the half turn worked out below depends
            // on.
            body.AngularDamping = 0f;
            bus.AddBehaviour(new BoxCollider { Size = new Vector3(2, 1, 1), Center = new Vector3(1, 0, 0) });
        });
        body.CenterOfMass = new Vector3(1, 0, 0);   // set while in the simulation: the body is placed again
        Assert.Equal(new Vector3(1, 0, 0), body.WorldCenterOfMass);

        body.AngularVelocity = new Vector3(0, MathF.PI, 0);
        Host.RunSeconds(1);                         // fifty steps, half a turn

        // Half a turn about the centre of mass swings the object's origin to the far side.
        Assert.Equal(2f, bus.Transform.Position.X, 2);
        Assert.Equal(0f, bus.Transform.Position.Z, 2);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), body.WorldCenterOfMass) < 1e-3f);
    }

    [Fact]
    public void StillChildBody_GoesWhereTheGameMovesIt_ThroughItsParentOrItself_AndStaysPutOtherwise()
    {
        GameObject props = null!, crate = null!;
        Boot((_, s) =>
        {
            Floor(s, asMesh: false);
            props = s.Create("Props");
            props.Transform.LocalPosition = new Vector3(2, 0, 0);
            crate = props.AddChild("Crate");
            crate.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            crate.AddBehaviour(new Rigidbody { StartAsleep = true });
            crate.AddBehaviour(new BoxCollider { Size = Vector3.One });
        });
        var body = crate.GetRequiredBehaviour<Rigidbody>();
        // The first half second lets the crate come to rest; the second must then not move it at
        // all, as the comparison is exact.
        Host.RunSeconds(0.5f);
        var lying = crate.Transform.Position;
        Host.RunSeconds(0.5f);
        Assert.Equal(lying, crate.Transform.Position);

        // The parent carries it; then it is set down by its own transform; then the parent turns.
        props.Transform.LocalPosition = new Vector3(-6, 0, 0);
        Host.Frame();
        // The parent is now at x = -6 and the crate has no sideways offset from it, so the crate
        // must be there too.
        Assert.Equal(-6f, body.WorldCenterOfMass.X, 3);
        crate.Transform.LocalPosition = new Vector3(0, 0.5f, 5);
        Host.Frame();
        Assert.Equal(5f, body.WorldCenterOfMass.Z, 3);
        props.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Host.Frame();
        // Half a turn of the parent carries the local offset z = 5 round to -5, while x stays at
        // the parent's -6.
        Assert.Equal(-5f, body.WorldCenterOfMass.Z, 3);
        Assert.Equal(-6f, body.WorldCenterOfMass.X, 3);
    }
}
