using Busway.Engine.Assets;

namespace Busway.Engine.Widgets;

/// <summary>A coloured rectangle, optionally rounded, optionally with a picture stretched over it.</summary>
public sealed class Panel : Widget
{
    public Color32 Color { get; set; } = new(20, 24, 34, 220);
    public float CornerRadius { get; set; }
    public Color32 BorderColor { get; set; } = Color32.Clear;
    public float BorderWidth { get; set; }
    public TextureData? Picture { get; set; }
}
