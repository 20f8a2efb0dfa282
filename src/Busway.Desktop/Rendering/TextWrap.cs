namespace Busway.Desktop.Rendering;

/// <summary>How wide a stretch of text is drawn.</summary>
public delegate float SpanMeasure(ReadOnlySpan<char> text);

/// <summary>Breaks a label's text into lines that fit a width, at spaces, keeping its own line breaks.</summary>
public static class TextWrap
{
    /// <summary>
    /// Lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/> as
    /// <paramref name="measure"/> sees them; a single word wider than that gets a line of its own.
    /// </summary>
    public static List<string> Lines(string text, float maxWidth, Func<string, float> measure, bool wrap = true)
    {
        var ranges = new List<(int Start, int Length)>();
        Lines(text, maxWidth, s => measure(s.ToString()), wrap, ranges);
        return ranges.ConvertAll(r => text.Substring(r.Start, r.Length));
    }

    /// <summary>
    /// The same lines as stretches of <paramref name="text"/> (start, length), written into
    /// <paramref name="lines"/> (cleared first): nothing is copied, so a label whose text changes
    /// to a long hint makes no garbage. A "\r\n" breaks a line as "\n" does.
    /// </summary>
    public static void Lines(string text, float maxWidth, SpanMeasure measure, bool wrap, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var last = end < 0;
            if (last) end = text.Length;
            var rawEnd = !last && end > start && text[end - 1] == '\r' ? end - 1 : end;
            var length = rawEnd - start;
            if (!wrap || length == 0 || measure(text.AsSpan(start, length)) <= maxWidth) lines.Add((start, length));
            else WrapLine(text, start, rawEnd, maxWidth, measure, lines);
            if (last) break;
            start = end + 1;
        }
    }

    // Words sit one space apart, so the current line and the next word together are always one
    // stretch of the raw line.
    private static void WrapLine(string text, int lineStart, int lineEnd, float maxWidth, SpanMeasure measure, List<(int Start, int Length)> lines)
    {
        var currentStart = lineStart;
        var currentEnd = lineStart;
        var wordStart = lineStart;
        while (true)
        {
            var wordEnd = text.IndexOf(' ', wordStart, lineEnd - wordStart);
            if (wordEnd < 0) wordEnd = lineEnd;
            if (currentEnd == currentStart)
            {
                currentStart = wordStart;
                currentEnd = wordEnd;
            }
            else if (measure(text.AsSpan(currentStart, wordEnd - currentStart)) > maxWidth)
            {
                lines.Add((currentStart, currentEnd - currentStart));
                currentStart = wordStart;
                currentEnd = wordEnd;
            }
            else
            {
                currentEnd = wordEnd;
            }
            if (wordEnd == lineEnd) break;
            wordStart = wordEnd + 1;
        }
        lines.Add((currentStart, currentEnd - currentStart));
    }
}
