using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Engine.Storage;
using Busway.Engine.Widgets;
using Busway.Game.Platform;
using Busway.Game.State;

namespace Busway.Game.Menu;

/// <summary>Display settings with no window behind them: remembers what was applied.</summary>
public sealed class InMemoryDisplaySettings : IDisplaySettings
{
    public InMemoryDisplaySettings(DisplayMode? start = null) => Current = start ?? DisplayMode.Default;

    public IReadOnlyList<(int Width, int Height)> WindowSizes { get; } = DisplayPreferences.StandardSizes;

    public DisplayMode Current { get; private set; }

    public List<DisplayMode> Applied { get; } = new();

    public void Apply(DisplayMode mode)
    {
        Current = mode;
        Applied.Add(mode);
    }
}

/// <summary>
/// The display settings as saved, under keys of their own beside the game's. Values that make no
/// sense (an edited file, a size no screen has) read as the defaults.
/// </summary>
public static class DisplayPreferences
{
    public const string FullScreenKey = "Display.FullScreen";
    public const string WidthKey = "Display.WindowWidth";
    public const string HeightKey = "Display.WindowHeight";
    public const string VSyncKey = "Display.VSync";

    public const int MinWidth = 640;
    public const int MinHeight = 360;
    public const int MaxSide = 16384;

    public static IReadOnlyList<(int Width, int Height)> StandardSizes { get; } =
        new[] { (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>The saved mode; the default for whatever is missing or out of range.</summary>
    public static DisplayMode Load(PreferenceStore prefs)
    {
        var d = DisplayMode.Default;
        var width = prefs.GetInt(WidthKey, d.Width);
        var height = prefs.GetInt(HeightKey, d.Height);
        if (width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide) (width, height) = (d.Width, d.Height);
        return new DisplayMode(
            prefs.GetInt(FullScreenKey, d.FullScreen ? 1 : 0) != 0,
            width,
            height,
            prefs.GetInt(VSyncKey, d.VSync ? 1 : 0) != 0);
    }

    public static void Save(PreferenceStore prefs, DisplayMode mode)
    {
        prefs.SetInt(FullScreenKey, mode.FullScreen ? 1 : 0);
        prefs.SetInt(WidthKey, mode.Width);
        prefs.SetInt(HeightKey, mode.Height);
        prefs.SetInt(VSyncKey, mode.VSync ? 1 : 0);
    }
}

/// <summary>
/// The settings a desktop player expects beside the volumes: full screen, window size, vertical
/// sync and the on-screen steering control (arrow buttons or steering wheel, the same choice the
/// in-level steering buttons make). Each change applies at once and is saved at once.
/// </summary>
public sealed class DesktopSettingsController : Behaviour
{
    public Label? fullScreenText;
    public Label? windowSizeText;
    public Label? vsyncText;
    public Label? steeringText;
    public Label? qualityText;
    public Label? frameRateCapText;
    public Label? fieldOfViewText;

    private IDisplaySettings? _display;

    /// <summary>The window's settings: the platform's, or kept in memory when the platform has none.</summary>
    public IDisplaySettings Display
    {
        get
        {
            if (_display is not null) return _display;
            _display = World.GetService<IDisplaySettings>();
            if (_display is null)
            {
                _display = new InMemoryDisplaySettings(DisplayPreferences.Load(Prefs));
                World.SetService(_display);
            }
            return _display;
        }
    }

    /// <summary>The mode as saved (what the panel shows and changes).</summary>
    public DisplayMode Mode => DisplayPreferences.Load(Prefs);

    public bool SteeringWheel => Prefs.GetInt(SavedKeys.WheelButton) != 0;

    protected override void OnActivate() => ShowValues();

    public void OnFullScreenToggle() => Change(Mode with { FullScreen = !Mode.FullScreen });

    public void OnVSyncToggle() => Change(Mode with { VSync = !Mode.VSync });

    /// <summary>The next window size of the list, wrapping round to the smallest.</summary>
    public void OnWindowSizeNext()
    {
        var sizes = Display.WindowSizes;
        if (sizes.Count == 0) return;
        var mode = Mode;
        var next = 0;
        for (var i = 0; i < sizes.Count; i++)
        {
            if (sizes[i].Width > mode.Width || (sizes[i].Width == mode.Width && sizes[i].Height > mode.Height))
            {
                next = i;
                break;
            }
        }
        Change(mode with { Width = sizes[next].Width, Height = sizes[next].Height });
    }

    public void OnQualityNext() => StepQuality(1);

    /// <summary>Low, medium, high: shadows, multisampling (from the next start) and how far the view reaches.</summary>
    public void StepQuality(int direction)
    {
        var g = World.Graphics;
        g.Quality = (GraphicsQuality)(((int)g.Quality + direction + 3) % 3);
        g.Save(Prefs);
        ShowValues();
    }

    public void OnFrameRateCapNext() => StepFrameRateCap(1);

    public void StepFrameRateCap(int direction)
    {
        var g = World.Graphics;
        var caps = GraphicsOptions.FrameRateCaps;
        var i = Math.Max(0, IndexOf(caps, g.FrameRateCap));
        g.FrameRateCap = caps[(i + direction + caps.Count) % caps.Count];
        g.Save(Prefs);
        ShowValues();
    }

    public void OnFieldOfViewNext() => StepFieldOfView(1);

    /// <summary>Five degrees at a time between the narrowest and the widest, wrapping round when pressed.</summary>
    public void StepFieldOfView(int direction)
    {
        var g = World.Graphics;
        var fov = g.FieldOfView + direction * 5f;
        if (fov > GraphicsOptions.MaxFieldOfView + 0.1f) fov = GraphicsOptions.MinFieldOfView;
        else if (fov < GraphicsOptions.MinFieldOfView - 0.1f) fov = GraphicsOptions.MaxFieldOfView;
        g.FieldOfView = fov;
        g.Save(Prefs);
        ShowValues();
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == value) return i;
        return -1;
    }

    public void OnSteeringModeToggle()
    {
        Prefs.SetInt(SavedKeys.WheelButton, SteeringWheel ? 0 : 1);
        ShowValues();
    }

    private void Change(DisplayMode mode)
    {
        DisplayPreferences.Save(Prefs, mode);
        Display.Apply(mode);
        ShowValues();
    }

    private void ShowValues()
    {
        var mode = Mode;
        if (fullScreenText is not null) fullScreenText.Text = mode.FullScreen ? "Full screen: On" : "Full screen: Off";
        if (windowSizeText is not null)
            windowSizeText.Text = string.Create(CultureInfo.InvariantCulture, $"Window: {mode.Width} x {mode.Height}");
        if (vsyncText is not null) vsyncText.Text = mode.VSync ? "Vertical sync: On" : "Vertical sync: Off";
        if (steeringText is not null) steeringText.Text = SteeringWheel ? "On-screen steering: Steering wheel" : "On-screen steering: Arrow buttons";
        var g = World.Graphics;
        if (qualityText is not null) qualityText.Text = "Graphics quality: " + GraphicsOptions.QualityName(g.Quality);
        if (frameRateCapText is not null)
            frameRateCapText.Text = g.FrameRateCap == 0 ? "Frame-rate cap: None" : string.Create(CultureInfo.InvariantCulture, $"Frame-rate cap: {g.FrameRateCap} fps");
        if (fieldOfViewText is not null) fieldOfViewText.Text = string.Create(CultureInfo.InvariantCulture, $"Field of view: {g.FieldOfView:0}°");
    }
}
