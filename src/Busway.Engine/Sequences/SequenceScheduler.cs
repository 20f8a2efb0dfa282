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
        _running.RemoveAll(static s => !s.IsRunning);
    }
}
