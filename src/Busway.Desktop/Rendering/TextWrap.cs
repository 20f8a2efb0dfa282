namespace Busway.Desktop.Rendering;

/// <summary>Breaks a label's text into lines that fit a width, at spaces, keeping its own line breaks.</summary>
public static class TextWrap
{
    /// <summary>
    /// Lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/> as
    /// <paramref name="measure"/> sees them; a single word wider than that gets a line of its own.
    /// </summary>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure, bool wrap = true)
    {
        var lines = new List<string>();
        Lines(text, maxWidth, measure, wrap, lines);
        return lines;
    }

    /// <summary>
    /// The same lines written into <paramref name="lines"/> (cleared first), so a label whose text
    /// changes reuses its list. Lines are cut from the text itself: the only strings made are the
    /// lines and the candidates measured on the way.
    /// </summary>
    public static void Lines(string text, float maxWidth, Func<string, float> measure, bool wrap, List<string> lines)
    {
        lines.Clear();
        text = text.Replace("\r\n", "\n"); // the same string when there is nothing to replace
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var raw = start == 0 && end == text.Length ? text : text[start..end];
            if (!wrap || raw.Length == 0 || measure(raw) <= maxWidth) lines.Add(raw);
            else WrapLine(raw, maxWidth, measure, lines);
            if (end == text.Length) break;
            start = end + 1;
        }
    }

    // Words sit one space apart, so the current line and the next word together are always a
    // stretch of the raw line: cut it out instead of joining strings.
    private static void WrapLine(string raw, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        var current = "";
        var currentStart = 0;
        var wordStart = 0;
        while (true)
        {
            var wordEnd = raw.IndexOf(' ', wordStart);
            if (wordEnd < 0) wordEnd = raw.Length;
            if (current.Length == 0)
            {
                current = raw[wordStart..wordEnd];
                currentStart = wordStart;
            }
            else
            {
                var candidate = raw[currentStart..wordEnd];
                if (measure(candidate) > maxWidth)
                {
                    lines.Add(current);
                    current = raw[wordStart..wordEnd];
                    currentStart = wordStart;
                }
                else
                {
                    current = candidate;
                }
            }
            if (wordEnd == raw.Length) break;
            wordStart = wordEnd + 1;
        }
        lines.Add(current);
    }
}
