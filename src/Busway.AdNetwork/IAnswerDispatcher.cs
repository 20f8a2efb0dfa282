namespace Busway.AdNetwork;

/// <summary>
/// Where the network's answers come from: after a delay, on the network's own worker thread
/// (<see cref="WorkerThreadDispatcher"/>) or, for repeatable runs, on the main thread at the
/// start of the frame in which they fall due (<see cref="DeterministicDispatcher"/>).
/// </summary>
public interface IAnswerDispatcher : IDisposable
{
    /// <summary>Runs the answer once that many seconds have passed. Any thread may call it.</summary>
    void After(double seconds, Action answer);

    /// <summary>Called on the main thread at the start of every frame.</summary>
    void AtFrameStart();

    /// <summary>Answers not yet given.</summary>
    int Pending { get; }

    /// <summary>Answers that threw; the network goes on.</summary>
    int Failures { get; }
}
