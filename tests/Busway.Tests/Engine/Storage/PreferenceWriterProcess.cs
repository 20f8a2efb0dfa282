using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;

namespace Busway.Tests.Engine.Storage;

/// <summary>
/// A second life of the test assembly: started as its own process with
/// <see cref="DirectoryVariable"/> set, it saves preferences in a loop, as a game saving every
/// frame would, and prints the counter of each finished save so a test can kill it mid-write.
/// </summary>
internal static class PreferenceWriterProcess
{
    public const string DirectoryVariable = "BUSWAY_TEST_PREFERENCE_WRITER_DIR";

    private const int FillerKeys = 200;

    /// <summary>Runs before anything else in the assembly; does nothing unless this process is the writer.</summary>
#pragma warning disable CA2255 // the test assembly doubles as the helper program on purpose
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        string? directory = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (string.IsNullOrEmpty(directory))
        {
            return;
        }
        Environment.Exit(WriteUntilKilled(directory));
    }

    /// <summary>Every save writes one snapshot: all its values are derived from one counter.</summary>
    public static void Apply(PreferenceStore store, int counter)
    {
        store.SetInt("Counter", counter);
        store.SetFloat("MusicVolume", counter / 1000f);
        store.SetString("Note", new string((char)('a' + counter % 26), 2000 + counter % 5000));
        for (int i = 0; i < FillerKeys; i++)
        {
            store.SetInt("Filler" + i.ToString("D3", CultureInfo.InvariantCulture), counter + i);
        }
    }

    /// <summary>Fails unless every value in the store belongs to the same snapshot.</summary>
    public static void AssertIsOneSnapshot(PreferenceStore store, int counter)
    {
        Assert.Equal(counter / 1000f, store.GetFloat("MusicVolume", -1f));
        Assert.Equal(new string((char)('a' + counter % 26), 2000 + counter % 5000), store.GetString("Note"));
        for (int i = 0; i < FillerKeys; i++)
        {
            Assert.Equal(counter + i, store.GetInt("Filler" + i.ToString("D3", CultureInfo.InvariantCulture), -1));
        }
        Assert.Equal(FillerKeys + 3, store.Entries.Count());
    }

    private static int WriteUntilKilled(string directory)
    {
        using var log = new PlatformLog();
        var store = new PreferenceStore(directory, log);
        if (log.Lines.Count > 0)
        {
            Console.Out.WriteLine("log: " + log.Lines[0]);
            return 3;
        }

        // A writer whose test went away stops on its own.
        var lifetime = Stopwatch.StartNew();
        for (int counter = store.GetInt("Counter") + 1; lifetime.Elapsed < TimeSpan.FromSeconds(60); counter++)
        {
            Apply(store, counter);
            store.FlushIfChanged();
            if (store.IsDirty)
            {
                Console.Out.WriteLine("log: " + string.Join(" | ", log.Lines));
                return 4;
            }
            Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }
}
