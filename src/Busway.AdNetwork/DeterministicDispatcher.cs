namespace Busway.AdNetwork;

/// <summary>
/// Answers on the main thread at the start of the frame in which they fall due, by a clock the
/// caller owns (the game's real time in headless runs): the same seed gives the same answers
/// at the same frames every run.
/// </summary>
public sealed class DeterministicDispatcher : IAnswerDispatcher
{
    private readonly Func<double> _clock;
    private readonly List<(double Due, long Order, Action Answer)> _queue = new();
    private readonly Action<string>? _report;
    private long _order;

    /// <param name="clock">Seconds, never going back.</param>
    /// <param name="report">Told about an answer that threw.</param>
    public DeterministicDispatcher(Func<double> clock, Action<string>? report = null)
    {
        _clock = clock;
        _report = report;
    }

    public int Pending => _queue.Count;
    public int Failures { get; private set; }

    public void After(double seconds, Action answer)
    {
        var due = _clock() + Math.Max(0, seconds);
        var at = _queue.Count;
        // Sorted by due time, then by order of asking.
        while (at > 0 && _queue[at - 1].Due > due) at--;
        _queue.Insert(at, (due, _order++, answer));
    }

    public void AtFrameStart()
    {
        var now = _clock();
        while (_queue.Count > 0 && _queue[0].Due <= now + 1e-9)
        {
            var answer = _queue[0].Answer;
            _queue.RemoveAt(0);
            try
            {
                answer();
            }
            catch (Exception e)
            {
                Failures++;
                _report?.Invoke($"Ad network: an answer failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public void Dispose() => _queue.Clear();
}
