/*
 * Holds the shared colours as fixed values and one helper, Shade, that derives lighter or darker
 * versions from them. The fields are set once and cannot be reassigned, but the elements of the
 * two colour arrays can still be written, and such a change would reach every user of the array.
 * Each colour is its own literal, so editing one does not move its relatives.
 */
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>The colours the generated world is painted in, so the pieces look like one set.</summary>
public static class Palette
{
    public static readonly Color32 Glass = new(34, 46, 60);
    public static readonly Color32 GlassLight = new(70, 96, 120);
    public static readonly Color32 Tyre = new(28, 28, 30);
    public static readonly Color32 Rim = new(180, 184, 190);
    public static readonly Color32 RimDark = new(90, 94, 100);
    public static readonly Color32 Chrome = new(205, 210, 215);
    public static readonly Color32 Rubber = new(40, 40, 44);
    public static readonly Color32 WheelArch = new(18, 18, 20);
    public static readonly Color32 Headlight = new(255, 250, 225);
    public static readonly Color32 TailLight = new(220, 30, 30);
    public static readonly Color32 Indicator = new(255, 160, 20);
    public static readonly Color32 Grille = new(45, 45, 50);
    public static readonly Color32 Plate = new(240, 240, 230);
    /// <summary>
    /// Red is already full and blue is zero, so a Shade factor above 1 lifts just the green: 1.2
    /// gives 255, 211, 0, which is yellower.
    /// </summary>
    public static readonly Color32 SignAmber = new(255, 176, 0);

    public static readonly Color32 Asphalt = new(62, 64, 68);
    public static readonly Color32 LaneWhite = new(236, 236, 230);
    public static readonly Color32 KerbTop = new(170, 170, 165);
    /// <summary>
    /// Close to KerbTop at 0.82, yet not computed from it; change the two together to keep the step
    /// in tone.
    /// </summary>
    public static readonly Color32 KerbFace = new(140, 140, 136);
    public static readonly Color32 Verge = new(126, 112, 70);
    public static readonly Color32 Grass = new(86, 140, 62);
    public static readonly Color32 Concrete = new(168, 166, 160);
    public static readonly Color32 Metal = new(120, 124, 130);
    public static readonly Color32 DarkMetal = new(60, 62, 66);
    public static readonly Color32 Wood = new(130, 86, 52);
    public static readonly Color32 Bark = new(96, 66, 42);
    public static readonly Color32 LeafGreen = new(70, 130, 50);
    public static readonly Color32 LeafDark = new(44, 96, 40);
    public static readonly Color32 ConiferGreen = new(34, 84, 52);
    public static readonly Color32 SafetyRed = new(210, 40, 36);
    public static readonly Color32 SafetyOrange = new(245, 110, 20);
    /// <summary>
    /// Slightly below full white, which leaves Shade room to brighten by about 4 percent before red
    /// and green clamp.
    /// </summary>
    public static readonly Color32 White = new(245, 245, 240);
    /// <summary>
    /// Shade multiplies, so these small values can still be lightened: factor 2 gives 44, 44, 48,
    /// where a zero would stay zero.
    /// </summary>
    public static readonly Color32 Black = new(22, 22, 24);

    /// <summary>The paper colours of the finish confetti.</summary>
    public static readonly Color32[] Confetti =
    [
        new(240, 60, 60), new(255, 200, 40), new(60, 180, 90), new(50, 140, 230), new(200, 80, 220), new(255, 140, 40),
    ];

    /// <summary>Paints traffic cars come in.</summary>
    public static readonly Color32[] CarPaints =
    [
        new(200, 40, 40), new(30, 70, 160), new(230, 230, 228), new(40, 40, 44), new(150, 155, 160),
        new(30, 120, 70), new(240, 180, 40), new(110, 40, 120), new(200, 110, 40),
    ];

    /// <summary>
    /// Scales the three colour channels and keeps alpha. Clamping comes before the cast because a
    /// float outside the byte range has no dependable byte value. Fractions are cut off, not
    /// rounded. Grass at 0.5 gives 43, 70, 31; at 2 its green would be 280 and stops at 255, so
    /// strong brightening also shifts the hue.
    /// </summary>
    public static Color32 Shade(Color32 c, float factor) =>
        new((byte)Math.Clamp(c.R * factor, 0f, 255f), (byte)Math.Clamp(c.G * factor, 0f, 255f), (byte)Math.Clamp(c.B * factor, 0f, 255f), c.A);
}
