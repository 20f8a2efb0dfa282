/*
 * Covers the rule that one data directory serves one running game at a time. The first test holds
 * the lock in the test process itself, the second in a child process that is then killed, and both
 * start a headless game through Launch to see whether it is refused. Temporary directories keep
 * the locks of different tests apart.
 */
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;
using Busway.Tests.Engine.Storage;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

[Collection(TestCollections.Process)]
public class InstanceLockTests
{
    private static (int code, string stderr) Launch(string dataDir)
    {
        var err = new StringWriter();
        var code = Launcher.Run(LaunchOptions.Parse(["--headless", "--data-dir", dataDir]), TextWriter.Null, err);
        return (code, err.ToString());
    }

    [Fact]
    public void ASecondGameOnTheSameData_IsRefusedWithExitTwo_AndTheFirstKeepsItsLockAndItsProgress()
    {
        using var dir = new TempDirectory();
        using var other = new TempDirectory();
        using var log = new PlatformLog();
        using var first = DataDirectoryLock.TryAcquire(dir.Path);
        Assert.NotNull(first);
        var prefs = new PreferenceStore(dir.Path, log);
        prefs.SetInt("Coach", 1);
        prefs.Save();
        // These bytes are compared after the refused launch, to show that it left the saved
        // progress untouched.
        var saved = File.ReadAllBytes(dir.File(PreferenceStore.FileName));

        var (code, err) = Launch(dir.Path);

        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("already running with this data", err);
        Assert.Contains(dir.Path, err);
        Assert.Equal(saved, File.ReadAllBytes(dir.File(PreferenceStore.FileName)));
        Assert.False(File.Exists(dir.File(PlatformLog.FileName)), "the refused game wrote to the log");
        // The refused game must not release a lock it never held: with the first still in place, a
        // further attempt gets null.
        Assert.Null(DataDirectoryLock.TryAcquire(dir.Path));

        // A run with its own data directory is not affected.
        Assert.Equal(ExitCodes.Success, Launch(other.Path).code);
    }

    [Fact]
    public void ALockHeldByAnotherProcess_RefusesTheGame_UntilThatProcessIsKilled()
    {
        using var dir = new TempDirectory();
        using var holder = LockHolderProcess.Start(dir.Path);
        try
        {
            Assert.Equal(ExitCodes.BadArguments, Launch(dir.Path).code);
        }
        finally
        {
            // Killing in the finally block keeps the child from outliving a failed assertion.
            // Waiting for its exit matters too, since the launch below needs the lock to be free
            // by then.
            holder.Kill();
            holder.WaitForExit();
        }

        // The killed game's lock file is still there; the next start takes it over.
        Assert.True(File.Exists(dir.File(DataDirectoryLock.FileName)));
        var (code, err) = Launch(dir.Path);
        Assert.True(code == ExitCodes.Success, err);
    }
}
