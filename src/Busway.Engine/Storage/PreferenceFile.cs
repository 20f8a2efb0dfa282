using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Busway.Engine.Storage;

/// <summary>
/// The layout of preferences.json. Each value names its own type so a person can read and edit
/// the file and the game reads back exactly what it wrote:
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "Cash": { "int": 450 },
///     "MusicVolume": { "float": 0.4 }
///   }
/// }
/// </code>
/// Floats are written in their shortest round-trip form; NaN and the infinities, which JSON has
/// no number for, are written as the strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class PreferenceFile
{
    public const int Version = 1;

    private const string VersionProperty = "version";
    private const string ValuesProperty = "values";
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        NewLine = "\n",
        // The file is read by people, not by browsers: keep accents and symbols as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static void Write(Utf8JsonWriter json, IReadOnlyList<string> sortedKeys, IReadOnlyDictionary<string, PreferenceValue> values)
    {
        json.WriteStartObject();
        json.WriteNumber(VersionProperty, Version);
        json.WriteStartObject(ValuesProperty);
        foreach (string key in sortedKeys)
        {
            PreferenceValue value = values[key];
            json.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    json.WriteNumber(IntTag, value.Int);
                    break;
                case PreferenceKind.Float:
                    json.WritePropertyName(FloatTag);
                    WriteFloat(json, value.Float);
                    break;
                default:
                    json.WriteString(StringTag, value.String);
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>
    /// Reads a file into <paramref name="into"/>, keeping every value that reads: a value of the
    /// wrong form is dropped on its own, and text that is no longer valid JSON (cut short, a byte
    /// changed) is searched entry by entry for the values that are still whole.
    /// </summary>
    public static PreferenceReadReport Read(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> into)
    {
        into.Clear();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }
        var report = new PreferenceReadReport();
        if (bytes.IsEmpty)
        {
            report.Damage = "the file is empty";
            return report;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes, ReaderOptions);
            ReadRoot(document.RootElement, into, report);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not JSON any more (or text that is not UTF-8 inside a key or a string).
            into.Clear();
            report.Dropped.Clear();
            report.Damage = "not valid JSON: " + e.Message;
            PreferenceSalvage.Recover(bytes.Span, into, report);
        }
        return report;
    }

    private static void ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> into, PreferenceReadReport report)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Damage = "the document is not an object";
            return;
        }
        if (!root.TryGetProperty(VersionProperty, out JsonElement version)
            || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int versionNumber))
        {
            report.Damage = "no version number";
        }
        else if (versionNumber > Version)
        {
            report.NewerVersion = versionNumber;
        }
        else if (versionNumber != Version)
        {
            report.Damage = $"unknown version {versionNumber}";
        }
        if (!root.TryGetProperty(ValuesProperty, out JsonElement values) || values.ValueKind != JsonValueKind.Object)
        {
            report.Damage = "no \"values\" object";
            return;
        }

        foreach (JsonProperty entry in values.EnumerateObject())
        {
            if (TryReadValue(entry.Value, out PreferenceValue value))
            {
                into[entry.Name] = value;
            }
            else
            {
                into.Remove(entry.Name);
                report.Dropped.Add(entry.Name);
            }
        }
    }

    /// <summary>Reads one <c>{"int"|"float"|"string": value}</c> object.</summary>
    internal static bool TryReadValue(ReadOnlySpan<byte> json, out PreferenceValue value)
    {
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            using JsonDocument document = JsonDocument.ParseValue(ref reader);
            return TryReadValue(document.RootElement, out value);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            value = default;
            return false;
        }
    }

    private static bool TryReadValue(JsonElement element, out PreferenceValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        JsonProperty tagged = default;
        int count = 0;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            tagged = property;
            count++;
        }
        if (count != 1)
        {
            return false;
        }

        JsonElement inner = tagged.Value;
        switch (tagged.Name)
        {
            case IntTag when inner.ValueKind == JsonValueKind.Number && inner.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            case FloatTag when TryReadFloat(inner, out float f):
                value = PreferenceValue.Of(f);
                return true;
            case StringTag when inner.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(inner.GetString()!);
                return true;
            default:
                return false;
        }
    }

    private static void WriteFloat(Utf8JsonWriter json, float value)
    {
        if (float.IsNaN(value))
        {
            json.WriteStringValue("NaN");
        }
        else if (float.IsPositiveInfinity(value))
        {
            json.WriteStringValue("Infinity");
        }
        else if (float.IsNegativeInfinity(value))
        {
            json.WriteStringValue("-Infinity");
        }
        else
        {
            Span<char> text = stackalloc char[32];
            value.TryFormat(text, out int written, "R", CultureInfo.InvariantCulture);
            json.WriteRawValue(text[..written]);
        }
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Number:
                return element.TryGetSingle(out value);
            case JsonValueKind.String:
                string? text = element.GetString();
                value = text switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => 0f,
                };
                return text is "NaN" or "Infinity" or "-Infinity";
            default:
                value = 0f;
                return false;
        }
    }
}
