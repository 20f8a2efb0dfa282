using Busway.Desktop.Rendering;
using Busway.Engine.Core;
using Busway.Engine.Input;

namespace Busway.Desktop.Window;

/// <summary>
/// Everything a windowed run needs, opened together and closed together: the window, the
/// fonts and the renderer. <see cref="Run"/> drives a world one presented frame per tick.
/// </summary>
public sealed class WindowedSession : IDisposable
{
    private WindowedSession(GameWindow window, GameFonts fonts, RaylibRenderer renderer)
    {
        Window = window;
        Fonts = fonts;
        Renderer = renderer;
    }

    public GameWindow Window { get; }
    public GameFonts Fonts { get; }
    public RaylibRenderer Renderer { get; }

    /// <summary>
    /// Opens the window and loads what drawing needs. Throws <see cref="InvalidOperationException"/>
    /// when no display is there; check <see cref="DisplayProbe.Status"/> first for a clear message.
    /// </summary>
    public static WindowedSession Open(WindowOptions options, Action<string>? log = null, RenderSettings? settings = null)
    {
        var window = GameWindow.Open(options, log);
        try
        {
            var fonts = GameFonts.Load(log);
            return new WindowedSession(window, fonts, new RaylibRenderer(window, fonts, settings, log));
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Ticks <paramref name="world"/> until the window is closed, the game quits or
    /// <paramref name="stop"/> says so (checked before each frame). Input is read before each
    /// tick, after the previous frame's presentation polled the window's events.
    /// </summary>
    /// <returns>Frames run.</returns>
    public long Run(World world, Action<InputState> readInput, Func<World, bool>? stop = null)
    {
        world.Renderer = Renderer;
        long frames = 0;
        while (!Window.CloseRequested && !world.QuitRequested && !(stop?.Invoke(world) ?? false))
        {
            readInput(world.Input);
            world.Tick(Window.LastFrameSeconds);
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Fonts.Dispose();
        Window.Dispose();
    }
}
