/*
 * Builds the double-decker from one extruded side outline, with two decks of glass and a cream
 * band laid on its faces. Lengthwise positions are offsets from the kit's front and rear, and
 * heights are absolute metres, so the decks stay put if the bus is made longer. The front is built
 * in layers, each reaching further forward than the one it covers. The kit gathers every part, and
 * Finish returns the model with its wheels, height and driver's eye.
 */
using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The double-decker: deep red, two rows of windows with a cream band between the decks, a rounded roof.</summary>
internal static class DoubleDecker
{
    public static VehicleModel Build()
    {
        var paint = new Color32(186, 18, 30);
        var cream = new Color32(236, 226, 192);
        var kit = new VehicleKit(11.2f, 2.5f, 0.5f, 0.32f, paint);
        var b = kit.Builder;
        float front = kit.Front, rear = kit.Rear, hw = kit.HalfWidth;
        const float clearance = 0.28f, roof = 4.3f;

        kit.Axle(front - 2.5f, steers: true, driven: false);
        kit.Axle(rear + 3.0f, steers: false, driven: true);
        // Front and tail mirror each other. Each roof corner is cut in two steps, 0.12 m in at
        // 4.15 and then 0.45 m in at the roof, which makes the curve seen from the side.
        kit.ProfileBody(hw, clearance,
        [
            new(front - 0.12f, clearance), new(front, clearance + 0.15f), new(front, 3.9f), new(front - 0.12f, 4.15f),
            new(front - 0.45f, roof), new(rear + 0.45f, roof), new(rear + 0.12f, 4.15f), new(rear, 3.9f),
            new(rear, clearance + 0.15f), new(rear + 0.12f, clearance),
        ], paint);
        // The roof's shoulders, softened across the width too.
        b.AddBevelledBox(new Vector3(0, roof - 0.05f, 0), new Vector3(kit.Width - 0.1f, 0.14f, kit.Length - 1.0f), 0.06f, paint);

        // Lower and upper decks, the cream band between them.
        kit.SideGlass(rear + 0.4f, front - 0.35f, 1.15f, 2.1f, 1.3f, 0.12f, paint);
        // Uses the same Z range and pillar figures as the lower deck, so the pillars of both decks
        // line up.
        kit.SideGlass(rear + 0.4f, front - 0.35f, 2.7f, 3.75f, 1.3f, 0.12f, paint);
        // Fits the gap between the decks: the lower glass ends at 2.1 and the upper begins at 2.7,
        // which leaves paint showing above and below the band.
        kit.SideStripe(rear + 0.05f, front - 0.05f, 2.22f, 2.52f, cream);
        b.AddBoxBetween(new Vector3(-hw + 0.12f, 0.95f, front - 0.02f), new Vector3(hw - 0.12f, 2.15f, front + 0.02f), Palette.Glass);
        b.AddBoxBetween(new Vector3(-hw + 0.15f, 2.7f, front - 0.02f), new Vector3(hw - 0.15f, 3.75f, front + 0.02f), Palette.Glass);
        // A body-coloured post splitting the upper windscreen; it stands 2 cm ahead of the glass,
        // so it is not hidden by it.
        b.AddBoxBetween(new Vector3(-0.04f, 2.7f, front), new Vector3(0.04f, 3.75f, front + 0.04f), paint);
        b.AddBoxBetween(new Vector3(-hw + 0.05f, 2.22f, front - 0.02f), new Vector3(hw - 0.05f, 2.52f, front + 0.02f), cream);
        b.AddBoxBetween(new Vector3(-0.75f, 2.26f, front), new Vector3(0.75f, 2.48f, front + 0.04f), Palette.Black);
        // The top of three layers: cream reaches front + 0.02, black front + 0.04 and amber front
        // + 0.045. The amber is also smaller than the black, which leaves a dark border.
        b.AddBoxBetween(new Vector3(-0.6f, 2.3f, front + 0.01f), new Vector3(0.6f, 2.44f, front + 0.045f), Palette.SignAmber);
        b.AddBoxBetween(new Vector3(-hw + 0.25f, 2.8f, rear - 0.02f), new Vector3(hw - 0.25f, 3.7f, rear + 0.02f), Palette.Glass);
        b.AddBoxBetween(new Vector3(-hw + 0.25f, 1.4f, rear - 0.02f), new Vector3(hw - 0.25f, 2.05f, rear + 0.02f), Palette.Glass);

        // Holds the same figures as the glass door box below; keep the two equal. With the front
        // at 5.6 the span is 4.05 to 5.25, ahead of the front axle at 3.1.
        kit.PassengerDoor = new DoorSpan(front - 1.55f, front - 0.35f, 0.36f, 2.12f);
        // Door behind the front wheels on the kerb side.
        b.AddBoxBetween(new Vector3(hw - 0.02f, 0.36f, front - 1.55f), new Vector3(hw + 0.025f, 2.12f, front - 0.35f), Palette.GlassLight);
        // Centred at front - 0.95, the middle of the doorway, so it reads as the meeting edge of
        // two leaves. It must be moved by hand if the door changes.
        b.AddBoxBetween(new Vector3(hw, 0.36f, front - 0.98f), new Vector3(hw + 0.04f, 2.12f, front - 0.92f), Palette.Black);

        kit.HeadlightPair(hw - 0.3f, 0.62f, new Vector2(0.3f, 0.22f));
        kit.BothSides(_ => kit.Lamp(new Vector3(hw - 0.08f, 0.62f, front + 0.01f), new Vector3(0.09f, 0.14f, 0.05f), Palette.Indicator));
        b.AddBoxBetween(new Vector3(-0.55f, 0.45f, front - 0.02f), new Vector3(0.55f, 0.8f, front + 0.025f), Palette.Grille);
        b.AddBoxBetween(new Vector3(-hw + 0.02f, clearance, front - 0.1f), new Vector3(hw - 0.02f, 0.45f, front + 0.07f), Palette.Black);
        b.AddBoxBetween(new Vector3(-hw + 0.02f, clearance, rear - 0.07f), new Vector3(hw - 0.02f, 0.45f, rear + 0.1f), Palette.Black);
        kit.TailLightPair(hw - 0.15f, 0.85f, new Vector2(0.18f, 0.5f));

        // Hung at 2.1 to serve the lower deck: the heads span 1.55 to 2.05, which takes in the
        // driver's eye height of 1.95.
        BusParts.Mirrors(kit, 2.1f, 0.28f);
        var wheel = VehicleKit.Wheel("DoubleDecker.Wheel", kit.WheelRadius, kit.WheelWidth, new Color32(150, 20, 28), 6);
        var outer = VehicleKit.OuterWheel("DoubleDecker.OuterWheel", kit.WheelRadius, kit.WheelWidth, new Color32(150, 20, 28), 6);
        // The height is the top of the softened roof box, 4.32. The eye is on the lower deck, and
        // BusCabin limits its ceiling to 1.1 m above its camera, here 3.1, so the cabin does not
        // rise through both decks.
        return kit.Finish("DoubleDecker", "Double-Decker", roof + 0.02f, new Vector3(-hw + 0.65f, 1.95f, front - 0.9f), wheel, outer);
    }
}
