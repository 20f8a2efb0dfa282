using System.Numerics;

namespace Busway.Engine.Widgets;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in reference pixels (1920×1080, origin top
/// left, y down). Anchors are fractions of the parent; where both anchors of an axis are equal
/// the widget has a fixed size on it, otherwise it stretches and <see cref="Size"/> is added to
/// the anchored span (negative values inset it).
/// </summary>
public struct RectLayout
{
    public Vector2 AnchorMin;
    public Vector2 AnchorMax;
    public Vector2 Pivot;
    public Vector2 Position;
    public Vector2 Size;

    public static RectLayout Fill => new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new(0.5f, 0.5f) };

    /// <summary>A fixed-size rectangle whose pivot sits at <paramref name="anchor"/> plus an offset.</summary>
    public static RectLayout At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) => new()
    {
        AnchorMin = anchor,
        AnchorMax = anchor,
        Pivot = pivot ?? anchor,
        Position = position,
        Size = size,
    };

    public static RectLayout Centered(float width, float height, float x = 0, float y = 0) =>
        At(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(width, height));

    /// <summary>Stretches between anchors with the given insets (left, top, right, bottom) in pixels.</summary>
    public static RectLayout Stretch(Vector2 anchorMin, Vector2 anchorMax, float left = 0, float top = 0, float right = 0, float bottom = 0) => new()
    {
        AnchorMin = anchorMin,
        AnchorMax = anchorMax,
        Pivot = new(0.5f, 0.5f),
        Position = new((left - right) * 0.5f, (top - bottom) * 0.5f),
        Size = new(-(left + right), -(top + bottom)),
    };

    public readonly UiRect Resolve(UiRect parent)
    {
        var min = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var max = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = max - min + Size;
        var anchorPoint = min + (max - min) * Pivot;
        var topLeft = anchorPoint + Position - size * Pivot;
        return new UiRect(topLeft.X, topLeft.Y, MathF.Max(0, size.X), MathF.Max(0, size.Y));
    }
}

/// <summary>A rectangle in reference pixels.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;
}
