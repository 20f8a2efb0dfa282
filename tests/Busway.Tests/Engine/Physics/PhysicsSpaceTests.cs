/*
 * Drives a physics space from outside: a test creates bodies, gives them shapes, steps the world
 * and then checks positions, velocities, contacts, zone entries, ray hits or a state hash. The
 * tests work on the space in the _space field, except the two that compare whole runs and build a
 * space of their own for each. Contacts and ZoneEntries tell only what began in the latest step,
 * so they are gathered after each step and not once at the end. One step is 0.02 s, so 50 steps
 * make a second, and the step counts and expected distances follow from that.
 */
using System.Numerics;
using Busway.Engine.Physics;

namespace Busway.Tests.Engine.Physics;

public sealed class PhysicsSpaceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so a
    /// test may change gravity, layers or bodies here without touching the next one.
    /// </summary>
    private readonly PhysicsSpace _space = new();

    public void Dispose() => _space.Dispose();

    /// <summary>A 40 m slab whose top face is the plane y = 0.</summary>
    private PhysicsBody Floor()
    {
        var floor = _space.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, 0));
        // Reaches from -20 to 20 in x and z. Bodies placed at x = 30 or z = 50 are therefore clear
        // of it.
        floor.AddBox(new Vector3(40, 1, 40), owner: "floor");
        return floor;
    }

    /// <summary>
    /// Makes a unit cube, so one lying on the floor has its centre at y = 0.5. The resting checks
    /// allow 0.45 to 0.52, which leaves room for a little sinking into the floor.
    /// </summary>
    private PhysicsBody Box(Vector3 at, BodyKind kind = BodyKind.Dynamic, string owner = "box")
    {
        var b = _space.CreateBody(kind, at);
        b.AddBox(Vector3.One, owner: owner);
        return b;
    }

    /// <summary>
    /// Steps the world and joins the contacts of all the steps in order. A pair that stays in touch
    /// adds nothing after its first step, so the length of the list counts meetings, not steps
    /// spent touching. The callback runs before the step, so a force or velocity set in it acts in
    /// that same step.
    /// </summary>
    private List<ContactEvent> Run(int steps, Action<int>? beforeStep = null)
    {
        var seen = new List<ContactEvent>();
        for (var i = 0; i < steps; i++)
        {
            beforeStep?.Invoke(i);
            _space.Step();
            seen.AddRange(_space.Contacts);
        }
        return seen;
    }

    [Fact]
    public void BoxDroppedOnFloor_ReportsOneContactAndComesToRest()
    {
        Floor();
        var box = Box(new Vector3(0, 2.5f, 0));

        // The 2 m fall takes about 0.64 s, or 32 steps. The rest of the 150 steps let the box
        // settle, and would also show up a contact reported twice.
        var contacts = Run(150);

        var c = Assert.Single(contacts);
        // Which body comes as A is left open. The normal points from A to B, so it is turned round
        // when the floor is B, and the check below then holds for either order.
        var (floorSide, normalTowardsBox) = c.A.Owner as string == "floor" ? (c.A, c.Normal) : (c.B, -c.Normal);
        Assert.Equal("floor", floorSide.Owner);
        Assert.True(Vector3.Dot(normalTowardsBox, Vector3.UnitY) > 0.99f, $"normal {c.Normal}");
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
        // Fell 2 m: about sqrt(2 g h) = 6.3 m/s when it met the floor.
        Assert.InRange(c.RelativeSpeed, 5.5f, 7f);
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
        Assert.True(box.LinearVelocity.Length() < 0.01f);
    }

    [Fact]
    public void StillScenery_SleepsFromTheStart_YetIsMetWhereItStands_AlsoAfterAMove()
    {
        var floor = Floor();
        var ledge = _space.CreateBody(BodyKind.Static, new Vector3(0, 0, 50));
        ledge.AddBox(new Vector3(4, 1, 4), owner: "ledge");
        // Jitter lays a body down during the step after it is asked to.
        Run(2);
        Assert.False(floor.IsAwake);
        Assert.False(ledge.IsAwake);

        // Moved asleep, then again after the world has run a while.
        ledge.Position = new Vector3(30, 0, 0);
        var first = Box(new Vector3(30, 2.5f, 0), owner: "first");
        var box = Box(new Vector3(0, 2.5f, 0));
        Run(100);
        Assert.InRange(first.Position.Y, 0.95f, 1.02f);
        ledge.Position = new Vector3(-30, 0, 0);
        var second = Box(new Vector3(-30, 2.5f, 0), owner: "second");
        var contacts = Run(100);

        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
        Assert.InRange(second.Position.Y, 0.95f, 1.02f);
        Assert.Contains(contacts, c => c.A.Owner as string == "second" || c.B.Owner as string == "second");
        // At z = 1.5 the ray passes beside the box, which reaches to z = 0.5, and still meets the
        // ledge, which reaches to z = 2. The ray at z = 50 then shows that nothing was left behind
        // where the ledge first stood.
        Assert.True(_space.RayCast(new Vector3(-30, 5, 1.5f), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("ledge", hit.Owner);
        Assert.False(_space.RayCast(new Vector3(0, 5, 50), -Vector3.UnitY, 10, out _));
        Assert.False(floor.IsAwake);
    }

    [Fact]
    public void PairThatPartsAndMeetsAgain_ReportsAgain()
    {
        Floor();
        var box = Box(new Vector3(0, 1.5f, 0));
        Assert.Single(Run(60));

        // Thrown up at 6 m/s, the box rises about 1.8 m and is back after some 1.2 s, or 61 steps.
        // It lands at about the speed it left with, so the pair has to part and then meet once
        // more within the 120 steps.
        box.LinearVelocity = new Vector3(0, 6, 0);
        var second = Run(120);

        Assert.Single(second);
        Assert.InRange(second[0].RelativeSpeed, 4f, 7f);
    }

    [Fact]
    public void BoxSlidingAcrossManyMeshTriangles_ReportsOneContact()
    {
        // A 20 x 20 grid of 1 m cells: the box crosses dozens of triangles, each its own shape in Jitter.
        const int n = 20;
        var verts = new List<Vector3>();
        var idx = new List<int>();
        // Puts the vertices down row by row, n + 1 to a row, so the vertex at column x of row z
        // has index z * (n + 1) + x. Dividing by 2f centres the grid on the origin, from -10 to
        // 10.
        for (var z = 0; z <= n; z++)
            for (var x = 0; x <= n; x++)
                verts.Add(new Vector3(x - n / 2f, 0, z - n / 2f));
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var i = z * (n + 1) + x;
                // Splits a cell into two triangles wound so that both face up. The first cell
                // gives 0, 21, 1 and 1, 21, 22, where 21 is the vertex one row further along z.
                idx.AddRange(new[] { i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2 });
            }
        var ground = _space.CreateBody(BodyKind.Static);
        var mesh = ground.AddMesh(verts.ToArray(), idx.ToArray(), owner: "ground");
        var box = Box(new Vector3(-7, 0.6f, 0.3f));
        box.Friction = 0f;
        ground.Friction = 0f;

        // Sets only the x part before each step and keeps y and z, so the box still falls and
        // lands by itself. Three seconds at 4 m/s take it from x = -7 to about 5, well inside the
        // mesh.
        var contacts = Run(150, _ => box.LinearVelocity = box.LinearVelocity with { X = 4f });

        Assert.True(box.Position.X > 4f, $"the box slid to x = {box.Position.X}");
        var c = Assert.Single(contacts);
        // The contact must name the one shape that AddMesh returned, not something made for a
        // single triangle.
        Assert.Same(mesh, c.A.Body == ground ? c.A : c.B);
    }

    [Fact]
    public void KinematicBody_IgnoresForcesAndPushes_YetPushesDynamicBodies()
    {
        _space.Gravity = Vector3.Zero;
        var wall = Box(new Vector3(0, 0, 0), BodyKind.Kinematic, "wall");
        var ball = _space.CreateBody(BodyKind.Dynamic, new Vector3(-3, 0, 0));
        ball.AddSphere(0.5f, owner: "ball");
        ball.LinearVelocity = new Vector3(5, 0, 0);

        // The ball's centre can come no nearer than x = -1: half a metre of wall plus its own
        // radius of 0.5. It gets there after 2 m, or 0.4 s, so the 50 steps leave time to see that
        // it stays. The force on the wall is given anew before each step and must change nothing.
        var contacts = Run(50, _ => wall.AddForce(new Vector3(1e5f, 0, 0)));

        Assert.Equal(Vector3.Zero, wall.Position);
        Assert.Equal(Vector3.Zero, wall.LinearVelocity);
        Assert.InRange(ball.Position.X, -1.05f, -0.95f);   // stopped dead against the wall
        Assert.Single(contacts);

        // Given a velocity, the kinematic wall sweeps the resting ball along in front of it.
        ball.LinearVelocity = Vector3.Zero;
        wall.LinearVelocity = new Vector3(-2, 0, 0);
        // Two seconds at -2 m/s bring the wall to x = -4, and the ball has to be about 1 m ahead
        // of it.
        Run(100);
        Assert.True(ball.Position.X < wall.Position.X - 0.9f, $"ball {ball.Position.X}, wall {wall.Position.X}");
        Assert.True(ball.Position.X < -4f);
    }

    [Fact]
    public void BecomingKinematic_HoldsTheBodyWhereItIs_AndDynamicAgainLetsItFall()
    {
        Floor();
        var box = Box(new Vector3(0, 5, 0));
        // After 0.4 s the box has dropped only about 0.8 m, so it is still in the air and moving
        // when it turns kinematic. Its position must then stay exactly equal, not just close.
        Run(20);
        box.IsKinematic = true;
        var held = box.Position;
        Run(50);
        Assert.Equal(held, box.Position);

        box.IsKinematic = false;
        var contacts = Run(100);
        Assert.Single(contacts);
        Assert.InRange(box.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void ForcesActInTheNextStep_ThroughTheCentreOrAsTorque()
    {
        _space.Gravity = Vector3.Zero;
        var body = _space.CreateBody(BodyKind.Dynamic);
        body.AddBox(new Vector3(2, 1, 1));
        body.Mass = 2f;
        // Without damping the speed changes only through the forces given, so the checks below can
        // ask for exact figures.
        body.Damping = (0f, 0f);

        body.AddForce(new Vector3(10, 0, 0));
        _space.Step();
        // 10 N on 2 kg for 0.02 s gives 10 / 2 * 0.02 = 0.1 m/s. The next step, with no new force,
        // must leave that unchanged: a force lasts for one step and is then dropped.
        Assert.Equal(0.1f, body.LinearVelocity.X, 4);

        _space.Step();
        Assert.Equal(0.1f, body.LinearVelocity.X, 4);

        // A push on the end of the box turns it about the vertical axis.
        body.AddForceAtPosition(new Vector3(0, 0, 10), body.Position + new Vector3(1, 0, 0));
        _space.Step();
        Assert.True(body.AngularVelocity.Y < -0.01f, $"angular {body.AngularVelocity}");

        var spin = body.AngularVelocity;
        body.AddTorque(new Vector3(0, 5, 0));
        _space.Step();
        Assert.True(body.AngularVelocity.Y > spin.Y);
    }

    [Fact]
    public void ShapeOffsetsAreHeldRelativeToTheBody()
    {
        _space.Gravity = Vector3.Zero;
        var body = _space.CreateBody(BodyKind.Kinematic, new Vector3(10, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        body.AddSphere(0.5f, offset: new Vector3(0, 0, 2), owner: "nose");

        // Turned a quarter about Y, the body's local +Z points along world +X.
        Assert.True(_space.RayCast(new Vector3(20, 0, 0), -Vector3.UnitX, 100, out var hit));
        Assert.Equal("nose", hit.Owner);
        // The offset of 2 m along local z puts the sphere's centre at x = 12. The ray comes from x
        // = 20, so it meets the near side at 12 + 0.5.
        Assert.Equal(12.5f, hit.Point.X, 3);
    }

    [Fact]
    public void ZoneEntry_ReportedOncePerVisit_ForKinematicAndDynamicBodies()
    {
        _space.Gravity = Vector3.Zero;
        var zone = _space.CreateBody(BodyKind.Static);
        var zoneShape = zone.AddBox(new Vector3(2, 2, 2), owner: "finish", isZone: true);
        var car = Box(new Vector3(-4, 0, 0), BodyKind.Kinematic, "car");
        var crate = Box(new Vector3(0, 8, 0), owner: "crate");   // passes after the car has left
        crate.LinearVelocity = new Vector3(0, -4, 0);
        crate.Damping = (0f, 0f);
        car.LinearVelocity = new Vector3(4, 0, 0);

        var entries = new List<(string, string)>();
        void Collect() => entries.AddRange(_space.ZoneEntries.Select(e => ((string)e.Zone.Owner!, (string)e.Other.Owner!)));
        // The zone reaches 1 m from the origin and the boxes 0.5 m from their centres, so an entry
        // falls where a centre is 1.5 m away. The car gets there at about step 32, the crate at
        // about step 82 and the returning car at about step 132, which fixes the order expected
        // below.
        for (var i = 0; i < 100; i++) { _space.Step(); Collect(); }   // both pass through once
        car.LinearVelocity = new Vector3(-4, 0, 0);
        for (var i = 0; i < 100; i++) { _space.Step(); Collect(); }   // the car comes back through

        Assert.Equal(new[] { ("finish", "car"), ("finish", "crate"), ("finish", "car") }, entries);
        // A zone pushes nothing: the crate kept its speed.
        Assert.Equal(-4f, crate.LinearVelocity.Y, 3);
        Assert.Same(zoneShape, zone.Shapes[0]);
    }

    [Fact]
    public void BodyWithSeveralShapesInAZone_EntersOnce()
    {
        _space.Gravity = Vector3.Zero;
        var zone = _space.CreateBody(BodyKind.Static);
        zone.AddBox(new Vector3(10, 2, 2), isZone: true);
        var bus = _space.CreateBody(BodyKind.Dynamic, new Vector3(-8, 0, 0));
        bus.AddBox(Vector3.One, new Vector3(-1, 0, 0));
        bus.AddBox(Vector3.One, new Vector3(1, 0, 0));
        bus.LinearVelocity = new Vector3(5, 0, 0);

        var entries = 0;
        // The front box reaches the zone's edge at x = -5 after about 15 steps and the rear one
        // about 20 steps later. Entries are counted by body, so the second box must add nothing.
        for (var i = 0; i < 80; i++) { _space.Step(); entries += _space.ZoneEntries.Count; }

        Assert.Equal(1, entries);
    }

    [Fact]
    public void StaticBodiesNeverEnterStaticZones_NorZonesEachOther_NorTheirOwnBody()
    {
        Floor();
        var onFloor = _space.CreateBody(BodyKind.Static);
        onFloor.AddBox(new Vector3(4, 4, 4), isZone: true);
        var zone = _space.CreateBody(BodyKind.Static, new Vector3(10, 5, 0));
        zone.AddBox(new Vector3(4, 4, 4), isZone: true);
        var body = _space.CreateBody(BodyKind.Kinematic, new Vector3(10, 5, 0));
        body.AddBox(Vector3.One);
        body.AddBox(new Vector3(3, 3, 3), isZone: true);

        // Four overlaps exist here that must stay silent: the floor with the zone on it, the two
        // zones around the body, the body's box with its own zone, and that zone with the outer
        // one's static body. What remains is the body's solid box inside the outer zone.
        _space.Step();

        var e = Assert.Single(_space.ZoneEntries);
        Assert.Same(body, e.Other.Body);
        Assert.Same(zone, e.Zone.Body);
    }

    [Fact]
    public void RemovedZoneReportsNothing_AndAReaddedBodyEntersAgain()
    {
        _space.Gravity = Vector3.Zero;
        var zone = _space.CreateBody(BodyKind.Static);
        zone.AddBox(new Vector3(4, 4, 4), isZone: true);
        var a = Box(Vector3.Zero, BodyKind.Kinematic);
        _space.Step();
        Assert.Single(_space.ZoneEntries);

        _space.RemoveBody(a);
        // A new body in the same place counts as a new visitor. An entry remembered for the
        // removed one must not hide it.
        Box(Vector3.Zero, BodyKind.Kinematic);
        _space.Step();
        Assert.Single(_space.ZoneEntries);

        _space.RemoveBody(zone);
        _space.Step();
        Assert.Empty(_space.ZoneEntries);
    }

    [Fact]
    public void RayCast_HitsTheNearest_SkippingTheIgnoredBodyZonesAndMaskedLayers()
    {
        var bus = Box(new Vector3(0, 0, 0), BodyKind.Kinematic, "bus");
        var zone = _space.CreateBody(BodyKind.Static, new Vector3(0, 0, 3));
        zone.AddBox(Vector3.One, owner: "zone", isZone: true);
        var near = Box(new Vector3(0, 0, 6), BodyKind.Static, "near");
        Box(new Vector3(0, 0, 9), BodyKind.Static, "far");
        near.Shapes[0].Layer = 3;

        // Faces lie half a metre before the centres at z = 3, 6 and 9, which gives 2.5, 5.5 and
        // 8.5. The last mask has every bit set but bit 3, the layer of the near box, so the ray
        // goes on to the far one.
        var cases = new (PhysicsBody? ignore, bool zones, uint mask, string? expected, float distance)[]
        {
            (null, false, PhysicsSpace.AllLayers, "bus", 0f),          // starts inside the bus
            (bus, false, PhysicsSpace.AllLayers, "near", 5.5f),
            (bus, true, PhysicsSpace.AllLayers, "zone", 2.5f),
            (bus, false, ~(1u << 3), "far", 8.5f),
        };
        foreach (var (ignore, zones, mask, expected, distance) in cases)
        {
            // The direction has length 3, yet distances are expected in metres, so the space must
            // not measure them in multiples of the vector given.
            Assert.True(_space.RayCast(Vector3.Zero, Vector3.UnitZ * 3, 20, out var hit, ignore, zones, mask));
            Assert.Equal(expected, hit.Owner);
            Assert.Equal(distance, hit.Distance, 3);
            // A ray that starts inside a shape has distance 0 and crosses no face, so its normal
            // is left unchecked.
            if (distance > 0) Assert.Equal(-Vector3.UnitZ, hit.Normal);
        }

        // The near face is at 5.5, just out of reach, and the zone at 2.5 is passed over because
        // zones are left out unless asked for.
        Assert.False(_space.RayCast(Vector3.Zero, Vector3.UnitZ, 5, out _, bus));
        Assert.False(_space.RayCast(Vector3.Zero, -Vector3.UnitZ, 50, out _, bus));
    }

    [Fact]
    public void LayersThatDoNotMeet_PassThroughEachOtherWithoutContacts()
    {
        _space.SetLayersCollide(1, 2, false);
        Floor().Shapes[0].Layer = 2;
        var ghost = Box(new Vector3(0, 1, 0));
        ghost.Shapes[0].Layer = 1;
        var zone = _space.CreateBody(BodyKind.Static, new Vector3(0, -3, 0));
        zone.AddBox(new Vector3(4, 1, 4), isZone: true).Layer = 2;

        // In 1.2 s of free fall the box drops about 7 m from y = 1, which takes it below -5 only
        // if nothing on its way holds it up.
        var contacts = Run(60);

        Assert.Empty(contacts);
        Assert.True(ghost.Position.Y < -5f);
        // The pair was switched off as (1, 2) and is asked for as (2, 1): the rule holds both ways
        // round. Layer 1 still meets itself.
        Assert.False(_space.LayersCollide(2, 1));
        Assert.True(_space.LayersCollide(1, 1));
    }

    [Fact]
    public void TriangleMeshes_OnlyOnBodiesThatDoNotFall()
    {
        var verts = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var dynamicBody = _space.CreateBody(BodyKind.Dynamic);
        Assert.Throws<InvalidOperationException>(() => dynamicBody.AddMesh(verts, new[] { 0, 2, 1 }));

        var ground = _space.CreateBody(BodyKind.Static);
        ground.AddMesh(verts, new[] { 0, 2, 1 });
        // The rule also holds from the other side: a body that already has a mesh cannot become
        // dynamic later. Assert.Throws wants exactly this exception type, not one derived from it.
        Assert.Throws<InvalidOperationException>(() => ground.Kind = BodyKind.Dynamic);
        Assert.Throws<ArgumentException>(() => ground.AddMesh(verts, new[] { 0, 0, 0 }));
    }

    [Fact]
    public void ThePairTable_StartsSmall_GrowsUnderAPile_AndEndsWhereTheFullSizeTableEnds()
    {
        // Plays one scene in a space of its own and returns the end state with the table's size
        // before and after. Only the flag differs between the two runs, so any difference in the
        // hash comes from the size of the table.
        static (ulong hash, int slotsAtStart, int slotsAtEnd) Simulate(bool small)
        {
            using var space = new PhysicsSpace(small);
            var slotsAtStart = space.PairSlots;
            // Ground of small triangles, as a level's road is, under a rain of boxes and balls:
            // well over the small table's 512 pairs once they land.
            const int cells = 24;
            var verts = new List<Vector3>();
            var indices = new List<int>();
            for (var z = 0; z <= cells; z++)
            for (var x = 0; x <= cells; x++)
                verts.Add(new Vector3(x - cells / 2f, 0, z - cells / 2f));
            for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                var i = z * (cells + 1) + x;
                indices.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
            }
            space.CreateBody(BodyKind.Static).AddMesh(verts.ToArray(), indices.ToArray());
            for (var i = 0; i < 180; i++)
            {
                // Whole-number division picks the place: 12 columns, 12 rows, then a new layer
                // after 144 bodies. Body 150 gets column 6, row 0 and layer 1, so it starts at x =
                // 0.6, y = 2.1, z = -9.
                var b = space.CreateBody(BodyKind.Dynamic, new Vector3(i % 12 * 1.6f - 9f, 0.6f + i / 144 * 1.5f, i / 12 % 12 * 1.6f - 9f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f));
                if (i % 2 == 0) b.AddBox(new Vector3(1.2f, 0.8f, 1.2f));
                else b.AddSphere(0.55f);
            }
            for (var s = 0; s < 120; s++) space.Step();
            return (space.StateHash(), slotsAtStart, space.PairSlots);
        }

        var small = Simulate(small: true);
        var full = Simulate(small: false);
        Assert.Equal(PairTable.StartSlots, small.slotsAtStart);
        // Guards the comparison below: if the small table had not grown, equal hashes would say
        // nothing about growing.
        Assert.True(small.slotsAtEnd > PairTable.StartSlots, $"the pile never filled the small table ({small.slotsAtEnd} slots)");
        Assert.True(full.slotsAtStart > PairTable.StartSlots);
        Assert.Equal(full.hash, small.hash);
    }

    [Fact]
    public void SameInputs_GiveTheSameStateHash_AndDifferentInputsDoNot()
    {
        // Being static, the function can take nothing from the test but the nudge, so two calls
        // with the same nudge have the same inputs.
        static ulong Simulate(float nudge)
        {
            using var space = new PhysicsSpace();
            var floor = space.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, 0));
            floor.AddBox(new Vector3(30, 1, 30));
            for (var i = 0; i < 25; i++)
            {
                var b = space.CreateBody(BodyKind.Dynamic, new Vector3(i % 3 * 0.6f + nudge, 1 + i * 1.2f, i % 4 * 0.4f),
                    Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.4f));
                if (i % 2 == 0) b.AddBox(new Vector3(1, 0.6f, 1.4f));
                else b.AddSphere(0.45f);
            }
            for (var s = 0; s < 250; s++)
            {
                // The push acts 0.3 m above the centre, so it turns the body as well as moving it,
                // and the hash has to repeat through spin and collisions too.
                space.Bodies[5].AddForceAtPosition(new Vector3(3, 0, 1), space.Bodies[5].Position + Vector3.UnitY * 0.3f);
                space.Step();
            }
            return space.StateHash();
        }

        var first = Simulate(0f);
        Assert.Equal(first, Simulate(0f));
        // A shift of 1 mm at the start must show in the hash. Otherwise a hash that ignored the
        // bodies would pass the check above.
        Assert.NotEqual(first, Simulate(0.001f));
    }
}
