using System.Diagnostics;
using System.Globalization;

namespace Busway.Bench;

/// <summary>
/// Times frames as they pass (the gap between two calls of <see cref="Tick"/> is one frame) and
/// counts the managed bytes the frame loop's thread allocates meanwhile. Allocates nothing
/// itself while it measures.
/// </summary>
public sealed class FrameMeter(int capacity)
{
    private readonly double[] _frames = new double[capacity];
    private readonly long[] _frameBytes = new long[capacity];
    private readonly int[] _frameTags = new int[capacity];
    private long _lastBytes;
    private long _last;
    private long _bytes0;
    private long _bytes;
    private TimeSpan _cpu0;
    private TimeSpan _cpu;

    public int Count { get; private set; }
    public bool Full => Count >= _frames.Length;
    public bool Running { get; private set; }
    public double Seconds { get; private set; }

    public void Start()
    {
        Count = 0;
        Seconds = 0;
        Running = true;
        _cpu0 = ProcessorTime();
        _bytes0 = GC.GetAllocatedBytesForCurrentThread();
        _lastBytes = _bytes0;
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Call once a frame; true while it still wants frames (room left and under the time asked
    /// for). <paramref name="tag"/> is kept with the frame (a count the caller watches, such as
    /// shadow bakes so far) for <see cref="Slowest"/>.
    /// </summary>
    public bool Tick(double seconds, int tag = 0)
    {
        if (!Running) return false;
        var now = Stopwatch.GetTimestamp();
        var dt = (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _frameBytes[Count] = bytes - _lastBytes;
        _lastBytes = bytes;
        _frameTags[Count] = tag;
        _frames[Count++] = dt;
        Seconds += dt;
        if (Full || Seconds >= seconds)
        {
            _bytes = GC.GetAllocatedBytesForCurrentThread() - _bytes0;
            _cpu = ProcessorTime() - _cpu0;
            Running = false;
        }
        return Running;
    }

    public double MeanSeconds => Count == 0 ? double.NaN : Seconds / Count;
    public double Fps => 1.0 / MeanSeconds;
    public double BytesPerFrame => Count == 0 ? 0 : (double)_bytes / Count;

    /// <summary>
    /// Processor time the whole process spent per frame (the game's thread and the software
    /// GPU's threads), in milliseconds: the work a frame takes, which a busy machine stretches
    /// far less than it stretches the frame's wall time.
    /// </summary>
    public double CpuMsPerFrame => Count == 0 ? 0 : _cpu.TotalMilliseconds / Count;

    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    /// <summary>The rate of the slowest 1 % of frames (their mean time).</summary>
    public double Fps1Low
    {
        get
        {
            if (Count == 0) return double.NaN;
            var sorted = _frames.AsSpan(0, Count).ToArray();
            Array.Sort(sorted);
            var n = Math.Max(1, Count / 100);
            var sum = 0.0;
            for (var i = Count - n; i < Count; i++) sum += sorted[i];
            return n / sum;
        }
    }

    /// <summary>The slowest frames: index, milliseconds, bytes allocated and the tag's rise since the frame before.</summary>
    public IEnumerable<(int Frame, double Ms, long Bytes, int TagRise)> Slowest(int n) =>
        Enumerable.Range(0, Count).OrderByDescending(i => _frames[i]).Take(n)
            .Select(i => (i, _frames[i] * 1000, _frameBytes[i], i == 0 ? 0 : _frameTags[i] - _frameTags[i - 1]));

    /// <summary>The frames that allocated managed memory, in order, with their bytes.</summary>
    public IEnumerable<(int Frame, long Bytes)> Allocating() =>
        Enumerable.Range(0, Count).Where(i => _frameBytes[i] != 0).Select(i => (i, _frameBytes[i]));

    public static string F(double v, string format = "0.##") => v.ToString(format, CultureInfo.InvariantCulture);
}
