namespace Busway.Tests.Support;

/// <summary>
/// The named collections for test classes that share something with the whole process. Every
/// other class runs side by side with the rest: each world keeps its own game statics.
/// </summary>
public static class TestCollections
{
    /// <summary>
    /// Console output capture, environment variables, the current directory, fixed file paths, the
    /// asset cache folder (the launcher switches it on for the whole process), the game run
    /// in-process through its launcher, and spawned executables that share a display, a data folder
    /// or the instance lock (a build published into a folder of its own shares nothing and stays
    /// parallel). Runs alone, after the parallel tests.
    /// </summary>
    public const string Process = "Process-wide state";

    /// <summary>The real window under Xvfb: raylib keeps one window and one GL context per process.</summary>
    public const string Window = "Real window";
}

[CollectionDefinition(TestCollections.Process, DisableParallelization = true)]
public sealed class ProcessCollection;

[CollectionDefinition(TestCollections.Window, DisableParallelization = true)]
public sealed class WindowCollection;
