using System.Diagnostics;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

/// <summary>The shipped executable in a real window: it draws the showroom, saves the picture and ends cleanly.</summary>
[Collection(TestCollections.Process)]
public sealed class ExecutableWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-exe-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void TheShowroomRendersARealPictureAndTheRunExitsZero()
    {
        var shot = Path.Combine(_dir, "shots", "showroom.png");
        var (code, output) = RunExecutable("--scene", "Showroom", "--screenshot", shot, "--at", "1.5",
            "--data-dir", _dir, "--width", "960", "--height", "540");

        Assert.True(code == 0, $"exit {code}: {output}");
        var picture = Picture.Load(shot);
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 300, $"only {picture.DistinctColours()} colours: not a rendered scene");
        // A first start (no asset cache yet) puts its progress screen up before the game's first
        // frame, never a black window meanwhile; the log says when each came.
        var screen = output.IndexOf("Startup screen shown", StringComparison.Ordinal);
        var first = output.IndexOf("First frame drawn", StringComparison.Ordinal);
        Assert.True(screen >= 0 && first > screen, output);
    }

    private static (int code, string output) RunExecutable(params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "busway.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (process.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
