using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Busway.Content.Levels;

/// <summary>A level file that cannot be used; the message names the file and the fault.</summary>
public sealed class LevelFileException(string message) : Exception(message);

/// <summary>Reads and checks level data files (JSON, one per level, shipped inside the game).</summary>
public static class LevelFile
{
    public const int LevelCount = 18;


    private static readonly Lazy<IReadOnlyList<LevelDefinition>> Shipped = new(LoadShipped);

    /// <summary>The game's levels 1–18, read once.</summary>
    public static IReadOnlyList<LevelDefinition> All => Shipped.Value;

    /// <summary>The shipped level of that number (1–18).</summary>
    public static LevelDefinition Get(int number) =>
        number is >= 1 and <= LevelCount ? All[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), $"there is no level {number}");

    public static LevelDefinition Parse(string json, string source)
    {
        LevelDefinition? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelJson.Default.LevelDefinition);
        }
        catch (JsonException e)
        {
            throw new LevelFileException($"{source}: {e.Message}");
        }
        if (level is null) throw new LevelFileException($"{source}: empty level file");
        var fault = Check(level);
        if (fault is not null) throw new LevelFileException($"{source}: {fault}");
        return level;
    }

    /// <summary>What is wrong with a level, or null when it can be built and played.</summary>
    public static string? Check(LevelDefinition level)
    {
        if (level.Number is < 1 or > LevelCount) return $"level number {level.Number} is not 1 to {LevelCount}";
        if (string.IsNullOrWhiteSpace(level.Name)) return "the level has no name";
        if (level.Road is null) return "the level has no road";
        if (level.Road.Lanes is < 1 or > 4) return $"{level.Road.Lanes} lanes (1 to 4 allowed)";
        if (level.Road.Width / level.Road.Lanes < 3.2f) return $"lanes of {level.Road.Width / level.Road.Lanes:0.0} m are too narrow for a bus";
        if (level.Road.Width > 24) return $"a road {level.Road.Width} m wide";
        if (level.Route is null || level.Route.Count == 0) return "the route is empty";
        for (var i = 0; i < level.Route.Count; i++)
        {
            var s = level.Route[i];
            if (s.Kind == SegmentKind.Straight && !(s.Length > 0)) return $"route segment {i + 1}: a straight needs a length";
            if (s.Kind == SegmentKind.Turn && !(s.Radius >= 12)) return $"route segment {i + 1}: turn radius {s.Radius} m is below 12 m";
            if (s.Kind == SegmentKind.Turn && (s.Angle == 0 || Math.Abs(s.Angle) > 120)) return $"route segment {i + 1}: turn angle {s.Angle}° (1 to 120)";
            var run = RouteShape.SegmentLength(s);
            if (Math.Abs(s.Rise) > run * 0.08f) return $"route segment {i + 1}: a slope steeper than 8 %";
        }
        var length = RouteShape.Length(level.Route);
        if (length < 200) return $"the route is only {length:0} m long";
        if (level.Traffic is null) return "the level has no traffic section";
        if (level.Traffic.Count is < 0 or > 80) return $"{level.Traffic.Count} traffic cars (0 to 80)";
        if (!(level.Traffic.MinSpeedKmh > 0) || level.Traffic.MaxSpeedKmh < level.Traffic.MinSpeedKmh)
            return "traffic speeds must be positive with the minimum below the maximum";
        foreach (var o in level.Obstacles)
        {
            if (o.At < 60 || o.At > length - 40) return $"a {o.Kind} at {o.At} m is outside 60 m .. {length - 40:0} m of the route";
            if (o.Lane < 0 || o.Lane >= level.Road.Lanes) return $"a {o.Kind} in lane {o.Lane} of {level.Road.Lanes}";
        }
        if (level.Obstacles.Count > 0 && level.Obstacles.Select(o => o.Lane).Distinct().Count() >= level.Road.Lanes)
            return "obstacles in every lane leave no lane for the traffic";
        if (level.Countdown is < 1 or > 5) return $"a countdown of {level.Countdown} steps (1 to 5)";
        return null;
    }

    private static IReadOnlyList<LevelDefinition> LoadShipped()
    {
        var asm = typeof(LevelFile).Assembly;
        var levels = new LevelDefinition[LevelCount];
        for (var n = 1; n <= LevelCount; n++)
        {
            var name = $"Busway.Content.Levels.Data.level{n:00}.json";
            using var stream = asm.GetManifestResourceStream(name) ?? throw new LevelFileException($"level{n:00}.json is missing from the game");
            using var reader = new StreamReader(stream);
            var level = Parse(reader.ReadToEnd(), $"level{n:00}.json");
            if (level.Number != n) throw new LevelFileException($"level{n:00}.json says it is level {level.Number}");
            levels[n - 1] = level;
        }
        return levels;
    }

    internal static IEnumerable<string> ResourceNames(Assembly asm) => asm.GetManifestResourceNames();
}

/// <summary>
/// The level files' reader, generated at build time: a trimmed or ahead-of-time build has no
/// reflection to read them with.
/// </summary>
[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(LevelDefinition))]
internal sealed partial class LevelJson : JsonSerializerContext;
