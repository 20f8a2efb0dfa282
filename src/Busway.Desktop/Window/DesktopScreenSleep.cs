using System.Runtime.InteropServices;
using Busway.Game.Platform;

namespace Busway.Desktop.Window;

/// <summary>
/// Keeps the screen saver from starting once the game has asked (the menu and every level do).
/// On Linux/X11 it resets the X server's screen-saver timer every <see cref="ResetSeconds"/> of
/// real time over its own connection (what a moving mouse does; desktop lockers that watch the
/// X idle time see it too); on Windows it tells the system the display is needed for as long as
/// the game runs. Plain library calls only, no outside program. Where neither is possible it
/// says so once in the log and stops trying. Only the window registers it: headless runs have
/// no screen to keep awake.
/// </summary>
public sealed partial class DesktopScreenSleep : IScreenSleep, IDisposable
{
    /// <summary>Well under the shortest screen-saver timeout a desktop offers (one minute).</summary>
    public const double ResetSeconds = 30;

    private readonly Action<string> _log;
    private readonly Func<bool> _reset;
    private bool _wanted;
    private bool _givenUp;
    private double _lastReset = double.NegativeInfinity;
    private IntPtr _display;

    /// <param name="reset">Holds the screen saver off once; false when it cannot. Tests pass their own.</param>
    public DesktopScreenSleep(Action<string> log, Func<bool>? reset = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _reset = reset ?? PlatformReset;
    }

    /// <summary>True once the game has asked to keep the screen on.</summary>
    public bool Wanted => _wanted;

    public void NeverSleep() => _wanted = true;

    /// <summary>Called once a frame with the real time; resets the screen saver when one is due.</summary>
    public void Tick(double realTime)
    {
        if (!_wanted || _givenUp || realTime - _lastReset < ResetSeconds) return;
        _lastReset = realTime;
        bool done;
        try
        {
            done = _reset();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            done = false;
        }
        if (done) return;
        _givenUp = true;
        _log("The screen saver cannot be held off here; the screen may go dark during play");
    }

    public void Dispose()
    {
        try
        {
            if (_display != IntPtr.Zero) XCloseDisplay(_display);
            else if (OperatingSystem.IsWindows() && _wanted) SetThreadExecutionState(EsContinuous);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing was held, so nothing needs letting go.
        }
        _display = IntPtr.Zero;
    }

    private bool PlatformReset()
    {
        if (OperatingSystem.IsWindows()) return SetThreadExecutionState(EsContinuous | EsDisplayRequired) != 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (_display == IntPtr.Zero) _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) return false;
        XResetScreenSaver(_display);
        XFlush(_display);
        return true;
    }

    private const uint EsContinuous = 0x80000000;
    private const uint EsDisplayRequired = 0x00000002;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);
}
