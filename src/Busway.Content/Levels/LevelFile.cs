using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Busway.Content.Levels;

/// <summary>Reads and checks level data files (JSON, one per level, shipped inside the game).</summary>
public static class LevelFile
{
    /// <summary>One file per level of the game.</summary>
    public const int LevelCount = Busway.Game.State.Levels.Count;


    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Shipped = new(LoadShipped);

    /// <summary>The game's levels 1–18, read once.</summary>
    public static IReadOnlyList<LevelDefinition> All => Shipped.Value;

    /// <summary>The shipped level of that number (1–18).</summary>
    public static LevelDefinition Get(int number) =>
        number is >= 1 and <= LevelCount ? All[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), $"there is no level {number}");

    /// <summary>The files of the named scenes laid out by the level pipeline, by scene name.</summary>
    public static IReadOnlyDictionary<string, string> SceneFiles { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["TestTrack"] = "testtrack.json",
        [Busway.Game.Scenes.SceneNames.Tutorial] = "tutorial.json",
    };

    private static readonly Dictionary<string, Lazy<LevelDefinition>> ShippedScenes =
        SceneFiles.ToDictionary(kv => kv.Key, kv => new Lazy<LevelDefinition>(() => LoadScene(kv.Key, kv.Value)), StringComparer.Ordinal);

    /// <summary>The ground of a named scene (the test track, the tutorial's practice drive), read and checked once.</summary>
    public static LevelDefinition ForScene(string name) =>
        ShippedScenes.TryGetValue(name, out var file) ? file.Value : throw new ArgumentException($"no scene file for '{name}'", nameof(name));

    /// <summary>The level a file describes; a file with faults is refused with all of them.</summary>
    public static LevelDefinition Parse(string json, string source)
    {
        var (level, faults) = Read(json, source);
        if (faults.Count > 0) throw new LevelFileException(faults);
        return level!;
    }

    /// <summary>Every fault of a level as "field: message", one after another, or null when it can be built and played.</summary>
    public static string? Check(LevelDefinition level)
    {
        var faults = LevelRules.Run(level);
        return faults.Count == 0 ? null : string.Join("; ", faults);
    }

    /// <summary>Every fault of a level file's text, from what cannot be read to what breaks a rule.</summary>
    public static IReadOnlyList<LevelFault> CheckText(string json, string source)
    {
        var (level, faults) = Read(json, source);
        if (level is null) return faults;
        // A shipped-style name says which level the file must be.
        var named = FileNumber(source);
        if (named is { } n && level.Number != n)
            faults = faults.Append(new LevelFault(source, "number", "file-name", $"the file is named for level {n} but says it is level {level.Number}")).ToList();
        return faults;
    }

    /// <summary>The faults of every level file the game ships, file by file in level order.</summary>
    public static IReadOnlyList<(string file, IReadOnlyList<LevelFault> faults)> CheckShipped()
    {
        var asm = typeof(LevelFile).Assembly;
        var result = new List<(string, IReadOnlyList<LevelFault>)>();
        for (var n = 1; n <= LevelCount; n++)
        {
            var file = ShippedName(n);
            using var stream = asm.GetManifestResourceStream(ResourcePrefix + file);
            if (stream is null)
            {
                result.Add((file, new[] { new LevelFault(file, "file", "file", "missing from the game") }));
                continue;
            }
            using var reader = new StreamReader(stream);
            result.Add((file, CheckText(reader.ReadToEnd(), file)));
        }
        foreach (var (scene, file) in SceneFiles)
        {
            var text = ReadShipped(file);
            if (text is null)
            {
                result.Add((file, new[] { new LevelFault(file, "file", "file", "missing from the game") }));
                continue;
            }
            var faults = CheckText(text, file);
            if (faults.Count == 0 && Parse(text, file).Scene != scene)
                faults = new[] { new LevelFault(file, "scene", "file-name", $"the file is the ground of the scene \"{scene}\" but names another") };
            result.Add((file, faults));
        }
        return result;
    }

    private static string? ReadShipped(string file)
    {
        using var stream = typeof(LevelFile).Assembly.GetManifestResourceStream(ResourcePrefix + file);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static LevelDefinition LoadScene(string scene, string file)
    {
        var level = Parse(ReadShipped(file) ?? throw new LevelFileException($"{file} is missing from the game"), file);
        return level.Scene == scene ? level : throw new LevelFileException($"{file} is not the ground of the scene \"{scene}\"");
    }

    /// <summary>
    /// The faults of every level file (*.json) in a folder, by file name. A file that cannot be
    /// read is a fault of its own. The folder must exist.
    /// </summary>
    public static IReadOnlyList<(string file, IReadOnlyList<LevelFault> faults)> CheckFolder(string folder)
    {
        var result = new List<(string, IReadOnlyList<LevelFault>)>();
        foreach (var path in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var file = Path.GetFileName(path);
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                result.Add((file, new[] { new LevelFault(file, "file", "file", $"cannot be read: {e.Message}") }));
                continue;
            }
            result.Add((file, CheckText(text, file)));
        }
        return result;
    }

    private const string ResourcePrefix = "Busway.Content.Levels.Data.";

    private static string ShippedName(int n) => $"level{n:00}.json";

    private static int? FileNumber(string source)
    {
        var name = Path.GetFileName(source);
        return name.Length == 12 && name.StartsWith("level", StringComparison.Ordinal) && name.EndsWith(".json", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : null;
    }

    private static (LevelDefinition? level, IReadOnlyList<LevelFault> faults) Read(string json, string source, bool onTheRoad = true)
    {
        LevelDefinition? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelJson.Default.LevelDefinition);
        }
        catch (JsonException e)
        {
            return (null, new[] { ReadFault(e, source) });
        }
        if (level is null) return (null, new[] { new LevelFault(source, "file", "file", "empty level file") });
        return (level, LevelRules.Run(level, source, onTheRoad));
    }

    /// <summary>What the reader could not take, at the field it stopped on and its line, said in a level maker's words.</summary>
    private static LevelFault ReadFault(JsonException e, string source)
    {
        var field = e.Path is { Length: > 1 } path ? path.TrimStart('$', '.') : "file";
        var message = e.Message;
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];

        const string converted = "could not be converted to ";
        if (message.Contains("could not be mapped to any", StringComparison.Ordinal))
        {
            message = "a level file has no such field";
        }
        else if (message.Contains("doesn't allow setting null", StringComparison.Ordinal) || message.Contains("doesn't allow null values", StringComparison.Ordinal))
        {
            message = "cannot be null";
        }
        else if (message.IndexOf("missing required properties including: ", StringComparison.Ordinal) is var m and >= 0)
        {
            var names = message[(m + "missing required properties including: ".Length)..].TrimEnd('.')
                .Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(n => n.Trim('\'')).Select(n => n.Length > 0 ? char.ToLowerInvariant(n[0]) + n[1..] : n).ToArray();
            (field, message) = (string.Join(", ", names), names.Length == 1 ? "a level file needs this field" : "a level file needs these fields");
        }
        else if (message.IndexOf(converted, StringComparison.Ordinal) is var c and >= 0)
        {
            var typeName = message[(c + converted.Length)..].TrimEnd('.');
            message = WhatItTakes(typeName, field);
        }
        if (e.LineNumber is { } line) message += $" (line {line + 1})";
        return new LevelFault(source, field, "json", message);
    }

    /// <summary>The types a level file's values are read as, found by the name the reader's message gives.</summary>
    private static readonly Type[] ReadTypes =
    {
        typeof(LevelDefinition), typeof(RoadPlan), typeof(RouteSegment), typeof(TrafficPlan), typeof(ObstaclePlan), typeof(SceneryPlan),
        typeof(LevelTheme), typeof(SegmentKind), typeof(ObstacleKind), typeof(WallKind),
        typeof(LinePlan), typeof(PavingPlan), typeof(Stretch), typeof(YardPlan), typeof(WallPlan), typeof(WaypointPlan), typeof(ZonePlan), typeof(BranchPlan),
        typeof(IReadOnlyList<Stretch>), typeof(IReadOnlyList<WallPlan>), typeof(IReadOnlyList<WaypointPlan>), typeof(IReadOnlyList<ZonePlan>), typeof(IReadOnlyList<BranchPlan>),
        typeof(IReadOnlyList<RouteSegment>), typeof(IReadOnlyList<ObstaclePlan>), typeof(IReadOnlyList<float>),
        typeof(BusStopPlan), typeof(IReadOnlyList<BusStopPlan>), typeof(IReadOnlyList<TrafficPlan>), typeof(IReadOnlyList<int>),
        typeof(int), typeof(float), typeof(bool), typeof(string),
    };

    private static string WhatItTakes(string typeName, string field)
    {
        // The generated reader's own description of the types, not reflection: a trimmed build keeps it.
        var type = Array.Find(ReadTypes, t => t.ToString() == typeName || t.FullName == typeName);
        // A part of the level read whole (the road, the traffic) names itself; the field within it names the value.
        var name = field[(field.LastIndexOf('.') + 1)..];
        if (type is not null && type.Assembly == typeof(LevelFile).Assembly && !type.IsEnum
            && LevelJson.Default.GetTypeInfo(type) is { } info
            && info.Properties.FirstOrDefault(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) is { } property)
            type = property.PropertyType;
        if (type is { IsEnum: true }) return "takes one of " + string.Join(", ", Enum.GetNames(type));
        if (type == typeof(int)) return "takes a whole number";
        if (type == typeof(float)) return "takes a number";
        if (type == typeof(bool)) return "takes true or false";
        if (type == typeof(string)) return "takes a text in quotes";
        if (type is not null && type != typeof(string) && typeof(System.Collections.IEnumerable).IsAssignableFrom(type)) return "takes a list in [ ]";
        return "holds a value of the wrong kind";
    }

    private static IReadOnlyList<LevelDefinition> LoadShipped()
    {
        var asm = typeof(LevelFile).Assembly;
        var levels = new LevelDefinition[LevelCount];
        for (var n = 1; n <= LevelCount; n++)
        {
            var file = ShippedName(n);
            using var stream = asm.GetManifestResourceStream(ResourcePrefix + file) ?? throw new LevelFileException($"{file} is missing from the game");
            using var reader = new StreamReader(stream);
            // The rules on the laid-out road are left to the test suite and --check-levels for the
            // shipped files: they cannot change after the build, and laying out all eighteen roads
            // here would more than double the first level start's read of the levels.
            var (level, faults) = Read(reader.ReadToEnd(), file, onTheRoad: false);
            if (faults.Count > 0) throw new LevelFileException(faults);
            if (level!.Number != n) throw new LevelFileException($"{file} says it is level {level.Number}");
            levels[n - 1] = level;
        }
        return levels;
    }
}

/// <summary>
/// The level files' reader, generated at build time: a trimmed or ahead-of-time build has no
/// reflection to read them with.
/// </summary>
/// <remarks>
/// A misspelt or unknown field, a null where the level needs a value, or a kind given as a
/// number would otherwise pass unseen and build something the level maker did not write.
/// </remarks>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true,
    Converters = new[] { typeof(NamedEnum<LevelTheme>), typeof(NamedEnum<SegmentKind>), typeof(NamedEnum<ObstacleKind>), typeof(NamedEnum<WallKind>) })]
[JsonSerializable(typeof(LevelDefinition))]
[JsonSerializable(typeof(TrafficPlan))]
internal sealed partial class LevelJson : JsonSerializerContext;

/// <summary>An enum read by its name only, never by a number.</summary>
internal sealed class NamedEnum<T>() : JsonStringEnumConverter<T>(namingPolicy: null, allowIntegerValues: false)
    where T : struct, Enum;
