using Busway.Engine.Core;
using Busway.Engine.Time;
using Busway.Engine.Diagnostics;

namespace Busway.Engine.Sequences;

/// <summary>Keeps the running sequences in start order and resumes those whose wait is over.</summary>
public sealed class SequenceScheduler
{
    private readonly List<TimedSequence> _running = new();
    private readonly GameClock _clock;
    private readonly PlatformLog _log;

    internal SequenceScheduler(GameClock clock, PlatformLog log)
    {
        _clock = clock;
        _log = log;
        // Two ready, so the first ones run (a practice step's hint) make nothing either.
        _spare.Push(TimedSequence.Spare());
        _spare.Push(TimedSequence.Spare());
    }

    public int Count => _running.Count;

    internal TimedSequence Start(Behaviour owner, IEnumerator<Wait> routine, string? name)
    {
        name ??= routine.GetType().Name;
        if (!owner.IsActiveAndEnabled)
        {
            _log.Write($"Sequence {name} not started: '{owner.GameObject.Name}' is inactive");
            routine.Dispose();
            return new TimedSequence(owner, null, name);
        }
        var seq = new TimedSequence(owner, routine, name);
        _running.Add(seq);
        seq.Step(_clock);
        return seq;
    }

    /// <summary>Ended records of sequences nobody holds, for the next one run that way.</summary>
    private readonly Stack<TimedSequence> _spare = new(8);

    /// <summary>Like <see cref="Start"/>, but no handle is given out, so the record is reused once the sequence ends.</summary>
    internal void Run(Behaviour owner, IEnumerator<Wait> routine, string name)
    {
        if (!owner.IsActiveAndEnabled)
        {
            _log.Write($"Sequence {name} not started: '{owner.GameObject.Name}' is inactive");
            routine.Dispose();
            return;
        }
        var seq = _spare.TryPop(out var spare) ? spare.Reuse(owner, routine, name) : TimedSequence.NewUnheld(owner, routine, name);
        _running.Add(seq);
        seq.Step(_clock);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in _running)
            if (s.Owner == owner) s.Stop();
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var s in _running)
            if (s.Owner?.GameObject == obj) s.Stop();
    }

    /// <summary>Step 5 of the frame: resume, in start order, every sequence whose wait is over.</summary>
    internal void Resume()
    {
        // Sequences started during this pass are appended and wait for a later frame.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.IsRunning || s.LastStepFrame == _clock.FrameCount) continue;
            if (s.Owner is { } o && !o.IsActiveAndEnabled)
            {
                s.Stop();
                continue;
            }
            if (s.IsWaitOver(_clock))
            {
                try
                {
                    s.Step(_clock);
                }
                catch (Exception e)
                {
                    _log.Write($"Sequence {s.Name} on '{s.Owner?.GameObject.Name}' failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        // The ended ones leave, the others keep their order; an unheld record waits for reuse.
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var s = _running[i];
            if (s.IsRunning) _running[kept++] = s;
            else if (s.Unheld) _spare.Push(s);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }
}
