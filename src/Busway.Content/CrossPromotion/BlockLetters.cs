using System.Numerics;
using Busway.Content.Procedural;

namespace Busway.Content.CrossPromotion;

/// <summary>
/// Capital letters five dots wide and seven high, as a distance shape, so the promotion pictures
/// can carry their game's name in smooth-edged block letters.
/// </summary>
internal static class BlockLetters
{
    private const int Columns = 5, Rows = 7;

    // Each letter: seven rows of five dots, top row first.
    private static readonly Dictionary<char, string> Dots = new()
    {
        ['A'] = "01110 10001 10001 11111 10001 10001 10001",
        ['B'] = "11110 10001 10001 11110 10001 10001 11110",
        ['C'] = "01110 10001 10000 10000 10000 10001 01110",
        ['D'] = "11110 10001 10001 10001 10001 10001 11110",
        ['E'] = "11111 10000 10000 11110 10000 10000 11111",
        ['F'] = "11111 10000 10000 11110 10000 10000 10000",
        ['G'] = "01110 10001 10000 10111 10001 10001 01111",
        ['H'] = "10001 10001 10001 11111 10001 10001 10001",
        ['I'] = "01110 00100 00100 00100 00100 00100 01110",
        ['J'] = "00111 00010 00010 00010 00010 10010 01100",
        ['K'] = "10001 10010 10100 11000 10100 10010 10001",
        ['L'] = "10000 10000 10000 10000 10000 10000 11111",
        ['M'] = "10001 11011 10101 10101 10001 10001 10001",
        ['N'] = "10001 10001 11001 10101 10011 10001 10001",
        ['O'] = "01110 10001 10001 10001 10001 10001 01110",
        ['P'] = "11110 10001 10001 11110 10000 10000 10000",
        ['Q'] = "01110 10001 10001 10001 10101 10010 01101",
        ['R'] = "11110 10001 10001 11110 10100 10010 10001",
        ['S'] = "01111 10000 10000 01110 00001 00001 11110",
        ['T'] = "11111 00100 00100 00100 00100 00100 00100",
        ['U'] = "10001 10001 10001 10001 10001 10001 01110",
        ['V'] = "10001 10001 10001 10001 10001 01010 00100",
        ['W'] = "10001 10001 10001 10101 10101 10101 01010",
        ['X'] = "10001 10001 01010 00100 01010 10001 10001",
        ['Y'] = "10001 10001 01010 00100 00100 00100 00100",
        ['Z'] = "11111 00001 00010 00100 01000 10000 11111",
        ['!'] = "00100 00100 00100 00100 00100 00000 00100",
    };

    /// <summary>Width of a text in dots: five per letter and one between letters.</summary>
    public static int WidthInDots(string text) => Math.Max(0, text.Length * (Columns + 1) - 1);

    public const int HeightInDots = Rows;

    /// <summary>
    /// The text with its top-left corner at <paramref name="origin"/>, <paramref name="dot"/> units
    /// per dot (y grows downwards, as in a picture). Unknown characters are gaps.
    /// </summary>
    public static PictureShape Text(string text, Vector2 origin, float dot)
    {
        var grid = new bool[Rows, WidthInDots(text) + 2];
        for (var i = 0; i < text.Length; i++)
        {
            if (!Dots.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            var lines = rows.Split(' ');
            for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
                grid[r, i * (Columns + 1) + c] = lines[r][c] == '1';
        }
        var half = dot * 0.5f;
        return new PictureShape(p =>
        {
            // Only the dots around the point can be nearest; neighbours joined make solid strokes.
            var local = (p - origin) / dot;
            var cx = (int)MathF.Floor(local.X);
            var cy = (int)MathF.Floor(local.Y);
            var best = dot * 2f;
            for (var y = cy - 1; y <= cy + 1; y++)
            for (var x = cx - 1; x <= cx + 1; x++)
            {
                if (y < 0 || y >= Rows || x < 0 || x >= grid.GetLength(1) || !grid[y, x]) continue;
                var centre = origin + new Vector2((x + 0.5f) * dot, (y + 0.5f) * dot);
                var q = Vector2.Abs(p - centre) - new Vector2(half);
                var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
                best = MathF.Min(best, d);
            }
            return best;
        });
    }
}
