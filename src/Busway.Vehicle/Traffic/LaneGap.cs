namespace Busway.Vehicle.Traffic;

/// <summary>
/// When there is room to move into a lane: what is behind in it must be far enough back for
/// how fast it is catching up, and what is ahead far enough on. The autopilot and the traffic
/// both change lanes by it, each with its own reach ahead.
/// </summary>
public static class LaneGap
{
    /// <summary>Room kept behind even from something not catching up, metres.</summary>
    public const float BehindMargin = 12f;

    /// <summary>Seconds of closing speed added behind: the time the one behind has to react and brake.</summary>
    public const float ClosingSeconds = 3.5f;

    /// <summary>Room needed behind from something catching up at <paramref name="closingSpeed"/> m/s.</summary>
    public static float NeededBehind(float closingSpeed) => BehindMargin + MathF.Max(0f, closingSpeed) * ClosingSeconds;

    /// <summary>
    /// Whether something in the lane at <paramref name="relative"/> metres (centre to centre,
    /// positive ahead) leaves room to move in: <paramref name="halfLengths"/> is the two half
    /// lengths together, <paramref name="closingSpeed"/> how fast it comes up from behind (m/s),
    /// <paramref name="clearAhead"/> the room wanted ahead (metres, back to front).
    /// </summary>
    public static bool LeavesRoom(float relative, float halfLengths, float closingSpeed, float clearAhead)
    {
        if (relative < 0f) return -relative - halfLengths >= NeededBehind(closingSpeed);
        return relative - halfLengths >= clearAhead;
    }
}
