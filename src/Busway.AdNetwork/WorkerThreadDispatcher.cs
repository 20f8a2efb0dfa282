namespace Busway.AdNetwork;

/// <summary>
/// Answers on a worker thread of the network's own, by the time source it is given (the
/// machine's clock in the window). Every answer runs on that thread, never on the caller's.
/// </summary>
public sealed class WorkerThreadDispatcher : IAnswerDispatcher
{
    private readonly TimeProvider _time;
    private readonly Action<string>? _report;
    private readonly PriorityQueue<Action, (long Due, long Order)> _queue = new();
    private readonly object _gate = new();
    private readonly Thread _thread;
    private long _order;
    private bool _stopping;
    private int _failures;

    /// <param name="report">Told about an answer that threw; called on the worker thread.</param>
    public WorkerThreadDispatcher(TimeProvider time, Action<string>? report = null)
    {
        _time = time;
        _report = report;
        _thread = new Thread(Run) { IsBackground = true, Name = "Ad network" };
        _thread.Start();
    }

    /// <summary>The worker thread's managed id.</summary>
    public int ThreadId => _thread.ManagedThreadId;

    public int Pending
    {
        get
        {
            lock (_gate) return _queue.Count;
        }
    }

    public int Failures => Volatile.Read(ref _failures);

    public void After(double seconds, Action answer)
    {
        var due = _time.GetTimestamp() + (long)(Math.Max(0, seconds) * _time.TimestampFrequency);
        lock (_gate)
        {
            if (_stopping) return;
            _queue.Enqueue(answer, (due, _order++));
            Monitor.Pulse(_gate);
        }
    }

    public void AtFrameStart()
    {
    }

    private void Run()
    {
        while (true)
        {
            Action? answer = null;
            lock (_gate)
            {
                while (answer is null)
                {
                    if (_stopping) return;
                    if (_queue.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - _time.GetTimestamp();
                        if (wait <= 0)
                        {
                            answer = _queue.Dequeue();
                            break;
                        }
                        var ms = (int)Math.Clamp(wait * 1000 / _time.TimestampFrequency, 1, 1000);
                        Monitor.Wait(_gate, ms);
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
            }
            try
            {
                answer();
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref _failures);
                try
                {
                    _report?.Invoke($"Ad network: an answer failed: {e.GetType().Name}: {e.Message}");
                }
                catch (Exception)
                {
                    // A broken report must not take the network's thread down with it.
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join(2000);
    }
}
