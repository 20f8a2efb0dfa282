using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Busway.Engine.Storage;

/// <summary>
/// Recovers what it can from a preferences file that is no longer valid JSON (cut short by a
/// full disk, a byte changed on a failing card): every entry <c>"key": {"type": value}</c> that
/// is still whole is read on its own, so damage costs only the entries it touches.
/// </summary>
internal static partial class PreferenceSalvage
{
    // A JSON string without line breaks or other control characters, so a match never runs from
    // one entry into the next.
    private const string JsonString = @"""(?:[^""\\\u0000-\u001F]|\\.){0,4096}""";

    [GeneratedRegex(
        "(?<key>" + JsonString + @")\s*:\s*(?<value>\{\s*""(?:int|float|string)""\s*:\s*(?:" + JsonString + @"|[-+0-9.eE]{1,64})\s*\})",
        RegexOptions.CultureInvariant, matchTimeoutMilliseconds: 2000)]
    private static partial Regex Entry();

    public static void Recover(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> into, PreferenceReadReport report)
    {
        var text = Encoding.UTF8.GetString(bytes);
        try
        {
            foreach (Match m in Entry().Matches(text))
            {
                var key = Unquote(m.Groups["key"].Value);
                // U+FFFD stands for bytes that were not UTF-8: that key or value is damaged.
                if (key is null || key.Contains('\uFFFD', StringComparison.Ordinal)) continue;
                if (!PreferenceFile.TryReadValue(Encoding.UTF8.GetBytes(m.Groups["value"].Value), out var value)
                    || (value.Kind == PreferenceKind.String && value.String!.Contains('\uFFFD', StringComparison.Ordinal)))
                {
                    report.Dropped.Add(key);
                    continue;
                }
                into[key] = value;
                report.Dropped.Remove(key);
            }
        }
        catch (RegexMatchTimeoutException)
        {
            // A pathological file: keep what was found so far.
        }
    }

    private static string? Unquote(string quoted)
    {
        try
        {
            using var document = JsonDocument.Parse(quoted);
            return document.RootElement.GetString();
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
