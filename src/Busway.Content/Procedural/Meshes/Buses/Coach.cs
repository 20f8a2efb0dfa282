/*
 * Builds the touring coach by extruding a side outline across the width, then laying glass,
 * stripes, bay doors and lamps over it. Outline points are pairs of Z and height, in the same
 * space as the boxes: Z forward, +X the kerb side. The two windscreen corners are shared by the
 * body and its glass, which keeps the raked pane on the raked nose. All parts gather in one
 * VehicleKit, and Finish closes it with the wheel meshes, the overall height and the driver's eye.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The touring coach: tall and white with a blue sweep, raked windscreen, luggage bays, three axles.</summary>
internal static class Coach
{
    public static VehicleModel Build()
    {
        var paint = new Color32(242, 242, 238);
        var blue = new Color32(28, 78, 168);
        var kit = new VehicleKit(13.5f, 2.55f, 0.52f, 0.34f, paint);
        var b = kit.Builder;
        float front = kit.Front, rear = kit.Rear, hw = kit.HalfWidth;
        const float clearance = 0.32f, roof = 3.6f;

        kit.Axle(front - 2.75f, steers: true, driven: false);
        kit.Axle(rear + 3.65f, steers: false, driven: true);
        // A trailing axle, neither steered nor driven, 1.35 m behind the driven one. On this 13.5
        // m body the three axles stand at about z = 4.0, -3.1 and -4.45.
        kit.Axle(rear + 2.3f, steers: false, driven: false);

        // Both corners are used twice, in the body outline and in the windscreen panel, so a
        // change of rake here moves the two together.
        var screenBase = new Vector2(front, 1.15f);
        var screenTop = new Vector2(front - 0.5f, 3.38f);
        // The points run from the front underside up the nose, back along the roof and down the
        // tail; the closing edge is the underside. Keep them in that order, or the outline crosses
        // itself.
        kit.ProfileBody(hw, clearance,
        [
            new(front - 0.15f, clearance), new(front, clearance + 0.2f), screenBase, screenTop,
            new(front - 0.85f, roof), new(rear + 0.3f, roof), new(rear, roof - 0.25f),
            new(rear, clearance + 0.2f), new(rear + 0.15f, clearance),
        ], paint);
        // Rounded roof edges.
        b.AddBevelledBox(new Vector3(0, roof - 0.02f, -0.3f), new Vector3(kit.Width - 0.12f, 0.14f, kit.Length - 1.9f), 0.06f, new Color32(225, 226, 224));

        // Sweep of blue along the sides, darker skirt.
        kit.SideStripe(rear + 0.05f, front - 0.2f, 0.95f, 1.2f, blue);
        kit.SideStripe(rear + 1.0f, front - 1.2f, 1.25f, 1.38f, blue);
        kit.SideStripe(rear + 0.05f, front - 0.05f, clearance, 0.42f, new Color32(60, 64, 72));

        // High passenger windows, flush and black-pillared; the driver's window lower down.
        kit.SideGlass(rear + 0.5f, front - 1.35f, 1.95f, 3.25f, 1.65f, 0.09f, Palette.Black);
        // Starts 0.1 m ahead of the last passenger pane, leaving a strip of body between them, and
        // its sill is half a metre lower.
        kit.SideGlass(front - 1.25f, front - 0.55f, 1.45f, 3.0f, 0, 0, Palette.Black);
        // The offsets hold the pane just ahead of the sloping body. The nose falls back 0.5 m over
        // a rise of 2.23 m, so 0.08 above the base the pane leads it by about 0.018, and 0.05
        // below the top by about 0.009.
        kit.OutlinePanel(-hw + 0.1f, hw - 0.1f, screenBase + new Vector2(0, 0.08f), screenTop + new Vector2(0.02f, -0.05f), 0.02f, Palette.Glass);
        b.AddBoxBetween(new Vector3(-hw + 0.3f, 2.35f, rear - 0.02f), new Vector3(hw - 0.3f, 3.2f, rear + 0.02f), Palette.Glass);

        // Luggage bay doors between the axles: outlined panels.
        foreach (var (z0, z1) in new[] { (rear + 4.4f, -1.3f), (-1.2f, 2.1f) })
        {
            // Parts are placed for +X only and must go through the builder handed to the lambda
            // for BothSides to repeat them on the other wall.
            kit.BothSides(s =>
            {
                s.AddBoxBetween(new Vector3(hw - 0.01f, 0.5f, z0), new Vector3(hw + 0.006f, 0.9f, z1), new Color32(205, 206, 210));
                // A dark strip along the bay's rear edge, 6 mm prouder than the door so the seam
                // shows. For the second bay it fills -1.23 to -1.2, inside the 0.1 m gap between
                // the doors.
                s.AddBoxBetween(new Vector3(hw - 0.01f, 0.5f, z0 - 0.03f), new Vector3(hw + 0.012f, 0.9f, z0), Palette.DarkMetal);
            });
        }

        // Must match the glass door box drawn below. The span runs from about z = 4.7 to 5.45,
        // ahead of the front axle at 4.0.
        kit.PassengerDoor = new DoorSpan(front - 2.05f, front - 1.3f, 0.45f, 3.15f);
        // Front: grille, lights, bumper; a door just behind the front wheels on the kerb side.
        b.AddBoxBetween(new Vector3(-0.8f, 0.62f, front - 0.02f), new Vector3(0.8f, 0.9f, front + 0.02f), Palette.Grille);
        kit.HeadlightPair(hw - 0.35f, 0.78f, new Vector2(0.42f, 0.16f));
        kit.BothSides(_ => kit.Lamp(new Vector3(hw - 0.1f, 0.78f, front + 0.01f), new Vector3(0.09f, 0.16f, 0.05f), Palette.Indicator));
        b.AddBoxBetween(new Vector3(-hw + 0.05f, clearance + 0.02f, front - 0.1f), new Vector3(hw - 0.05f, 0.55f, front + 0.06f), new Color32(70, 72, 80));
        b.AddBoxBetween(new Vector3(hw - 0.02f, 0.45f, front - 2.05f), new Vector3(hw + 0.025f, 3.15f, front - 1.3f), Palette.GlassLight);

        // Rear: engine louvres, tall tail lights, bumper.
        for (var i = 0; i < 5; i++)
            b.AddBoxBetween(new Vector3(-hw + 0.35f, 0.7f + i * 0.17f, rear - 0.03f), new Vector3(hw - 0.35f, 0.78f + i * 0.17f, rear), Palette.Grille);
        kit.TailLightPair(hw - 0.13f, 1.5f, new Vector2(0.16f, 1.3f));
        b.AddBoxBetween(new Vector3(-hw + 0.05f, clearance + 0.02f, rear - 0.06f), new Vector3(hw - 0.05f, 0.55f, rear + 0.1f), new Color32(70, 72, 80));

        // Long mirror arms reaching forward.
        kit.BothSides(s =>
        {
            // Unlike the arms of BusParts.Mirrors, which reach out sideways, this one runs 0.95 m
            // along Z and carries the head in front of the nose.
            s.AddBoxBetween(new Vector3(hw - 0.05f, 3.15f, front - 0.7f), new Vector3(hw + 0.08f, 3.22f, front + 0.25f), Palette.Black);
            s.AddBevelledBox(new Vector3(hw + 0.02f, 2.8f, front + 0.25f), new Vector3(0.12f, 0.6f, 0.12f), 0.03f, Palette.Black);
        });

        var wheel = VehicleKit.Wheel("Coach.Wheel", kit.WheelRadius, kit.WheelWidth, Palette.Chrome, 8);
        var outer = VehicleKit.OuterWheel("Coach.OuterWheel", kit.WheelRadius, kit.WheelWidth, Palette.Chrome, 8);
        // The height is the top of the rounded roof box: centre roof - 0.02 plus half of 0.14.
        return kit.Finish("Coach", "Coach", roof + 0.05f, new Vector3(-hw + 0.7f, 2.3f, front - 1.0f), wheel, outer);
    }
}
