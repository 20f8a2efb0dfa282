/*
 * Checks what the game tells the desktop about itself and where it keeps its files: the launcher
 * entry, the icon, and the cache and data folders on each system. The folder functions take the
 * operating system and a variable lookup as arguments, so the rules of all three systems are
 * tested on any machine without touching its real environment.
 */
using Busway.Content.Procedural;
using Busway.Desktop;
using Busway.Engine.Diagnostics;

namespace Busway.Tests.Desktop;

public class DesktopEntryTests
{
    /// <summary>
    /// Quotes and dollar signs gain a backslash, and a percent sign is doubled because a single one
    /// starts a field code in an Exec line. Spaces need only the surrounding quotes.
    /// </summary>
    [Theory]
    [InlineData("/opt/busway/busway", "\"/opt/busway/busway\"")]
    [InlineData("/home/a b/My \"Games\"/busway", "\"/home/a b/My \\\"Games\\\"/busway\"")]
    [InlineData("/srv/$HOME/100%/busway", "\"/srv/\\$HOME/100%%/busway\"")]
    public void TheExecutablesPathStaysOnePathInTheEntry(string path, string exec) => Assert.Equal(exec, DesktopEntry.Quote(path));

    [Fact]
    public void TheEntryNamesTheGameItsIconAndStartsNoTerminal()
    {
        var text = DesktopEntry.Text("/opt/busway/busway", "/opt/busway/busway.png");
        Assert.StartsWith("[Desktop Entry]\n", text);
        // The newline on both sides pins the whole line. Exec carries the path in quotes, Icon the
        // bare path.
        Assert.Contains("\nExec=\"/opt/busway/busway\"\n", text);
        Assert.Contains("\nIcon=/opt/busway/busway.png\n", text);
        Assert.Contains("\nTerminal=false\n", text);
    }

    [Fact]
    public void TheIconIsTheGamesOwnPicture_OpaqueInTheMiddleAndClearInTheCorners()
    {
        var icon = GameIcon.Render(64);
        // Pixels are stored row by row, so this index is row 32, column 4: halfway down, close to
        // the left edge. Index 0 below is a corner.
        Assert.Equal(255, icon.Pixels[32 * 64 + 4].A);
        Assert.Equal(0, icon.Pixels[0].A);
    }

    /// <summary>
    /// The second row shows that a relative XDG path is ignored in favour of .cache under the home
    /// folder; the last shows that macOS does not heed the variable at all.
    /// </summary>
    public static TheoryData<HostOs, string, string?, string> CacheFolders => new()
    {
        { HostOs.Linux, "XDG_CACHE_HOME", "/c", "/c/busway" },
        { HostOs.Linux, "XDG_CACHE_HOME", "relative", "/h/.cache/busway" },
        { HostOs.Windows, "LOCALAPPDATA", "/w/Local", "/w/Local/Busway/Cache" },
        { HostOs.MacOS, "XDG_CACHE_HOME", "/ignored", "/h/Library/Caches/Busway" },
    };

    [Theory]
    [MemberData(nameof(CacheFolders))]
    public void TheCacheGoesToThePlatformsCacheFolder(HostOs os, string variable, string? value, string expected)
    {
        // Answers only for the row's own variable and for HOME; every other name is unset, so a
        // result cannot come from the machine's environment.
        string? Env(string name) => name == variable ? value : name == "HOME" ? "/h" : null;
        Assert.Equal(expected, PlatformFolders.CacheFolder(os, Env));
    }

    [Theory]
    [InlineData(HostOs.Windows, "/w/Roaming/Busway")]
    [InlineData(HostOs.MacOS, "/h/Library/Application Support/Busway")]
    public void SavedDataGoesToThePlatformsDataFolder(HostOs os, string expected)
    {
        static string? Env(string name) => name switch { "APPDATA" => "/w/Roaming", "HOME" => "/h", _ => null };
        Assert.Equal(expected, DataDirectory.Resolve(null, Env, os));
        // A folder given explicitly wins over the platform's, even though the lookup could supply
        // one.
        Assert.Equal("/given", DataDirectory.Resolve("/given", Env, os));
    }
}
