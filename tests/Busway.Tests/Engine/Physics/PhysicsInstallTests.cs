/*
 * Checks how a world and its physics live together: a scene change must dispose the old physics
 * and give the next scene its own, and a physics step that throws must not stop the frames. Both
 * tests run a real host and read its log afterwards.
 */
using System.Numerics;
using Busway.Content.TestTrack;
using Busway.Engine.Hosting;
using Busway.Engine.Physics;
using Busway.Engine.Scenes;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Physics;

public class PhysicsInstallTests
{
    private sealed class BrokenPhysics : IPhysicsWorld
    {
        public int Steps;

        public void Step(float deltaTime)
        {
            // Counted before the throw, so failed steps are included.
            Steps++;
            throw new ObjectDisposedException("PhysicsSpace");
        }
    }

    private static SceneDefinition Drop => TestScenes.Scene("Drop", (_, s) =>
    {
        var box = s.Create("Box");
        box.Transform.Position = new Vector3(0, 5, 0);
        box.AddBehaviour<Rigidbody>();
        box.AddBehaviour<BoxCollider>();
    });

    [Fact]
    public void AScenesOwnPhysics_GoesWithTheScene_AndTheNextSceneGetsPhysicsOfItsOwn()
    {
        TestTrackScene.Seed = 1;
        using var host = new GameHost(new BuildList([TestTrackScene.Definition, Drop])).Boot(TestTrackScene.Name);
        // Held here because the world will point to other physics after the load.
        var track = (JitterPhysicsWorld)host.World.Physics!;
        host.RunSeconds(0.5f);

        host.World.Scenes.LoadScene("Drop");
        host.RunSeconds(1f);

        Assert.IsType<JitterPhysicsWorld>(host.World.Physics);
        Assert.NotSame(track, host.World.Physics);
        Assert.True(track.Space.IsDisposed, "the track's physics outlived its scene");
        // The scene has no floor: one second of free fall from 5 m ends near 0.1, so the range
        // proves that the new physics steps.
        Assert.InRange(host.Find("Box")!.Transform.Position.Y, -1f, 4f);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingPhysicsStep_IsLoggedOnce_AndTheFramesGoOn()
    {
        using var host = TestScenes.Boot(TestScenes.Scene("Empty", (_, _) => { }));
        var broken = new BrokenPhysics();
        host.World.Physics = broken;

        host.RunSeconds(1f);

        // A second holds about fifty steps; 40 leaves some slack.
        Assert.True(broken.Steps >= 40, $"{broken.Steps} steps");
        Assert.Single(host.Log.Lines, l => l.Contains("physics step", StringComparison.Ordinal) && l.Contains("ObjectDisposedException", StringComparison.Ordinal));
    }
}
