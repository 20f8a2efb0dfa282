using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Engine.Core;

namespace Busway.Desktop;

/// <summary>
/// A window to watch an autoplay run in: the run's world draws into it frame by frame. The run
/// keeps its own steady clock, so it goes as fast as the window presents frames.
/// </summary>
public sealed class AutoplayWindow : IDisposable
{
    private readonly GameWindow _window;
    private readonly GameFonts _fonts;
    private readonly RaylibRenderer _renderer;

    private AutoplayWindow(GameWindow window, GameFonts fonts, RaylibRenderer renderer)
    {
        _window = window;
        _fonts = fonts;
        _renderer = renderer;
    }

    /// <summary>Opens the window, or returns null with the reason when there is no display.</summary>
    public static AutoplayWindow? Open(int width, int height, out string? problem)
    {
        problem = null;
        var display = DisplayProbe.Status;
        if (!display.Available)
        {
            problem = display.Reason;
            return null;
        }
        try
        {
            var window = GameWindow.Open(new WindowOptions { Width = width, Height = height });
            var fonts = GameFonts.Load();
            return new AutoplayWindow(window, fonts, new RaylibRenderer(window, fonts));
        }
        catch (InvalidOperationException e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Makes the world draw here from its next frame on.</summary>
    public void Attach(World world)
    {
        if (!ReferenceEquals(world.Renderer, _renderer)) world.Renderer = _renderer;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _fonts.Dispose();
        _window.Dispose();
    }
}
