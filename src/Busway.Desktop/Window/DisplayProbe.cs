using System.Runtime.InteropServices;

namespace Busway.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened here. Raylib ends the whole process when it finds no
/// display, so the executable asks first and exits with a clear line instead; tests that need
/// a window skip themselves on the same answer.
/// </summary>
public static partial class DisplayProbe
{
    private static readonly Lazy<DisplayStatus> Cached = new(() => Probe(Environment.GetEnvironmentVariable, d => XServerAnswers(d, keepOpen: true)));

    // The first answer's connection stays open for the life of the process. An X server such as
    // Xvfb resets itself when its last client leaves; if that client were this probe (or a
    // window closed between two tests), the next window would find the server mid-reset.
    private static IntPtr _kept;

    /// <summary>The answer for this process, probed once.</summary>
    public static DisplayStatus Status => Cached.Value;

    public static bool IsAvailable => Status.Available;

    /// <summary>Probes with the given environment; tests pass their own.</summary>
    public static DisplayStatus Probe(Func<string, string?> environment, Func<string, bool>? xServerAnswers = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            // Windows and macOS always have a desktop when a person starts the game.
            return new DisplayStatus(true, "desktop session");
        }

        var display = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? new DisplayStatus(false, "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless, or run under xvfb-run)")
                : new DisplayStatus(false, $"no X display: WAYLAND_DISPLAY={wayland} is set but DISPLAY is not; the window needs X11 (XWayland)");
        }

        var answers = (xServerAnswers ?? (d => XServerAnswers(d, keepOpen: false)))(display);
        return answers
            ? new DisplayStatus(true, $"X display {display}")
            : new DisplayStatus(false, $"no display: the X server at DISPLAY={display} does not answer");
    }

    /// <summary>Opens and closes a connection to the X server; false when libX11 is missing or the server is not there.</summary>
    private static bool XServerAnswers(string display, bool keepOpen)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return false;
            if (keepOpen && _kept == IntPtr.Zero) _kept = handle;
            else XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

/// <summary>Whether a window can open, and a line that says why.</summary>
public readonly record struct DisplayStatus(bool Available, string Reason);
