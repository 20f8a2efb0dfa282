using Busway.Engine.Storage;

namespace Busway.Engine.Rendering;

public enum GraphicsQuality
{
    Low,
    Medium,
    High,
}

/// <summary>
/// The player's picture settings, which the renderer and the driving camera read every frame:
/// a quality preset (shadows, multisampling, how far the view reaches), the driving camera's
/// field of view and a frame-rate cap. Saved under keys of their own; values an edited file
/// puts out of range read as the defaults.
/// </summary>
public sealed class GraphicsOptions
{
    public const string QualityKey = "Graphics.Quality";
    public const string FieldOfViewKey = "Graphics.FieldOfView";
    public const string FrameRateCapKey = "Graphics.FrameRateCap";

    public const float DefaultFieldOfView = 60f;
    public const float MinFieldOfView = 50f;
    public const float MaxFieldOfView = 90f;

    /// <summary>The caps offered; 0 is none (vsync or as fast as it goes).</summary>
    public static IReadOnlyList<int> FrameRateCaps { get; } = new[] { 0, 30, 60, 120, 144 };

    public GraphicsQuality Quality { get; set; } = GraphicsQuality.High;

    public float FieldOfView { get; set; } = DefaultFieldOfView;

    public int FrameRateCap { get; set; }

    public bool Shadows => Quality != GraphicsQuality.Low;

    /// <summary>Multisampling is fixed when the window opens, so a change here shows from the next start.</summary>
    public bool Multisampling => Quality == GraphicsQuality.High;

    /// <summary>How far the main view reaches, metres.</summary>
    public float DrawDistance => Quality switch
    {
        GraphicsQuality.Low => 500f,
        GraphicsQuality.Medium => 900f,
        _ => 1500f,
    };

    public static string QualityName(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Low => "Low",
        GraphicsQuality.Medium => "Medium",
        _ => "High",
    };

    public void Load(PreferenceStore prefs)
    {
        var q = prefs.GetInt(QualityKey, (int)GraphicsQuality.High);
        Quality = Enum.IsDefined((GraphicsQuality)q) ? (GraphicsQuality)q : GraphicsQuality.High;
        var fov = prefs.GetFloat(FieldOfViewKey, DefaultFieldOfView);
        FieldOfView = float.IsFinite(fov) && fov >= MinFieldOfView && fov <= MaxFieldOfView ? fov : DefaultFieldOfView;
        var cap = prefs.GetInt(FrameRateCapKey);
        FrameRateCap = FrameRateCaps.Contains(cap) ? cap : 0;
    }

    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(QualityKey, (int)Quality);
        prefs.SetFloat(FieldOfViewKey, FieldOfView);
        prefs.SetInt(FrameRateCapKey, FrameRateCap);
    }
}
