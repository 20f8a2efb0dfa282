using System.Collections.Concurrent;

namespace Busway.AdNetwork;

/// <summary>
/// The network's main-thread executor: actions queued from any thread run on the main thread
/// at the start of the next frame, in the order they were queued. An action queued while the
/// queue drains waits for the frame after.
/// </summary>
public sealed class MainThreadExecutor
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Action<string>? _report;

    public MainThreadExecutor(Action<string>? report = null) => _report = report;

    /// <summary>The thread that drained the queue last: the game's main thread.</summary>
    public int? MainThreadId { get; private set; }

    public int Pending => _queue.Count;

    public void Enqueue(Action action) => _queue.Enqueue(action);

    public void Drain()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        for (var n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _report?.Invoke($"Ad network: a main-thread action failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
