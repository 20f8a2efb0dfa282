using Busway.Content.Procedural;
using Busway.Desktop.Window;

namespace Busway.Desktop;

/// <summary>
/// `--write-desktop-entry DIR`: a freedesktop.org launcher (busway.desktop) and its icon
/// (busway.png, drawn by the game) for menus and docks on Linux. Copy both into
/// ~/.local/share/applications and ~/.local/share/icons, or point DIR there.
/// </summary>
public static class DesktopEntry
{
    public const string EntryFile = "busway.desktop";
    public const string IconFile = "busway.png";
    public const int IconSize = 256;

    /// <summary>The entry's text for an executable at <paramref name="executable"/> and an icon at <paramref name="icon"/>.</summary>
    public static string Text(string executable, string icon) => string.Join('\n',
        "[Desktop Entry]",
        "Type=Application",
        "Version=1.0",
        "Name=Busway",
        "GenericName=Bus-driving game",
        "Comment=Drive a bus through traffic against the clock",
        "Exec=" + Quote(executable),
        "Icon=" + icon,
        "Terminal=false",
        "Categories=Game;Simulation;",
        "Keywords=bus;driving;traffic;",
        "") ;

    public static int Write(string directory, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            var dir = Path.GetFullPath(directory);
            Directory.CreateDirectory(dir);
            var icon = Path.Combine(dir, IconFile);
            if (!IconImage.SavePng(GameIcon.Render(IconSize), icon))
            {
                stderr.WriteLine($"busway: cannot write the icon {icon}");
                return ExitCodes.BadArguments;
            }
            var exe = Environment.ProcessPath ?? "busway";
            var entry = Path.Combine(dir, EntryFile);
            File.WriteAllText(entry, Text(exe, icon));
            stdout.WriteLine($"Wrote {entry} and {icon}");
            return ExitCodes.Success;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"busway: cannot write the desktop entry: {e.Message}");
            return ExitCodes.BadArguments;
        }
    }

    /// <summary>The Exec key's quoting: the path in double quotes with its specials escaped, so spaces and quotes stay part of it.</summary>
    internal static string Quote(string path)
    {
        var escaped = path.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)
            .Replace("`", "\\`", StringComparison.Ordinal).Replace("$", "\\$", StringComparison.Ordinal);
        // '%' starts a field code in Exec; a literal one is doubled.
        escaped = escaped.Replace("%", "%%", StringComparison.Ordinal);
        return "\"" + escaped + "\"";
    }
}
