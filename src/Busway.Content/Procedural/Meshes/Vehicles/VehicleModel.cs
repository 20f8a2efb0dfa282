using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>Where one wheel sits on a vehicle and what it does.</summary>
/// <param name="Position">Wheel centre in the body's space.</param>
/// <param name="Axle">0 for the front axle, counting backwards.</param>
/// <param name="Left">On the -X side; the wheel mesh is symmetric, so both sides use it unturned.</param>
public readonly record struct WheelMount(Vector3 Position, int Axle, bool Left, bool Steers, bool Driven);

/// <summary>The passengers' door on the kerb side (+X), in the body's space: from <paramref name="Rear"/> to <paramref name="Front"/> along Z, <paramref name="Bottom"/> to <paramref name="Top"/> high.</summary>
public readonly record struct DoorSpan(float Rear, float Front, float Bottom, float Top)
{
    public float Width => Front - Rear;
    public float Height => Top - Bottom;
    public float Middle => (Front + Rear) * 0.5f;
}

/// <summary>
/// A drivable or traffic vehicle as the scene needs it: one body mesh (paint, glass, lights and
/// trim in vertex colours) and one wheel mesh placed at each <see cref="Wheels"/> entry, so the
/// vehicle package can spin and steer the wheels on their own.
///
/// Body space: origin on the ground under the middle of the body, +Z forward, +X right, Y up.
/// Wheel mesh: centred on its axle, which runs along X; spin it about X.
/// <see cref="Length"/>, <see cref="Width"/> and <see cref="Height"/> are the body's box (what a
/// collider should cover); mirrors and hub caps may stick out a little beyond <see cref="Width"/>.
/// </summary>
public sealed class VehicleModel
{
    public VehicleModel(string id, string name, MeshData body, MeshData wheel, IReadOnlyList<WheelMount> wheels,
        float length, float width, float height, float wheelRadius, float wheelWidth, Color32 paint, Vector3 driverEye, MeshData? outerWheel = null, DoorSpan? door = null)
    {
        Id = id;
        Name = name;
        Body = body;
        Wheel = wheel;
        OuterWheel = outerWheel ?? wheel;
        Wheels = wheels;
        Length = length;
        Width = width;
        Height = height;
        WheelRadius = wheelRadius;
        WheelWidth = wheelWidth;
        Paint = paint;
        DriverEye = driverEye;
        Door = door;
        var axles = wheels.Select(w => w.Position.Z).ToArray();
        Wheelbase = axles.Length == 0 ? 0f : axles.Max() - axles.Min();
    }

    public string Id { get; }
    public string Name { get; }
    public MeshData Body { get; }
    public MeshData Wheel { get; }

    /// <summary>
    /// The wheel for meshes whose wheels never turn (traffic, parked cars, the bus as a level
    /// draws it): only what shows from outside, facing +X, so the left side takes it mirrored.
    /// <see cref="Wheel"/> where the model has no such wheel.
    /// </summary>
    public MeshData OuterWheel { get; }
    public IReadOnlyList<WheelMount> Wheels { get; }
    public float Length { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>From the front axle to the last one, metres.</summary>
    public float Wheelbase { get; }

    public float WheelRadius { get; }
    public float WheelWidth { get; }

    /// <summary>The main body colour (shop thumbnails, menu accents).</summary>
    public Color32 Paint { get; }

    /// <summary>Where the driver's eyes are, for the driver's-seat camera.</summary>
    public Vector3 DriverEye { get; }

    /// <summary>The door passengers use at a stop, for buses; none on other vehicles.</summary>
    public DoorSpan? Door { get; }

    /// <summary>
    /// The same vehicle in another paint: every vertex in exactly the <see cref="Paint"/> colour
    /// takes <paramref name="paint"/>; glass, lights and trim stay. The wheel mesh is shared.
    /// </summary>
    public VehicleModel Repainted(Color32 paint, string? id = null)
    {
        var colors = (Color32[])Body.Colors.Clone();
        for (var i = 0; i < colors.Length; i++)
            if (colors[i] == Paint) colors[i] = paint;
        var newId = id ?? $"{Id}.{paint.R:X2}{paint.G:X2}{paint.B:X2}";
        var body = new MeshData(newId, Body.Positions, Body.Normals, Body.Uvs, colors, Body.Indices);
        return new VehicleModel(newId, Name, body, Wheel, Wheels, Length, Width, Height, WheelRadius, WheelWidth, paint, DriverEye, OuterWheel, Door);
    }

    /// <summary>The box the body should collide as, in body space.</summary>
    public Aabb BodyBox => new(new Vector3(-Width / 2, 0, -Length / 2), new Vector3(Width / 2, Height, Length / 2));
}
