/*
 * Times physics steps and prints microseconds per step. Run takes the bare physics space through
 * two layouts, then an engine-hosted scene whose static and moving boxes start where the road
 * layout puts them. Both paths let the bodies settle for 100 untimed steps, then hand a 200-step
 * batch to Best. Nothing is reset between batches, so a later one continues from where the last
 * left the bodies.
 */
using System.Diagnostics;
using System.Numerics;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Scenes;

namespace Busway.Bench;

/// <summary>
/// What one physics step costs in a busy level: 60 dynamic boxes among 1,000 static ones, once
/// spread along the road like traffic and once piled ten high (the solver's worst case), then
/// the same through the engine's components with transforms synced every step.
/// </summary>
public static class PhysicsBench
{
    public static void Run(string[] args)
    {
        Space("spread along the road");
        Space("piled ten high");
        Components();
    }

    /// <summary>
    /// The label doubles as the switch: only the exact text "piled ten high" stacks the boxes, and
    /// any other text gives the road layout.
    /// </summary>
    private static void Space(string layout)
    {
        using var space = new PhysicsSpace();
        var floor = space.CreateBody(BodyKind.Static, new Vector3(0, -0.5f, 0));
        floor.AddBox(new Vector3(400, 1, 600));
        // The fixed seed repeats the clutter from run to run; Components draws from the same seed
        // in the same order to get the same positions.
        var rng = new Random(7);
        for (var i = 0; i < 1000; i++)
        {
            // Roadside clutter on both sides of a 10 m road, 500 m long.
            var side = i % 2 == 0 ? -1 : 1;
            var at = new Vector3(side * (6 + (float)rng.NextDouble() * 8), 0.75f, -250 + i * 0.5f);
            space.CreateBody(BodyKind.Static, at).AddBox(new Vector3(1, 1.5f, 1));
        }
        space.CreateBody(BodyKind.Static, new Vector3(0, 1, 240)).AddBox(new Vector3(10, 2, 4), isZone: true);
        var dynamic = new List<PhysicsBody>();
        for (var i = 0; i < 60; i++)
        {
            // Piled, i % 6 picks the column and i / 6 the layer, so box 13 starts at x -2.4, y
            // 2.7. On the road, box 13 starts at x 0, z -109.
            var at = layout == "piled ten high"
                ? new Vector3(-4 + i % 6 * 1.6f, 0.6f + i / 6 * 1.05f, 0)
                : new Vector3(-3 + i % 3 * 3f, 0.6f, -200 + i * 7f);
            var b = space.CreateBody(BodyKind.Dynamic, at);
            b.AddBox(new Vector3(1, 1, 1.5f));
            dynamic.Add(b);
        }

        for (var i = 0; i < 100; i++) space.Step();
        var best = Best(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                // Over 200 steps the first 20 boxes get four pushes and the other 40 get three.
                dynamic[i % 60].AddForce(new Vector3(0, 0, 100));
                space.Step();
            }
        }, 200);
        Console.WriteLine($"physics step, 60 dynamic ({layout}) + 1000 static boxes: {best:F0} µs");
    }

    private static void Components()
    {
        using var host = new GameHost(new BuildList(new[]
        {
            new SceneDefinition("bench", (_, s) =>
            {
                var floor = s.Create("Floor");
                floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
                floor.AddBehaviour(new BoxCollider { Size = new Vector3(400, 1, 600) });
                var level = s.Create("Level");
                var rng = new Random(7);
                for (var i = 0; i < 1000; i++)
                {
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
            }),
        })).Boot();
        var physics = host.World.Physics!;
        // Stepping the physics directly keeps the rest of the host's frame out of the figure.
        for (var i = 0; i < 100; i++) physics.Step(PhysicsSpace.FixedStep);
        var best = Best(() =>
        {
            for (var i = 0; i < 200; i++) physics.Step(PhysicsSpace.FixedStep);
        }, 200);
        Console.WriteLine($"world physics step, 60 rigid bodies + 1000 scenery colliders: {best:F0} µs");
    }

    /// <summary>
    /// Keeps the lowest mean of five rounds, since interruptions only lengthen a round. The steps
    /// argument is just the divisor, so it must equal the loop count inside run.
    /// </summary>
    private static double Best(Action run, int steps)
    {
        var best = double.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var clock = Stopwatch.StartNew();
            run();
            best = Math.Min(best, clock.Elapsed.TotalMicroseconds / steps);
        }
        return best;
    }
}
