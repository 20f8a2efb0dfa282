using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// The driver's cabin of a bus, seen from the seat: the dashboard with its gauges, the steering
/// wheel, the windscreen's pillars and header, the sun visor and mirror, the wipers, the side
/// wall with its window on the driver's side and, for a bus with a bonnet, the bonnet ahead. It is
/// built around the model's driver's eye in the model's own space, and only what the seat sees.
/// </summary>
public static class BusCabin
{
    private static readonly Color32 Dash = new(74, 76, 84);
    private static readonly Color32 DashTop = new(60, 62, 68);
    private static readonly Color32 Pillar = new(66, 68, 76);
    private static readonly Color32 Wall = new(150, 154, 160);
    private static readonly Color32 Header = new(120, 124, 130);
    private static readonly Color32 WheelRim = new(26, 26, 30);
    private static readonly Color32 DialFace = new(226, 228, 222);
    private static readonly Color32 DialRing = new(110, 114, 120);
    private static readonly Color32 Needle = new(240, 120, 30);

    /// <summary>From the eye to the foot of the windscreen, metres.</summary>
    public const float ScreenDistance = 1.05f;

    /// <summary>How far the dashboard's top lies below the eye, metres.</summary>
    public const float DashBelowEye = 0.38f;

    /// <summary>How far the windscreen header's lower edge lies above the eye, metres.</summary>
    public const float HeaderAboveEye = 0.44f;

    /// <summary>
    /// Where the seat camera sits: a little behind and above the model's driver's eye, so the
    /// windscreen frame reads as a frame rather than filling the view.
    /// </summary>
    public static Vector3 Eye(VehicleModel model) => model.DriverEye + new Vector3(0f, 0.05f, -0.3f);

    public static MeshData Build(VehicleModel model)
    {
        var b = new MeshBuilder();
        var e = Eye(model);
        var hw = model.Width / 2f;
        var front = model.Length / 2f;
        var screen = MathF.Min(front - 0.05f, e.Z + ScreenDistance);
        var dashTop = e.Y - DashBelowEye;
        var header = e.Y + HeaderAboveEye;
        var roof = MathF.Max(header + 0.2f, MathF.Min(model.Height - 0.1f, e.Y + 1.1f));

        // Dashboard across the cab, its top dark so it does not glare.
        b.AddBoxBetween(new Vector3(-hw + 0.06f, dashTop - 0.9f, e.Z + 0.32f), new Vector3(hw - 0.06f, dashTop - 0.02f, screen), Dash);
        b.AddBoxBetween(new Vector3(-hw + 0.06f, dashTop - 0.02f, e.Z + 0.36f), new Vector3(hw - 0.06f, dashTop, screen), DashTop);

        // The instrument hood in front of the driver, with a speedometer and a rev counter.
        var hoodNear = e.Z + 0.7f;
        b.AddBoxBetween(new Vector3(e.X - 0.26f, dashTop, hoodNear), new Vector3(e.X + 0.26f, dashTop + 0.11f, e.Z + 0.9f), Dash);
        foreach (var dx in new[] { -0.11f, 0.11f })
        {
            var c = new Vector3(e.X + dx, dashTop + 0.055f, hoodNear);
            b.AddCylinder(c + new Vector3(0, 0, 0.005f), c - new Vector3(0, 0, 0.01f), 0.047f, 16, DialRing, DialRing);
            b.AddCylinder(c - new Vector3(0, 0, 0.006f), c - new Vector3(0, 0, 0.013f), 0.039f, 16, DialFace, DialFace);
            b.AddBoxBetween(c + new Vector3(-0.003f, -0.004f, -0.018f), c + new Vector3(0.03f, 0.004f, -0.014f), Needle);
        }

        SteeringWheel(b, new Vector3(e.X, e.Y - 0.5f, e.Z + 0.6f));

        // Windscreen frame: pillars at both corners and a slim divider, the header across the top.
        b.AddBoxBetween(new Vector3(-hw + 0.02f, dashTop - 0.05f, screen - 0.08f), new Vector3(-hw + 0.13f, roof, screen + 0.03f), Pillar);
        b.AddBoxBetween(new Vector3(hw - 0.13f, dashTop - 0.05f, screen - 0.08f), new Vector3(hw - 0.02f, roof, screen + 0.03f), Pillar);
        b.AddBoxBetween(new Vector3(-0.02f, dashTop, screen - 0.03f), new Vector3(0.02f, header, screen + 0.01f), Pillar);
        b.AddBoxBetween(new Vector3(-hw + 0.02f, header, screen - 0.4f), new Vector3(hw - 0.02f, roof, screen + 0.03f), Header);
        b.AddBoxBetween(new Vector3(-hw + 0.02f, roof - 0.04f, e.Z - 1.6f), new Vector3(hw - 0.02f, roof, screen - 0.4f), Header);

        // Sun visor over the driver and the mirror in the middle.
        b.AddBoxBetween(new Vector3(e.X - 0.36f, header - 0.06f, screen - 0.36f), new Vector3(e.X + 0.36f, header - 0.02f, screen - 0.08f), Pillar);
        b.AddBoxBetween(new Vector3(0.08f, header - 0.11f, screen - 0.12f), new Vector3(0.26f, header - 0.06f, screen - 0.1f), WheelRim);

        // Wipers parked along the foot of the screen.
        b.AddBoxBetween(new Vector3(-hw + 0.3f, dashTop + 0.01f, screen - 0.03f), new Vector3(-0.15f, dashTop + 0.03f, screen), WheelRim);
        b.AddBoxBetween(new Vector3(0.12f, dashTop + 0.01f, screen - 0.03f), new Vector3(hw - 0.35f, dashTop + 0.03f, screen), WheelRim);

        // The driver's side wall: solid below the window line and above the window.
        var wallIn = -hw + 0.08f;
        b.AddBoxBetween(new Vector3(-hw + 0.02f, dashTop - 0.9f, e.Z - 1.6f), new Vector3(wallIn, dashTop + 0.03f, screen), Wall);
        b.AddBoxBetween(new Vector3(-hw + 0.02f, header - 0.05f, e.Z - 1.6f), new Vector3(wallIn, roof, screen), Wall);
        b.AddBoxBetween(new Vector3(-hw + 0.02f, dashTop, e.Z - 0.5f), new Vector3(wallIn + 0.02f, header, e.Z - 0.36f), Pillar);

        // A bonnet ahead of the screen, for the buses that have one.
        if (front - screen > 1f)
            b.AddBevelledBox(new Vector3(0, (dashTop - 0.4f + model.WheelRadius * 2f) / 2f, (screen + front - 0.15f) / 2f),
                new Vector3(model.Width - 0.3f, dashTop - 0.4f - model.WheelRadius * 2f, front - 0.15f - screen), 0.08f, model.Paint);

        return b.Build(model.Id + ".Cabin");
    }

    /// <summary>A wheel leaning back towards the driver: a rim of short bars, three spokes and a boss.</summary>
    private static void SteeringWheel(MeshBuilder b, Vector3 centre)
    {
        const int segments = 18;
        const float radius = 0.21f, lean = 35f * MathF.PI / 180f;
        // The wheel's plane faces up and back: its "up" tilts towards the windscreen.
        var up = new Vector3(0, MathF.Cos(lean), MathF.Sin(lean));
        var right = Vector3.UnitX;
        Vector3 Rim(float angle) => centre + (right * MathF.Cos(angle) + up * MathF.Sin(angle)) * radius;
        for (var i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            b.AddCylinder(Rim(a0), Rim(a1), 0.018f, 6, WheelRim);
        }
        foreach (var a in new[] { 0f, MathF.PI, -MathF.PI / 2f })
            b.AddCylinder(centre, Rim(a), 0.014f, 5, WheelRim);
        var normal = Vector3.Cross(right, up);
        b.AddCylinder(centre - normal * 0.03f, centre + normal * 0.02f, 0.06f, 10, Pillar, Dash);
    }
}
