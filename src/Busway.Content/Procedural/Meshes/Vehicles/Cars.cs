/*
 * Builds five traffic cars from three sets of proportions; the taxi and the police car reuse the
 * saloon's. Each method calls CarBody.Start, which lays out axles, body, glasshouse and lamps and
 * returns the kit with the glasshouse's key points. The SUV, taxi and police car then use those
 * points to place extras on the same builder. CarBody.Finish must come last, as it builds the
 * mesh, and it needs the shape given to Start so that wheels and arches agree.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The cars of the traffic: hatchback, saloon, SUV, taxi and police car.</summary>
internal static class Cars
{
    /// <summary>
    /// RearScreenBase is Length less 0.08, which puts the foot of the rear screen on the last deck
    /// point of the body outline, so there is no boot. RearOverhang has little room to shrink:
    /// ProfileBody cuts the rear arch only while it exceeds 0.22 plus the arch radius of 0.37,
    /// which is 0.59.
    /// </summary>
    private static readonly CarShape HatchbackShape = new()
    {
        Length = 3.9f, Width = 1.74f, FrontOverhang = 0.78f, RearOverhang = 0.62f, NoseHeight = 0.74f, Waist = 0.94f,
        RearDeck = 0.95f, Roof = 1.48f, ScreenBase = 0.95f, RoofFront = 1.6f, RoofRear = 3.55f, RearScreenBase = 3.82f,
    };

    /// <summary>
    /// The rear screen ends 0.8 before the tail, which leaves a boot deck. Taxi and Police copy
    /// this shape, so a change here alters three cars.
    /// </summary>
    private static readonly CarShape SedanShape = new()
    {
        Length = 4.6f, Width = 1.8f, FrontOverhang = 0.9f, RearOverhang = 0.95f, NoseHeight = 0.72f, Waist = 0.9f,
        RearDeck = 0.94f, Roof = 1.42f, ScreenBase = 1.35f, RoofFront = 2.05f, RoofRear = 3.35f, RearScreenBase = 3.8f,
    };

    private static readonly CarShape SuvShape = new()
    {
        Length = 4.7f, Width = 1.9f, Clearance = 0.26f, WheelRadius = 0.38f, WheelWidth = 0.25f, FrontOverhang = 0.88f,
        RearOverhang = 0.85f, NoseHeight = 1.0f, Waist = 1.12f, RearDeck = 1.12f, Roof = 1.76f, ScreenBase = 1.15f,
        RoofFront = 1.75f, RoofRear = 4.5f, RearScreenBase = 4.62f, GlassInset = 0.08f, Trim = new Color32(52, 52, 56), Spokes = 6,
    };

    public static VehicleModel Hatchback(bool light = false)
    {
        var (kit, _) = CarBody.Start(HatchbackShape, new Color32(30, 110, 200), light);
        // The painted roof ends 0.02 above Roof, hence a height of 1.50.
        return CarBody.Finish(kit, HatchbackShape, "Hatchback", "Hatchback", HatchbackShape.Roof + 0.02f);
    }

    public static VehicleModel Sedan(bool light = false)
    {
        var (kit, _) = CarBody.Start(SedanShape, new Color32(150, 155, 162), light);
        return CarBody.Finish(kit, SedanShape, "Sedan", "Saloon", SedanShape.Roof + 0.02f);
    }

    public static VehicleModel Suv(bool light = false)
    {
        var shape = SuvShape;
        var (kit, p) = CarBody.Start(shape, new Color32(36, 90, 60), light);
        var b = kit.Builder;
        // Black cladding round the bottom, roof rails, a spare wheel on the tailgate.
        kit.SideStripe(kit.Rear + 0.1f, kit.Front - 0.1f, shape.Clearance, shape.Clearance + 0.22f, shape.Trim, 0.02f);
        kit.BothSides(m =>
        {
            m.AddBoxBetween(new Vector3(0.62f, shape.Roof + 0.02f, p.RoofRear.X + 0.1f), new Vector3(0.68f, shape.Roof + 0.08f, p.RoofFront.X - 0.1f), Palette.DarkMetal);
            m.AddBoxBetween(new Vector3(0.62f, shape.Roof, p.RoofFront.X - 0.18f), new Vector3(0.68f, shape.Roof + 0.08f, p.RoofFront.X - 0.1f), Palette.DarkMetal);
            m.AddBoxBetween(new Vector3(0.62f, shape.Roof, p.RoofRear.X + 0.1f), new Vector3(0.68f, shape.Roof + 0.08f, p.RoofRear.X + 0.18f), Palette.DarkMetal);
        });
        b.AddCylinder(new Vector3(0, 0.85f, kit.Rear), new Vector3(0, 0.85f, kit.Rear - 0.22f), 0.34f, 14, Palette.Tyre, shape.Trim);
        // The roof rails are the highest part, 0.08 above Roof.
        return CarBody.Finish(kit, shape, "SUV", "SUV", shape.Roof + 0.08f);
    }

    public static VehicleModel Taxi(bool light = false)
    {
        // The copy leaves SedanShape untouched. Rim is read in Finish, so this copy has to be
        // passed there for the dark rims to show.
        var shape = SedanShape with { Rim = Palette.RimDark };
        var yellow = new Color32(255, 204, 20);
        var (kit, p) = CarBody.Start(shape, yellow, light);
        var b = kit.Builder;
        // Roof sign and a chequered band along the doors.
        var mid = (p.RoofFront.X + p.RoofRear.X) / 2f;
        kit.Rounded(b, new Vector3(0, shape.Roof + 0.1f, mid), new Vector3(0.75f, 0.16f, 0.3f), 0.03f, Palette.White);
        b.AddBoxBetween(new Vector3(-0.3f, shape.Roof + 0.05f, mid + 0.14f), new Vector3(0.3f, shape.Roof + 0.15f, mid + 0.16f), Palette.Black);
        b.AddBoxBetween(new Vector3(-0.3f, shape.Roof + 0.05f, mid - 0.16f), new Vector3(0.3f, shape.Roof + 0.15f, mid - 0.14f), Palette.Black);
        var z0 = p.RearBase.X + 0.05f;
        var z1 = p.ScreenBase.X - 0.05f;
        const float cell = 0.1f;
        // Here z0 is -1.45 and z1 is 0.90, so 2.35 / 0.1 is cut down to 23 whole cells, and the
        // band ends 0.05 short of z1.
        var count = (int)((z1 - z0) / cell);
        kit.BothSides(m =>
        {
            for (var i = 0; i < count; i++)
            for (var row = 0; row < 2; row++)
            {
                var colour = (i + row) % 2 == 0 ? Palette.Black : Palette.White;
                var y = 0.55f + row * cell;
                // Held 0.008 off the body side so that the two surfaces don't share a plane.
                var x = kit.HalfWidth + 0.008f;
                float za = z0 + i * cell, zb = za + cell;
                // Seen from outside the right side, +Z runs to the right.
                m.AddQuad(new Vector3(x, y, za), new Vector3(x, y, zb), new Vector3(x, y + cell, zb), new Vector3(x, y + cell, za), colour);
            }
        });
        // The sign is centred 0.1 above Roof and is 0.16 tall, so its top is 0.18 above.
        return CarBody.Finish(kit, shape, "Taxi", "Taxi", shape.Roof + 0.18f);
    }

    public static VehicleModel Police(bool light = false)
    {
        var shape = SedanShape with { Rim = Palette.RimDark };
        var (kit, p) = CarBody.Start(shape, Palette.White, light);
        var b = kit.Builder;
        var blue = new Color32(20, 44, 130);
        // SideStripe stands 0.012 off the body, less than the door handles' 0.015, so the handles
        // still show on the blue.
        kit.SideStripe(p.RearBase.X - 0.1f, p.ScreenBase.X + 0.15f, shape.Clearance + 0.2f, shape.Waist - 0.02f, blue);
        // Light bar: red on the left, blue on the right.
        var mid = (p.RoofFront.X + p.RoofRear.X) / 2f + 0.2f;
        // The base plate's top, at Roof + 0.05, meets the undersides of both lamps.
        b.AddBoxBetween(new Vector3(-0.62f, shape.Roof + 0.02f, mid - 0.12f), new Vector3(0.62f, shape.Roof + 0.05f, mid + 0.12f), Palette.DarkMetal);
        kit.Rounded(b, new Vector3(-0.32f, shape.Roof + 0.1f, mid), new Vector3(0.56f, 0.1f, 0.2f), 0.03f, new Color32(230, 30, 30));
        kit.Rounded(b, new Vector3(0.32f, shape.Roof + 0.1f, mid), new Vector3(0.56f, 0.1f, 0.2f), 0.03f, new Color32(30, 80, 240));
        return CarBody.Finish(kit, shape, "Police", "Police Car", shape.Roof + 0.15f);
    }
}
