/*
 * Pushes a chosen display mode to the open window through GameWindow and raylib, and remembers the
 * last one applied in Current.
 */
using Busway.Game.Menu;
using Raylib_cs;
using Busway.Game.Platform;

namespace Busway.Desktop.Window;

/// <summary>The settings screen's display choices applied to the real window.</summary>
public sealed class WindowDisplaySettings : IDisplaySettings
{
    private readonly GameWindow _window;

    public WindowDisplaySettings(GameWindow window, DisplayMode start)
    {
        _window = window;
        // Only recorded, not applied, so start must describe how the window was already opened.
        Current = start;
    }

    public IReadOnlyList<(int Width, int Height)> WindowSizes => DisplayPreferences.StandardSizes;

    public DisplayMode Current { get; private set; }

    public void Apply(DisplayMode mode)
    {
        // Toggles only on a mismatch, and before sizing; a full-screen mode's width and height are
        // not applied.
        if (mode.FullScreen != _window.IsFullscreen) _window.ToggleFullscreen();
        if (!mode.FullScreen && (Raylib.GetScreenWidth() != mode.Width || Raylib.GetScreenHeight() != mode.Height))
            Raylib.SetWindowSize(mode.Width, mode.Height);
        if (mode.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Current = mode;
    }
}
