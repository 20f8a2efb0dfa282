using System.Diagnostics;
using System.Globalization;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;

namespace Busway.Bench;

/// <summary>
/// `kill --rounds N [--writer]`: kills the game at random moments and checks what it left on disk.
/// By default each round starts the real executable headless on one data directory, lets the
/// autopilot play level 1 (which saves progress at the finish) and kills it after a random time,
/// so some rounds die before, some during and some after the save. With --writer the process
/// killed is a loop that saves the preferences as fast as it can, so every kill lands in the
/// middle of saving. After each kill the preferences must load without a damage line, every key
/// seeded before the first round must still be there, and the cash must be the last total or the
/// next one, never anything else. Ends with one JSON line.
/// </summary>
public static class KillBench
{
    private static readonly (string key, int value)[] Seeded =
    [
        ("PolicyAccepted", 1), ("WheelButton", 1), ("Coach", 1), ("HighestLevelCleared", 5),
    ];

    public static void Run(string[] args)
    {
        var rounds = Option(args, "--rounds", 300);
        var writer = args.Contains("--writer");
        var dir = Path.Combine(Path.GetTempPath(), "busway-bench-kill", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using (var log = new PlatformLog())
        {
            var seed = new PreferenceStore(dir, log);
            foreach (var (key, value) in Seeded) seed.SetInt(key, value);
            seed.SetFloat("MusicVolume", 0.3f);
            seed.SetInt("Cash", 0);
            seed.Save();
        }

        var random = new Random(1213);
        int keysLost = 0, filesDamaged = 0, strayFiles = 0, wrongCash = 0, finishedBeforeKill = 0, savesSeen = 0;
        var previousCash = 0;
        var busway = Path.Combine(AppContext.BaseDirectory, "busway.dll");
        for (var round = 0; round < rounds; round++)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("exec");
            if (writer)
            {
                start.ArgumentList.Add(typeof(KillBench).Assembly.Location);
                start.ArgumentList.Add("kill-writer");
                start.ArgumentList.Add(dir);
            }
            else
            {
                start.ArgumentList.Add(busway);
                foreach (var a in new[] { "--headless", "--data-dir", dir, "--autoplay", "1", "--bus", "0" }) start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var after = TimeSpan.FromMilliseconds(random.Next(writer ? 150 : 50, writer ? 900 : 1600));
            if (process.WaitForExit(after)) finishedBeforeKill++;
            else process.Kill(entireProcessTree: true);
            process.WaitForExit();

            using var check = new PlatformLog();
            var store = new PreferenceStore(dir, check);
            if (check.Lines.Count > 0) filesDamaged++;
            foreach (var (key, value) in Seeded)
            {
                if (store.GetInt(key, -1) == value) continue;
                keysLost++;
                Console.Error.WriteLine($"round {round}: {key} reads {store.GetInt(key, -1)}, saved {value}");
            }
            if (Math.Abs(store.GetFloat("MusicVolume", -1f) - 0.3f) > 1e-6f) keysLost++;
            var cash = store.GetInt("Cash", -1);
            if (writer)
            {
                // Many saves land in a round; the file must be one of them, whole.
                var whole = cash >= previousCash;
                for (var i = 0; i < 50 && cash > 0; i++)
                    whole &= store.GetInt("Filler" + i.ToString(CultureInfo.InvariantCulture), -1) == cash + i;
                if (!whole) wrongCash++;
            }
            else if (cash != previousCash && cash != previousCash + 550)
            {
                wrongCash++;
            }
            if (cash > previousCash) savesSeen++;
            previousCash = Math.Max(cash, 0);
            // Anything beside the file itself (a temporary file, a damaged copy set aside) is a sign of trouble.
            strayFiles += Directory.GetFiles(dir).Count(f => Path.GetFileName(f).StartsWith(PreferenceStore.FileName + ".", StringComparison.Ordinal));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"rounds\":{rounds},\"killed\":\"{(writer ? "preference writer" : "game, level 1 autoplay")}\",\"finishedBeforeKill\":{finishedBeforeKill},\"savesThatLanded\":{savesSeen},\"keysLost\":{keysLost},\"filesDamaged\":{filesDamaged},\"strayFiles\":{strayFiles},\"wrongCash\":{wrongCash}}}"));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The process --writer kills: raises "Cash" by one and saves, over and over, as a game saving every frame would.</summary>
    public static void Writer(string[] args)
    {
        using var log = new PlatformLog();
        var store = new PreferenceStore(args[0], log);
        for (var cash = store.GetInt("Cash") + 1; ; cash++)
        {
            store.SetInt("Cash", cash);
            for (var i = 0; i < 50; i++) store.SetInt("Filler" + i.ToString(CultureInfo.InvariantCulture), cash + i);
            store.FlushIfChanged();
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
