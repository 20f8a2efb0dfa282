using Busway.Engine.Assets;

namespace Busway.Engine.Widgets;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line (or a few wrapped lines) of text in the game's font.</summary>
public sealed class Label : Widget
{
    public Label() => BlocksPointer = false;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public Color32 Color { get; set; } = Color32.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    public bool Wrap { get; set; } = true;

    /// <summary>A soft shadow under the glyphs so text reads over the 3D scene.</summary>
    public bool Shadow { get; set; } = true;
}
