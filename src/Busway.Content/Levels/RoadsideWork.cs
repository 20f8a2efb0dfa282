using System.Runtime.ExceptionServices;

namespace Busway.Content.Levels;

/// <summary>
/// A level's roadside being put together piece by piece on the thread pool while the loading
/// thread builds the road, the banks, the obstacles and the traffic; when the loading thread
/// gets to the roadside it builds whatever piece nobody has taken yet, then waits only for those
/// still in hand. Each piece builds into its own <see cref="PieceDressing"/>, so the result is the
/// same whoever builds which.
/// </summary>
internal sealed class RoadsideWork
{
    private readonly PieceDressing[] _pieces;
    private readonly int _level;
    private int _next = -1;
    private int _finished;
    private Exception? _failure;

    public RoadsideWork(PieceDressing[] pieces, int level)
    {
        _pieces = pieces;
        _level = level;
    }

    public IReadOnlyList<PieceDressing> Pieces => _pieces;

    public bool IsDone => Volatile.Read(ref _finished) == _pieces.Length;

    /// <summary>
    /// Hands the pieces to a few pool threads: a quarter of the cores, at most four, so the
    /// loading thread, the GPU driver's threads and the renderer's merge keep theirs.
    /// </summary>
    public void Start()
    {
        var helpers = Math.Min(_pieces.Length, Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
        for (var i = 0; i < helpers; i++) ThreadPool.UnsafeQueueUserWorkItem(static work => work.BuildWhatIsLeft(), this, preferLocal: false);
    }

    /// <summary>Builds pieces nobody has taken, until none is left.</summary>
    public void BuildWhatIsLeft()
    {
        while (true)
        {
            var p = Interlocked.Increment(ref _next);
            if (p >= _pieces.Length) return;
            try
            {
                _pieces[p].Build($"L{_level}Scenery{p}", $"L{_level}Lights{p}");
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            finally
            {
                Interlocked.Increment(ref _finished);
            }
        }
    }

    /// <summary>Once done: a piece that failed fails the level's build where it is taken, as if built there.</summary>
    public void ThrowIfFailed()
    {
        if (Volatile.Read(ref _failure) is { } failure) ExceptionDispatchInfo.Throw(failure);
    }
}
