using System.Diagnostics;
using System.Runtime.CompilerServices;
using Busway.Engine.Storage;

namespace Busway.Tests.Desktop;

/// <summary>
/// A second life of the test assembly: started with <see cref="DirectoryVariable"/> set, it takes
/// the data directory's lock as a running game would, says "held", and waits to be killed.
/// </summary>
internal static class LockHolderProcess
{
    public const string DirectoryVariable = "BUSWAY_TEST_LOCK_HOLDER_DIR";

#pragma warning disable CA2255 // the test assembly doubles as the helper program on purpose
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunWhenAsked()
    {
        var directory = Environment.GetEnvironmentVariable(DirectoryVariable);
        if (string.IsNullOrEmpty(directory)) return;
        using var held = DataDirectoryLock.TryAcquire(directory);
        Console.Out.WriteLine(held is null ? "refused" : "held");
        Console.Out.Flush();
        // A holder whose test went away stops on its own.
        Thread.Sleep(TimeSpan.FromSeconds(60));
        Environment.Exit(0);
    }

    /// <summary>Starts a holder of <paramref name="directory"/>'s lock and waits until it holds it.</summary>
    public static Process Start(string directory)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(LockHolderProcess).Assembly.Location);
        start.Environment[DirectoryVariable] = directory;
        var process = Process.Start(start)!;
        var said = process.StandardOutput.ReadLine();
        Assert.Equal("held", said);
        return process;
    }
}
