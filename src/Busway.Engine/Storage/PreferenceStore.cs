using System.Buffers;
using System.Runtime.InteropServices;
using System.Text.Json;
using Busway.Engine.Diagnostics;

namespace Busway.Engine.Storage;

/// <summary>
/// Everything the game remembers between runs: named int, float and string values kept in
/// <c>preferences.json</c> in the data directory.
/// </summary>
/// <remarks>
/// A key holds one value of one type; setting it with another type replaces it, and reading it
/// as the wrong type gives the reader's default. Keys are case-sensitive. Changes stay in memory
/// until <see cref="Save"/> or the engine's end-of-frame <see cref="FlushIfChanged"/>; the file is
/// replaced atomically (temporary file, flushed to disk, renamed over the old one), so a crash or
/// a kill mid-write leaves either the old or the new file, never half of one. A file that cannot
/// be read is moved aside as <c>preferences.json.damaged-N</c> and the game starts from defaults.
/// Main thread only.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    internal const string TempSuffix = ".tmp";
    internal const string DamagedSuffix = ".damaged-";

    private readonly PlatformLog _log;
    private readonly string? _directory;
    private readonly string? _tempPath;
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = [];
    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _json;
    private bool _saveFailing;

    /// <param name="directory">The data directory, created on the first save; null keeps the values in memory only.</param>
    public PreferenceStore(string? directory, PlatformLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        if (directory is null)
        {
            return;
        }

        _directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(_directory, FileName);
        _tempPath = FilePath + TempSuffix;
        Load();
    }

    /// <summary>The file the values are saved to, or null for a store kept in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True while some change has not reached the file yet (also after a failed save).</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Every key with its value (a boxed int or float, or a string), in ordinal key order.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries
    {
        get
        {
            foreach (string key in _sortedKeys)
            {
                yield return new KeyValuePair<string, object>(key, _values[key].Boxed());
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Int ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.Float ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out PreferenceValue value) && value.Kind == PreferenceKind.String ? value.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Writes the values to the file now, changed or not.</summary>
    public void Save() => Flush();

    /// <summary>Writes the values when something changed since the last successful write; otherwise does nothing.</summary>
    public void FlushIfChanged()
    {
        if (IsDirty)
        {
            Flush();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref PreferenceValue slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.SameAs(value))
        {
            return;
        }
        slot = value;
        if (!existed)
        {
            int index = _sortedKeys.BinarySearch(key, StringComparer.Ordinal);
            _sortedKeys.Insert(~index, key);
        }
        IsDirty = true;
    }

    private void Flush()
    {
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }

        try
        {
            WriteFile();
            IsDirty = false;
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(_tempPath!);
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Write($"Preferences could not be saved to {FilePath} ({e.Message}); they are kept and saving is retried.");
            }
        }
    }

    private void WriteFile()
    {
        _buffer ??= new ArrayBufferWriter<byte>(4096);
        _buffer.ResetWrittenCount();
        if (_json is null)
        {
            _json = new Utf8JsonWriter(_buffer, PreferenceFile.WriterOptions);
        }
        else
        {
            _json.Reset(_buffer);
        }
        PreferenceFile.Write(_json, _sortedKeys, _values);
        _buffer.Write("\n"u8);

        Directory.CreateDirectory(_directory!);
        using (var stream = new FileStream(_tempPath!, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(_buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }
        File.Move(_tempPath!, FilePath!, overwrite: true);
    }

    private void Load()
    {
        // A temporary file is only ever a write that did not finish: the real file is the one to trust.
        TryDelete(_tempPath!);
        if (!File.Exists(FilePath))
        {
            return;
        }

        string? problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            problem = PreferenceFile.TryRead(bytes, _values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            problem = "it cannot be read: " + e.Message;
        }

        if (problem is null)
        {
            _sortedKeys.AddRange(_values.Keys);
            _sortedKeys.Sort(StringComparer.Ordinal);
            return;
        }
        MoveAside(problem);
    }

    private void MoveAside(string problem)
    {
        string path = FilePath!;
        problem = problem.ReplaceLineEndings(" ");
        try
        {
            for (int n = 1; ; n++)
            {
                string aside = path + DamagedSuffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (File.Exists(aside) || Directory.Exists(aside))
                {
                    continue;
                }
                try
                {
                    File.Move(path, aside, overwrite: false);
                }
                catch (IOException) when (File.Exists(aside))
                {
                    continue; // taken between the check and the move
                }
                _log.Write($"Preferences file {path} is damaged ({problem}); moved it to {aside} and started from defaults.");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Preferences file {path} is damaged ({problem}) and could not be moved aside ({e.Message}); started from defaults.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }
}
