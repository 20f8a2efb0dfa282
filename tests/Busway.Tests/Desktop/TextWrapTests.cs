/*
 * Runs TextWrap.Lines with a made-up measure, so the expected breaks follow from character counts
 * and need no font.
 */
using Busway.Desktop.Rendering;

namespace Busway.Tests.Desktop;

public sealed class TextWrapTests
{
    // Ten units a character keeps the arithmetic readable.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At width 100 ten characters fit: "start the" measures 90, and adding " engine" would make
    /// 160. In "ab  cd" at 30 the first space still fits and the second is used up by the break.
    /// </summary>
    [Theory]
    [InlineData("Level complete", 1000, true, new[] { "Level complete" })]
    [InlineData("Tap to start the engine", 100, true, new[] { "Tap to", "start the", "engine" })]
    [InlineData("Tap to start the engine", 100, false, new[] { "Tap to start the engine" })]
    [InlineData("Unbreakablewordhere ok", 100, true, new[] { "Unbreakablewordhere", "ok" })]
    [InlineData("Line one\nLine two", 1000, true, new[] { "Line one", "Line two" })]
    [InlineData("a\r\n\nb", 1000, true, new[] { "a", "", "b" })]
    [InlineData("ab  cd", 30, true, new[] { "ab ", "cd" })]
    [InlineData(" ab cd\nef gh", 30, true, new[] { "ab", "cd", "ef", "gh" })]
    public void LinesFitTheWidthAtSpacesAndKeepTheirOwnBreaks(string text, float width, bool wrap, string[] expected) =>
        Assert.Equal(expected, TextWrap.Lines(text, width, Measure, wrap));
}
