using System.Text.Json;
using Busway.AdNetwork;
using Busway.Game.Ads;

namespace Busway.Content.Ads;

/// <summary>
/// The ads settings file: the service's configuration ("service"), the device profile's values
/// a desktop does not have ("device": the API level, <see cref="DefaultApiLevel"/> unless given,
/// and optionally a model name and memory size in place of the machine's), and the simulated
/// network's behaviour ("network").
/// </summary>
public sealed record AdsSettingsFile(AdServiceSettings Service, AdNetworkSettings Network, int? ApiLevel, string? Model, int? MemoryMegabytes)
{
    public const string FileName = "ads.json";

    /// <summary>The API level a desktop reports unless the settings say otherwise: one at which no device is excluded.</summary>
    public const int DefaultApiLevel = 30;

    /// <summary>The file shipped beside the executable.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Reads a settings file; a missing, unreadable or malformed one throws <see cref="FormatException"/> with the reason.</summary>
    public static AdsSettingsFile Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"cannot read {path}: {e.Message}");
        }
        try
        {
            return Parse(text);
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            throw new FormatException($"{path}: {e.Message}");
        }
    }

    public static AdsSettingsFile Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the settings must be one JSON object");
        var service = root.TryGetProperty("service", out var s) ? AdServiceSettings.FromJson(s) : new AdServiceSettings();
        var network = root.TryGetProperty("network", out var n) ? AdNetworkSettings.FromJson(n) : new AdNetworkSettings();
        int? api = DefaultApiLevel, memory = null;
        string? model = null;
        if (root.TryGetProperty("device", out var d))
        {
            if (d.ValueKind != JsonValueKind.Object) throw new FormatException("\"device\" must be an object");
            foreach (var p in d.EnumerateObject())
            {
                switch (p.Name)
                {
                    // null stands for a system that cannot tell its level: the query fails and the game runs without ads.
                    case "apiLevel": api = p.Value.ValueKind == JsonValueKind.Null ? null : Whole(p, 1, 1000); break;
                    case "memoryMegabytes": memory = Whole(p, 1, int.MaxValue); break;
                    case "model": model = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw new FormatException("\"model\" must be a text"); break;
                    default: throw new FormatException($"unknown device setting \"{p.Name}\"");
                }
            }
        }
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("service" or "network" or "device")) throw new FormatException($"unknown section \"{p.Name}\"");
        return new AdsSettingsFile(service, network, api, model, memory);
    }

    private static int Whole(JsonProperty p, int min, int max) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v) && v >= min && v <= max ? v : throw new FormatException($"\"{p.Name}\" must be a whole number from {min} to {max}");

    /// <summary>
    /// The settings in force: the file the command line names, else the data directory's own
    /// ads.json when it is sound (a broken one is reported through <paramref name="note"/> and
    /// passed over), else the shipped one.
    /// </summary>
    public static AdsSettingsFile Resolve(string? commandLineFile, string? dataDirectory, Action<string>? note = null)
    {
        if (commandLineFile is not null) return Load(commandLineFile);
        if (dataDirectory is not null)
        {
            var own = Path.Combine(dataDirectory, FileName);
            if (File.Exists(own))
            {
                try
                {
                    return Load(own);
                }
                catch (FormatException e)
                {
                    note?.Invoke($"Ads settings in the data directory are not used: {e.Message}");
                }
            }
        }
        return Load(ShippedPath);
    }
}
