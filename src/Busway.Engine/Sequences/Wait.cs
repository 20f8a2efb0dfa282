namespace Busway.Engine.Sequences;

public enum WaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    SceneLoad,
    Sequence,
}

/// <summary>
/// What a sequence step waits for before the next step. A struct, so yielding one allocates
/// nothing; `yield return default` waits for the next frame.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Scenes.SceneLoad? load, TimedSequence? sequence)
    {
        Kind = kind;
        Seconds = seconds;
        Load = load;
        Sequence = sequence;
    }

    public WaitKind Kind { get; }
    public float Seconds { get; }
    public Scenes.SceneLoad? Load { get; }
    public TimedSequence? Sequence { get; }

    public static Wait NextFrame => default;
    public static Wait GameSeconds(float seconds) => new(WaitKind.GameSeconds, seconds, null, null);
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null, null);
    public static Wait ForLoad(Scenes.SceneLoad load) => new(WaitKind.SceneLoad, 0, load, null);
    public static Wait ForSequence(TimedSequence sequence) => new(WaitKind.Sequence, 0, null, sequence);

    public override string ToString() => Kind switch
    {
        WaitKind.GameSeconds => $"{Seconds} s of game time",
        WaitKind.RealSeconds => $"{Seconds} s of real time",
        WaitKind.SceneLoad => "a scene load",
        WaitKind.Sequence => "another sequence",
        _ => "the next frame",
    };
}
