/*
 * Builds the electric bus from an extruded side outline in teal, then covers it with a white roof,
 * large panes and light strips. The nose is upright up to 2.7 m and leans back above that, and the
 * front panels are split at the same height so that each lies on one flat part. Pods and rails on
 * the roof come last among the big shapes and decide the overall height. As with the other buses,
 * one VehicleKit collects the parts and Finish returns the model.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The electric bus: white with a teal face, deep flush glass, battery pods on the roof, light strips instead of lamps.</summary>
internal static class ElectricBus
{
    public static VehicleModel Build()
    {
        var white = new Color32(246, 248, 248);
        var teal = new Color32(0, 150, 160);
        // Teal is the body colour handed to the kit and the outline; the white areas are separate
        // parts laid on top.
        var paint = teal;
        var kit = new VehicleKit(12.2f, 2.55f, 0.5f, 0.32f, paint);
        var b = kit.Builder;
        float front = kit.Front, rear = kit.Rear, hw = kit.HalfWidth;
        const float clearance = 0.28f, roof = 3.05f;

        kit.Axle(front - 2.7f, steers: true, driven: false);
        kit.Axle(rear + 3.3f, steers: false, driven: true);
        kit.ProfileBody(hw, clearance,
        [
            new(front - 0.15f, clearance), new(front, clearance + 0.2f), new(front, 2.7f), new(front - 0.12f, 2.93f),
            new(front - 0.45f, roof), new(rear + 0.3f, roof), new(rear, roof - 0.2f), new(rear, clearance + 0.2f),
            new(rear + 0.15f, clearance),
        ], paint);

        // Teal body under a white roof, deep flush side glass with no visible pillars.
        b.AddBoxBetween(new Vector3(-hw + 0.1f, roof - 0.02f, rear + 0.3f), new Vector3(hw - 0.1f, roof + 0.02f, front - 0.45f), white);
        // Stops at 2.68, just under the bend in the outline at 2.7, so an upright pane fits the
        // face without cutting into it.
        kit.OutlinePanel(-hw + 0.08f, hw - 0.08f, new Vector2(front, 0.98f), new Vector2(front, 2.68f), 0.025f, Palette.Glass);
        // Leans with the nose above the bend. The body has fallen back about 0.01 at 2.72 and
        // 0.104 at 2.9, while the panel is at 0 and 0.1, so it stays slightly in front.
        kit.OutlinePanel(-hw + 0.15f, hw - 0.15f, new Vector2(front, 2.72f), new Vector2(front - 0.1f, 2.9f), 0.025f, Palette.Black);
        // Glass is passed for both colours, so the dividers blend into the panes and the side
        // reads as one sheet.
        kit.SideGlass(rear + 0.4f, front - 0.3f, 1.0f, 2.75f, 2.4f, 0.05f, Palette.Glass, Palette.Glass);
        kit.SideStripe(rear + 0.05f, front - 0.05f, 0.72f, 0.8f, white);
        kit.SideStripe(rear + 0.3f, front - 0.45f, 2.8f, roof - 0.03f, white);
        b.AddBoxBetween(new Vector3(-hw + 0.2f, 1.2f, rear - 0.02f), new Vector3(hw - 0.2f, 2.7f, rear + 0.02f), Palette.Glass);
        b.AddBoxBetween(new Vector3(-hw + 0.05f, 2.75f, rear - 0.02f), new Vector3(hw - 0.05f, 2.95f, rear + 0.02f), white);

        // Light strips across the front and back.
        kit.Lamp(new Vector3(0, 0.8f, front + 0.025f), new Vector3(kit.Width - 0.4f, 0.07f, 0.04f), Palette.Headlight);
        // Small lamps below the strip, which alone would leave the front without a distinct left
        // and right light.
        kit.HeadlightPair(hw - 0.3f, 0.62f, new Vector2(0.34f, 0.1f));
        kit.Lamp(new Vector3(0, 1.0f, rear - 0.025f), new Vector3(kit.Width - 0.4f, 0.08f, 0.04f), Palette.TailLight);
        b.AddBoxBetween(new Vector3(-hw + 0.02f, clearance, front - 0.1f), new Vector3(hw - 0.02f, 0.45f, front + 0.06f), new Color32(40, 60, 64));
        b.AddBoxBetween(new Vector3(-hw + 0.02f, clearance, rear - 0.06f), new Vector3(hw - 0.02f, 0.45f, rear + 0.1f), new Color32(40, 60, 64));

        // Covers the front door only and must agree with the first pair in the loop below; the
        // middle door at -0.6 to 0.6 is drawn but gets no span.
        kit.PassengerDoor = new DoorSpan(front - 1.5f, front - 0.35f, 0.36f, 2.75f);
        foreach (var (z0, z1) in new[] { (front - 1.5f, front - 0.35f), (-0.6f, 0.6f) })
        {
            b.AddBoxBetween(new Vector3(hw - 0.02f, 0.36f, z0), new Vector3(hw + 0.03f, 2.75f, z1), Palette.GlassLight);
            // The divider sits at the midpoint of each opening, so it follows a changed span, and
            // stands 1.5 cm prouder than the glass.
            b.AddBoxBetween(new Vector3(hw, 0.36f, (z0 + z1) / 2 - 0.02f), new Vector3(hw + 0.045f, 2.75f, (z0 + z1) / 2 + 0.02f), white);
        }

        // Battery pods and the charging rails on the roof.
        var pod = new Color32(168, 186, 190);
        // Its underside is at roof - 0.01, sunk into the roof so no gap shows. It ends at z = 1.2
        // and the smaller pod starts at 1.7.
        b.AddBevelledBox(new Vector3(0, roof + 0.14f, -1.6f), new Vector3(2.1f, 0.3f, 5.6f), 0.12f, pod);
        b.AddBevelledBox(new Vector3(0, roof + 0.12f, 2.6f), new Vector3(1.8f, 0.26f, 1.8f), 0.1f, pod);
        foreach (var x in new[] { -0.45f, 0.45f })
            b.AddBoxBetween(new Vector3(x - 0.04f, roof + 0.26f, 1.9f), new Vector3(x + 0.04f, roof + 0.32f, 3.3f), Palette.DarkMetal);

        BusParts.Mirrors(kit, 2.5f, 0.28f);
        var wheel = VehicleKit.Wheel("ElectricBus.Wheel", kit.WheelRadius, kit.WheelWidth, teal, 0, white);
        var outer = VehicleKit.OuterWheel("ElectricBus.OuterWheel", kit.WheelRadius, kit.WheelWidth, teal, 0, white);
        // The height is the top of the charging rails at roof + 0.32, which stand above both pods;
        // raise it if anything taller is added.
        return kit.Finish("ElectricBus", "Electric Bus", roof + 0.32f, new Vector3(-hw + 0.65f, 2.05f, front - 0.9f), wheel, outer);
    }
}
