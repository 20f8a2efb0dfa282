/*
 * Tests the log's three outputs: the lines kept in memory, the file with its one rotated copy, and
 * the console. The file tests work in a temporary folder and count bytes exactly, because rotation
 * turns on whether the next line would pass one mebibyte. The failure tests put something in the
 * file's way and check that writing goes on in memory with a single notice on the error stream.
 * Tests that swap a console stream put the old one back in a finally block.
 */
using System.Text;
using Busway.Engine.Diagnostics;
using Busway.Tests.Engine.Storage;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Diagnostics;

/// <summary>
/// Console.Out and Console.Error belong to the whole process. xUnit does not run tests of one
/// collection side by side, so those sharing this collection cannot see each other's swapped
/// streams.
/// </summary>
[Collection(TestCollections.Process)]
public class PlatformLogTests
{
    [Fact]
    public void Memory_KeepsTheLatestTenThousandLines_ForTestsToRead()
    {
        using var log = new PlatformLog();
        var heard = new List<string>();
        log.LineWritten += heard.Add;

        for (int i = 0; i < 10_005; i++)
        {
            log.Write("line " + i);
        }

        Assert.Equal(10_000, log.Lines.Count);
        Assert.Equal("line 5", log.Lines[0]);
        Assert.Equal("line 10004", log.Lines[^1]);
        // Listeners hear a line when it is written, including those that memory has since dropped.
        Assert.Equal(10_005, heard.Count);
        Assert.True(log.Contains("ne 9999"));
        Assert.False(log.Contains("line 4\u0000"));
        Assert.False(log.Contains("line 4 "));
        Assert.False(log.Contains("LINE 5"));

        log.Clear();
        Assert.Empty(log.Lines);
        Assert.False(log.Contains("line"));
        log.Write("Music Not Found");
        Assert.Equal(["Music Not Found"], log.Lines);
    }

    [Fact]
    public void File_GetsEveryLine_AndAppendsAcrossRuns()
    {
        using var dir = new TempDirectory();
        // The block closes the first log before the second opens the same file, as two runs of the
        // game would.
        using (var first = new PlatformLog(dir.Path))
        {
            first.Write("LevelFail");
            first.Write("Banner ad loaded. ünïcode");
        }
        using (var second = new PlatformLog(dir.Path))
        {
            // Memory starts empty in a new run; earlier lines are in the file alone.
            Assert.Empty(second.Lines);
            second.Write("Initialization complete.");
        }

        Assert.Equal(
            "LevelFail\nBanner ad loaded. ünïcode\nInitialization complete.\n",
            File.ReadAllText(dir.File(PlatformLog.FileName), Encoding.UTF8));
    }

    [Fact]
    public void File_MovesToTheDotOneFileWhenItWouldPassOneMebibyte()
    {
        using var dir = new TempDirectory();
        string current = dir.File(PlatformLog.FileName);
        string rotated = dir.File(PlatformLog.RotatedFileName);
        // 1023 characters and a newline are 1024 bytes, so 1024 such lines fill the file to the
        // limit exactly.
        string filler = new('x', 1023); // 1 KiB with its newline
        using var log = new PlatformLog(dir.Path);

        for (int i = 0; i < 1024; i++)
        {
            log.Write(filler);
        }
        // A file exactly at the limit stays where it is. The next line is the one that moves it.
        Assert.Equal(1024 * 1024, new FileInfo(current).Length);
        Assert.False(File.Exists(rotated));

        // This line goes whole into the new file, so no line is split across the two.
        log.Write("first of the fresh file");
        Assert.Equal(1024 * 1024, new FileInfo(rotated).Length);
        Assert.Equal("first of the fresh file\n", File.ReadAllText(current));

        // The next rotation replaces the older copy; its last filler line opens the new file.
        for (int i = 0; i < 1024; i++)
        {
            // The file already holds 24 bytes. With 1023 fillers it has 24 + 1023 * 1024 =
            // 1,047,576 bytes, and one more would pass 1,048,576, so the last filler rotates
            // first.
            log.Write(filler);
        }
        log.Write("newest");
        log.Dispose();
        Assert.StartsWith("first of the fresh file\n", File.ReadAllText(rotated));
        Assert.Equal(filler + "\nnewest\n", File.ReadAllText(current));
        // Two rotations leave just these two names, so older copies do not pile up.
        Assert.Equal([PlatformLog.FileName, PlatformLog.RotatedFileName], dir.FileNames());
    }

    [Fact]
    public void File_LeftOverSizeFromAnEarlierRun_CountsTowardsTheLimit()
    {
        using var dir = new TempDirectory();
        // The file starts at 1,048,576 - 2 bytes. "ab" and its newline need 3, one too many, so
        // the first write rotates. A log that counted its own bytes alone would append instead.
        File.WriteAllText(dir.File(PlatformLog.FileName), new string('y', 1024 * 1024 - 3) + "\n");

        using (var log = new PlatformLog(dir.Path))
        {
            log.Write("ab");
            log.Write("cd");
        }

        Assert.Equal("ab\ncd\n", File.ReadAllText(dir.File(PlatformLog.FileName)));
        Assert.Equal(1024 * 1024 - 2, new FileInfo(dir.File(PlatformLog.RotatedFileName)).Length);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Console_GetsEachLineOnlyWhenAskedTo(bool console)
    {
        // A fixed newline keeps the expected text the same on each platform.
        var output = new StringWriter { NewLine = "\n" };
        TextWriter original = Console.Out;
        Console.SetOut(output);
        try
        {
            using var log = new PlatformLog(console: console);
            log.Write("Reward ad loaded.");
            log.Write("LevelFail");
        }
        finally
        {
            Console.SetOut(original);
        }

        Assert.Equal(console ? "Reward ad loaded.\nLevelFail\n" : "", output.ToString());
    }

    /// <summary>
    /// An empty reason is contained in any text, so the wording of the notice is checked for the
    /// symbolic link alone.
    /// </summary>
    [Theory]
    [InlineData("a file where the folder should be", "")]
    [InlineData("a folder where the log should be", "")]
    [InlineData("a symbolic link planted as the log", "symbolic link")]
    public void UnwritableFile_NeverThrows_AndSaysSoOnceOnTheConsole(string obstacle, string reason)
    {
        using var dir = new TempDirectory();
        string logDir = dir.Path;
        string target = dir.File("somebody-elses-file");
        // The link case points at this file. Its content is compared at the end to show the log
        // did not write through the link.
        File.WriteAllText(target, "precious");
        switch (obstacle)
        {
            case "a file where the folder should be":
                File.WriteAllText(dir.File("not-a-folder"), "");
                // The folder asked for lies beneath a plain file, so it cannot be created.
                logDir = Path.Combine(dir.File("not-a-folder"), "data");
                break;
            case "a folder where the log should be":
                Directory.CreateDirectory(dir.File(PlatformLog.FileName));
                break;
            default:
                File.CreateSymbolicLink(dir.File(PlatformLog.FileName), target);
                break;
        }
        var errors = new StringWriter { NewLine = "\n" };
        TextWriter original = Console.Error;
        Console.SetError(errors);
        try
        {
            using var log = new PlatformLog(logDir);
            log.Write("one");
            log.Write("two");
            Assert.Equal(["one", "two"], log.Lines);
        }
        finally
        {
            Console.SetError(original);
        }

        // Two lines were written and one notice is expected, so the failure is not repeated with
        // each write.
        string notice = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(PlatformLog.FileName, notice);
        Assert.Contains(reason, notice);
        Assert.Equal("precious", File.ReadAllText(target));
    }

    [Fact]
    public void FileThatFailsMidRun_StopsBeingWritten_WithoutLosingTheMemoryLines()
    {
        using var dir = new TempDirectory();
        var errors = new StringWriter { NewLine = "\n" };
        TextWriter original = Console.Error;
        Console.SetError(errors);
        try
        {
            using var log = new PlatformLog(dir.Path);
            // With its newline this line is exactly 1,048,576 bytes, so the file is full and the
            // next write has to rotate.
            log.Write(new string('z', 1024 * 1024 - 1));
            // Rotation needs to move the file onto busway.log.1; a folder in the way makes that fail.
            Directory.CreateDirectory(Path.Combine(dir.File(PlatformLog.RotatedFileName), "in-the-way"));
            // This write meets the failed rotation, and the one after it must pass quietly. All
            // three lines stay in memory.
            log.Write("after");
            log.Write("and after");
            Assert.Equal(3, log.Lines.Count);
        }
        finally
        {
            Console.SetError(original);
        }

        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
