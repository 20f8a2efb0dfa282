/*
 * Checks the procedurally built bus and traffic models: their stated sizes against their meshes,
 * their wheels, their paints, and the cheaper meshes made from them for traffic. The theories run
 * once per id in the catalogues, so a model added there is tested without a new test. CheckModel
 * holds the rules that buses and traffic vehicles share, and each theory adds its own size ranges.
 * In model space X runs across the vehicle, Y up from the ground and Z along it, with the front at
 * positive Z and the length centred on zero.
 */
using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Procedural;

public class VehicleModelTests
{
    public static TheoryData<string> BusIds => new(BusModels.Ids);
    public static TheoryData<string> TrafficIds => new(TrafficModels.Ids);

    [Theory]
    [MemberData(nameof(BusIds))]
    public void EveryBus_IsAValidMeshOfBusSize(string id)
    {
        var bus = BusModels.Get(id);

        // CheckModel ties the stated size to the mesh, so the ranges below on the stated numbers
        // also bound what is drawn.
        CheckModel(bus);
        Assert.InRange(bus.Length, 10f, 18.5f);
        Assert.InRange(bus.Width, 2.3f, 2.6f);
        Assert.InRange(bus.Height, 2.9f, 4.4f);
        Assert.InRange(bus.Wheelbase, 4.5f, 14f);
    }

    [Theory]
    [MemberData(nameof(TrafficIds))]
    public void EveryTrafficVehicle_IsAValidMeshSmallerThanABus(string id)
    {
        var car = TrafficModels.Get(id);

        CheckModel(car);
        // The longest car allowed (8) is shorter than the shortest bus (10). Widths and heights
        // overlap with the bus ranges, so length is what separates the two groups.
        Assert.InRange(car.Length, 3.5f, 8f);
        Assert.InRange(car.Width, 1.6f, 2.5f);
        Assert.InRange(car.Height, 1.3f, 3.5f);
    }

    /// <summary>
    /// A traffic car far off: the same outline and paints (repainted cars too) in under
    /// 70 % of the triangles.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrafficIds))]
    public void TheLighterCar_KeepsOutlineAndPaintsAtAFractionOfTheTriangles(string id)
    {
        // A paint given here rather than the catalogue's own shows that the light mesh is made
        // from the car passed in.
        var paint = new Color32(12, 200, 120);
        var car = TrafficModels.Get(id).Repainted(paint);
        var full = Busway.Content.Levels.TrafficCars.Mesh(car);

        var light = Busway.Content.Levels.TrafficCars.LightMesh(car);

        Assert.NotNull(light);
        // For a full mesh of 1000 triangles the light one may have at most 699.
        Assert.True(light.TriangleCount < full.TriangleCount * 0.7f, $"{id}: {light.TriangleCount} of {full.TriangleCount} triangles");
        Assert.True(Vector3.Distance(full.Bounds.Min, light.Bounds.Min) < 0.03f && Vector3.Distance(full.Bounds.Max, light.Bounds.Max) < 0.03f,
            $"{id}: outline moved: {light.Bounds.Min}..{light.Bounds.Max} against {full.Bounds.Min}..{full.Bounds.Max}");
        // Compared as sets: a colour may cover fewer vertices in the light mesh, but none may
        // vanish or appear.
        Assert.Equal(full.Colors.ToHashSet(), light.Colors.ToHashSet());
        // A second call for the same car must hand back the same object, so cars of one model
        // share one light mesh instead of building it again.
        Assert.Same(light, Busway.Content.Levels.TrafficCars.LightMesh(car));
        MeshAssert.Valid(light);
    }

    public static TheoryData<string> AllIds => new(TrafficModels.Ids.Concat(BusModels.Ids));

    [Theory]
    [MemberData(nameof(AllIds))]
    public void MeshWithWheels_ShowsEachWheelsFaceOutward_AtAFractionOfTheTurningWheelsCost(string id)
    {
        var car = TrafficModels.Ids.Contains(id) ? TrafficModels.Get(id) : BusModels.Get(id);
        var mesh = Busway.Content.Levels.TrafficCars.Mesh(car);

        foreach (var mount in car.Wheels)
        {
            // +1 for a wheel on the positive X side, -1 for one on the left. Multiplying an X by
            // it makes "away from the vehicle" positive on both sides.
            var outside = MathF.Sign(mount.Position.X);
            // The X distance of the wheel's outer face: a hub at 0.8 with a wheel 0.2 wide gives
            // 0.9.
            var outerFace = MathF.Abs(mount.Position.X) + car.WheelWidth / 2f;
            int outward = 0, inward = 0;
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                var (a, b, c) = (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]]);
                var centre = (a + b + c) / 3f;
                var hub = new Vector2(centre.Y - mount.Position.Y, centre.Z - mount.Position.Z);
                // Keeps triangles centred within 90 % of the wheel's radius from the axle, on or
                // beyond the outer face and on the wheel's own side. The 0.001 allows for rounding
                // in the averaged centre.
                if (hub.Length() > car.WheelRadius * 0.9f || MathF.Abs(centre.X) < outerFace - 0.001f || MathF.Sign(centre.X) != outside) continue;
                // The tyre's wall: the body's own trim may stand beside a wheel too.
                if (mesh.Colors[mesh.Indices[3 * t]] != Palette.Tyre) continue;
                var normal = mesh.Normals[mesh.Indices[3 * t]];
                // A left wheel's wall facing out has normal X -1, and times -1 that counts as
                // outward. Normals between the two limits, such as those of a slanted edge, count
                // for neither.
                if (normal.X * outside > 0.9f) outward++;
                else if (normal.X * outside < -0.9f) inward++;
            }
            Assert.True(outward > 0, $"{id}: the wheel at {mount.Position} shows no tyre wall on the outside");
            Assert.Equal(0, inward);
        }
        var wheels = mesh.TriangleCount - car.Body.TriangleCount;
        // What the mesh has beyond the body's triangles is its wheels. Four wheels of 200
        // triangles would cost 800 in full, so here they may cost 400 at most, and at least one.
        Assert.InRange(wheels, 1, car.Wheels.Count * car.Wheel.TriangleCount / 2);
    }

    [Fact]
    public void Buses_DifferInShapeAndPaint()
    {
        var buses = BusModels.Ids.Select(BusModels.Get).ToList();
        Assert.True(buses.Count >= 5);
        Assert.Equal(buses.Count, buses.Select(b => b.Name).Distinct().Count());
        // Length and height are compared as a pair, rounded to 0.1: two buses may share one of
        // them but not both.
        Assert.Equal(buses.Count, buses.Select(b => (MathF.Round(b.Length, 1), MathF.Round(b.Height, 1))).Distinct().Count());
        // Each bus is mostly its own paint, and no two paints look alike.
        foreach (var bus in buses)
            Assert.Equal(bus.Paint, MeshAssert.DominantColour(bus.Body));
        foreach (var a in buses)
        foreach (var b in buses.Where(b => b != a))
            Assert.True(Distance(a.Paint, b.Paint) > 60, $"{a.Id} and {b.Id} are painted alike");
        Assert.True(BusModels.Get(BusModels.School).Paint is { R: > 200, G: > 150, B: < 60 }, "the school bus is yellow");
    }

    [Fact]
    public void EachBus_HasGlassHeadlightsAndTailLights()
    {
        foreach (var bus in BusModels.Ids.Select(BusModels.Get))
        {
            // The three Contains checks come before MaxZ and MinZ, which throw when no vertex has
            // the colour.
            var colours = MeshAssert.Colours(bus.Body);
            Assert.Contains(Palette.Glass, colours);
            Assert.Contains(Palette.Headlight, colours);
            Assert.Contains(Palette.TailLight, colours);
            // Headlights at the front end, tail lights at the back.
            Assert.True(MaxZ(bus.Body, Palette.Headlight) > bus.Length / 2 - 0.1f, $"{bus.Id}: headlights not at the front");
            // A bus 12 long needs a headlight vertex beyond 5.9 and a tail light vertex before
            // -5.9. The extreme vertex decides, so lamps elsewhere do not fail this.
            Assert.True(MinZ(bus.Body, Palette.TailLight) < -bus.Length / 2 + 0.1f, $"{bus.Id}: tail lights not at the back");
        }
    }

    [Fact]
    public void Repainting_ChangesOnlyThePaint()
    {
        var taxi = TrafficModels.Get(TrafficModels.Hatchback);
        var red = new Color32(200, 0, 0);

        var repainted = taxi.Repainted(red);

        Assert.Equal(red, repainted.Paint);
        // The old paint must be gone from the whole body, so no other part of this model may use
        // that same colour.
        Assert.DoesNotContain(taxi.Paint, repainted.Body.Colors);
        Assert.Contains(red, repainted.Body.Colors);
        Assert.Equal(taxi.Body.Colors.Count(c => c == Palette.Glass), repainted.Body.Colors.Count(c => c == Palette.Glass));
        // The repainted model shares the position data with its source, so writing to it through
        // one would change both.
        Assert.Same(taxi.Body.Positions, repainted.Body.Positions);
        Assert.NotEqual(taxi.Id, repainted.Id);
    }

    private static void CheckModel(VehicleModel v)
    {
        MeshAssert.Valid(v.Body);
        MeshAssert.Valid(v.Wheel);

        // The stated box is the body: the mesh fills it, with only mirrors and hubs beyond.
        var b = v.Body.Bounds;
        // The roof has the tightest limit, 0.01 either way. Length and width may exceed the stated
        // figure, since what sticks out there is not part of the stated box.
        Assert.InRange(b.Max.Y, v.Height - 0.01f, v.Height + 0.01f);
        Assert.InRange(b.Size.Z, v.Length - 0.05f, v.Length + 0.65f);
        Assert.InRange(b.Size.X, v.Width - 0.05f, v.Width + 0.7f);
        Assert.InRange(b.Min.Y, 0.1f, 0.6f);

        // Wheels: on the ground, inside the body's footprint, the same mesh on both sides.
        Assert.True(v.Wheels.Count >= 4 && v.Wheels.Count % 2 == 0);
        // The wheel's height is its diameter: a radius of 0.5 must give 0.99 to 1.01.
        var wb = v.Wheel.Bounds;
        Assert.InRange(wb.Size.Y, 2 * v.WheelRadius - 0.01f, 2 * v.WheelRadius + 0.01f);
        Assert.True(wb.Size.X < wb.Size.Y, "the wheel's axle runs along X");
        foreach (var w in v.Wheels)
        {
            // A hub one radius up puts the tyre's lowest point at Y = 0, the ground.
            Assert.Equal(v.WheelRadius, w.Position.Y, 3);
            // Taking off the radius keeps the whole wheel within the length, not just its hub: 12
            // long with radius 0.5 allows hubs up to 5.5 from the middle.
            Assert.InRange(MathF.Abs(w.Position.Z), 0f, v.Length / 2 - v.WheelRadius);
            // The wheel's outer face may sit up to 0.3 inside the body's side but only 0.01 beyond
            // it: for a width of 2.5, from 0.95 to 1.26.
            Assert.InRange(MathF.Abs(w.Position.X) + v.WheelWidth / 2, v.Width / 2 - 0.3f, v.Width / 2 + 0.01f);
            Assert.Equal(w.Position.X < 0, w.Left);
        }
        Assert.Contains(v.Wheels, w => w.Steers && w.Axle == 0);
        Assert.Contains(v.Wheels, w => w.Driven);
        // The wheelbase spans the foremost to the rearmost axle, also where there are axles
        // between them.
        Assert.Equal(v.Wheels.Max(w => w.Position.Z) - v.Wheels.Min(w => w.Position.Z), v.Wheelbase, 3);
        Assert.True(v.BodyBox.Min.Z < v.DriverEye.Z && v.DriverEye.Z < v.BodyBox.Max.Z && v.DriverEye.Y < v.Height);
    }

    /// <summary>
    /// Straight-line distance in RGB: (200, 0, 0) and (140, 0, 0) are exactly 60 apart, which the
    /// paint test above still rejects.
    /// </summary>
    private static float Distance(Color32 a, Color32 b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>
    /// Colours and positions run in parallel, one of each per vertex. Max throws on an empty
    /// sequence, so the colour must be present in the mesh.
    /// </summary>
    private static float MaxZ(MeshData m, Color32 c) => Enumerable.Range(0, m.VertexCount).Where(i => m.Colors[i] == c).Max(i => m.Positions[i].Z);
    private static float MinZ(MeshData m, Color32 c) => Enumerable.Range(0, m.VertexCount).Where(i => m.Colors[i] == c).Min(i => m.Positions[i].Z);
}
