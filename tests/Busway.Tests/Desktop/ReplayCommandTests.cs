/*
 * Checks that a recorded autoplay run and its replay print the same line, both inside the test
 * process and in a freshly started one. Launch feeds parsed arguments to Launcher.Run with string
 * writers as its two outputs, while RunExecutable starts busway.dll through the dotnet host and
 * collects its pipes. Both return exit code, stdout and stderr, so their results compare directly.
 * The record file carries the run from the recording call to the replays, so the recording has to
 * come first.
 */
using System.Diagnostics;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

/// <summary>`--autoplay N --record FILE` and `--replay FILE`: the replay's line is the run's line, in this process and in another.</summary>
[Collection(TestCollections.Process)]
public sealed class ReplayCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so cases never share this directory and
    /// Dispose can delete it whole.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int code, string stdout, string stderr) Launch(params string[] args)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        var code = Launcher.Run(LaunchOptions.Parse(args), output, err);
        return (code, output.ToString().Trim(), err.ToString().Trim());
    }

    [Fact]
    public void AReplayPrintsTheLineOfTheRunItRecorded_AlsoInAnotherStartOfTheGame()
    {
        // Level 7: the bus knocks cone rows, and tumbling cones are where contact order shows.
        var record = Path.Combine(_dir, "level7.bwr");
        var run = Launch("--headless", "--data-dir", _dir, "--autoplay", "7", "--bus", "1", "--seed", "2", "--record", record);
        Assert.True(run.code == ExitCodes.Success, run.stderr);
        Assert.Contains("\"hash\":\"", run.stdout);
        Assert.EndsWith("\"}", run.stdout);

        var here = Launch("--headless", "--data-dir", _dir, "--replay", record);
        Assert.True(here.code == ExitCodes.Success, here.stderr);
        Assert.Equal(run.stdout, here.stdout);

        // A new process has other hash seeds and a cold start: the physics must not care.
        var elsewhere = RunExecutable("--headless", "--data-dir", Path.Combine(_dir, "other"), "--replay", record);
        Assert.True(elsewhere.code == ExitCodes.Success, elsewhere.stderr);
        Assert.Equal(run.stdout, elsewhere.stdout.Trim());
    }

    [Fact]
    public void ARouteRunIsRecordedAndItsReplayPrintsTheSameLine_InAnotherStartOfTheGame()
    {
        var record = Path.Combine(_dir, "route1.bwr");
        var run = Launch("--headless", "--data-dir", _dir, "--autoplay", "1", "--mode", "route", "--record", record);
        Assert.True(run.code == ExitCodes.Success, run.stderr);
        Assert.Contains("\"stars\":", run.stdout);

        var elsewhere = RunExecutable("--headless", "--data-dir", Path.Combine(_dir, "other"), "--replay", record);
        Assert.True(elsewhere.code == ExitCodes.Success, elsewhere.stderr);
        Assert.Equal(run.stdout, elsewhere.stdout.Trim());
    }

    [Theory]
    [InlineData("missing", "there is no such file")]
    [InlineData("garbage", "not a run record")]
    [InlineData("empty", "not a run record")]
    public void ARecordThatCannotBeReadExitsOneWithOneLine(string kind, string reason)
    {
        var path = Path.Combine(_dir, kind + ".bwr");
        // For "missing" neither line writes anything, so the path stays without a file.
        if (kind == "garbage") File.WriteAllText(path, "{\"level\":1}");
        if (kind == "empty") File.WriteAllBytes(path, []);

        var (code, stdout, stderr) = Launch("--headless", "--data-dir", _dir, "--replay", path);

        Assert.Equal(ExitCodes.NotCleared, code);
        Assert.Equal("", stdout);
        // Launch has trimmed the final newline, so one piece means one line. Empty output would
        // also give one piece; the reason check below rules that out.
        Assert.Single(stderr.Split('\n'));
        Assert.Contains(reason, stderr);
    }

    private static (int code, string stdout, string stderr) RunExecutable(params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "busway.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both reads start before the wait. A child that fills a pipe nobody drains would block,
        // and the wait would run to its two-minute limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            // Callers use stderr as their assertion message, so this text is what a hung run
            // reports.
            return (-1, "", "timed out");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
