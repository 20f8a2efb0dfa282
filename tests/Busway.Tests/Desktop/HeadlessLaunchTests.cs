/*
 * Runs the launcher headless inside the test process and judges it by its exit code, its error
 * text and the files it leaves behind. Most tests go through Launch, which discards standard
 * output; two autoplay tests call Launcher.Run directly. Each test has its own temporary directory
 * for data, scripts and dumps, and Dispose deletes it, so no log or saved state reaches the next
 * test.
 */
using System.Text.Json;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

[Collection(TestCollections.Process)]
public sealed class HeadlessLaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-launch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Parsing happens before Launcher.Run, so arguments that LaunchOptions.Parse refuses throw
    /// here and give no exit code. The cases below must therefore parse, and be refused only by the
    /// run itself.
    /// </summary>
    private (int code, string stderr) Launch(params string[] args)
    {
        var err = new StringWriter();
        var code = Launcher.Run(LaunchOptions.Parse(args), TextWriter.Null, err);
        return (code, err.ToString());
    }

    [Fact]
    public void AHeadlessScriptRunDumpsTheStateAndKeepsTheDataDirectory()
    {
        var script = Path.Combine(_dir, "session.txt");
        File.WriteAllText(script, "wait 0.5\n");
        // Nothing creates the "out" folder beforehand, so the run has to make it for the dump to
        // be readable.
        var dump = Path.Combine(_dir, "out", "state.json");

        var (code, err) = Launch("--headless", "--data-dir", _dir, "--script", script, "--dump-state", dump);

        Assert.True(code == ExitCodes.Success, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(1f, doc.RootElement.GetProperty("timeScale").GetSingle());
        Assert.NotEmpty(doc.RootElement.GetProperty("scenes").EnumerateArray());
        Assert.True(File.Exists(Path.Combine(_dir, "busway.log")));
    }

    [Fact]
    public void AFailingScriptStepExitsOneWithTheReason()
    {
        var script = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(script, "wait 0.1\nclick NoSuchButton\n");
        var (code, err) = Launch("--headless", "--data-dir", _dir, "--script", script);
        Assert.Equal(ExitCodes.ScriptFailed, code);
        Assert.Contains("line 2", err);
        Assert.Contains("NoSuchButton", err);
    }

    /// <summary>
    /// Both values are well formed as options and fail only when the run looks up the scene or
    /// opens the file.
    /// </summary>
    [Theory]
    [InlineData("--scene", "NoSuchScene", "unknown scene \"NoSuchScene\"")]
    [InlineData("--script", "/nonexistent/script.txt", "cannot read script")]
    public void BadInputsExitTwoWithAClearLine(string option, string value, string reason)
    {
        var (code, err) = Launch("--headless", "--data-dir", _dir, option, value);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(reason, err);
    }

    /// <summary>
    /// "Moon" is not a number, while 0 and 19 are numbers that match no level, so the two kinds of
    /// mistake get different messages.
    /// </summary>
    [Theory]
    [InlineData("Moon", "--autoplay needs a level number")]
    [InlineData("19", "there is no level 19")]
    [InlineData("0", "there is no level 0")]
    public void AnAutoplayOfSomethingThatIsNotThereExitsTwo(string target, string reason)
    {
        var (code, err) = Launch("--headless", "--data-dir", _dir, "--autoplay", target);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains(reason, err);
    }

    [Fact]
    public void TheTestTrackAutoplayPrintsOneJsonLine()
    {
        var output = new StringWriter();
        var code = Launcher.Run(LaunchOptions.Parse(new[] { "--headless", "--data-dir", _dir, "--autoplay", "TestTrack", "--seed", "3" }), output, TextWriter.Null);
        Assert.Equal(ExitCodes.Success, code);
        // Dropping empty pieces removes the one after the final newline; any further line of
        // output would make Assert.Single fail, so callers can parse standard output as one JSON
        // object.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("reached", doc.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(0, doc.RootElement.GetProperty("contacts").GetInt32());
        Assert.True(doc.RootElement.GetProperty("maxSpeedKmh").GetSingle() > 40f);
    }

    [Fact]
    public void AnAutoplayRunDumpsTheStateAtItsEnd_AndTheLogOpensWithATimestampedHeader()
    {
        var dump = Path.Combine(_dir, "autoplay-state.json");
        var code = Launcher.Run(LaunchOptions.Parse(new[] { "--headless", "--data-dir", _dir, "--autoplay", "TestTrack", "--dump-state", dump }), TextWriter.Null, TextWriter.Null);
        Assert.Equal(ExitCodes.Success, code);
        using (var doc = JsonDocument.Parse(File.ReadAllText(dump)))
            Assert.Contains(doc.RootElement.GetProperty("scenes").EnumerateArray(), s => s.ToString().Contains("TestTrack"));

        // A second run on the same directory, this time without autoplay. Two headers in the log
        // then prove that a run appends to the log and does not replace it.
        var (scriptCode, err) = Launch("--headless", "--data-dir", _dir);
        Assert.True(scriptCode == ExitCodes.Success, err);
        var lines = File.ReadAllLines(Path.Combine(_dir, "busway.log"));
        // One header per run, each the first line of its run, stamped like every line.
        var headers = lines.Where(l => l.Contains(" Busway " + BuildInfo.Version + " on ")).ToArray();
        Assert.Equal(2, headers.Length);
        Assert.Contains("renderer: none (headless)", headers[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z Busway ", lines[0]);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT", l));
    }

    [Fact]
    public void ASyntaxErrorInTheScriptExitsTwo()
    {
        var script = Path.Combine(_dir, "typo.txt");
        // The misspelt command is a syntax error, which exits as bad arguments; a well-formed step
        // that fails while running exits as ScriptFailed instead.
        File.WriteAllText(script, "wiat 1\n");
        var (code, err) = Launch("--headless", "--data-dir", _dir, "--script", script);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("line 1", err);
    }
}
