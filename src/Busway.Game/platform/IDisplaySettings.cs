namespace Busway.Game.Platform;

/// <summary>How the game's window is shown.</summary>
public readonly record struct DisplayMode(bool FullScreen, int Width, int Height, bool VSync)
{
    public static DisplayMode Default => new(false, 1280, 720, true);
}

/// <summary>
/// The window as the settings panel changes it. The desktop applies a mode to its window;
/// headless runs keep it in memory (<see cref="InMemoryDisplaySettings"/>).
/// </summary>
public interface IDisplaySettings
{
    /// <summary>The window sizes the player can choose from, smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> WindowSizes { get; }

    DisplayMode Current { get; }

    /// <summary>Shows the window this way from now on.</summary>
    void Apply(DisplayMode mode);
}
