using Busway.Engine.Assets;
using Busway.Engine.Core;

namespace Busway.Engine.Widgets;

/// <summary>
/// Base of every interface element. A widget is shown while its object is active in the
/// hierarchy; its rectangle comes from its layout inside the nearest widget above it, or the
/// whole canvas.
/// </summary>
public abstract class Widget : Behaviour
{
    public RectLayout Layout = RectLayout.Fill;

    /// <summary>Whether the pointer stops at this widget (true for panels, images and controls).</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Multiplies the alpha of this widget and everything under it.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Multiplies the size of every text in this widget and under it (the player's HUD text size).</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The product of the text scales of this widget and those above it.</summary>
    public float EffectiveTextScale
    {
        get
        {
            var k = TextScale;
            for (var p = ParentWidget; p is not null; p = p.ParentWidget) k *= p.TextScale;
            return k;
        }
    }

    public Widget? ParentWidget => GameObject.Parent?.GetBehaviourInParent<Widget>();

    public float EffectiveOpacity
    {
        get
        {
            var a = Opacity;
            for (var p = ParentWidget; p is not null; p = p.ParentWidget) a *= p.Opacity;
            return a;
        }
    }

    /// <summary>Rectangle in reference pixels of a canvas of the given size.</summary>
    public UiRect ResolveRect(UiRect canvas)
    {
        var parent = ParentWidget;
        return Layout.Resolve(parent is null ? canvas : parent.ResolveRect(canvas));
    }

    /// <summary>Colour with the inherited opacity applied.</summary>
    protected static Color32 Fade(Color32 c, float opacity) => c.WithAlpha((byte)Math.Clamp(c.A * opacity, 0, 255));
}

/// <summary>The root of a set of widgets; higher sort orders draw on top and take the pointer first.</summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Canvases from this sort order up draw after the overlay pictures (full-screen ads cover everything).</summary>
    public const int AboveOverlayOrder = 10000;

    public int SortOrder { get; set; }

    /// <summary>
    /// Whether keys and the pad may move focus among this canvas's controls when no modal is up.
    /// A driving HUD says no, so the arrows and the d-pad drive instead of wandering over buttons.
    /// </summary>
    public bool Navigable { get; set; } = true;
}
