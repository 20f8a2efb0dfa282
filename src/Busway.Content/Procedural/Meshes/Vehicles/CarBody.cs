using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The shape of a car, from which <see cref="CarBody"/> builds it. All lengths in metres, z from the middle.</summary>
internal sealed record CarShape
{
    public required float Length { get; init; }
    public float Width { get; init; } = 1.8f;
    public float Clearance { get; init; } = 0.18f;
    public float WheelRadius { get; init; } = 0.32f;
    public float WheelWidth { get; init; } = 0.22f;
    public required float FrontOverhang { get; init; }
    public required float RearOverhang { get; init; }

    /// <summary>Height of the top of the bonnet at its front edge and of the waist under the windows.</summary>
    public float NoseHeight { get; init; } = 0.72f;
    public float Waist { get; init; } = 0.92f;
    public float RearDeck { get; init; } = 0.9f;
    public required float Roof { get; init; }

    /// <summary>Where the windscreen starts (its base) and ends (roof front), and where the rear screen runs, as distances from the front.</summary>
    public required float ScreenBase { get; init; }
    public required float RoofFront { get; init; }
    public required float RoofRear { get; init; }
    public required float RearScreenBase { get; init; }

    public float GlassInset { get; init; } = 0.1f;
    public Color32 Trim { get; init; } = Palette.Black;
    public Color32 Rim { get; init; } = Palette.Rim;
    public int Spokes { get; init; } = 5;
}

/// <summary>
/// Builds a car from a <see cref="CarShape"/>: a lower body with wheel openings, a narrower
/// glasshouse with pillars and a painted roof, bumpers, lamps, mirrors and plates.
/// </summary>
internal static class CarBody
{
    public static (VehicleKit Kit, VehicleModelParts Parts) Start(CarShape s, Color32 paint, bool light = false)
    {
        var kit = new VehicleKit(s.Length, s.Width, s.WheelRadius, s.WheelWidth, paint) { ArchClearance = 0.05f, WheelInset = 0.02f, Light = light };
        var b = kit.Builder;
        float front = kit.Front, rear = kit.Rear, hw = kit.HalfWidth;
        kit.Axle(front - s.FrontOverhang, steers: true, driven: true);
        kit.Axle(rear + s.RearOverhang, steers: false, driven: false);

        var screenBase = new Vector2(front - s.ScreenBase, s.Waist);
        var roofFront = new Vector2(front - s.RoofFront, s.Roof);
        var roofRear = new Vector2(front - s.RoofRear, s.Roof);
        var rearBase = new Vector2(front - s.RearScreenBase, s.RearDeck);

        kit.ProfileBody(hw, s.Clearance,
        [
            new(front - 0.22f, s.Clearance), new(front, s.Clearance + 0.2f), new(front, s.NoseHeight - 0.04f),
            new(front - 0.12f, s.NoseHeight), screenBase, rearBase, new(rear + 0.08f, s.RearDeck), new(rear, s.RearDeck - 0.1f),
            new(rear, s.Clearance + 0.2f), new(rear + 0.22f, s.Clearance),
        ], paint);

        // Glasshouse, a touch narrower than the body, with a painted roof on top.
        var gx = hw - s.GlassInset;
        // Its foot sits just inside the body so no two faces share the waist plane.
        var sink = new Vector2(0, -0.03f);
        b.AddPrism([screenBase + sink, rearBase + sink, roofRear, roofFront], -gx, gx, Palette.Glass);
        b.AddPrism([roofFront + new Vector2(-0.02f, -0.05f), roofRear + new Vector2(0.02f, -0.05f), roofRear + new Vector2(0.02f, 0.02f), roofFront + new Vector2(-0.02f, 0.02f)],
            -gx - 0.01f, gx + 0.01f, paint);

        // A and C pillars along the screens, B pillar between the doors.
        foreach (var side in new[] { -1f, 1f })
        {
            var (x0, x1) = side > 0 ? (gx - 0.07f, gx + 0.005f) : (-gx - 0.005f, -gx + 0.07f);
            kit.OutlinePanel(x0, x1, screenBase, roofFront, 0.012f, paint);
            kit.OutlinePanel(x0, x1, roofRear, rearBase, 0.012f, paint);
        }
        var bz = (screenBase.X + rearBase.X) / 2f + 0.1f;
        kit.BothSides(m => m.AddBoxBetween(new Vector3(gx - 0.02f, s.Waist, bz - 0.05f), new Vector3(gx + 0.012f, s.Roof - 0.02f, bz + 0.05f), paint));

        // Bumpers, grille, lamps, plates, door handles, mirrors.
        b.AddBoxBetween(new Vector3(-hw + 0.05f, s.Clearance + 0.08f, front - 0.12f), new Vector3(hw - 0.05f, s.Clearance + 0.24f, front + 0.04f), s.Trim);
        b.AddBoxBetween(new Vector3(-hw + 0.05f, s.Clearance + 0.08f, rear - 0.04f), new Vector3(hw - 0.05f, s.Clearance + 0.24f, rear + 0.12f), s.Trim);
        b.AddBoxBetween(new Vector3(-0.35f, s.NoseHeight - 0.24f, front - 0.02f), new Vector3(0.35f, s.NoseHeight - 0.1f, front + 0.015f), Palette.Grille);
        kit.HeadlightPair(hw - 0.25f, s.NoseHeight - 0.14f, new Vector2(0.3f, 0.1f));
        kit.TailLightPair(hw - 0.2f, s.RearDeck - 0.16f, new Vector2(0.3f, 0.12f));
        b.AddBoxBetween(new Vector3(-0.22f, s.Clearance + 0.26f, front), new Vector3(0.22f, s.Clearance + 0.37f, front + 0.02f), Palette.Plate);
        b.AddBoxBetween(new Vector3(-0.22f, s.RearDeck - 0.42f, rear - 0.02f), new Vector3(0.22f, s.RearDeck - 0.3f, rear), Palette.Plate);
        kit.BothSides(m =>
        {
            m.AddBoxBetween(new Vector3(hw - 0.01f, s.Waist - 0.12f, bz + 0.35f), new Vector3(hw + 0.015f, s.Waist - 0.09f, bz + 0.5f), s.Trim);
            m.AddBoxBetween(new Vector3(hw - 0.01f, s.Waist - 0.12f, bz - 0.75f), new Vector3(hw + 0.015f, s.Waist - 0.09f, bz - 0.6f), s.Trim);
            kit.Rounded(m, new Vector3(hw + 0.06f, s.Waist + 0.07f, screenBase.X - 0.1f), new Vector3(0.14f, 0.1f, 0.08f), 0.02f, paint);
        });

        var parts = new VehicleModelParts(screenBase, roofFront, roofRear, rearBase);
        return (kit, parts);
    }

    public static VehicleModel Finish(VehicleKit kit, CarShape s, string id, string name, float height)
    {
        var wheel = VehicleKit.Wheel(id + ".Wheel", s.WheelRadius, s.WheelWidth, s.Rim, s.Spokes);
        var eye = new Vector3(-0.38f, s.Waist + 0.35f, kit.Front - s.ScreenBase - 0.55f);
        var outer = kit.OuterWheelOf(id + ".OuterWheel", s.Rim, s.Spokes);
        return kit.Finish(id, name, height, eye, wheel, outer);
    }
}

/// <summary>Key points of a car's glasshouse, for designs that add to it (signs, light bars, rails).</summary>
internal readonly record struct VehicleModelParts(Vector2 ScreenBase, Vector2 RoofFront, Vector2 RoofRear, Vector2 RearBase);
