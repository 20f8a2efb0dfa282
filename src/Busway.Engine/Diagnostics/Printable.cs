using System.Globalization;
using System.Text;

namespace Busway.Engine.Diagnostics;

/// <summary>
/// Text from outside (an argument, a script line, a key in a saved file) made safe to repeat in a
/// message: control characters are shown escaped, so a terminal never receives them raw, and a
/// long text is cut so one bad input cannot flood the console.
/// </summary>
public static class Printable
{
    /// <summary>How many characters of the input a message repeats at most.</summary>
    public const int MaxLength = 120;

    public static string Of(string? text, int maxLength = MaxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var cut = text.Length > maxLength;
        var shown = cut ? text.AsSpan(0, maxLength) : text.AsSpan();
        if (!cut && !NeedsEscaping(shown)) return text;

        var sb = new StringBuilder(shown.Length + 16);
        foreach (var c in shown)
        {
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (IsUnsafe(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (cut) sb.Append("… (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }

    private static bool NeedsEscaping(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (IsUnsafe(c)) return true;
        return false;
    }

    // C0 and C1 controls (escape sequences start with ESC or CSI), and the line and paragraph
    // separators and bidirectional overrides that can make a line read other than it is.
    private static bool IsUnsafe(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202A' && c <= '\u202E') || (c >= '\u2066' && c <= '\u2069');
}
