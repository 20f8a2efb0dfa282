using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Engine.Assets;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

/// <summary>The first start's screen: the game's name, the caption, and a bar that shows how far the assets are.</summary>
[Collection(TestCollections.Window)]
public sealed class StartupScreenTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [DisplayFact]
    public void TheBarFillsAsFarAsTheAssetsAre_UnderTheTitle()
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        var empty = Draw("empty", 0f, fonts);
        var half = Draw("half", 0.5f, fonts);

        // The 640x360 window is half the 1280x720 layout: the bar spans x 95..545 at y 220..234.
        static bool Amber(Color32 c) => c.R > 200 && c.G is > 130 and < 200 && c.B < 80;
        Assert.Equal(0, empty.Count(95, 220, 545, 234, Amber));
        var left = half.Count(100, 222, 315, 232, Amber);
        var right = half.Count(325, 222, 540, 232, Amber);
        Assert.True(left > 0.95f * 215 * 10 && right == 0, $"amber left {left}, right {right}");
        // The title stands white above the bar.
        Assert.True(half.Count(200, 100, 440, 160, c => c.R > 240 && c.G > 240 && c.B > 240) > 500);
    }

    private Picture Draw(string name, float progress, GameFonts fonts)
    {
        var path = Path.Combine(fixture.Directory, $"startup-{name}.png");
        var window = fixture.Window!;
        window.BeginFrame();
        StartupScreen.Draw(window.Width, window.Height, progress, fonts);
        Assert.True(window.SaveScreenshot(path), string.Join("\n", fixture.Log));
        window.EndFrame();
        return Picture.Load(path);
    }
}
