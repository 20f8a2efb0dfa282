/*
 * Builds the model of a two-section bus by adding parts to one VehicleKit and handing the result
 * back through its Finish call. Nearly all placement is measured from the kit's front, rear and
 * half-width plus the local clearance, roof and joint positions, with z growing towards the front.
 * The two body profiles leave a gap at the joint, which the bellows fill. Glass, doors, signs and
 * bumpers are thin boxes that start inside the body and stand slightly proud of it. The wheel
 * models are made separately and passed to Finish last.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The articulated bus: eighteen metres in two sections joined by black bellows, white and green, three axles, four doors.</summary>
internal static class ArticulatedBus
{
    public static VehicleModel Build()
    {
        var paint = new Color32(40, 150, 72);
        var white = new Color32(240, 242, 238);
        var kit = new VehicleKit(18.0f, 2.55f, 0.5f, 0.32f, paint);
        var b = kit.Builder;
        float front = kit.Front, rear = kit.Rear, hw = kit.HalfWidth;
        const float clearance = 0.28f, roof = 3.05f;
        // The gap between the sections is 0.9 m long. Both bodies, the bellows, the roof pieces
        // and the third door take their ends from these two values.
        float jointFront = front - 10.4f, jointRear = front - 11.3f;

        kit.Axle(front - 2.6f, steers: true, driven: false);
        kit.Axle(front - 8.4f, steers: false, driven: false);
        kit.Axle(rear + 2.4f, steers: false, driven: true);

        // Profile points are (z, y). The nose corners are cut, 0.12 m below and 0.18 m above,
        // while the joint end stays square to meet the bellows.
        kit.ProfileBody(hw, clearance,
        [
            new(front - 0.12f, clearance), new(front, clearance + 0.12f), new(front, roof - 0.18f), new(front - 0.18f, roof),
            new(jointFront, roof), new(jointFront, clearance),
        ], paint);
        kit.ProfileBody(hw, clearance,
        [
            new(jointRear, clearance), new(jointRear, roof), new(rear + 0.18f, roof), new(rear, roof - 0.18f),
            new(rear, clearance + 0.12f), new(rear + 0.12f, clearance),
        ], paint);

        // Bellows: alternating ribs, a little narrower and lower than the body.
        var ribs = 9;
        // 0.9 m over nine ribs gives 0.1 m each.
        var step = (jointFront - jointRear) / ribs;
        for (var i = 0; i < ribs; i++)
        {
            var z0 = jointRear + i * step;
            // An odd rib count makes the first and last ribs (0 and 8) the wider, lighter kind, so
            // both ends of the bellows match.
            var inset = i % 2 == 0 ? 0.06f : 0.1f;
            b.AddBoxBetween(new Vector3(-hw + inset, clearance + 0.15f, z0), new Vector3(hw - inset, roof - inset, z0 + step), i % 2 == 0 ? new Color32(48, 48, 52) : new Color32(30, 30, 33));
        }

        // White roof line and roofs on both sections.
        foreach (var (z0, z1) in new[] { (jointFront + 0.02f, front - 0.05f), (rear + 0.05f, jointRear - 0.02f) })
        {
            kit.SideStripe(z0, z1, 2.62f, roof - 0.08f, white);
            b.AddBoxBetween(new Vector3(-hw + 0.1f, roof - 0.02f, z0 + 0.1f), new Vector3(hw - 0.1f, roof + 0.03f, z1 - 0.1f), white);
            kit.SideGlass(z0 + 0.3f, z1 - 0.3f, 1.3f, 2.55f, 1.4f, 0.1f, Palette.Black);
        }
        b.AddBoxBetween(new Vector3(-hw + 0.12f, 0.9f, front - 0.02f), new Vector3(hw - 0.12f, 2.62f, front + 0.02f), Palette.Glass);
        b.AddBoxBetween(new Vector3(-hw + 0.12f, 2.66f, rear - 0.02f), new Vector3(hw - 0.12f, roof - 0.1f, rear + 0.02f), white);
        b.AddBoxBetween(new Vector3(-hw + 0.25f, 2.66f, front - 0.02f), new Vector3(hw - 0.25f, 2.92f, front + 0.03f), Palette.Black);
        // The sign is layered by depth: windscreen to front + 0.02, black panel to + 0.03, amber
        // to + 0.04. Equal depths would make overlapping faces flicker.
        b.AddBoxBetween(new Vector3(-0.7f, 2.72f, front), new Vector3(0.7f, 2.86f, front + 0.04f), Palette.SignAmber);
        b.AddBoxBetween(new Vector3(-hw + 0.3f, 1.7f, rear - 0.02f), new Vector3(hw - 0.3f, 2.5f, rear + 0.02f), Palette.Glass);
        b.AddBoxBetween(new Vector3(-hw + 0.4f, 0.6f, rear - 0.03f), new Vector3(hw - 0.4f, 1.1f, rear + 0.02f), Palette.Grille);

        // Repeats the span and heights of the first door drawn below, so change both together.
        kit.PassengerDoor = new DoorSpan(front - 1.5f, front - 0.3f, 0.36f, 2.56f);
        // The fourth door has fixed z values and does not follow front or the joints.
        foreach (var (z0, z1) in new[] { (front - 1.5f, front - 0.3f), (front - 5.2f, front - 4.0f), (jointFront + 0.15f, jointFront + 1.3f), (-4.3f, -3.1f) })
        {
            b.AddBoxBetween(new Vector3(hw - 0.02f, 0.36f, z0), new Vector3(hw + 0.025f, 2.56f, z1), Palette.GlassLight);
            b.AddBoxBetween(new Vector3(hw, 0.36f, (z0 + z1) / 2 - 0.03f), new Vector3(hw + 0.04f, 2.56f, (z0 + z1) / 2 + 0.03f), Palette.Black);
        }

        kit.HeadlightPair(hw - 0.3f, 0.6f, new Vector2(0.36f, 0.16f));
        kit.TailLightPair(hw - 0.14f, 1.0f, new Vector2(0.16f, 0.8f));
        // Its top at 0.46 lies above the lower cut corner, which ends at 0.40.
        b.AddBoxBetween(new Vector3(-hw + 0.02f, clearance, front - 0.1f), new Vector3(hw - 0.02f, 0.46f, front + 0.07f), Palette.Black);
        b.AddBoxBetween(new Vector3(-hw + 0.02f, clearance, rear - 0.07f), new Vector3(hw - 0.02f, 0.46f, rear + 0.1f), Palette.Black);
        // Centred 0.14 above the roof and 0.28 high, it spans 3.05 to 3.33, the same top as the
        // roof + 0.28 given to Finish.
        b.AddBevelledBox(new Vector3(0, roof + 0.14f, front - 5.5f), new Vector3(1.6f, 0.28f, 2.4f), 0.07f, new Color32(205, 207, 210));

        BusParts.Mirrors(kit, 2.45f, 0.3f);
        var wheel = VehicleKit.Wheel("ArticulatedBus.Wheel", kit.WheelRadius, kit.WheelWidth, Palette.Rim);
        var outer = VehicleKit.OuterWheel("ArticulatedBus.OuterWheel", kit.WheelRadius, kit.WheelWidth, Palette.Rim);
        return kit.Finish("ArticulatedBus", "Articulated Bus", roof + 0.28f, new Vector3(-hw + 0.65f, 2.05f, front - 0.9f), wheel, outer);
    }
}
