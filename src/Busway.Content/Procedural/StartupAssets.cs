using System.Collections.Concurrent;
using Busway.Content.CrossPromotion;

namespace Busway.Content.Procedural;

/// <summary>
/// The generated assets the first screen asks for (the radio's tracks, every sound cue and the
/// promoted games' pictures), made ahead on worker threads so a window can show how far it got
/// instead of standing black for the seconds the music takes to synthesise on a first start.
/// What is made is kept by the catalogues, so the menu then finds it ready.
/// </summary>
public sealed class StartupAssets
{
    private readonly IReadOnlyList<Action> _steps;
    private int _done;
    private Task? _work;
    private Exception? _failure;

    public StartupAssets(IReadOnlyList<Action> steps) => _steps = steps;

    /// <summary>Every asset of the first screen, one step each.</summary>
    public static StartupAssets ForFirstScreen()
    {
        var steps = new List<Action>();
        foreach (var name in MusicLibrary.Tracks) steps.Add(() => MusicLibrary.Get(name));
        foreach (var name in SoundLibrary.Names) steps.Add(() => SoundLibrary.Get(name));
        foreach (var name in PromotedGames.Pictures.Names) steps.Add(() => PromotedGames.Pictures.Get(name));
        return new StartupAssets(steps);
    }

    /// <summary>Whether every asset of the first screen is already in the cache, so a start only reads them back.</summary>
    public static bool AllStored(ProceduralCache cache)
    {
        foreach (var name in MusicLibrary.Tracks) if (!cache.Holds("music", name)) return false;
        foreach (var name in SoundLibrary.Names) if (!cache.Holds("sounds", name)) return false;
        foreach (var name in PromotedGames.Pictures.Names) if (!cache.Holds("promotion", name)) return false;
        return true;
    }

    /// <summary>Share of the steps finished, 0 to 1.</summary>
    public float Progress => _steps.Count == 0 ? 1f : Volatile.Read(ref _done) / (float)_steps.Count;

    public bool IsFinished => _work is { IsCompleted: true };

    /// <summary>The first error a step threw, once finished; the game then meets it again where the asset is used.</summary>
    public Exception? Failure => IsFinished ? Volatile.Read(ref _failure) : null;

    /// <summary>Starts the steps on worker threads, the longest (listed first) first; a second call does nothing.</summary>
    public void Start()
    {
        if (_work is not null) return;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        // Handed out one at a time in order, so the long tracks start at once on threads of their own.
        var order = Partitioner.Create(_steps, EnumerablePartitionerOptions.NoBuffering);
        _work = Task.Run(() => Parallel.ForEach(order, options, step =>
        {
            // A step that throws must not stop the others (the loop would hand out no more).
            try
            {
                step();
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
            }
            finally
            {
                Interlocked.Increment(ref _done);
            }
        }));
    }
}
