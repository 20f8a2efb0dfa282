/*
 * Parses the command line, then takes the first action that applies: help, version, writing a
 * desktop entry, or launching. The chosen action's result becomes the process exit code.
 */
using Busway.Desktop.CommandLine;

namespace Busway.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        // Only parsing is guarded: an ArgumentException thrown later, by the launcher say, is not
        // reported as bad arguments.
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"busway: {e.Message}");
            return ExitCodes.BadArguments;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return ExitCodes.Success;
        }
        if (options.Version)
        {
            Console.WriteLine($"busway {BuildInfo.Version}");
            return ExitCodes.Success;
        }
        if (options.DesktopEntryDir is not null) return DesktopEntry.Write(options.DesktopEntryDir, Console.Out, Console.Error);
        return Launcher.Run(options, Console.Out, Console.Error);
    }
}

public static class ExitCodes
{
    public const int Success = 0;
    /// <summary>
    /// Shares the value 1 with the next two, so a calling script cannot tell them apart by exit
    /// code.
    /// </summary>
    public const int ScriptFailed = 1;
    public const int LevelFaults = 1;

    /// <summary>An autoplay run that did not clear its level (unfinished, time-up, off-road, out of health).</summary>
    public const int NotCleared = 1;
    public const int BadArguments = 2;
}
