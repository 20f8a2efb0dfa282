using System.Globalization;
using System.Text.Json;

namespace Busway.AdNetwork;

/// <summary>How one ad unit answers: how often it fills, how long it takes, what it says when it fails, what it pays.</summary>
public sealed record AdUnitSettings
{
    /// <summary>Share of loads that fill (0..1).</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Share of loads that never answer at all (0..1), taken before the fill rate.</summary>
    public double SilentRate { get; init; }

    /// <summary>Seconds from a load to its answer, drawn evenly from this range.</summary>
    public double LatencyMin { get; init; } = 0.2;

    public double LatencyMax { get; init; } = 0.6;

    /// <summary>Texts of the errors a failed load reports, one picked per failure.</summary>
    public IReadOnlyList<string> Errors { get; init; } = ["No fill."];

    public string Currency { get; init; } = "USD";

    /// <summary>What one impression pays, in millionths of the currency.</summary>
    public long ValueMicros { get; init; } = 1200;

    /// <summary>Share of rewarded shows that fail to show (0..1).</summary>
    public double ShowFailureRate { get; init; }

    /// <summary>Answers every load twice (a misbehaving network, for robustness runs).</summary>
    public bool AnswerTwice { get; init; }
}

/// <summary>
/// The simulated network's behaviour, read from the settings file's "network" section. Unknown
/// units answer as <see cref="DefaultUnit"/> does.
/// </summary>
public sealed record AdNetworkSettings
{
    public int Seed { get; init; } = 1;

    /// <summary>Seconds from the initialise call to its completion callback.</summary>
    public double InitialisationDelay { get; init; } = 0.5;

    /// <summary>The completion callback never comes (a network stuck at start-up).</summary>
    public bool NeverCompletesInitialisation { get; init; }

    /// <summary>Seconds a full-screen ad shows before its close control appears.</summary>
    public double CloseDelay { get; init; } = 3;

    /// <summary>Length of the rewarded video's countdown in seconds.</summary>
    public double RewardedSeconds { get; init; } = 6;

    public Reward Reward { get; init; } = new("coins", 1);

    public AdUnitSettings DefaultUnit { get; init; } = new() { FillRate = 0.9 };

    public IReadOnlyDictionary<string, AdUnitSettings> Units { get; init; } = new Dictionary<string, AdUnitSettings>(StringComparer.Ordinal);

    public AdUnitSettings UnitFor(string unitId) => Units.TryGetValue(unitId, out var u) ? u : DefaultUnit;

    /// <summary>Reads the "network" section; a value of the wrong kind or out of range throws <see cref="FormatException"/> naming it.</summary>
    public static AdNetworkSettings FromJson(JsonElement network)
    {
        if (network.ValueKind != JsonValueKind.Object) throw new FormatException("\"network\" must be an object");
        var s = new AdNetworkSettings();
        var units = new Dictionary<string, AdUnitSettings>(StringComparer.Ordinal);
        AdUnitSettings? defaultUnit = null;
        foreach (var p in network.EnumerateObject())
        {
            switch (p.Name)
            {
                case "seed": s = s with { Seed = Int(p) }; break;
                case "initialisationDelay": s = s with { InitialisationDelay = Seconds(p) }; break;
                case "neverCompletesInitialisation": s = s with { NeverCompletesInitialisation = Bool(p) }; break;
                case "closeDelay": s = s with { CloseDelay = Seconds(p) }; break;
                case "rewardedSeconds": s = s with { RewardedSeconds = Seconds(p) }; break;
                case "reward":
                    s = s with { Reward = new Reward(Str(p.Value, "type", "coins"), p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("amount", out var a) && IsNumber(a) && a.TryGetDouble(out var d) ? d : 1) };
                    break;
                case "defaultUnit": defaultUnit = Unit(p.Name, p.Value); break;
                case "units":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException("\"units\" must be an object");
                    foreach (var u in p.Value.EnumerateObject()) units[u.Name] = Unit(u.Name, u.Value);
                    break;
                default: throw new FormatException($"unknown network setting \"{p.Name}\"");
            }
        }
        return s with { Units = units, DefaultUnit = defaultUnit ?? s.DefaultUnit };
    }

    private static AdUnitSettings Unit(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"unit \"{name}\" must be an object");
        var u = new AdUnitSettings();
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "fillRate": u = u with { FillRate = Rate(p) }; break;
                case "silentRate": u = u with { SilentRate = Rate(p) }; break;
                case "latency":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2 || !IsNumber(p.Value[0]) || !IsNumber(p.Value[1]))
                        throw new FormatException($"unit \"{name}\": \"latency\" must be [min, max] in seconds");
                    var min = p.Value[0].GetDouble();
                    var max = p.Value[1].GetDouble();
                    if (!(min >= 0) || !(max >= min) || max > 3600) throw new FormatException($"unit \"{name}\": \"latency\" must be 0 <= min <= max");
                    u = u with { LatencyMin = min, LatencyMax = max };
                    break;
                case "errors":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() == 0)
                        throw new FormatException($"unit \"{name}\": \"errors\" must be a list of texts");
                    if (p.Value.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
                        throw new FormatException($"unit \"{name}\": \"errors\" must be a list of texts");
                    u = u with { Errors = p.Value.EnumerateArray().Select(x => x.GetString()!).ToArray() };
                    break;
                case "currency":
                    u = u with { Currency = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException($"unit \"{name}\": \"currency\" must be a text") };
                    break;
                case "valueMicros":
                    u = u with { ValueMicros = IsNumber(p.Value) && p.Value.TryGetInt64(out var micros) && micros >= 0 ? micros : throw new FormatException($"unit \"{name}\": \"valueMicros\" must be a whole number, 0 or more") };
                    break;
                case "showFailureRate": u = u with { ShowFailureRate = Rate(p) }; break;
                case "answerTwice": u = u with { AnswerTwice = Bool(p) }; break;
                default: throw new FormatException($"unit \"{name}\": unknown setting \"{p.Name}\"");
            }
        }
        return u;
    }

    private static bool IsNumber(JsonElement e) => e.ValueKind == JsonValueKind.Number;

    private static int Int(JsonProperty p) => IsNumber(p.Value) && p.Value.TryGetInt32(out var i) ? i : throw new FormatException($"\"{p.Name}\" must be a whole number");

    private static bool Bool(JsonProperty p) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"\"{p.Name}\" must be true or false"),
    };

    private static double Seconds(JsonProperty p) =>
        IsNumber(p.Value) && p.Value.TryGetDouble(out var d) && d >= 0 && d <= 3600 ? d : throw new FormatException($"\"{p.Name}\" must be seconds from 0 to 3600");

    private static double Rate(JsonProperty p) =>
        IsNumber(p.Value) && p.Value.TryGetDouble(out var d) && d >= 0 && d <= 1 ? d : throw new FormatException($"\"{p.Name}\" must be a share from 0 to 1 (got {p.Value.GetRawText()})");

    private static string Str(JsonElement e, string name, string fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    internal static string Invariant(double d) => d.ToString(CultureInfo.InvariantCulture);
}
