namespace Busway.Engine.Diagnostics;

public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where each system keeps an application's saved data and its caches: the XDG folders on
/// Linux, %APPDATA% and %LOCALAPPDATA% on Windows, ~/Library on macOS.
/// </summary>
public static class PlatformFolders
{
    public const string WindowsFolderName = "Busway";

    public static HostOs Current =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <summary>The saved-data folder outside Linux (Linux keeps <see cref="DataDirectory"/>'s XDG rule); null on Linux.</summary>
    public static string? DataFolder(HostOs os, Func<string, string?> getEnv) => os switch
    {
        HostOs.Windows => Under(getEnv("APPDATA"), WindowsFolderName) ?? Under(Home(getEnv), "AppData", "Roaming", WindowsFolderName),
        HostOs.MacOS => Under(Home(getEnv), "Library", "Application Support", WindowsFolderName),
        _ => null,
    };

    /// <summary>
    /// The folder for files the game can make again (the generated sounds and pictures):
    /// $XDG_CACHE_HOME/busway, else ~/.cache/busway on Linux; %LOCALAPPDATA%\Busway\Cache on
    /// Windows; ~/Library/Caches/Busway on macOS. Null when the system names no home at all.
    /// </summary>
    public static string? CacheFolder(HostOs os, Func<string, string?> getEnv) => os switch
    {
        HostOs.Windows => Under(getEnv("LOCALAPPDATA"), WindowsFolderName, "Cache") ?? Under(Home(getEnv), "AppData", "Local", WindowsFolderName, "Cache"),
        HostOs.MacOS => Under(Home(getEnv), "Library", "Caches", WindowsFolderName),
        _ => Under(getEnv("XDG_CACHE_HOME"), DataDirectory.FolderName) ?? Under(Home(getEnv), ".cache", DataDirectory.FolderName),
    };

    private static string? Home(Func<string, string?> getEnv) => getEnv("HOME") is { } h && Path.IsPathFullyQualified(h) ? h : getEnv("USERPROFILE");

    /// <summary>A path under an absolute base; a relative or missing base counts as none (as XDG says).</summary>
    private static string? Under(string? root, params string[] parts)
    {
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathFullyQualified(root)) return null;
        return Path.GetFullPath(Path.Combine([root, .. parts]));
    }
}
