using System.Diagnostics;
using System.Globalization;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Storage;

[Collection(TestCollections.Process)]
public class PreferenceStoreCrashTests
{
    [Fact]
    public void GameKilledWhileSaving_LeavesTheLastOrTheNextWholeSnapshot()
    {
        using var dir = new TempDirectory();
        var random = new Random(1107);
        int previous = 0;

        for (int round = 0; round < 6; round++)
        {
            int lastReported = RunWriterAndKillIt(dir.Path, TimeSpan.FromMilliseconds(random.Next(0, 120)));

            using var log = new PlatformLog();
            var store = new PreferenceStore(dir.Path, log);
            int counter = store.GetInt("Counter");

            Assert.Empty(log.Lines);
            // The save under way when the kill came either made it whole or not at all.
            Assert.InRange(counter, lastReported, lastReported + 1);
            Assert.True(counter > previous, "each writer picked up where the killed one stopped");
            PreferenceWriterProcess.AssertIsOneSnapshot(store, counter);
            Assert.Equal([PreferenceStore.FileName], dir.FileNames());
            previous = counter;
        }
    }

    /// <summary>Starts the writer, lets it save for a while, kills it, and returns the last counter it reported saved.</summary>
    private static int RunWriterAndKillIt(string directory, TimeSpan runAfterFirstSave)
    {
        string assembly = typeof(PreferenceWriterProcess).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment[PreferenceWriterProcess.DirectoryVariable] = directory;

        int lastReported = 0;
        string? complaint = null;
        using var firstSave = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            if (int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int counter))
            {
                Volatile.Write(ref lastReported, counter);
                firstSave.Set();
            }
            else
            {
                complaint ??= e.Data;
                firstSave.Set();
            }
        };
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            }
        };

        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            bool started = firstSave.Wait(TimeSpan.FromSeconds(30));
            Assert.True(started && !process.HasExited, $"the writer did not start saving: {complaint} {errors}");
            Thread.Sleep(runAfterFirstSave);
            Assert.False(process.HasExited, $"the writer stopped by itself: {complaint} {errors}");
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        Assert.Null(complaint);
        return Volatile.Read(ref lastReported);
    }
}
