using Busway.Engine.Core;
using Busway.Engine.Time;

namespace Busway.Engine.Sequences;

/// <summary>
/// A routine that runs in steps across frames, owned by the behaviour that started it. It ends
/// when its routine runs out, when it is stopped, or when its owner's object is deactivated or
/// destroyed.
/// </summary>
public sealed class TimedSequence
{
    private IEnumerator<Wait>? _routine;
    private Wait _wait;
    private double _resumeAt;

    internal TimedSequence(Behaviour? owner, IEnumerator<Wait>? routine, string name)
    {
        Owner = owner;
        _routine = routine;
        Name = name;
    }

    public Behaviour? Owner { get; private set; }
    public string Name { get; private set; }

    /// <summary>Started without a handle given out (<see cref="Behaviour.RunSequence"/>): once ended, its record is reused.</summary>
    internal bool Unheld { get; private init; }

    internal static TimedSequence NewUnheld(Behaviour owner, IEnumerator<Wait> routine, string name) => new(owner, routine, name) { Unheld = true };

    /// <summary>An ended unheld record made ahead, for <see cref="Reuse"/>.</summary>
    internal static TimedSequence Spare() => new(null, null, "") { Unheld = true };

    /// <summary>An ended unheld record taken up for a new routine, as a new one would start.</summary>
    internal TimedSequence Reuse(Behaviour owner, IEnumerator<Wait> routine, string name)
    {
        (Owner, _routine, Name) = (owner, routine, name);
        (_wait, _resumeAt, LastStepFrame) = (default, 0, 0);
        return this;
    }
    public bool IsRunning => _routine is not null;
    public bool HasEnded => _routine is null;

    /// <summary>The frame in which the last step ran; a sequence steps at most once per frame.</summary>
    internal long LastStepFrame { get; private set; }

    public void Stop()
    {
        var r = _routine;
        _routine = null;
        r?.Dispose();
    }

    /// <summary>Runs one step; returns false once the routine has ended.</summary>
    internal bool Step(GameClock clock)
    {
        if (_routine is null) return false;
        LastStepFrame = clock.FrameCount;
        bool more;
        try
        {
            more = _routine.MoveNext();
        }
        catch
        {
            Stop();
            throw;
        }
        if (!more || _routine is null)
        {
            Stop();
            return false;
        }
        _wait = _routine.Current;
        _resumeAt = _wait.Kind switch
        {
            WaitKind.GameSeconds => clock.GameTime + _wait.Seconds,
            WaitKind.RealSeconds => clock.RealTime + _wait.Seconds,
            _ => 0,
        };
        return true;
    }

    internal bool IsWaitOver(GameClock clock) => _wait.Kind switch
    {
        WaitKind.NextFrame => clock.FrameCount > LastStepFrame,
        WaitKind.GameSeconds => clock.GameTime >= _resumeAt - 1e-5,
        WaitKind.RealSeconds => clock.RealTime >= _resumeAt - 1e-5,
        WaitKind.SceneLoad => _wait.Load is null || _wait.Load.IsDone,
        WaitKind.Sequence => _wait.Sequence is null || _wait.Sequence.HasEnded,
        _ => true,
    };

    public override string ToString() => $"{Name} ({(IsRunning ? "waiting for " + _wait : "ended")})";
}
