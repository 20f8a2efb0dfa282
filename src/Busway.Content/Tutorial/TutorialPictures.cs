using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Content.Tutorial;

/// <summary>Which way a pointing hand's finger points on the screen.</summary>
public enum PointDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The tutorial's pointing hands: the game's hand picture (white with a dark outline, readable
/// over sky, road and controls alike), turned to point each way. Widgets do not turn, so the
/// pictures do.
/// </summary>
public static class TutorialPictures
{
    public const string HandPicture = "Hand";

    private static readonly Lazy<TextureData>[] Hands =
    {
        new(() => Turned(PointDirection.Up)),
        new(() => Turned(PointDirection.Down)),
        new(() => Turned(PointDirection.Left)),
        new(() => Turned(PointDirection.Right)),
    };

    public static TextureData Hand(PointDirection direction) => Hands[(int)direction].Value;

    /// <summary>The unit vector a direction points along on the screen (y grows downwards).</summary>
    public static Vector2 ScreenVector(PointDirection direction) => direction switch
    {
        PointDirection.Up => new Vector2(0, -1),
        PointDirection.Down => new Vector2(0, 1),
        PointDirection.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>The hand picture (drawn pointing up) turned to point <paramref name="direction"/>.</summary>
    private static TextureData Turned(PointDirection direction)
    {
        var up = Pictures.Get(HandPicture);
        if (direction == PointDirection.Up) return up;
        var (w, h) = (up.Width, up.Height);
        var size = direction == PointDirection.Down ? (w, h) : (h, w);
        var pixels = new Color32[size.Item1 * size.Item2];
        for (var y = 0; y < size.Item2; y++)
        for (var x = 0; x < size.Item1; x++)
        {
            pixels[y * size.Item1 + x] = direction switch
            {
                PointDirection.Down => up[w - 1 - x, h - 1 - y],
                PointDirection.Left => up[w - 1 - y, x],
                _ => up[y, h - 1 - x],
            };
        }
        return new TextureData($"{HandPicture}{direction}", size.Item1, size.Item2, pixels);
    }
}
