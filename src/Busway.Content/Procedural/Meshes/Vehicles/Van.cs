/*
 * Models a van as a single body block from bonnet to tail, with details laid on its faces. Build
 * registers both axles on a VehicleKit before calling ProfileBody, which cuts an arch for each;
 * glass, trim, lamps and mirrors then go on the same builder, and Finish turns it into the model.
 * Details for both sides are drawn once for +X and mirrored, while the sliding door is added
 * straight to the builder and so appears on the right only.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The delivery van: tall white box with a short bonnet, a sliding side door and an orange band.</summary>
internal static class Van
{
    public static VehicleModel Build(bool light = false)
    {
        var paint = new Color32(238, 238, 234);
        var band = new Color32(240, 120, 30);
        var kit = new VehicleKit(5.2f, 1.98f, 0.34f, 0.23f, paint) { ArchClearance = 0.05f, WheelInset = 0.02f, Light = light };
        var b = kit.Builder;
        float front = kit.Front, rear = kit.Rear, hw = kit.HalfWidth;
        const float clearance = 0.2f, roof = 2.25f;
        kit.Axle(front - 0.95f, steers: true, driven: true);
        kit.Axle(rear + 1.05f, steers: false, driven: false);

        var screenBase = new Vector2(front - 0.85f, 1.2f);
        var screenTop = new Vector2(front - 1.45f, 2.18f);
        // Points are (z, height), from the front of the underside over the roof to its rear.
        // ProfileBody takes the first and last as limits, here z 2.4 and -2.4, and both arches fit
        // between them.
        kit.ProfileBody(hw, clearance,
        [
            new(front - 0.2f, clearance), new(front, clearance + 0.2f), new(front, 0.95f), new(front - 0.5f, 1.12f),
            screenBase, screenTop, new(front - 1.6f, roof), new(rear + 0.1f, roof), new(rear, roof - 0.1f),
            new(rear, clearance + 0.2f), new(rear + 0.2f, clearance),
        ], paint);

        kit.OutlinePanel(-hw + 0.1f, hw - 0.1f, screenBase + new Vector2(-0.02f, 0.04f), screenTop + new Vector2(0.02f, -0.04f), 0.015f, Palette.Glass);
        // Cab side windows follow the slope of the windscreen.
        kit.BothSides(m =>
        {
            Span<Vector3> c = stackalloc Vector3[8];
            for (var i = 0; i < 8; i++)
            {
                // Bit 0 of i picks the inner or outer face, bit 1 the bottom or top, bit 2 the
                // rear or front. Corner 6 is therefore inner, top and front: x hw - 0.02, y 1.98,
                // z front - 1.35.
                var x = (i & 1) == 0 ? hw - 0.02f : hw + 0.015f;
                var top = (i & 2) != 0;
                var y = top ? 1.98f : 1.25f;
                var z = (i & 4) == 0 ? front - 1.75f : (top ? front - 1.35f : front - 0.98f);
                c[i] = new Vector3(x, y, z);
            }
            m.AddHexahedron(c, Palette.Glass);
        });

        // Stops 0.05 behind the cab side window, which it would otherwise cross at this height.
        kit.SideStripe(rear + 0.05f, front - 1.8f, 1.3f, 1.45f, band);
        kit.SideStripe(rear + 0.05f, front - 0.05f, clearance, clearance + 0.2f, Palette.DarkMetal, 0.02f);
        // Sliding door seams on the kerb side, rear door split and windows.
        foreach (var z in new[] { front - 1.85f, front - 3.0f })
            b.AddBoxBetween(new Vector3(hw - 0.01f, 0.45f, z - 0.015f), new Vector3(hw + 0.014f, 2.05f, z + 0.015f), Palette.DarkMetal);
        b.AddBoxBetween(new Vector3(hw, 1.0f, front - 2.8f), new Vector3(hw + 0.03f, 1.04f, front - 2.6f), Palette.Black);
        b.AddBoxBetween(new Vector3(-0.015f, 0.45f, rear - 0.015f), new Vector3(0.015f, 2.1f, rear + 0.01f), Palette.DarkMetal);
        // The inner edges of both rear windows stay 0.08 from the middle, clear of the door split.
        b.AddBoxBetween(new Vector3(-hw + 0.2f, 1.5f, rear - 0.02f), new Vector3(-0.08f, 2.0f, rear + 0.02f), Palette.Glass);
        b.AddBoxBetween(new Vector3(0.08f, 1.5f, rear - 0.02f), new Vector3(hw - 0.2f, 2.0f, rear + 0.02f), Palette.Glass);

        b.AddBoxBetween(new Vector3(-hw + 0.04f, clearance + 0.06f, front - 0.12f), new Vector3(hw - 0.04f, clearance + 0.3f, front + 0.05f), Palette.DarkMetal);
        b.AddBoxBetween(new Vector3(-hw + 0.04f, clearance + 0.06f, rear - 0.05f), new Vector3(hw - 0.04f, clearance + 0.26f, rear + 0.12f), Palette.DarkMetal);
        b.AddBoxBetween(new Vector3(-0.45f, 0.6f, front - 0.02f), new Vector3(0.45f, 0.85f, front + 0.015f), Palette.Grille);
        kit.HeadlightPair(hw - 0.25f, 0.82f, new Vector2(0.3f, 0.14f));
        kit.TailLightPair(hw - 0.08f, 0.85f, new Vector2(0.12f, 0.45f));
        // Stands 0.005 further out than the door split, so it covers the seam it crosses.
        b.AddBoxBetween(new Vector3(-0.22f, 0.52f, rear - 0.02f), new Vector3(0.22f, 0.64f, rear), Palette.Plate);
        kit.BothSides(m => kit.Rounded(m, new Vector3(hw + 0.1f, 1.55f, front - 1.05f), new Vector3(0.06f, 0.26f, 0.16f), 0.02f, Palette.Black));

        var wheel = VehicleKit.Wheel("Van.Wheel", kit.WheelRadius, kit.WheelWidth, Palette.RimDark, 5, Palette.Rim);
        // The full wheel above keeps its spokes in both versions; this outer one drops to eight
        // sides without spokes when Light is set.
        var outer = kit.OuterWheelOf("Van.OuterWheel", Palette.RimDark, 5, Palette.Rim);
        return kit.Finish("Van", "Van", roof, new Vector3(-0.45f, 1.75f, front - 1.9f), wheel, outer);
    }
}
