using Busway.Engine.Assets;

namespace Busway.Engine.Widgets;

/// <summary>
/// A full-widget wipe used between screens: at factor 0 nothing shows, at 1 the widget's area is
/// covered. The renderer draws it as a sweeping band of colour.
/// </summary>
public sealed class TransitionEffect : Widget
{
    private float _factor;

    public TransitionEffect() => BlocksPointer = false;

    public Color32 Color { get; set; } = new(10, 12, 18);

    public float EffectFactor
    {
        get => _factor;
        set => _factor = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}

/// <summary>A band of light that sweeps across the widget it sits on, to draw the eye to it.</summary>
public sealed class ShineEffect : Widget
{
    public ShineEffect() => BlocksPointer = false;

    /// <summary>Sweeps per second.</summary>
    public float Speed { get; set; } = 0.5f;

    /// <summary>Seconds of rest between sweeps.</summary>
    public float Pause { get; set; } = 1.5f;

    public Color32 Color { get; set; } = new(255, 255, 255, 110);

    /// <summary>Where the band is now, 0..1 across the widget; negative while resting.</summary>
    public float Location { get; private set; } = -1f;

    protected override void OnFrame()
    {
        var cycle = 1f / Math.Max(0.01f, Speed) + Pause;
        var t = (float)(Time.RealTime % cycle) * Speed;
        Location = t <= 1f ? t : -1f;
    }
}
