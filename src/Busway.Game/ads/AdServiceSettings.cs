/*
 * Turns a JSON object into an immutable settings record, checking each key as it goes. FromJson
 * starts from the property defaults and folds each JSON property into a new copy, with the private
 * helpers checking kind and range. The first failure throws, so a caller gets a complete record or
 * none.
 */
using System.Text.Json;
using Busway.AdNetwork;

namespace Busway.Game.Ads;

/// <summary>
/// The ad service's configuration, read from the "service" section of the ads settings file
/// (keys named after the service's fields) and the device profile's API level.
/// </summary>
public sealed record AdServiceSettings
{
    public bool TestAD { get; init; }
    public string BannerID { get; init; } = "";
    public string NativeBannerID { get; init; } = "";
    public string Interstitial1ID { get; init; } = "";
    public string Interstitial2ID { get; init; } = "";
    public string RewardedVideoID { get; init; } = "";
    public AdPosition BannerPostions { get; init; } = AdPosition.Top;
    public AdPosition NativeBannerPostions { get; init; } = AdPosition.Top;
    /// <summary>
    /// Copied into an array while parsing, so a non-text entry fails inside FromJson, not later
    /// when the list is read.
    /// </summary>
    public IReadOnlyList<string> ExculdeDevicesList { get; init; } = Array.Empty<string>();
    public float heightPadding { get; init; } = 15f;
    public float widthPadding { get; init; } = 30f;

    /// <summary>Throws <see cref="FormatException"/> naming the first bad key.</summary>
    public static AdServiceSettings FromJson(JsonElement service)
    {
        // EnumerateObject would throw InvalidOperationException on another kind; this check keeps
        // the failure a FormatException.
        if (service.ValueKind != JsonValueKind.Object) throw new FormatException("\"service\" must be an object");
        var s = new AdServiceSettings();
        foreach (var p in service.EnumerateObject())
        {
            var v = p.Value;
            // Names match exactly, case included, and the two position keys carry a leading
            // underscore their properties lack. An absent key keeps its default, a repeated one
            // takes its last value, and an unknown one throws.
            s = p.Name switch
            {
                "TestAD" => s with { TestAD = v.ValueKind == JsonValueKind.True || (v.ValueKind == JsonValueKind.False ? false : throw Bad(p, "true or false")) },
                "BannerID" => s with { BannerID = Text(p) },
                "NativeBannerID" => s with { NativeBannerID = Text(p) },
                "Interstitial1ID" => s with { Interstitial1ID = Text(p) },
                "Interstitial2ID" => s with { Interstitial2ID = Text(p) },
                "RewardedVideoID" => s with { RewardedVideoID = Text(p) },
                "_BannerPostions" => s with { BannerPostions = Anchor(p) },
                "_NativeBannerPostions" => s with { NativeBannerPostions = Anchor(p) },
                "ExculdeDevicesList" => s with
                {
                    ExculdeDevicesList = v.ValueKind == JsonValueKind.Array
                        ? v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.String ? x.GetString()! : throw Bad(p, "a list of texts")).ToArray()
                        : throw Bad(p, "a list of texts"),
                },
                "heightPadding" => s with { heightPadding = Pixels(p) },
                "widthPadding" => s with { widthPadding = Pixels(p) },
                _ => throw new FormatException($"unknown service setting \"{p.Name}\""),
            };
        }
        return s;
    }

    /// <summary>
    /// JSON null has its own kind and is refused, so GetString cannot return null here.
    /// </summary>
    private static string Text(JsonProperty p) => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Bad(p, "a text");

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on non-numbers. A fraction such as 2.5
    /// makes it return false, so it is refused like 7 or -1.
    /// </summary>
    private static AdPosition Anchor(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) && i >= 0 && i <= 6 ? (AdPosition)i : throw Bad(p, "a banner position from 0 to 6");

    /// <summary>
    /// The range, both ends included, is checked as a double before narrowing to float.
    /// </summary>
    private static float Pixels(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var d) && d >= 0 && d <= 10000 ? (float)d : throw Bad(p, "pixels from 0 to 10000");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions.
    /// </summary>
    private static FormatException Bad(JsonProperty p, string what) => new($"\"{p.Name}\" must be {what}");
}
