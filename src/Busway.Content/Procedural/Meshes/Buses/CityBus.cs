/*
 * Builds the city bus model in its own space, with Z running forward, Y up and +X the kerb side.
 * Build creates one VehicleKit, and the kit's helpers and the direct box calls both add to its
 * geometry. Positions are offsets from the kit's front, rear and half width, while heights are
 * plain metres. Detail is layered by small overlaps: each part sinks slightly into the one beneath
 * and stands a few centimetres proud. Finish comes last and turns the kit and the two wheel meshes
 * into the VehicleModel that BusModels catalogues.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The low-floor city bus: blue with a white roof line, two doors on the kerb side, a roof cooler.</summary>
internal static class CityBus
{
    public static VehicleModel Build()
    {
        var paint = new Color32(28, 96, 186);
        var kit = new VehicleKit(12.0f, 2.5f, 0.5f, 0.32f, paint);
        var b = kit.Builder;
        float front = kit.Front, rear = kit.Rear, hw = kit.HalfWidth;
        const float clearance = 0.28f, waist = 1.2f, roof = 3.0f;

        kit.Axle(front - 2.7f, steers: true, driven: false);
        kit.Axle(rear + 3.4f, steers: false, driven: true);
        kit.LowerBody(clearance, waist, 0.12f, 0.12f, paint);
        // The centre (1.2 + 3.0) / 2 = 2.1 and height 1.8 make this box run exactly from waist to
        // roof. It shares waist with the lower body, so moving that constant keeps the two
        // meeting.
        b.AddBevelledBox(new Vector3(0, (waist + roof) / 2, 0), new Vector3(kit.Width, roof - waist, kit.Length), 0.1f, paint);

        // White roof line and roof.
        kit.SideStripe(rear + 0.1f, front - 0.1f, 2.62f, 2.86f, Palette.White);
        b.AddBoxBetween(new Vector3(-hw + 0.1f, roof - 0.02f, rear + 0.1f), new Vector3(hw - 0.1f, roof + 0.03f, front - 0.1f), Palette.White);
        // The cooler spans roof + 0.01 to roof + 0.31, so its foot is buried in the white slab,
        // whose top is at roof + 0.03. Its top is the highest point of the bus and sets the height
        // given to Finish.
        b.AddBevelledBox(new Vector3(0, roof + 0.16f, -1.4f), new Vector3(1.7f, 0.3f, 2.6f), 0.08f, new Color32(200, 202, 205));

        // Windows: a dark band with black pillars, a big windscreen, a small rear window.
        kit.SideGlass(rear + 0.45f, front - 0.3f, 1.32f, 2.55f, 1.35f, 0.1f, Palette.Black);
        // The glass starts at 0.95, below the waist at 1.2, so it also covers the joint between
        // the two body shells.
        b.AddBoxBetween(new Vector3(-hw + 0.13f, 0.95f, front - 0.02f), new Vector3(hw - 0.13f, 2.6f, front + 0.02f), Palette.Glass);
        b.AddBoxBetween(new Vector3(-hw + 0.25f, 1.65f, rear - 0.02f), new Vector3(hw - 0.25f, 2.5f, rear + 0.02f), Palette.Glass);

        // Destination display over the windscreen.
        b.AddBoxBetween(new Vector3(-hw + 0.25f, 2.66f, front - 0.02f), new Vector3(hw - 0.25f, 2.92f, front + 0.03f), Palette.Black);
        // Reaches 1 cm further forward than the black board behind it; level faces would flicker
        // against each other.
        b.AddBoxBetween(new Vector3(-0.7f, 2.72f, front), new Vector3(0.7f, 2.86f, front + 0.04f), Palette.SignAmber);

        // Repeats the z range, sill and glass top of the front door drawn below, so change them
        // together. The middle door gets no span.
        kit.PassengerDoor = new DoorSpan(front - 1.5f, front - 0.3f, 0.36f, 2.56f);
        // Doors on the kerb side (+X).
        Door(b, hw, front - 1.5f, front - 0.3f);
        Door(b, hw, -0.65f, 0.65f);

        // Lights, bumpers, grille.
        kit.HeadlightPair(hw - 0.32f, 0.62f, new Vector2(0.38f, 0.18f));
        kit.BothSides(_ => kit.Lamp(new Vector3(hw - 0.08f, 0.62f, front + 0.01f), new Vector3(0.1f, 0.14f, 0.06f), Palette.Indicator));
        b.AddBoxBetween(new Vector3(-hw + 0.02f, clearance, front - 0.1f), new Vector3(hw - 0.02f, 0.48f, front + 0.07f), Palette.Black);
        b.AddBoxBetween(new Vector3(-hw + 0.02f, clearance, rear - 0.07f), new Vector3(hw - 0.02f, 0.48f, rear + 0.1f), Palette.Black);
        b.AddBoxBetween(new Vector3(-hw + 0.4f, 0.6f, rear - 0.03f), new Vector3(hw - 0.4f, 1.1f, rear + 0.02f), Palette.Grille);
        kit.TailLightPair(hw - 0.14f, 1.0f, new Vector2(0.16f, 0.8f));
        b.AddBoxBetween(new Vector3(-0.3f, 0.62f, rear - 0.04f), new Vector3(0.3f, 0.78f, rear), Palette.Plate);

        BusParts.Mirrors(kit, 2.45f, 0.3f);
        var wheel = VehicleKit.Wheel("CityBus.Wheel", kit.WheelRadius, kit.WheelWidth, Palette.Rim);
        var outer = VehicleKit.OuterWheel("CityBus.OuterWheel", kit.WheelRadius, kit.WheelWidth, Palette.Rim);
        // The height matches the cooler's top. The eye sits on the -X side, and BusCabin lays out
        // the whole driver's view from it, so moving it moves the dashboard and windscreen too.
        return kit.Finish("CityBus", "City Bus", roof + 0.31f, new Vector3(-hw + 0.65f, 2.05f, front - 0.9f), wheel, outer);
    }

    /// <summary>
    /// Draws one glazed double door on the +X wall; z0 must be the rear edge and z1 the front one.
    /// </summary>
    private static void Door(MeshBuilder b, float hw, float z0, float z1)
    {
        b.AddBoxBetween(new Vector3(hw - 0.02f, 0.36f, z0), new Vector3(hw + 0.025f, 2.56f, z1), Palette.GlassLight);
        var mid = (z0 + z1) / 2;
        // The end bars are 0.07 wide and centred 0.04 inside the opening, so they stop 5 mm short
        // of its edges. For -0.65 to 0.65 the centres are -0.61, 0 and 0.61.
        foreach (var z in new[] { z0 + 0.04f, mid, z1 - 0.04f })
            b.AddBoxBetween(new Vector3(hw, 0.36f, z - 0.035f), new Vector3(hw + 0.04f, 2.56f, z + 0.035f), Palette.Black);
        b.AddBoxBetween(new Vector3(hw, 2.52f, z0), new Vector3(hw + 0.04f, 2.6f, z1), Palette.Black);
    }
}
