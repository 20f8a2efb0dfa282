using System.Text.RegularExpressions;
using Busway.Desktop.Rendering;
using Raylib_cs;

namespace Busway.Desktop.Window;

/// <summary>How the game's window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Busway";
    public bool VSync { get; init; } = true;

    /// <summary>
    /// 4× multisampling, which smooths the edges of the road and the bus. Null: on, unless the
    /// machine shows no GPU (drawing then falls to a software rasteriser, where it costs about
    /// 40% of the frame rate).
    /// </summary>
    public bool? Msaa { get; init; }

    /// <summary>Starts full screen (borderless, at the monitor's size).</summary>
    public bool Fullscreen { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second to wait for at most; 0 leaves it to vsync (or runs free without it).</summary>
    public int TargetFps { get; init; }

    /// <summary>The window's icon (the game's own picture); none leaves the system's.</summary>
    public Busway.Engine.Assets.TextureData? Icon { get; init; }

    /// <summary>Where F12 writes busway-0001.png, busway-0002.png, …; null turns the key off.</summary>
    public string? ScreenshotDirectory { get; init; }
}

/// <summary>
/// The desktop window: opens it, presents frames, and owns the keys that belong to the window
/// rather than the game (F11 full screen, F12 screenshot). One per process at a time.
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    private readonly WindowOptions _options;
    private readonly Action<string> _log;
    private string? _pendingScreenshot;
    private bool _inFrame;
    private bool _closed;

    private GameWindow(WindowOptions options, Action<string> log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>Whether the window is open now (raylib allows only one).</summary>
    public static bool IsOpen => GraphicsContext.IsOpen;

    /// <summary>
    /// Opens the window. Throws <see cref="InvalidOperationException"/> when there is no display
    /// (raylib would end the process) or a window is already open.
    /// </summary>
    public static GameWindow Open(WindowOptions? options = null, Action<string>? log = null)
    {
        options ??= new WindowOptions();
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"window size {options.Width}x{options.Height} must be positive");
        if (GraphicsContext.IsOpen) throw new InvalidOperationException("the game window is already open");
        var display = DisplayProbe.Status;
        if (!display.Available) throw new InvalidOperationException(display.Reason);

        log ??= _ => { };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is fixed when the context is made, and raylib keeps the flag for the
        // rest of the process, so it is decided before the first window opens.
        var msaa = options.Msaa ?? !GlInfo.LikelySoftwareRendering(Environment.GetEnvironmentVariable, HardwareDevicePresent);
        NativeHeap.KeepLargeBlocksApart();
        InitWindow(options, msaa);
        var renderer = GlInfo.Renderer;
        log($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} on {(renderer.Length > 0 ? renderer : "an unknown GPU")}{(msaa ? ", 4x MSAA" : "")}");
        if (msaa && GlInfo.IsSoftwareRenderer(renderer))
            log("Window: 4x MSAA on a software renderer costs about 40% of the frame rate; turn it off for speed");

        if (options.Icon is { } icon) IconImage.With(icon, image => { Raylib.SetWindowIcon(image); return true; });
        // Escape belongs to the game (pause), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        var window = new GameWindow(options, log) { Multisampled = msaa };
        window.NoteRaylibScreenshotName();
        if (options.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    private static bool HardwareDevicePresent()
    {
        try
        {
            return (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any())
                || File.Exists("/dev/nvidia0");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static void InitWindow(WindowOptions options, bool msaa)
    {
        var flags = (ConfigFlags)0;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3 context?)");
        GraphicsContext.Opened();
    }

    /// <summary>Whether the window got 4× multisampling.</summary>
    public bool Multisampled { get; private init; }

    /// <summary>Window size in screen pixels (what the layout is scaled to).</summary>
    public int Width => Raylib.GetScreenWidth();
    public int Height => Raylib.GetScreenHeight();

    /// <summary>Size of the back buffer in pixels (differs on high-density screens).</summary>
    public int RenderWidth => Raylib.GetRenderWidth();
    public int RenderHeight => Raylib.GetRenderHeight();

    /// <summary>The player closed the window (title bar button, Alt+F4).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Seconds the last frame took, measured by raylib.</summary>
    public float LastFrameSeconds => Raylib.GetFrameTime();

    public int Fps => Raylib.GetFPS();

    public WindowOptions Options => _options;

    /// <summary>Frames presented so far.</summary>
    public long FramesPresented { get; private set; }

    public void BeginFrame()
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        Raylib.BeginDrawing();
    }

    /// <summary>Handles the window keys, writes a requested screenshot of what was drawn, then presents.</summary>
    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame called without BeginFrame");
        if (_numberedScreenshotDue && _options.ScreenshotDirectory is { } dir)
        {
            var path = NextNumberedPath(dir);
            if (SaveScreenshot(path)) _log($"Screenshot saved to {path}");
        }
        _numberedScreenshotDue = false;
        if (_pendingScreenshot is { } requested)
        {
            _pendingScreenshot = null;
            if (SaveScreenshot(requested)) _log($"Screenshot saved to {Engine.Diagnostics.Printable.Of(requested, 300)}");
        }
        Raylib.EndDrawing();
        _inFrame = false;
        FramesPresented++;

        // The keys were just polled inside EndDrawing; they act on the frame that follows.
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            RemoveRaylibScreenshot();
            _numberedScreenshotDue = true;
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
    }

    // Raylib answers F12 itself, inside EndDrawing, by writing screenshotNNN.png into the working
    // directory (and of a frame already presented). That file is taken away again unless it was
    // there before, and the game's own shot is written at the end of the next frame instead.
    private static int _raylibShotCounter; // raylib counts for the whole process
    private bool _raylibShotExisted;
    private bool _numberedScreenshotDue;

    private string RaylibScreenshotPath => Path.Combine(Directory.GetCurrentDirectory(), $"screenshot{_raylibShotCounter:D3}.png");

    private void NoteRaylibScreenshotName()
    {
        try
        {
            _raylibShotExisted = File.Exists(RaylibScreenshotPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _raylibShotExisted = true;
        }
    }

    private void RemoveRaylibScreenshot()
    {
        try
        {
            if (!_raylibShotExisted) File.Delete(RaylibScreenshotPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray file in the working directory is not worth stopping the game for.
        }
        _raylibShotCounter++;
        NoteRaylibScreenshotName();
    }

    /// <summary>Writes the next presented frame to <paramref name="path"/> (PNG).</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>
    /// Reads back what has been drawn so far this frame and writes it as a PNG at the full
    /// <paramref name="path"/>, making its directory. Call after drawing, before <see cref="EndFrame"/>.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!Raylib.ExportImage(image, full))
                {
                    _log($"Screenshot failed: could not write {full}");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log($"Screenshot failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Frames per second to wait for at most; 0 leaves it to vsync (or runs free).</summary>
    public void SetFrameRateCap(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _log(IsFullscreen ? "Full screen on" : "Full screen off");
    }

    /// <summary>The first busway-NNNN.png in <paramref name="directory"/> after those already there.</summary>
    public static string NextNumberedPath(string directory)
    {
        var highest = 0;
        if (Directory.Exists(directory))
        {
            foreach (var file in Directory.EnumerateFiles(directory, "busway-*.png"))
            {
                var m = NumberedName().Match(Path.GetFileName(file));
                if (m.Success && int.TryParse(m.Groups[1].ValueSpan, out var n)) highest = Math.Max(highest, n);
            }
        }
        return Path.Combine(directory, $"busway-{highest + 1:D4}.png");
    }

    [GeneratedRegex(@"^busway-(\d{1,9})\.png$")]
    private static partial Regex NumberedName();

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_inFrame) Raylib.EndDrawing();
        Raylib.CloseWindow();
        GraphicsContext.Closed();
    }
}
