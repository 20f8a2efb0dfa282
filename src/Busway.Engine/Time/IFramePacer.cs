namespace Busway.Engine.Time;

/// <summary>
/// Decides the length of each frame in place of the host's clock: a replay gives every frame
/// the length it had when it was recorded, so the game's clocks tick exactly as they did.
/// </summary>
public interface IFramePacer
{
    /// <summary>How many frames to play in this tick of the host (only the last is drawn; 0 draws the one before again).</summary>
    int FramesThisTick(float measured) => 1;

    /// <summary>The real seconds this frame lasts, given what the host measured.</summary>
    float FrameDelta(float measured);
}
