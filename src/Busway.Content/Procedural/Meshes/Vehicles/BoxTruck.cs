/*
 * Models a truck as one body mesh plus separate wheel meshes, in metres, with y measured up from
 * the ground and +Z towards the front. Build creates a VehicleKit, registers both axles, then adds
 * the cab, the cargo box and the trim to the kit's shared builder. The axles have to come first,
 * because ProfileBody cuts arches only for axles it already knows. Finish comes last and turns
 * what the builder has gathered into the VehicleModel.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The box truck: a red cab ahead of a tall cargo box on a bare chassis.</summary>
internal static class BoxTruck
{
    public static VehicleModel Build(bool light = false)
    {
        var cab = new Color32(192, 42, 32);
        var box = new Color32(232, 232, 228);
        var kit = new VehicleKit(7.6f, 2.45f, 0.5f, 0.3f, cab) { ArchClearance = 0.06f, Light = light };
        var b = kit.Builder;
        float front = kit.Front, rear = kit.Rear, hw = kit.HalfWidth;
        const float clearance = 0.42f, cabRoof = 2.7f, boxTop = 3.4f;
        var cabRear = front - 2.3f;
        // Front is 3.8, so this axle lies at z 2.55 and its arch spans 1.99 to 3.11. That fits
        // inside the cab's underside, 1.5 to 3.6, so ProfileBody cuts an opening here. The rear
        // axle at -1.9 lies outside the cab block and gets none.
        kit.Axle(front - 1.25f, steers: true, driven: false);
        kit.Axle(rear + 1.9f, steers: false, driven: true);

        var screenBase = new Vector2(front - 0.1f, 1.4f);
        var screenTop = new Vector2(front - 0.32f, 2.5f);
        kit.ProfileBody(hw - 0.02f, clearance,
        [
            new(front - 0.2f, clearance), new(front, clearance + 0.25f), new(front, 1.3f), screenBase, screenTop,
            new(front - 0.5f, cabRoof), new(cabRear, cabRoof), new(cabRear, clearance),
        ], cab);
        kit.OutlinePanel(-hw + 0.15f, hw - 0.15f, screenBase + new Vector2(-0.01f, 0.04f), screenTop + new Vector2(0.01f, -0.03f), 0.015f, Palette.Glass);
        // Zero pillar spacing makes SideGlass stop after the pane, before it divides by the
        // spacing. The surface is passed in because the cab is 0.02 narrower per side than
        // HalfWidth.
        kit.SideGlass(cabRear + 0.9f, front - 0.55f, 1.45f, 2.3f, 0, 0, cab, null, hw - 0.02f);
        b.AddBoxBetween(new Vector3(hw - 0.03f, 1.2f, cabRear + 0.85f), new Vector3(hw - 0.005f, 1.24f, cabRear + 1.05f), Palette.Black);
        b.AddBevelledBox(new Vector3(0, cabRoof + 0.2f, cabRear + 0.9f), new Vector3(2.1f, 0.4f, 1.5f), 0.15f, cab);

        // Cargo box on the chassis, with a band and rear doors.
        b.AddBevelledBox(new Vector3(0, (1.2f + boxTop) / 2f, (rear + cabRear - 0.12f) / 2f), new Vector3(kit.Width, boxTop - 1.2f, cabRear - 0.12f - rear), 0.04f, box);
        kit.SideStripe(rear + 0.1f, cabRear - 0.25f, 2.1f, 2.5f, new Color32(30, 110, 190));
        b.AddBoxBetween(new Vector3(-0.015f, 1.3f, rear - 0.02f), new Vector3(0.015f, boxTop - 0.1f, rear + 0.01f), Palette.DarkMetal);
        foreach (var x in new[] { -0.6f, 0.6f })
            b.AddBoxBetween(new Vector3(x - 0.03f, 1.6f, rear - 0.03f), new Vector3(x + 0.03f, 3.0f, rear), Palette.Metal);
        b.AddBoxBetween(new Vector3(-0.5f, 0.55f, rear + 0.2f), new Vector3(0.5f, 1.2f, cabRear), Palette.Black);
        // The z repeats the rear axle's rear + 1.9, so move both together. The translation covers
        // only this one cylinder.
        using (b.PushTranslation(new Vector3(0, kit.WheelRadius, rear + 1.9f)))
            b.AddCylinder(new Vector3(-hw + 0.35f, 0, 0), new Vector3(hw - 0.35f, 0, 0), 0.1f, 8, Palette.Black);
        // Reaches 0.7 either side of the rear axle, its underside 0.08 above the tyre tops at 1.0.
        b.AddBoxBetween(new Vector3(-hw, 1.08f, rear + 1.2f), new Vector3(hw, 1.2f, rear + 2.6f), Palette.Black);
        b.AddCylinder(new Vector3(-hw + 0.25f, 0.82f, cabRear - 0.3f), new Vector3(-hw + 0.25f, 0.82f, cabRear - 1.3f), 0.25f, 10, Palette.Chrome);

        // Bumpers and lamps.
        b.AddBoxBetween(new Vector3(-hw + 0.02f, clearance, front - 0.1f), new Vector3(hw - 0.02f, 0.72f, front + 0.08f), Palette.DarkMetal);
        b.AddBoxBetween(new Vector3(-0.6f, 0.85f, front - 0.02f), new Vector3(0.6f, 1.25f, front + 0.02f), Palette.Grille);
        kit.HeadlightPair(hw - 0.3f, 0.95f, new Vector2(0.3f, 0.18f));
        b.AddBoxBetween(new Vector3(-hw + 0.05f, 0.5f, rear - 0.05f), new Vector3(hw - 0.05f, 0.62f, rear + 0.1f), Palette.DarkMetal);
        kit.TailLightPair(hw - 0.2f, 0.75f, new Vector2(0.26f, 0.14f));
        BusParts.Mirrors(kit, 2.25f, 0.22f, front - 0.2f);

        var wheel = VehicleKit.Wheel("Truck.Wheel", kit.WheelRadius, kit.WheelWidth, Palette.Rim, 8, Palette.RimDark);
        var outer = kit.OuterWheelOf("Truck.OuterWheel", Palette.Rim, 8, Palette.RimDark);
        // The cargo box is the tallest part, so its top gives the height.
        return kit.Finish("Truck", "Box Truck", boxTop, new Vector3(-0.55f, 2.1f, front - 1.0f), wheel, outer);
    }
}
