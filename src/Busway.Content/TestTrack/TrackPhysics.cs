using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Engine.Scenes;

namespace Busway.Content.TestTrack;

/// <summary>
/// The test track's physics: one space stepped by the frame loop, moving bodies copied onto
/// their objects after each step, and every contact that began in the step told to the objects
/// on both sides. Bodies carry their object in their tag.
/// </summary>
public sealed class TrackPhysics : IPhysicsWorld, IDisposable
{
    private readonly World _world;
    private readonly List<(GameObject obj, PhysicsBody body)> _moving = new();

    /// <summary>Becomes the world's physics until <paramref name="scene"/> unloads.</summary>
    public TrackPhysics(World world, Scene scene)
    {
        _world = world;
        world.InstallPhysics(this, scene);
    }

    public PhysicsSpace Space { get; } = new();

    /// <summary>Contacts that began since the track was built, by pair of object names, in order.</summary>
    public List<(string a, string b)> ContactLog { get; } = new();

    public PhysicsBody AddStatic(GameObject owner, Vector3 position, Quaternion rotation)
    {
        var body = Space.CreateBody(BodyKind.Static, position, rotation);
        body.Tag = owner;
        return body;
    }

    public PhysicsBody AddMoving(GameObject owner, BodyKind kind)
    {
        var body = Space.CreateBody(kind, owner.Transform.Position, owner.Transform.Rotation);
        body.Tag = owner;
        _moving.Add((owner, body));
        return body;
    }

    public void Step(float deltaTime)
    {
        Space.Step(deltaTime);
        foreach (var (obj, body) in _moving)
            if (!obj.IsDestroyed && !body.IsRemoved) obj.Transform.SetPositionAndRotation(body.Position, body.Rotation);
        foreach (var c in Space.Contacts)
        {
            if (c.BodyA.Tag is not GameObject a || c.BodyB.Tag is not GameObject b) continue;
            ContactLog.Add((a.Name, b.Name));
            _world.DispatchContact(a, new Contact(b, c.Point, -c.Normal, c.RelativeSpeed));
            _world.DispatchContact(b, new Contact(a, c.Point, c.Normal, c.RelativeSpeed));
        }
    }

    public void Dispose() => Space.Dispose();
}
