using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Engine.Core;

namespace Busway.Desktop;

/// <summary>
/// A window to watch an autoplay run in: the run's world draws into it frame by frame. The run
/// keeps its own steady clock, so it goes as fast as the window presents frames.
/// </summary>
public sealed class AutoplayWindow : IDisposable, IFrameSystem
{
    private string? _shotPath;
    private double _shotAt;
    private World? _attached;

    private readonly GameWindow _window;
    private readonly GameFonts _fonts;
    private readonly RaylibRenderer _renderer;

    /// <summary>The GPU the window draws with, for the log's header.</summary>
    public string Renderer { get; }

    private AutoplayWindow(GameWindow window, GameFonts fonts, RaylibRenderer renderer)
    {
        Renderer = GlInfo.Renderer is { Length: > 0 } r ? r : "an unknown GPU";
        _window = window;
        _fonts = fonts;
        _renderer = renderer;
    }

    /// <summary>
    /// The window a run from the command line is watched in, set to take the asked screenshot;
    /// null when headless. False, with the message written, when no window can open.
    /// </summary>
    public static bool TryOpenFor(Busway.Desktop.CommandLine.LaunchOptions options, string withoutOne, TextWriter stderr, out AutoplayWindow? window)
    {
        window = null;
        if (options.Headless) return true;
        window = Open(options.Width, options.Height, out var problem);
        if (window is null)
        {
            stderr.WriteLine($"busway: cannot open a window: {problem}; run with --headless to {withoutOne} without one");
            return false;
        }
        if (options.Screenshot is not null) window.ScreenshotAt(options.Screenshot, options.At ?? WindowSession.DefaultScreenshotDelay);
        return true;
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
            var window = GameWindow.Open(new WindowOptions { Width = width, Height = height, Icon = Busway.Content.Procedural.GameIcon.Render(64) });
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
        if (ReferenceEquals(_attached, world)) return;
        _attached = world;
        world.AddSystem(this);
    }

    /// <summary>Saves the window's picture once the run's game time reaches <paramref name="at"/>; the run goes on.</summary>
    public void ScreenshotAt(string path, double at)
    {
        _shotPath = Path.GetFullPath(path);
        _shotAt = at;
    }

    public bool ScreenshotTaken { get; private set; }

    /// <summary>A screenshot was asked for and is not taken yet.</summary>
    public bool ScreenshotPending => _shotPath is not null && !ScreenshotTaken;

    void IFrameSystem.BeforeFrameHooks(World world)
    {
        // Nothing reads the window's input here, but what is drawn in screen pixels (the ads'
        // backgrounds) must know the window's real size.
        if (ReferenceEquals(world, _attached)) world.Input.ScreenSize = new System.Numerics.Vector2(_window.Width, _window.Height);
        if (_shotPath is null || ScreenshotTaken || !ReferenceEquals(world, _attached) || world.Time.GameTime < _shotAt) return;
        // Written at the end of this frame, once it has been drawn.
        _window.RequestScreenshot(_shotPath);
        ScreenshotTaken = true;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        _fonts.Dispose();
        _window.Dispose();
    }
}
