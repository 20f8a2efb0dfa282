using System.Globalization;
using Busway.Engine.Core;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;

namespace Busway.Game.Replay;

/// <summary>What a cleared run did to the level's best: whether it is the new best, and the best time now.</summary>
public readonly record struct BestRunResult(int Level, int Bus, bool NewBest, float BestSeconds);

/// <summary>
/// The fastest clear of each level with each bus, kept as its record: the times in the saved
/// data under keys of their own ("BestRun.Level5" for the level's best with any bus,
/// "BestRun.Level5.Bus2" per bus) and the records as files in the data directory's "replays"
/// folder, each written whole or not at all. Only a clear faster than the saved best for that
/// level and bus replaces it. A record file that cannot be read is set aside beside itself
/// (".damaged-N") with one line in the log, and its time is forgotten with it.
/// </summary>
public sealed class BestRuns
{
    public const string FolderName = "replays";
    public const string FileExtension = ".bwr";

    private static readonly RunLocal<BestRunResult?> RunLastResult = new();

    private readonly PreferenceStore _prefs;
    private readonly PlatformLog _log;
    private readonly string? _folder;

    // Without a data directory the records live as long as the game does.
    private static readonly RunLocal<Dictionary<(int, int), RunRecord>?> RunInMemory = new();

    public BestRuns(PreferenceStore prefs, PlatformLog log)
    {
        _prefs = prefs;
        _log = log;
        _folder = prefs.FilePath is { } file ? Path.Combine(Path.GetDirectoryName(file)!, FolderName) : null;
    }

    public static BestRuns For(World world) => new(world.Prefs, world.Log);

    /// <summary>What the last cleared run of this game did to its level's best (the cleared panel shows it).</summary>
    public static BestRunResult? LastResult
    {
        get => RunLastResult.Value;
        set => RunLastResult.Value = value;
    }

    public static string LevelKey(int level) => $"BestRun.Level{level.ToString(CultureInfo.InvariantCulture)}";

    public static string BusKey(int level, int bus) => $"{LevelKey(level)}.Bus{bus.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>The best time of the level with any bus, seconds; null when it has none.</summary>
    public float? BestOf(int level) => Time(LevelKey(level));

    public float? BestOf(int level, int bus) => Time(BusKey(level, bus));

    private float? Time(string key)
    {
        var t = _prefs.GetFloat(key, -1f);
        return float.IsFinite(t) && t > 0f ? t : null;
    }

    public string? PathOf(int level, int bus) =>
        _folder is null ? null : Path.Combine(_folder, string.Create(CultureInfo.InvariantCulture, $"best-level{level:00}-bus{bus}{FileExtension}"));

    /// <summary>Keeps <paramref name="record"/> as the best when it is a clear faster than the saved best for its level and bus.</summary>
    public BestRunResult Offer(RunRecord record)
    {
        var level = record.Level;
        var bus = record.Bus;
        var elapsed = record.Elapsed;
        var saved = BestOf(level, bus);
        // Best runs are races: a route's time includes its stops, so it would never compare.
        if (record.Mode != RunMode.Racing || !record.IsCleared || !float.IsFinite(elapsed) || elapsed <= 0f || (saved is { } s && elapsed >= s))
        {
            var best = BestOf(level) ?? saved ?? 0f;
            return Remember(new BestRunResult(level, bus, false, best));
        }

        if (!Keep(record)) return Remember(new BestRunResult(level, bus, false, BestOf(level) ?? saved ?? 0f));
        _prefs.SetFloat(BusKey(level, bus), elapsed);
        if (BestOf(level) is not { } levelBest || elapsed < levelBest) _prefs.SetFloat(LevelKey(level), elapsed);
        _prefs.Save();
        return Remember(new BestRunResult(level, bus, true, elapsed));
    }

    private static BestRunResult Remember(BestRunResult result)
    {
        LastResult = result;
        return result;
    }

    private bool Keep(RunRecord record)
    {
        var path = PathOf(record.Level, record.Bus);
        if (path is null)
        {
            (RunInMemory.Value ??= new())[(record.Level, record.Bus)] = record;
            return true;
        }
        try
        {
            AtomicFile.Write(path, RunRecordFile.Encode(record));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Write($"The best run of level {record.Level} could not be kept in {Printable.Of(path)} ({Printable.Of(e.Message)}); the game goes on");
            return false;
        }
    }

    /// <summary>The kept best run of the level with the bus, or none; a damaged file is set aside with one log line.</summary>
    public RunRecord? Load(int level, int bus)
    {
        var path = PathOf(level, bus);
        if (path is null) return RunInMemory.Value is { } memory && memory.TryGetValue((level, bus), out var r) ? r : null;
        if (!File.Exists(path)) return null;
        string reason;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > RunRecordFile.MaxFileBytes) reason = "too large to be a run record";
            else if (RunRecordFile.TryDecode(File.ReadAllBytes(path), out var record, out reason))
            {
                if (record.Level == level && record.Bus == bus && record.Mode == RunMode.Racing) return record;
                reason = record.Mode != RunMode.Racing ? "it holds a bus route, not a race" : $"it holds a run of level {record.Level} with bus {record.Bus}";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"The best run of level {level} could not be read ({Printable.Of(e.Message)})");
            return null;
        }
        SetAside(path, level, bus, reason);
        return null;
    }

    /// <summary>The level's best run with whichever bus made the best time, or none.</summary>
    public RunRecord? LoadBestOf(int level, int busCount)
    {
        RunRecord? best = null;
        for (var bus = 0; bus < busCount; bus++)
        {
            if (BestOf(level, bus) is null) continue;
            if (Load(level, bus) is { } r && (best is null || r.Elapsed < best.Elapsed)) best = r;
        }
        return best;
    }

    private void SetAside(string path, int level, int bus, string reason)
    {
        var aside = path;
        try
        {
            for (var n = 1; n < 1000; n++)
            {
                var candidate = $"{path}.damaged-{n.ToString(CultureInfo.InvariantCulture)}";
                if (File.Exists(candidate)) continue;
                File.Move(path, candidate);
                aside = candidate;
                break;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = path + " (it could not be moved: " + Printable.Of(e.Message) + ")";
        }
        _log.Write($"The best run of level {level} with bus {bus} could not be read ({reason}); set aside as {Printable.Of(Path.GetFileName(aside))}");
        Forget(level, bus);
    }

    private void Forget(int level, int bus)
    {
        _prefs.SetFloat(BusKey(level, bus), 0f);
        // The level's best with any bus may have been this one: take the best of the others.
        var best = 0f;
        for (var b = 0; b < 64; b++)
        {
            if (b == bus || BestOf(level, b) is not { } t) continue;
            if (best == 0f || t < best) best = t;
        }
        _prefs.SetFloat(LevelKey(level), best);
    }

    /// <summary>"01:23" for 83 s: minutes and whole seconds, rounded down.</summary>
    public static string Clock(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        var whole = (int)MathF.Floor(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60:00}:{whole % 60:00}");
    }
}
