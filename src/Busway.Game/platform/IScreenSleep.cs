namespace Busway.Game.Platform;

/// <summary>The device's screen, as far as a level cares: it must not go dark while the player drives.</summary>
public interface IScreenSleep
{
    /// <summary>Keeps the screen on for the rest of the run.</summary>
    void NeverSleep();
}
