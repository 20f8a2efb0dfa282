/*
 * Builds the school bus from two extruded bodies, a tall passenger box and a low fender section
 * ahead of it, with a narrower bonnet prism on top. The plane cabFront divides them: windscreen,
 * door, side glass, mirrors and driver's eye are measured from it, while grille, headlamps and
 * front bumper are measured from the nose. Paired parts are given for +X and repeated by the kit,
 * but the stop arm is placed once, on the -X side. Finish closes the kit after all parts are in.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The school bus: yellow, engine under a bonnet in front of the windscreen, black rub rails, a stop arm.</summary>
internal static class SchoolBus
{
    /// <summary>
    /// Shared by both bodies, the bonnet, the window surrounds and the name board, so one change
    /// recolours them together.
    /// </summary>
    public static readonly Color32 Yellow = new(255, 196, 0);

    public static VehicleModel Build()
    {
        var kit = new VehicleKit(10.8f, 2.44f, 0.5f, 0.3f, Yellow);
        var b = kit.Builder;
        float front = kit.Front, rear = kit.Rear, hw = kit.HalfWidth;
        const float clearance = 0.34f, roof = 3.05f;
        // The foot of the windscreen, 1.9 m behind the nose. With the nose at 5.4 it is at 3.5,
        // which leaves the front axle at 4.25 under the bonnet.
        var cabFront = front - 1.9f;

        kit.Axle(front - 1.15f, steers: true, driven: false);
        kit.Axle(rear + 3.1f, steers: false, driven: true);

        // Passenger box behind the bonnet.
        kit.ProfileBody(hw, clearance,
        [
            new(cabFront, clearance), new(cabFront, 1.55f), new(cabFront - 0.12f, 2.75f), new(cabFront - 0.3f, roof),
            new(rear + 0.2f, roof), new(rear, roof - 0.2f), new(rear, clearance + 0.15f), new(rear + 0.15f, clearance),
        ], Yellow);
        // The shift and the shortening keep the pale cap on the flat of the roof: it runs from
        // about z = -5.15 to 3.05, inside the outline's flat from -5.2 to 3.2.
        b.AddBevelledBox(new Vector3(0, roof - 0.03f, (rear + cabFront) / 2 - 0.1f), new Vector3(kit.Width - 0.1f, 0.12f, cabFront - rear - 0.7f), 0.05f, new Color32(250, 248, 240));

        // Fenders over the front wheels, then the narrower bonnet on top with its grille.
        kit.ProfileBody(hw - 0.02f, clearance,
        [
            new(front - 0.2f, clearance), new(front - 0.05f, 0.6f), new(front - 0.05f, 1.05f), new(front - 0.5f, 1.12f),
            new(cabFront + 0.05f, 1.15f), new(cabFront + 0.05f, clearance),
        ], Yellow);
        // Points are Z and height, in order around the outline. The bottom at 1.0 lies below the
        // fender tops at 1.05 to 1.15, so the bonnet sinks into them and leaves no slit.
        var hood = new Vector2[] { new(front - 0.05f, 1.0f), new(front - 0.1f, 1.42f), new(front - 0.4f, 1.55f), new(cabFront + 0.05f, 1.6f), new(cabFront + 0.05f, 1.0f) };
        // The prism is extruded along X. At 0.92 each side against 1.2 for the fenders, it leaves
        // a shelf of 0.28 on both flanks.
        b.AddPrism(hood, -0.92f, 0.92f, Yellow);
        b.AddBoxBetween(new Vector3(-0.6f, 0.62f, front - 0.08f), new Vector3(0.6f, 1.35f, front - 0.02f), Palette.Grille);
        // Five chrome bars, 0.13 apart, run from 0.7 up to 1.26, inside the grille's 0.62 to 1.35.
        // A sixth would end at 1.39 and stick out above it.
        for (var i = 0; i < 5; i++)
            b.AddBoxBetween(new Vector3(-0.55f, 0.7f + i * 0.13f, front - 0.03f), new Vector3(0.55f, 0.74f + i * 0.13f, front), Palette.Chrome);
        // Spans 0.72 to 0.92 in X, between the grille's edge at 0.6 and the side of the bonnet.
        kit.BothSides(_ => kit.Lamp(new Vector3(0.82f, 1.05f, front - 0.02f), new Vector3(0.2f, 0.2f, 0.1f), Palette.Headlight));
        kit.BothSides(_ => kit.Lamp(new Vector3(hw - 0.12f, 0.95f, front - 0.3f), new Vector3(0.12f, 0.1f, 0.12f), Palette.Indicator));
        b.AddBoxBetween(new Vector3(-hw + 0.05f, 0.36f, front - 0.15f), new Vector3(hw - 0.05f, 0.58f, front + 0.1f), Palette.Black);

        // Windscreen and the tight row of side windows.
        kit.OutlinePanel(-hw + 0.12f, hw - 0.12f, new Vector2(cabFront, 1.65f), new Vector2(cabFront - 0.11f, 2.68f), 0.02f, Palette.Glass);
        kit.SideGlass(rear + 0.35f, cabFront - 1.0f, 1.6f, 2.5f, 0.78f, 0.1f, Yellow);
        kit.SideGlass(cabFront - 0.85f, cabFront - 0.2f, 1.6f, 2.5f, 0, 0, Yellow);
        // Matches the glass door box that follows. This door lies behind the front axle, since the
        // bonnet takes up the space ahead of the windscreen.
        kit.PassengerDoor = new DoorSpan(cabFront - 0.95f, cabFront - 0.2f, 0.4f, 2.5f);
        b.AddBoxBetween(new Vector3(hw - 0.02f, 0.4f, cabFront - 0.95f), new Vector3(hw + 0.025f, 2.5f, cabFront - 0.2f), Palette.GlassLight);
        b.AddBoxBetween(new Vector3(hw, 0.4f, cabFront - 0.6f), new Vector3(hw + 0.04f, 2.5f, cabFront - 0.55f), Palette.Black);
        b.AddBoxBetween(new Vector3(-hw + 0.3f, 1.65f, rear - 0.02f), new Vector3(-0.1f, 2.5f, rear + 0.02f), Palette.Glass);
        b.AddBoxBetween(new Vector3(0.1f, 1.65f, rear - 0.02f), new Vector3(hw - 0.3f, 2.5f, rear + 0.02f), Palette.Glass);
        b.AddBoxBetween(new Vector3(-0.7f, 0.5f, rear - 0.03f), new Vector3(0.7f, 1.5f, rear), new Color32(240, 186, 0));

        // Black rub rails, the name board, warning lamps, tail lights, bumper.
        foreach (var y in new[] { 0.62f, 1.05f, 1.45f })
            kit.SideStripe(rear + 0.05f, cabFront - 0.05f, y, y + 0.07f, Palette.Black, 0.02f);
        b.AddBoxBetween(new Vector3(-0.85f, 2.78f, cabFront - 0.33f), new Vector3(0.85f, roof - 0.04f, cabFront - 0.16f), Palette.Black);
        // Smaller than the black board and 3 cm further forward, so the black shows as a frame
        // around it.
        b.AddBoxBetween(new Vector3(-0.8f, 2.81f, cabFront - 0.17f), new Vector3(0.8f, roof - 0.07f, cabFront - 0.13f), Yellow);
        kit.BothSides(_ => kit.Lamp(new Vector3(1.0f, 2.88f, cabFront - 0.22f), new Vector3(0.16f, 0.16f, 0.1f), Palette.TailLight));
        kit.BothSides(_ => kit.Lamp(new Vector3(0.6f, 2.72f, rear - 0.02f), new Vector3(0.16f, 0.16f, 0.08f), Palette.Indicator));
        kit.TailLightPair(hw - 0.2f, 0.95f, new Vector2(0.2f, 0.2f));
        // The same helper with another colour puts amber lamps 0.25 m above the red ones.
        kit.TailLightPair(hw - 0.2f, 1.2f, new Vector2(0.2f, 0.2f), Palette.Indicator);
        b.AddBoxBetween(new Vector3(-hw + 0.05f, 0.36f, rear - 0.1f), new Vector3(hw - 0.05f, 0.58f, rear + 0.15f), Palette.Black);

        // Folded stop arm on the driver's side.
        using (b.PushTranslation(new Vector3(-hw - 0.04f, 1.95f, cabFront - 1.6f)))
        {
            var octagon = new Vector2[8];
            for (var i = 0; i < 8; i++)
            {
                // The half step turns the octagon so that it has flat edges at top, bottom and
                // sides: the first corner is at 22.5 degrees, about (0.203, 0.084).
                var t = MathF.Tau * (i + 0.5f) / 8f;
                octagon[i] = new Vector2(0.22f * MathF.Cos(t), 0.22f * MathF.Sin(t));
            }
            // Extruded along X inside the pushed translation, the plate lies 2 to 7 cm outside the
            // -X wall. Keep it within the using block, which ends the shift before the mirrors are
            // added.
            b.AddPrism(octagon, -0.03f, 0.02f, Palette.SafetyRed);
        }

        // Passes its own front position because the kit's front is the nose of the bonnet, far
        // ahead of the windscreen pillars.
        BusParts.Mirrors(kit, 2.5f, 0.3f, cabFront + 0.1f);
        var wheel = VehicleKit.Wheel("SchoolBus.Wheel", kit.WheelRadius, kit.WheelWidth, new Color32(30, 30, 32), 6, Palette.Rim);
        var outer = VehicleKit.OuterWheel("SchoolBus.OuterWheel", kit.WheelRadius, kit.WheelWidth, new Color32(30, 30, 32), 6, Palette.Rim);
        // The eye is measured from cabFront, not the nose. BusCabin then puts its screen at
        // cabFront + 0.05, which leaves 1.85 m to the nose; that is over its 1 m limit, so the
        // driver sees a bonnet.
        return kit.Finish("SchoolBus", "School Bus", roof + 0.03f, new Vector3(-hw + 0.6f, 2.1f, cabFront - 0.7f), wheel, outer);
    }
}
