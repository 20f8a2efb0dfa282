using Busway.Engine.Assets;

namespace Busway.Engine.Widgets;

public enum FillMethod
{
    /// <summary>The whole picture, whatever the fill amount.</summary>
    None,

    /// <summary>Filled from the left edge to the fill amount (bars).</summary>
    Horizontal,

    /// <summary>Filled clockwise from the top over a full turn (gauges, timers).</summary>
    Radial360,
}

/// <summary>A picture tinted by a colour, optionally only partly filled.</summary>
public sealed class Image : Widget
{
    private float _fillAmount = 1f;

    public TextureData? Picture { get; set; }
    public Color32 Color { get; set; } = Color32.White;
    public FillMethod Fill { get; set; } = FillMethod.None;
    public bool PreserveAspect { get; set; } = true;
    public float CornerRadius { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}
