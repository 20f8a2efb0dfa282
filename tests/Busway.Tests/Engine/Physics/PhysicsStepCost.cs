/*
 * Times physics steps by the same plan at two levels: directly on a PhysicsSpace, and through a
 * booted scene whose colliders and rigid bodies feed the world's physics. Both build the level,
 * run 100 untimed steps, then time five rounds of 200 steps and print the lowest average. The
 * level comes from a seeded random generator, so figures from different runs describe the same
 * layout. The only assertions are that boxes have not ended up below the floor.
 */
using System.Diagnostics;
using System.Numerics;
using Busway.Engine.Physics;
using Busway.Tests.Support;
using Xunit.Abstractions;

namespace Busway.Tests.Engine.Physics;

/// <summary>
/// What one physics step costs in a busy level: 60 dynamic boxes among 1,000 static ones, once
/// spread along the road like traffic and once piled ten high (the solver's worst case). The
/// figures go to the test output (run with a detailed console logger); they are not asserted.
/// </summary>
public sealed class PhysicsStepCost(ITestOutputHelper output)
{
    /// <summary>
    /// The layout is chosen by comparing this text, and anything other than "piled ten high" gives
    /// the spread one. Change the wording here and in the comparison together.
    /// </summary>
    [Theory]
    [Trait("Kind", "Measure")]
    [InlineData("spread along the road")]
    [InlineData("piled ten high")]
    public void OneStepWith60DynamicAnd1000StaticBoxes(string layout)
    {
        using var space = new PhysicsSpace();
        var floor = space.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, 0));
        floor.AddBox(new Vector3(400, 1, 600));
        var rng = new Random(7);
        for (var i = 0; i < 1000; i++)
        {
            // Roadside clutter on both sides of a 10 m road, 500 m long.
            var side = i % 2 == 0 ? -1 : 1;
            // Boxes stand 6 to 14 m from the middle, on alternating sides, one for each half metre
            // of road. The dynamic boxes start within about 4.5 m of the middle, clear of them.
            var at = new Vector3(side * (6 + (float)rng.NextDouble() * 8), 0.75f, -250 + i * 0.5f);
            space.CreateBody(BodyKind.Static, at).AddBox(new Vector3(1, 1.5f, 1));
        }
        space.CreateBody(BodyKind.Static, new Vector3(0, 1, 240)).AddBox(new Vector3(10, 2, 4), isZone: true);
        var dynamic = new List<PhysicsBody>();
        for (var i = 0; i < 60; i++)
        {
            // Piled, i % 6 is the column and i / 6 the layer: box 17 starts at x = 4, y = 2.7, and
            // the top layer is at about y = 10. Spread, three lanes 3 m apart are filled in turn,
            // 7 m further along for each box.
            var at = layout == "piled ten high"
                ? new Vector3(-4 + i % 6 * 1.6f, 0.6f + i / 6 * 1.05f, 0)
                : new Vector3(-3 + i % 3 * 3f, 0.6f, -200 + i * 7f);
            var b = space.CreateBody(BodyKind.Dynamic, at);
            b.AddBox(new Vector3(1, 1, 1.5f));
            dynamic.Add(b);
        }

        for (var i = 0; i < 100; i++) space.Step();   // settle and warm up
        const int steps = 200;
        var best = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < steps; i++)
            {
                // One box is pushed in each step, taking turns, and the call is part of the
                // measured time.
                dynamic[i % 60].AddForce(new Vector3(0, 0, 100));
                space.Step();
            }
            // The lowest round is kept because other work on the machine can only make a round
            // slower.
            best = Math.Min(best, clock.Elapsed.TotalMicroseconds / steps);
        }

        output.WriteLine($"physics step, 60 dynamic ({layout}) + 1000 static boxes: {best:F0} µs (best of 5 x {steps} steps)");
        Assert.All(dynamic, b => Assert.True(b.Position.Y > 0f, "a box fell through the floor"));
    }

    /// <summary>The same through the engine's components: scenery under a level root, transforms synced every step.</summary>
    [Fact]
    [Trait("Kind", "Measure")]
    public void OneWorldStepWith60RigidBodiesAnd1000SceneryColliders()
    {
        using var host = TestScenes.Boot(TestScenes.Scene("bench", (_, s) =>
        {
            var floor = s.Create("Floor");
            floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.AddBehaviour(new BoxCollider { Size = new Vector3(400, 1, 600) });
            var level = s.Create("Level");
            var rng = new Random(7);
            for (var i = 0; i < 1000; i++)
            {
                // Uses the same seed and sums as the test above, so props and cars stand where the
                // boxes of its spread layout do and the two figures can be compared. This level
                // has no zone and its cars are not pushed.
                var side = i % 2 == 0 ? -1 : 1;
                var prop = level.AddChild($"Prop{i}");
                prop.Transform.LocalPosition = new Vector3(side * (6 + (float)rng.NextDouble() * 8), 0.75f, -250 + i * 0.5f);
                prop.AddBehaviour(new BoxCollider { Size = new Vector3(1, 1.5f, 1) });
            }
            for (var i = 0; i < 60; i++)
            {
                var car = s.Create($"Car{i}");
                car.Transform.LocalPosition = new Vector3(-3 + i % 3 * 3f, 0.6f, -200 + i * 7f);
                car.AddBehaviour<Rigidbody>();
                car.AddBehaviour(new BoxCollider { Size = new Vector3(1, 1, 1.5f) });
            }
        }));
        var physics = host.World.Physics!;
        try
        {
            // Steps the physics directly and not through the host, so the time holds no other work
            // of a frame.
            for (var i = 0; i < 100; i++) physics.Step(PhysicsSpace.FixedStep);
            const int steps = 200;
            var best = double.MaxValue;
            for (var round = 0; round < 5; round++)
            {
                var clock = Stopwatch.StartNew();
                for (var i = 0; i < steps; i++) physics.Step(PhysicsSpace.FixedStep);
                best = Math.Min(best, clock.Elapsed.TotalMicroseconds / steps);
            }
            output.WriteLine($"world physics step, 60 rigid bodies + 1000 scenery colliders: {best:F0} µs (best of 5 x {steps} steps)");
            Assert.True(host.Find("Car0")!.Transform.Position.Y > 0f);
        }
        finally
        {
            (physics as IDisposable)?.Dispose();
        }
    }
}
