namespace Busway.Engine.Diagnostics;

/// <summary>Where the game keeps its saved preferences and its log file.</summary>
public static class DataDirectory
{
    public const string FolderName = "busway";

    /// <summary>
    /// The directory given on the command line (<c>--data-dir</c>) when there is one; otherwise
    /// <c>$XDG_DATA_HOME/busway</c> when that variable holds an absolute path; otherwise
    /// <c>~/.local/share/busway</c>. The result is a full path; nothing is created here.
    /// </summary>
    /// <param name="os">The system whose rule applies (tests pass one); Windows and macOS use their own data folders.</param>
    /// <param name="getEnv">Reads an environment variable (tests pass their own); defaults to the process environment.</param>
    public static string Resolve(string? overrideDirectory, Func<string, string?>? getEnv = null, HostOs? os = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        getEnv ??= Environment.GetEnvironmentVariable;
        if (PlatformFolders.DataFolder(os ?? PlatformFolders.Current, getEnv) is { } platformFolder) return platformFolder;

        // XDG says a relative value is invalid and must be ignored.
        string? xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.GetFullPath(Path.Combine(xdg, FolderName));
        }

        string? home = getEnv("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathFullyQualified(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        if (string.IsNullOrWhiteSpace(home))
        {
            // No home at all (a bare service account): keep the data beside the current directory.
            home = Directory.GetCurrentDirectory();
        }
        return Path.GetFullPath(Path.Combine(home, ".local", "share", FolderName));
    }
}
