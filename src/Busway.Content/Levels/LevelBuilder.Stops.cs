using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Game.Routes;

namespace Busway.Content.Levels;

// The bus stops of the route mode: a yellow box marked in the rightmost lane by the kerb, a
// shelter on the bank behind it, a sign at the front of the box, and the people waiting.
public static partial class LevelBuilder
{
    public const string StopsName = "BusStops";

    /// <summary>Most riders that may get off at one stop; one figure each is kept out of sight for them.</summary>
    public const int MostLeaving = 3;

    private static readonly Color32 BoxYellow = new(246, 200, 40);
    private static readonly Color32 ShelterBlue = new(36, 84, 150);
    private static readonly Color32 ShelterGlass = new(170, 205, 225);

    private static readonly Color32[] Coats =
    {
        new(196, 60, 52), new(52, 110, 190), new(70, 150, 80), new(220, 160, 40), new(120, 70, 150), new(60, 60, 70), new(210, 110, 150),
    };

    private static void BuildStops(Scene scene, LevelLayout layout, LevelMaterials materials)
    {
        var level = layout.Level;
        if (level.Stops.Count == 0) return;
        var parent = scene.Create(StopsName);
        var routeLength = RouteShape.Length(level.Route);
        var lane = layout.Lanes[0].Offset;
        var people = PersonMeshes();
        var carsPerKm = level.Flows.Sum(f => f.Count) / MathF.Max(0.1f, routeLength / 1000f) / layout.Lanes.Count;
        for (var i = 0; i < level.Stops.Count; i++)
        {
            var plan = level.Stops[i];
            var at = BusStops.DistanceOf(plan, routeLength);
            var obj = parent.AddChild($"BusStop{i + 1}");
            var (pos, rot) = layout.PoseAt(at, lane);
            obj.Transform.SetPositionAndRotation(pos, rot);
            var rng = new Random(level.Number * 97 + i * 13);
            var stop = obj.AddBehaviour(new BusStop
            {
                index = i,
                stopName = BusStops.NameOf(plan, i),
                distance = at,
                leaving = i == 0 ? 0 : rng.Next(1, MostLeaving + 1),
                kerbBlockedAhead = KerbBlocked(level, at, ahead: true),
                kerbBlockedBehind = KerbBlocked(level, at, ahead: false),
                carsPerKm = carsPerKm,
            });

            var mb = new MeshBuilder();
            BoxMarking(mb, layout.LaneWidth - 0.4f);
            // The shelter stands on the bank behind the kerb, facing the road; the sign at the box's front end.
            var toBank = layout.BankOffset - lane + LevelLayout.BankTopWidth * 0.5f;
            using (mb.PushTranslation(new Vector3(toBank, LevelLayout.BankHeight, 0f))) Shelter(mb);
            var toVerge = layout.RoadHalfWidth - lane + LevelLayout.KerbWidth + 0.5f;
            using (mb.PushTranslation(new Vector3(toVerge, LevelLayout.KerbHeight, BusStops.BoxLength * 0.5f - 1.5f))) Sign(mb);
            Static(obj, mb.Build($"L{level.Number}BusStop{i + 1}"), materials.Props);

            var waiting = rng.Next(2, 6);
            for (var k = 0; k < waiting; k++)
            {
                var person = Person(obj, $"Waiting{k + 1}", people[rng.Next(people.Length)], materials.Props);
                var (spot, _) = layout.PoseAt(at - 3f + k * 1.4f + (float)rng.NextDouble() * 0.4f, layout.RoadHalfWidth + LevelLayout.KerbWidth + 0.45f, LevelLayout.KerbHeight);
                person.Transform.SetPositionAndRotation(spot, rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI * 0.5f));
                stop.waiting.Add(person);
            }
            for (var k = 0; k < MostLeaving; k++)
            {
                var rider = Person(obj, $"Rider{k + 1}", people[rng.Next(people.Length)], materials.Props);
                rider.SetActive(false);
                stop.alighting.Add(rider);
            }
        }
    }

    /// <summary>Metres from a box's middle to the nearest obstacle in the stops' lane on that side of it; infinite when there is none.</summary>
    private static float KerbBlocked(LevelDefinition level, float at, bool ahead)
    {
        var nearest = float.PositiveInfinity;
        foreach (var o in level.Obstacles)
        {
            var d = ahead ? o.At - at : at - o.At;
            if (o.Lane == 0 && d > 0f) nearest = MathF.Min(nearest, d);
        }
        return nearest;
    }

    private static GameObject Person(GameObject stop, string name, MeshData mesh, Material material)
    {
        var person = stop.AddChild(name);
        var look = person.AddBehaviour<MeshRenderer>();
        look.Mesh = mesh;
        look.Material = material;
        look.CastShadows = false;
        return person;
    }

    /// <summary>A few people in coats of different colours: legs, body, arms and a head, 1.7 m tall, facing +Z.</summary>
    private static MeshData[] PersonMeshes()
    {
        var skin = new[] { new Color32(236, 196, 160), new Color32(170, 120, 84), new Color32(110, 76, 52) };
        var list = new MeshData[Coats.Length];
        for (var i = 0; i < Coats.Length; i++)
        {
            var mb = new MeshBuilder();
            var trousers = i % 2 == 0 ? new Color32(40, 44, 60) : new Color32(80, 70, 60);
            mb.AddBox(new Vector3(-0.1f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f), trousers);
            mb.AddBox(new Vector3(0.1f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.2f), trousers);
            mb.AddBevelledBox(new Vector3(0, 1.12f, 0), new Vector3(0.46f, 0.62f, 0.28f), 0.05f, Coats[i]);
            mb.AddBox(new Vector3(-0.29f, 1.08f, 0), new Vector3(0.11f, 0.56f, 0.14f), Coats[i]);
            mb.AddBox(new Vector3(0.29f, 1.08f, 0), new Vector3(0.11f, 0.56f, 0.14f), Coats[i]);
            mb.AddBevelledBox(new Vector3(0, 1.56f, 0), new Vector3(0.22f, 0.26f, 0.24f), 0.06f, skin[i % skin.Length]);
            list[i] = mb.Build("StopPerson" + i);
        }
        return list;
    }

    /// <summary>The bay: a yellow outline along the lane with "zig-zag" ends, and BUS STOP's yellow bar by the kerb.</summary>
    private static void BoxMarking(MeshBuilder mb, float width)
    {
        const float y = 0.03f, t = 0.22f;
        var hl = BusStops.BoxLength * 0.5f;
        var hw = width * 0.5f;
        mb.AddBox(new Vector3(-hw, y, 0), new Vector3(t, 0.02f, BusStops.BoxLength), BoxYellow);
        mb.AddBox(new Vector3(hw, y, 0), new Vector3(t, 0.02f, BusStops.BoxLength), BoxYellow);
        mb.AddBox(new Vector3(0, y, -hl), new Vector3(width, 0.02f, t), BoxYellow);
        mb.AddBox(new Vector3(0, y, hl), new Vector3(width, 0.02f, t), BoxYellow);
        // Hatching at both ends, where the bus must not stand.
        for (var end = -1; end <= 1; end += 2)
            for (var k = 0; k < 4; k++)
            {
                var z = end * (hl - 0.6f - k * 0.7f);
                mb.AddBox(new Vector3(0, y, z), new Vector3(width - 0.3f, 0.02f, 0.16f), BoxYellow);
            }
        mb.AddBox(new Vector3(hw - 0.6f, y, 0), new Vector3(0.5f, 0.02f, BusStops.BoxLength * 0.7f), BoxYellow);
    }

    /// <summary>A shelter 4 m long, its open side towards the road (−X): roof, back glass, posts and a bench.</summary>
    private static void Shelter(MeshBuilder mb)
    {
        mb.AddBox(new Vector3(0, 0.05f, 0), new Vector3(1.8f, 0.1f, 4.4f), Palette.Concrete);
        foreach (var z in new[] { -2f, 2f })
        {
            mb.AddBox(new Vector3(0.7f, 1.25f, z), new Vector3(0.1f, 2.4f, 0.1f), ShelterBlue);
            mb.AddBox(new Vector3(-0.6f, 1.25f, z), new Vector3(0.1f, 2.4f, 0.1f), ShelterBlue);
            mb.AddBox(new Vector3(0.05f, 1.3f, z), new Vector3(1.2f, 2.0f, 0.05f), ShelterGlass);
        }
        mb.AddBox(new Vector3(0.72f, 1.35f, 0), new Vector3(0.05f, 2.1f, 4f), ShelterGlass);
        mb.AddBox(new Vector3(0.05f, 2.5f, 0), new Vector3(1.7f, 0.12f, 4.4f), ShelterBlue);
        mb.AddBox(new Vector3(0.4f, 0.5f, 0), new Vector3(0.4f, 0.08f, 2.6f), Palette.Wood);
        mb.AddBox(new Vector3(0.4f, 0.25f, -1.1f), new Vector3(0.3f, 0.45f, 0.08f), Palette.DarkMetal);
        mb.AddBox(new Vector3(0.4f, 0.25f, 1.1f), new Vector3(0.3f, 0.45f, 0.08f), Palette.DarkMetal);
        // The stop's name board along the roof's front edge.
        mb.AddBox(new Vector3(-0.82f, 2.3f, 0), new Vector3(0.06f, 0.3f, 2.4f), BoxYellow);
    }

    /// <summary>The stop's sign: a pole with a round plate, yellow ring on blue, readable from both ways along the road.</summary>
    private static void Sign(MeshBuilder mb)
    {
        mb.AddCylinder(new Vector3(0, 0, 0), new Vector3(0, 2.8f, 0), 0.05f, 8, Palette.Metal);
        mb.AddCylinder(new Vector3(0, 2.75f, -0.03f), new Vector3(0, 2.75f, 0.03f), 0.38f, 16, BoxYellow, BoxYellow);
        mb.AddCylinder(new Vector3(0, 2.75f, -0.05f), new Vector3(0, 2.75f, 0.05f), 0.3f, 16, ShelterBlue, ShelterBlue);
        mb.AddBox(new Vector3(0, 2.1f, 0), new Vector3(0.5f, 0.5f, 0.06f), Palette.White);
    }
}
