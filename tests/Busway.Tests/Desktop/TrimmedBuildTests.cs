/*
 * Publishes a private copy of the sources as a trimmed linux-x64 build, starts the result and
 * reads what it prints, so trimming damage shows as a failed assertion. The test finds the
 * repository root, copies five root files and the src tree into a temporary folder, and hands both
 * the publish and the game to one process runner that returns exit code and combined output. Copy,
 * build and save data lie in that folder, which Dispose deletes afterwards.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Busway.Tests.Desktop;

/// <summary>
/// The build players get: a self-contained, trimmed linux-x64 publish. Trimming removes what
/// reflection would need, so this is where a reflection-based reader or a lost annotation shows:
/// the published game must clear level 1 by autoplay and say so with exit code 0.
/// </summary>
public sealed class TrimmedBuildTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-trimmed-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheTrimmedLinuxBuild_ClearsLevelOneByAutoplay()
    {
        // Elsewhere the test returns at once and counts as passed, since the linux-x64 program it
        // would publish is not made for that machine.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64) return;
        var root = RepositoryRoot();

        // A copy of the sources, so the publish has bin/ and obj/ of its own and never races the build under test.
        foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", "JitTiering.props", "global.json", "BannedSymbols.txt" })
            File.Copy(Path.Combine(root, file), Path.Combine(_dir, file));
        CopySources(Path.Combine(root, "src"), Path.Combine(_dir, "src"));

        var output = Path.Combine(_dir, "out");
        var publish = Run("dotnet", _dir, "publish", "src/Busway.Desktop", "-c", "Release", "-r", "linux-x64", "-o", output, "-nologo");
        Assert.True(publish.Code == 0, publish.Output);
        // Trim analysis reports its findings as IL-numbered warnings that may leave the exit code
        // at 0, so the output is searched as well.
        Assert.DoesNotContain("warning IL", publish.Output);
        Assert.True(File.Exists(Path.Combine(output, "Fonts", "DejaVuSans.ttf")), "the font does not ship with the build");

        var play = Run(Path.Combine(output, "busway"), _dir, "--autoplay", "1", "--headless", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(play.Code == 0, play.Output);
        // Single throws unless exactly one printed line starts with a brace, so a missing or
        // second result fails here while plain log lines are passed over.
        var line = play.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Single(l => l.StartsWith('{'));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("cleared", doc.RootElement.GetProperty("outcome").GetString());
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return dir.FullName;
        throw new InvalidOperationException("the repository's root was not found above " + AppContext.BaseDirectory);
    }

    private static void CopySources(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            var name = Path.GetFileName(dir);
            // Old build output stays behind, so restore and compile start afresh in the copy.
            if (name is "bin" or "obj") continue;
            CopySources(dir, Path.Combine(to, name));
        }
    }

    private static (int Code, string Output) Run(string program, string workingDirectory, params string[] args)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both pipes are drained while the process runs; left unread, a full pipe would block it
        // and the wait would run out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
