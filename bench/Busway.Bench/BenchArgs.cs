/*
 * Looks options up by exact name in the argument array and gives the caller's fallback when a
 * number is missing, malformed or not positive.
 */
using System.Globalization;

namespace Busway.Bench;

/// <summary>The benchmarks' options: `--name value` pairs after the benchmark's name.</summary>
public static class BenchArgs
{
    public static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Zero passes only with allowZero, so `--level 0` can mean 0 there; a negative number gives
    /// the fallback either way.
    /// </summary>
    public static int Int(string[] args, string name, int fallback, bool allowZero = false) =>
        int.TryParse(Option(args, name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && (v > 0 || (allowZero && v == 0)) ? v : fallback;

    public static double Double(string[] args, string name, double fallback) =>
        double.TryParse(Option(args, name), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
