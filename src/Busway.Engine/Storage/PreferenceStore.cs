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
/// a kill mid-write leaves either the old or the new file, never half of one. A file that does
/// not read cleanly loses only what is damaged: every value that reads is kept, a copy of the
/// original is kept as <c>preferences.json.damaged-N</c> (<c>.newer-N</c> for a newer game's
/// file) and one log line names what was dropped. A save that fails is said once and tried again
/// only when a value changes. Main thread only.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";
    internal const string TempSuffix = ".tmp";
    internal const string DamagedSuffix = ".damaged-";
    internal const string NewerSuffix = ".newer-";

    private readonly PlatformLog _log;
    private readonly string? _directory;
    private readonly string? _tempPath;
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = [];
    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _json;
    private bool _saveFailing;
    private bool _waitForChange;
    private bool _protectOriginal;
    private Dictionary<string, PreferenceValue>? _sandboxValues;
    private List<string>? _sandboxKeys;
    private bool _sandboxDirty;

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

    /// <summary>True while changes are kept from the file (a replay plays the run again and must not save what it earns).</summary>
    public bool Sandboxed => _sandboxValues is not null;

    /// <summary>From now on nothing reaches the file; <see cref="EndSandbox"/> puts back the values as they were.</summary>
    public void BeginSandbox()
    {
        if (_sandboxValues is not null) return;
        _sandboxValues = new Dictionary<string, PreferenceValue>(_values, StringComparer.Ordinal);
        _sandboxKeys = new List<string>(_sortedKeys);
        _sandboxDirty = IsDirty;
    }

    /// <summary>Drops every change made since <see cref="BeginSandbox"/>.</summary>
    public void EndSandbox()
    {
        if (_sandboxValues is null) return;
        _values.Clear();
        foreach (var pair in _sandboxValues) _values[pair.Key] = pair.Value;
        _sortedKeys.Clear();
        _sortedKeys.AddRange(_sandboxKeys!);
        IsDirty = _sandboxDirty;
        _sandboxValues = null;
        _sandboxKeys = null;
    }

    /// <summary>Writes the values to the file now, changed or not.</summary>
    public void Save() => Flush();

    /// <summary>Writes the values when something changed since the last successful write; otherwise does nothing.</summary>
    public void FlushIfChanged()
    {
        if (IsDirty && !_waitForChange)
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
        _waitForChange = false;
    }

    private void Flush()
    {
        if (_sandboxValues is not null) return;
        if (FilePath is null)
        {
            IsDirty = false;
            return;
        }

        try
        {
            WriteFile();
            IsDirty = false;
            _waitForChange = false;
            if (_saveFailing)
            {
                _saveFailing = false;
                _log.Write($"Progress is saved again to {Shown(FilePath!)}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(_tempPath!);
            // Trying again every frame would only wear the disk: the next change tries again.
            _waitForChange = true;
            if (!_saveFailing)
            {
                _saveFailing = true;
                _log.Write($"Progress cannot be saved to {Shown(FilePath!)} ({Shown(e.Message)}); the game goes on and tries again when something changes.");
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

        if (_protectOriginal)
        {
            throw new IOException($"{FilePath} could not be kept aside, so it is not written over");
        }
        Directory.CreateDirectory(_directory!);
        if (Directory.Exists(FilePath))
        {
            throw new IOException($"{FilePath} is a folder, not a file");
        }
        // A link planted as the temporary file would carry the write elsewhere: refused.
        using (FileStream stream = DiskWrites.OpenForWrite(_tempPath!, append: false))
        {
            stream.Write(_buffer.WrittenSpan);
            stream.Flush(flushToDisk: true);
        }
        File.Move(_tempPath!, FilePath!, overwrite: true);
        // Without this a power cut can bring the previous file back after the rename.
        DiskWrites.SyncDirectory(_directory!);
    }

    private void Load()
    {
        // A temporary file is only ever a write that did not finish: the real file is the one to trust.
        TryDelete(_tempPath!);
        if (Directory.Exists(FilePath))
        {
            _saveFailing = true;
            _waitForChange = true;
            _log.Write($"Progress cannot be saved: {Shown(FilePath!)} is a folder, not a file. Move it away to keep your progress; the game goes on from the start.");
            return;
        }
        if (!File.Exists(FilePath))
        {
            return;
        }

        PreferenceReadReport report;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            report = PreferenceFile.Read(bytes, _values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            report = new PreferenceReadReport { Damage = "it cannot be read: " + e.Message };
        }

        _sortedKeys.AddRange(_values.Keys);
        _sortedKeys.Sort(StringComparer.Ordinal);
        if (report.IsClean)
        {
            return;
        }
        KeepOriginalAside(report);
    }

    /// <summary>
    /// Keeps a copy of a file that did not read cleanly beside it, says once what was kept and
    /// what was not, and writes what was kept as the new file (the copy first, so a crash in
    /// between leaves the original in place).
    /// </summary>
    private void KeepOriginalAside(PreferenceReadReport report)
    {
        string path = Shown(FilePath!);
        string suffix = report.NewerVersion is null ? DamagedSuffix : NewerSuffix;
        string? aside = CopyAside(FilePath!, suffix, out string? copyProblem);

        string kept = _values.Count == 1 ? "kept 1 value" : $"kept {_values.Count} values";
        string where = aside is not null
            ? $"the original is kept as {Shown(aside)}"
            : $"the original could not be kept aside ({Shown(copyProblem ?? "")}) and is left as it is";
        if (report.NewerVersion is { } version)
        {
            string dropped = report.Dropped.Count > 0 ? $", left out {Names(report.Dropped)}" : "";
            _log.Write($"Preferences file {path} was written by a newer version of the game (format {version}); {kept} that this version understands{dropped}; {where}.");
        }
        else
        {
            string damage = report.Damage is null ? "" : $"{Printable.Of(report.Damage.ReplaceLineEndings(" "))}; ";
            string dropped = report.Dropped.Count > 0 ? $", dropped {Names(report.Dropped)}" : "";
            _log.Write($"Preferences file {path} is damaged ({damage}{kept}{dropped}); {where}.");
        }

        if (aside is null)
        {
            // Without a copy the original is the only record of what was lost: never write over it.
            _protectOriginal = true;
            _saveFailing = true;
            return;
        }
        if (_values.Count > 0)
        {
            IsDirty = true;
            Flush();
        }
        else
        {
            TryDelete(FilePath!);
        }
    }

    private static string? CopyAside(string path, string suffix, out string? problem)
    {
        problem = null;
        try
        {
            for (int n = 1; ; n++)
            {
                string aside = path + suffix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null)
                {
                    continue;
                }
                try
                {
                    File.Copy(path, aside, overwrite: false);
                }
                catch (IOException) when (File.Exists(aside))
                {
                    continue; // taken between the check and the copy
                }
                return aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>A path or a system message as the log repeats it (the data directory comes from the command line).</summary>
    private static string Shown(string text) => Printable.Of(text, 300);

    private static string Names(List<string> keys)
    {
        const int shown = 8;
        var names = string.Join(", ", keys.Take(shown).Select(k => "\"" + Printable.Of(k, 60) + "\""));
        return keys.Count > shown ? $"{names} and {keys.Count - shown} more" : names;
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
