using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Tests.Support;
using Raylib_cs;

namespace Busway.Tests.Desktop;

/// <summary>The text faces in a real window: a one-byte atlas, and glyphs that blend over what is behind them.</summary>
[Collection(TestCollections.Window)]
public sealed class GameFontsTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [DisplayFact]
    public void TextIsWhiteCoverageOverTheBackground_FromAOneByteAtlas()
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        Assert.False(fonts.IsFallback, string.Join("\n", fixture.Log));
        Assert.Equal(PixelFormat.UncompressedGrayscale, fonts.Regular.Texture.Format);
        Assert.Equal(PixelFormat.UncompressedGrayscale, fonts.Bold.Texture.Format);

        var path = Path.Combine(fixture.Directory, "text.png");
        var window = fixture.Window!;
        window.BeginFrame();
        Raylib.ClearBackground(new Color(100, 100, 100, 255));
        // Large and small: the small one is drawn from the atlas's mipmaps.
        fonts.Draw("Busway I I", new Vector2(20, 20), 72, new Color32(255, 255, 255));
        fonts.Draw("Busway I I", new Vector2(20, 140), 14, new Color32(255, 255, 255), bold: true);
        Assert.True(window.SaveScreenshot(path), string.Join("\n", fixture.Log));
        window.EndFrame();
        var pic = Picture.Load(path);

        var width = (int)fonts.Measure("Busway I I", 72).X;
        Assert.InRange(width, 300, 600);
        static bool White(Color32 c) => c.R > 240 && c.G > 240 && c.B > 240;
        Assert.True(pic.Count(20, 20, 20 + width, 110, White) > 1500, "no white text");
        Assert.True(pic.Count(20, 140, 160, 160, c => c.R > 160) > 30, "no small text");
        // Between and around the glyphs the grey stays: a glyph's cell never shows as a box
        // (darker than the background) where it has no coverage.
        Assert.Equal(0, pic.Count(0, 0, pic.Width, 200, c => c.R < 95 || c.G < 95 || c.B < 95));
    }
}
