using System.Globalization;
using System.Text;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;

namespace Busway.Bench;

/// <summary>
/// `damage`: a player's full preferences file damaged in every way one bad write or one bad byte
/// can: cut off at every length, and every byte flipped in each of its eight bits. Each damaged
/// file is loaded and what came back is compared with what was saved. Ends with one JSON line:
/// how many files were tried, how many keys they held together, how many came back with their
/// value, how many came back with another value (a digit flipped into another digit cannot be
/// told from a real one), how many keys appeared that were never saved, and in how many files
/// the consent was lost (the game would start on the consent screen again).
/// </summary>
public static class DamageBench
{
    public static void Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "busway-bench-damage", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, PreferenceStore.FileName);
        using var log = new PlatformLog();
        var saved = new PreferenceStore(dir, log);
        saved.SetInt("PolicyAccepted", 1);
        saved.SetInt("Cash", 48250);
        saved.SetInt("HighestLevelCleared", 9);
        saved.SetInt("CurrentLevelCleared", 8);
        saved.SetInt("selectedLevel", 8);
        saved.SetInt("SelectedBus", 3);
        saved.SetInt("WheelButton", 1);
        saved.SetFloat("MusicVolume", 0.35f);
        saved.SetFloat("SfxVolume", 0.9f);
        saved.SetInt("MY_REWARD_KEY", 1250);
        foreach (var bus in new[] { "CityBus", "Coach", "DoubleDecker" }) saved.SetInt(bus, 1);
        saved.Save();
        var original = File.ReadAllBytes(file);
        var expected = saved.Entries.ToDictionary(e => e.Key, e => e.Value);

        var damaged = new List<byte[]>();
        for (var length = 0; length < original.Length; length++) damaged.Add(original[..length]);
        for (var at = 0; at < original.Length; at++)
            for (var bit = 0; bit < 8; bit++)
            {
                var copy = (byte[])original.Clone();
                copy[at] ^= (byte)(1 << bit);
                damaged.Add(copy);
            }

        long keysTotal = 0, kept = 0, changed = 0, junk = 0, policyLost = 0, keptBefore = 0;
        foreach (var bytes in damaged)
        {
            foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
            File.WriteAllBytes(file, bytes);
            log.Clear();
            var store = new PreferenceStore(dir, log);
            var clean = log.Lines.Count == 0;
            keysTotal += expected.Count;
            foreach (var (key, value) in expected)
            {
                if (!store.HasKey(key)) continue;
                if (Equals(store.Entries.First(e => e.Key == key).Value, value)) kept++;
                else changed++;
            }
            junk += store.Entries.Count(e => !expected.ContainsKey(e.Key));
            if (store.GetInt("PolicyAccepted") != 1) policyLost++;
            // Before, a file that did not read cleanly was set aside whole.
            if (clean) keptBefore += expected.Keys.Count(store.HasKey);
        }
        Directory.Delete(dir, recursive: true);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"files\":{damaged.Count},\"keysTotal\":{keysTotal},\"keysKept\":{kept},\"keptPercent\":{100.0 * kept / keysTotal:0.0},\"keptPercentBefore\":{100.0 * keptBefore / keysTotal:0.0},\"valuesChanged\":{changed},\"keysNeverSaved\":{junk},\"consentLost\":{policyLost}}}"));
    }
}
