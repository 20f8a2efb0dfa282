/*
 * Drives the --check-levels option through the launcher and checks its exit code and its report.
 * Launch captures both output streams and cuts standard output into trimmed lines; Shipped
 * supplies the text of a built-in level, which a test can damage and write to its temporary
 * folder. The cases are the built-in levels, a folder with faults, and a folder that is missing or
 * empty.
 */
using Busway.Content.Levels;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

[Collection(TestCollections.Process)]
public sealed class CheckLevelsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-levels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Empty lines are dropped and line ends trimmed, so the line counts and exact comparisons hold
    /// whichever newline the platform writes.
    /// </summary>
    private static (int code, string[] stdout, string stderr) Launch(params string[] args)
    {
        var (out_, err) = (new StringWriter(), new StringWriter());
        var code = Launcher.Run(LaunchOptions.Parse(args), out_, err);
        return (code, out_.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), err.ToString());
    }

    /// <summary>
    /// The number is padded to two digits, so 2 reads level02.json. A number without such a
    /// resource fails on the null stream.
    /// </summary>
    private static string Shipped(int n)
    {
        using var stream = typeof(LevelFile).Assembly.GetManifestResourceStream($"Busway.Content.Levels.Data.level{n:00}.json")!;
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void TheShippedLevelsPassEveryRule()
    {
        var (code, lines, _) = Launch("--check-levels");
        Assert.Equal(ExitCodes.Success, code);
        // The eighteen levels and the grounds of the named scenes.
        Assert.Equal($"{LevelFile.LevelCount + LevelFile.SceneFiles.Count} level files checked, no faults", Assert.Single(lines));
    }

    [Fact]
    public void AFolderWithFaultsListsEachWithItsFileAndFieldAndExitsOne()
    {
        File.WriteAllText(Path.Combine(_dir, "level02.json"), Shipped(2));
        // Two edits yield three faults, because five lanes also no longer fit the road's width.
        // Replace does nothing when the text is not found, so the test depends on level 5
        // containing exactly these spellings.
        File.WriteAllText(Path.Combine(_dir, "level05.json"), Shipped(5).Replace("\"lanes\": 3", "\"lanes\": 5").Replace("\"countdown\": 3", "\"countdown\": 7"));
        File.WriteAllText(Path.Combine(_dir, "mine.json"), "{ \"number\": 4, ");
        // Must not be counted: the summary below speaks of 3 files, not 4.
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a level");

        var (code, lines, err) = Launch("--check-levels", _dir, "--headless");

        Assert.Equal(ExitCodes.LevelFaults, code);
        Assert.Equal("", err);
        var (five, mine) = (Path.Combine(_dir, "level05.json"), Path.Combine(_dir, "mine.json"));
        var expected = new[] { $"{five}: road.lanes: 5 lanes", $"{five}: road.width: lanes of", $"{five}: countdown: a countdown of 7", $"{mine}: file: " };
        // One line for each fault and the summary at the end. The faults are compared by their
        // beginnings and in order: by file name, then by field within a file.
        Assert.Equal(expected.Length + 1, lines.Length);
        for (var i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], lines[i]);
        Assert.Equal("3 level files checked, 4 faults in 2 files", lines[^1]);
    }

    [Fact]
    public void AFolderThatIsNotThereOrHoldsNoLevelsIsABadArgument()
    {
        var (code, _, err) = Launch("--check-levels", Path.Combine(_dir, "missing"));
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("there is no folder", err);

        (code, _, err) = Launch("--check-levels", _dir);
        // The same exit code as for a missing folder, but the folder exists and is empty here, so
        // only the message tells the two cases apart.
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("no level files", err);
    }
}
