/*
 * Keeps one set of colours and light for each level theme and hands the light to the renderer. The
 * property defaults are the daylight base: the suburb look takes them as they stand, and the other
 * looks set only what differs, so a changed default also reaches each look that does not override
 * it. For picks a look by theme and ApplyTo copies its sun, ambient, sky and fog values; the
 * surface colours and LitWindows stay on the record for other code to read.
 */
using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Engine.Rendering;

namespace Busway.Content.Levels;

/// <summary>
/// The colours and light of one of the four looks. The road edge is painted the same way in
/// every look (striped kerb, verge in a colour of its own, then the bank), so what ends a level
/// is always recognisable; only the shades change with the look.
/// </summary>
public sealed record LevelLook
{
    /// <summary>
    /// Required, so a look without its theme does not compile; the other properties fall back to
    /// their defaults.
    /// </summary>
    public required LevelTheme Theme { get; init; }

    public Color32 Asphalt { get; init; } = Palette.Asphalt;
    public Color32 LaneLine { get; init; } = Palette.LaneWhite;
    public Color32 EdgeLine { get; init; } = Palette.LaneWhite;
    public Color32 KerbA { get; init; } = Palette.SafetyRed;
    public Color32 KerbB { get; init; } = Palette.White;
    public Color32 Verge { get; init; } = Palette.Verge;
    public Color32 BankFace { get; init; } = new(74, 112, 50);
    public Color32 BankTop { get; init; } = Palette.Grass;
    public Color32 Slope { get; init; } = new(80, 128, 58);
    public Color32 Field { get; init; } = new(92, 146, 66);

    /// <summary>
    /// Y is negative in each look, so the vector points downwards. Normalising lets a look give
    /// only proportions: (-0.4, -1, 0.3) is about 1.12 long and becomes roughly (-0.36, -0.89,
    /// 0.27).
    /// </summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));
    public Color32 Sun { get; init; } = new(255, 244, 226);
    public float SunIntensity { get; init; } = 1f;
    public Color32 SkyAmbient { get; init; } = new(150, 170, 200);
    public Color32 GroundAmbient { get; init; } = new(90, 84, 74);
    public Color32 SkyTop { get; init; } = new(92, 150, 220);
    public Color32 SkyHorizon { get; init; } = new(196, 220, 240);
    /// <summary>
    /// The same shade as SkyHorizon by default, so distant ground fades into the sky. Nothing links
    /// the two values: a look that changes one has to set the other as well.
    /// </summary>
    public Color32 Fog { get; init; } = new(196, 220, 240);
    public float FogDensity { get; init; } = 0.0025f;

    /// <summary>Windows and lamp heads give off light (the night look).</summary>
    public bool LitWindows { get; init; }

    /// <summary>
    /// Returns the shared instance, not a copy; its properties are init-only, so a variant is made
    /// with a "with" expression. A theme outside the four gets the suburb look instead of an
    /// exception.
    /// </summary>
    public static LevelLook For(LevelTheme theme) => theme switch
    {
        LevelTheme.City => City,
        LevelTheme.Suburb => Suburb,
        LevelTheme.Countryside => Countryside,
        LevelTheme.Night => Night,
        _ => Suburb,
    };

    public static readonly LevelLook Suburb = new() { Theme = LevelTheme.Suburb };

    public static readonly LevelLook City = new()
    {
        Theme = LevelTheme.City,
        Asphalt = new(56, 58, 62),
        Verge = new(196, 176, 120),
        BankFace = new(150, 148, 142),
        BankTop = new(176, 174, 168),
        Slope = new(160, 158, 152),
        Field = new(132, 130, 126),
        SunDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f)),
        SkyHorizon = new(210, 218, 226),
        Fog = new(206, 212, 220),
        FogDensity = 0.003f,
    };

    public static readonly LevelLook Countryside = new()
    {
        Theme = LevelTheme.Countryside,
        Asphalt = new(70, 70, 72),
        Verge = new(168, 150, 96),
        BankFace = new(64, 98, 44),
        BankTop = new(72, 124, 52),
        Slope = new(66, 116, 48),
        Field = new(76, 128, 56),
        SunDirection = Vector3.Normalize(new Vector3(-0.6f, -0.8f, -0.2f)),
        Sun = new(255, 236, 206),
        SkyTop = new(80, 140, 214),
        SkyHorizon = new(200, 226, 236),
        Fog = new(190, 214, 222),
        FogDensity = 0.0032f,
    };

    /// <summary>
    /// Ground and sky go dark while the lane lines, kerbs and verge stay bright, so the road edge
    /// still stands out under a sun of 0.35 intensity.
    /// </summary>
    public static readonly LevelLook Night = new()
    {
        Theme = LevelTheme.Night,
        Asphalt = new(46, 48, 54),
        LaneLine = new(250, 250, 240),
        EdgeLine = new(255, 214, 90),
        KerbA = new(235, 50, 44),
        KerbB = new(250, 250, 246),
        Verge = new(210, 196, 150),
        BankFace = new(44, 62, 40),
        BankTop = new(40, 64, 38),
        Slope = new(36, 58, 36),
        Field = new(32, 52, 34),
        SunDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)),
        Sun = new(150, 170, 230),
        SunIntensity = 0.35f,
        SkyAmbient = new(86, 98, 140),
        GroundAmbient = new(52, 50, 60),
        SkyTop = new(8, 12, 34),
        SkyHorizon = new(40, 46, 86),
        Fog = new(24, 28, 52),
        FogDensity = 0.004f,
        LitWindows = true,
    };

    /// <summary>
    /// Writes all nine light values each time, so none of them is left over from a look applied
    /// earlier.
    /// </summary>
    public void ApplyTo(SceneLighting lighting)
    {
        lighting.SunDirection = SunDirection;
        lighting.SunColor = Sun;
        lighting.SunIntensity = SunIntensity;
        lighting.SkyAmbient = SkyAmbient;
        lighting.GroundAmbient = GroundAmbient;
        lighting.SkyTop = SkyTop;
        lighting.SkyHorizon = SkyHorizon;
        lighting.FogColor = Fog;
        lighting.FogDensity = FogDensity;
    }
}
