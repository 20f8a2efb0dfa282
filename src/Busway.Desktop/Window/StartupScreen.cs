using System.Numerics;
using Busway.Content.Procedural;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>
/// What the window shows on a first start while the sounds, music and pictures are generated:
/// the game's name, a line saying what is happening and a bar that fills as they are made.
/// Drawn with raylib directly, because the game's own screens need those very assets.
/// </summary>
public static class StartupScreen
{
    public const string Caption = "Preparing sounds, music and pictures for the first start...";

    private static readonly Color Backdrop = new(20, 26, 42, 255);
    private static readonly Color Track = new(70, 80, 104, 255);
    private static readonly Color Fill = new(245, 166, 35, 255);

    /// <summary>
    /// Shows the screen until <paramref name="assets"/> are all made. False when the player closed
    /// the window meanwhile (what was made so far is already in the cache). <paramref name="shown"/>
    /// is called once the first picture of the screen is on the window.
    /// </summary>
    public static bool ShowWhile(StartupAssets assets, GameWindow window, GameFonts fonts, Action? shown = null)
    {
        assets.Start();
        while (!assets.IsFinished)
        {
            if (window.CloseRequested) return false;
            window.BeginFrame();
            Draw(window.Width, window.Height, assets.Progress, fonts);
            window.EndFrame();
            shown?.Invoke();
            shown = null;
        }
        // One last frame with the bar full, so it never jumps from part way to the menu.
        window.BeginFrame();
        Draw(window.Width, window.Height, 1f, fonts);
        window.EndFrame();
        return true;
    }

    public static void Draw(int width, int height, float progress, GameFonts fonts)
    {
        Raylib.ClearBackground(Backdrop);
        // Laid out on the 1280x720 reference and scaled to the window, like the game's screens.
        var scale = Math.Min(width / 1280f, height / 720f);
        var centreX = width / 2f;
        var centreY = height / 2f;

        var titleSize = 96f * scale;
        var title = fonts.Measure("Busway", titleSize, bold: true);
        fonts.Draw("Busway", new Vector2(centreX - title.X / 2f, centreY - 150f * scale), titleSize, Color32.White, bold: true);

        var captionSize = 28f * scale;
        var caption = fonts.Measure(Caption, captionSize);
        fonts.Draw(Caption, new Vector2(centreX - caption.X / 2f, centreY + 10f * scale), captionSize, new Color32(200, 208, 224));

        var barWidth = 900f * scale;
        var barHeight = 28f * scale;
        var bar = new Rectangle(centreX - barWidth / 2f, centreY + 80f * scale, barWidth, barHeight);
        Raylib.DrawRectangleRec(bar, Track);
        var filled = bar with { Width = barWidth * Math.Clamp(progress, 0f, 1f) };
        if (filled.Width > 0f) Raylib.DrawRectangleRec(filled, Fill);
    }
}
