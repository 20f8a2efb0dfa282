using System.Text.Json;
using Busway.Engine.Diagnostics;

namespace Busway.Engine.Platform.Analytics;

/// <summary>Records named events of a play session. Game code reaches it through the world's services.</summary>
public interface IAnalyticsClient
{
    /// <summary>Gets the client ready; calling it again changes nothing.</summary>
    void Start();

    /// <summary>Records one event; an event that cannot be kept is dropped without an exception.</summary>
    void LogEvent(string name);
}

/// <summary>
/// Keeps events on this computer only, never sending anything: one JSON line per event (the
/// time, the game's version, the event's name) appended to <see cref="FileName"/> in the data
/// directory. When the file would grow past its limit it becomes <see cref="RotatedFileName"/>
/// (replacing the older one) and a new file starts. A full disk or a file that cannot be written
/// loses the event with one log line; later failures stay quiet until a write works again.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.jsonl.1";
    public const long DefaultMaxBytes = 512 * 1024;

    /// <summary>Longer names are cut here, so a runaway caller cannot fill the disk line by line.</summary>
    public const int MaxNameLength = 100;

    private readonly string _directory;
    private readonly string _version;
    private readonly PlatformLog _log;
    private readonly TimeProvider _clock;
    private readonly long _maxBytes;
    private readonly Func<string, Stream> _openForAppend;
    private bool _failing;

    /// <param name="openForAppend">Opens the file for appending; tests pass their own.</param>
    public LocalAnalyticsClient(string directory, string version, PlatformLog log, TimeProvider? clock = null,
        long maxBytes = DefaultMaxBytes, Func<string, Stream>? openForAppend = null)
    {
        _directory = directory ?? throw new ArgumentNullException(nameof(directory));
        _version = version ?? "";
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? TimeProvider.System;
        _maxBytes = Math.Max(1024, maxBytes);
        // Like the log, the events file is never written through a link planted in its place.
        _openForAppend = openForAppend ?? (path => Storage.DiskWrites.OpenForWrite(path, append: true));
    }

    public bool Started { get; private set; }

    public string FilePath => Path.Combine(_directory, FileName);

    public void Start() => Started = true;

    public void LogEvent(string name)
    {
        if (!Started) return;
        if (string.IsNullOrWhiteSpace(name))
        {
            _log.Write("Analytics event without a name not recorded");
            return;
        }
        if (name.Length > MaxNameLength) name = name[..MaxNameLength];
        var line = Line(name);
        try
        {
            RotateIfFull(line.Length);
            using (var stream = _openForAppend(FilePath)) stream.Write(line);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (_failing) return;
            _failing = true;
            _log.Write($"Analytics event \"{name}\" lost: {e.Message}");
        }
    }

    private byte[] Line(string name)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("version", _version);
            json.WriteString("event", name);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void RotateIfFull(int adding)
    {
        var file = new FileInfo(FilePath);
        if (!file.Exists || file.Length + adding <= _maxBytes) return;
        File.Move(file.FullName, Path.Combine(_directory, RotatedFileName), overwrite: true);
    }
}
