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
    /// Reads a whole file into <paramref name="into"/>. Returns null on success, otherwise what is
    /// wrong with it (for the log); <paramref name="into"/> is then left empty.
    /// </summary>
    public static string? TryRead(ReadOnlyMemory<byte> bytes, Dictionary<string, PreferenceValue> into)
    {
        into.Clear();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }
        if (bytes.IsEmpty)
        {
            return "the file is empty";
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes, ReaderOptions);
            string? problem = ReadRoot(document.RootElement, into);
            if (problem is not null)
            {
                into.Clear();
            }
            return problem;
        }
        catch (JsonException e)
        {
            into.Clear();
            return "not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // Text that is not UTF-8 inside a key or a string.
            into.Clear();
            return "unreadable text: " + e.Message;
        }
    }

    private static string? ReadRoot(JsonElement root, Dictionary<string, PreferenceValue> into)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "the document is not an object";
        }
        if (!root.TryGetProperty(VersionProperty, out JsonElement version)
            || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int versionNumber))
        {
            return "no version number";
        }
        if (versionNumber != Version)
        {
            return $"unknown version {versionNumber}";
        }
        if (!root.TryGetProperty(ValuesProperty, out JsonElement values) || values.ValueKind != JsonValueKind.Object)
        {
            return "no \"values\" object";
        }

        foreach (JsonProperty entry in values.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out PreferenceValue value))
            {
                return $"the value of \"{entry.Name}\" is not one {{\"int\"|\"float\"|\"string\": value}}";
            }
            into[entry.Name] = value;
        }
        return null;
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
