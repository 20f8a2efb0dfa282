using System.Text;

namespace Busway.Engine.Diagnostics;

/// <summary>
/// The game's log: plain text lines, one per event worth noting ("LevelFail", "Music Not Found",
/// the ad status lines). Each line goes to standard output when <c>console</c> is on, is appended
/// to <c>busway.log</c> in the data directory when one is given, and is kept in memory so tests
/// and scripted sessions can read it back.
/// </summary>
/// <remarks>
/// Safe to call from any thread (the ad network reports from its own worker); <see cref="LineWritten"/>
/// runs on the thread that wrote the line. Logging never throws because of the disk: when the
/// file cannot be opened or written (a folder in its place, a full disk, a symbolic link, which
/// is never followed), it is closed for the rest of the run and one notice goes to standard error.
/// With a clock, each line on the console and in the file starts with the time it was written
/// (UTC, ISO 8601); the lines kept in memory are the bare texts. A log can hold its lines back
/// until the run's header line is known (<see cref="HoldUntilHeader"/>), so the header is always
/// a run's first line.
/// </remarks>
public sealed class PlatformLog : IDisposable
{
    public const string FileName = "busway.log";
    public const string RotatedFileName = "busway.log.1";

    /// <summary>A line that would carry the file past this size starts a fresh file instead.</summary>
    internal const long MaxFileBytes = 1024 * 1024;

    /// <summary>How many of the latest lines stay in memory.</summary>
    internal const int MaxLinesKept = 10_000;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly bool _console;
    private readonly string? _filePath;
    private readonly string? _rotatedPath;
    private readonly string?[] _ring = new string?[MaxLinesKept];
    private int _ringStart;
    private int _ringCount;
    private StreamWriter? _writer;
    private long _fileBytes;
    private bool _fileFailed;
    private bool _disposed;
    private readonly TimeProvider? _clock;
    private List<string>? _held;

    public PlatformLog(string? directory = null, bool console = false, TimeProvider? clock = null)
    {
        _console = console;
        _clock = clock;
        if (directory is null)
        {
            return;
        }

        try
        {
            string full = Path.GetFullPath(directory);
            _filePath = Path.Combine(full, FileName);
            _rotatedPath = Path.Combine(full, RotatedFileName);
            Directory.CreateDirectory(full);
            OpenFile();
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            FailFile(_filePath ?? Path.Combine(directory, FileName), e);
        }
    }

    /// <summary>Raised after a line has been recorded, on the writing thread.</summary>
    public event Action<string>? LineWritten;

    /// <summary>The path of the log file, or null when the log keeps no file.</summary>
    public string? FilePath => _filePath;

    /// <summary>A snapshot of the lines kept in memory, oldest first (at most the last 10,000).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                var copy = new string[_ringCount];
                for (int i = 0; i < _ringCount; i++)
                {
                    copy[i] = _ring[(_ringStart + i) % MaxLinesKept]!;
                }
                return copy;
            }
        }
    }

    public void Write(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (_gate)
        {
            Remember(line);
            var stamped = Stamp(line);
            if (_held is not null) _held.Add(stamped);
            else Emit(stamped);
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>Keeps the console and the file waiting until <see cref="WriteHeader"/> (lines are still kept in memory).</summary>
    public void HoldUntilHeader()
    {
        lock (_gate) _held ??= new List<string>();
    }

    /// <summary>Writes the run's header line first, then whatever was held back.</summary>
    public void WriteHeader(string header)
    {
        ArgumentNullException.ThrowIfNull(header);
        lock (_gate)
        {
            var held = _held;
            _held = null;
            Remember(header);
            Emit(Stamp(header));
            if (held is not null) foreach (var line in held) Emit(line);
        }
        LineWritten?.Invoke(header);
    }

    private string Stamp(string line) =>
        _clock is null ? line : _clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture) + " " + line;

    private void Emit(string line)
    {
        if (_console)
        {
            WriteToConsole(line);
        }
        if (_writer is not null)
        {
            WriteToFile(line);
        }
    }

    /// <summary>True when any line kept in memory contains <paramref name="fragment"/> (ordinal).</summary>
    public bool Contains(string fragment)
    {
        ArgumentNullException.ThrowIfNull(fragment);
        lock (_gate)
        {
            for (int i = 0; i < _ringCount; i++)
            {
                if (_ring[(_ringStart + i) % MaxLinesKept]!.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Forgets the lines kept in memory; the console and the file are not touched.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_ring);
            _ringStart = 0;
            _ringCount = 0;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            _disposed = true;
            var held = _held;
            _held = null;
            if (held is not null) foreach (var line in held) Emit(line);
            CloseFile();
        }
    }

    private void Remember(string line)
    {
        if (_ringCount < MaxLinesKept)
        {
            _ring[(_ringStart + _ringCount) % MaxLinesKept] = line;
            _ringCount++;
        }
        else
        {
            _ring[_ringStart] = line;
            _ringStart = (_ringStart + 1) % MaxLinesKept;
        }
    }

    private static void WriteToConsole(string line)
    {
        try
        {
            Console.Out.WriteLine(line);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // A closed or broken standard output must not take the game down.
        }
    }

    private void WriteToFile(string line)
    {
        long bytes = Utf8NoBom.GetByteCount(line) + 1;
        try
        {
            if (_fileBytes > 0 && _fileBytes + bytes > MaxFileBytes)
            {
                Rotate();
            }
            _writer!.Write(line);
            _writer.Write('\n');
            _fileBytes += bytes;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            FailFile(_filePath!, e);
        }
    }

    private void OpenFile()
    {
        // A link planted as the log would make the game append to whatever it points at: refused.
        var stream = Storage.DiskWrites.OpenForWrite(_filePath!, append: true);
        _fileBytes = stream.Length;
        _writer = new StreamWriter(stream, Utf8NoBom) { AutoFlush = true };
    }

    private void Rotate()
    {
        CloseFile();
        File.Move(_filePath!, _rotatedPath!, overwrite: true);
        OpenFile();
    }

    private void CloseFile()
    {
        StreamWriter? writer = _writer;
        _writer = null;
        if (writer is null)
        {
            return;
        }
        try
        {
            writer.Dispose();
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // The last lines could not reach the disk; nothing more to do about it.
        }
    }

    private void FailFile(string path, Exception e)
    {
        CloseFile();
        if (_fileFailed)
        {
            return;
        }
        _fileFailed = true;
        try
        {
            Console.Error.WriteLine($"Log file {path} cannot be written ({e.Message}); no more lines go to it in this run.");
        }
        catch (Exception again) when (IsFileProblem(again))
        {
            // Nowhere left to say it.
        }
    }

    private static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or ObjectDisposedException;
}
