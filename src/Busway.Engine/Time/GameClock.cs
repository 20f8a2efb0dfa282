namespace Busway.Engine.Time;

/// <summary>
/// Game time follows the time scale (0 pauses it); real time does not. The host feeds one real
/// frame delta per frame; the engine caps it so a stall does not tunnel the bus through a wall.
/// </summary>
public sealed class GameClock
{
    public const float FixedDeltaTime = 0.02f;
    public const float MaxDeltaTime = 0.1f;

    /// <summary>
    /// The window's frame lengths are rounded to this (1/8192 s, far below what anyone sees), so a
    /// run's record keeps few distinct lengths and a long run stays small.
    /// </summary>
    public const float FrameQuantum = 1f / 8192f;

    public static float Quantised(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? MathF.Round(seconds / FrameQuantum) * FrameQuantum : 0f;

    private float _timeScale = 1f;

    /// <summary>The real delta the host gave this frame, before the cap (what a replay gives the frame again).</summary>
    public float RealDelta { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the world started (not scaled, not capped).</summary>
    public double RealTime { get; private set; }

    /// <summary>Game-time delta of this frame (scaled and capped).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real delta of this frame, capped like the game delta.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time at which the current or last fixed physics step started.</summary>
    public double FixedTime { get; internal set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        RealDelta = realDelta;
        RealTime += realDelta;
        UnscaledDeltaTime = Math.Min(realDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        GameTime += DeltaTime;
        FrameCount++;
    }
}
