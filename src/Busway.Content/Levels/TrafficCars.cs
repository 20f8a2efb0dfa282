using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Physics;
using Busway.Engine.Rendering;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Levels;

/// <summary>
/// The cars of a level's traffic and its parked cars: a model of the traffic range in one of the
/// traffic paints, as one mesh with its wheels, on a kinematic body tagged "Traffic" that the
/// traffic system moves along its lane.
/// </summary>
public static class TrafficCars
{
    private static readonly (string id, int weight)[] Mix =
    {
        (TrafficModels.Hatchback, 4), (TrafficModels.Sedan, 4), (TrafficModels.Suv, 3), (TrafficModels.Taxi, 2),
        (TrafficModels.Van, 2), (TrafficModels.Truck, 1), (TrafficModels.Police, 1),
    };

    private static readonly Dictionary<string, MeshData> Meshes = new(StringComparer.Ordinal);
    private static readonly Lock MeshLock = new();

    public static readonly Material Paint = new("TrafficPaint");

    /// <summary>A model of the mix, repainted unless it wears a livery (taxi, police). Parked cars are never trucks or police.</summary>
    public static VehicleModel Pick(Random rng, bool parked = false)
    {
        var total = 0;
        foreach (var (id, w) in Mix)
            if (!parked || (id != TrafficModels.Truck && id != TrafficModels.Police)) total += w;
        var roll = rng.Next(total);
        var chosen = Mix[0].id;
        foreach (var (id, w) in Mix)
        {
            if (parked && (id == TrafficModels.Truck || id == TrafficModels.Police)) continue;
            if (roll < w)
            {
                chosen = id;
                break;
            }
            roll -= w;
        }
        var model = TrafficModels.Get(chosen);
        if (chosen is TrafficModels.Taxi or TrafficModels.Police) return model;
        var paint = Palette.CarPaints[rng.Next(Palette.CarPaints.Length)];
        return Repainted(model, paint);
    }

    /// <summary>
    /// The body and its wheels in one mesh, in the model's body space (origin on the ground). The
    /// wheels never turn in it, so each takes the model's outer wheel, mirrored on the left.
    /// </summary>
    public static MeshData Mesh(VehicleModel model)
    {
        lock (MeshLock)
        {
            if (Meshes.TryGetValue("mesh:" + model.Id, out var built)) return built;
        }
        var mesh = WithOuterWheels(model, model.Id + "WithWheels");
        mesh.CanBeRemade(() => WithOuterWheels(model, model.Id + "WithWheels"));
        lock (MeshLock) Meshes["mesh:" + model.Id] = mesh;
        return mesh;
    }

    /// <summary>
    /// <see cref="Mesh"/> of the model's lighter version (<see cref="TrafficModels.Light"/>) in the
    /// same paint, for where the car is far off; none for a model that has no lighter version.
    /// </summary>
    public static MeshData? LightMesh(VehicleModel model)
    {
        lock (MeshLock)
        {
            if (Meshes.TryGetValue("light:" + model.Id, out var built)) return built;
        }
        var baseId = model.Id.Split('.')[0];
        if (!TrafficModels.Light.Contains(baseId)) return null;
        var light = TrafficModels.Light.Get(baseId);
        if (light.Paint != model.Paint) light = light.Repainted(model.Paint, model.Id + " light");
        var mesh = WithOuterWheels(light, model.Id + "WithWheels light");
        mesh.CanBeRemade(() => WithOuterWheels(light, model.Id + "WithWheels light"));
        lock (MeshLock) Meshes["light:" + model.Id] = mesh;
        return mesh;
    }

    /// <summary>The body with the outer wheel at each wheel's place, mirrored on the left.</summary>
    private static MeshData WithOuterWheels(VehicleModel model, string name)
    {
        var mb = new MeshBuilder();
        mb.Append(model.Body);
        foreach (var w in model.Wheels)
            using (mb.Push(Matrix4x4.CreateScale(w.Left ? -1f : 1f, 1f, 1f) * Matrix4x4.CreateTranslation(w.Position)))
                mb.Append(model.OuterWheel);
        return mb.Build(name);
    }

    /// <summary>A traffic car, built detached; the traffic system places it and the builder adds it to the scene.</summary>
    public static GameObject Make(int index, Random rng)
    {
        var model = Pick(rng);
        var obj = new GameObject("TrafficCar" + index) { Tag = TrafficCar.TrafficTag };
        obj.AddBehaviour(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 1200f });
        obj.AddBehaviour(new BoxCollider { Size = new Vector3(model.Width, model.Height, model.Length) });
        var mover = obj.AddBehaviour<VelocityMover>();
        obj.AddBehaviour(new TrafficCar { Length = model.Length, Width = model.Width, Height = model.Height, Mover = mover });
        var look = obj.AddChild("Body").AddBehaviour<MeshRenderer>();
        look.Transform.LocalPosition = new Vector3(0, -model.Height * 0.5f, 0);
        look.Mesh = Mesh(model);
        look.FarMesh = LightMesh(model);
        look.Material = Paint;
        TrafficIndicators.Fit(obj, model.Length, model.Width, model.Height);
        return obj;
    }

    private static VehicleModel Repainted(VehicleModel model, Color32 paint)
    {
        var key = $"{model.Id}.{paint.R:X2}{paint.G:X2}{paint.B:X2}";
        lock (MeshLock)
        {
            if (RepaintedModels.TryGetValue(key, out var ready)) return ready;
        }
        var made = model.Repainted(paint, key);
        lock (MeshLock) RepaintedModels[key] = made;
        return made;
    }

    private static readonly Dictionary<string, VehicleModel> RepaintedModels = new(StringComparer.Ordinal);
}

/// <summary>
/// Moves a kinematic rigid body to the pose the traffic system asks for by giving it the
/// velocities that carry it there within the step, so what it meets on the way is pushed and both
/// sides hear of the contact. A step of 0 is a jump: the caller sets the transform and the body
/// stops.
/// </summary>
public sealed class VelocityMover : Behaviour, IKinematicMover
{
    private Rigidbody? _body;

    public void MoveKinematic(Vector3 position, Quaternion rotation, float dt)
    {
        var body = _body ??= GameObject.GetBehaviour<Rigidbody>();
        if (body is null) return;
        if (dt <= 0f)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            return;
        }
        body.Velocity = (position - Transform.Position) / dt;
        var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(Transform.Rotation));
        if (turn.W < 0f) turn = -turn;
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - turn.W * turn.W));
        if (sin < 1e-6f)
        {
            body.AngularVelocity = Vector3.Zero;
            return;
        }
        var angle = 2f * MathF.Atan2(sin, turn.W);
        body.AngularVelocity = new Vector3(turn.X, turn.Y, turn.Z) / sin * (angle / dt);
    }
}
