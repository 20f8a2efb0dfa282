namespace Busway.Engine.Time;

/// <summary>
/// Decides the length of each frame in place of the host's clock: a replay gives every frame
/// the length it had when it was recorded, so the game's clocks tick exactly as they did.
/// </summary>
public interface IFramePacer
{
    /// <summary>The real seconds this frame lasts, given what the host measured.</summary>
    float FrameDelta(float measured);
}
