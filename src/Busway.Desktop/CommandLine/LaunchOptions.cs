/*
 * Turns the command-line arguments into one read-only LaunchOptions, or throws an
 * ArgumentException with a one-line reason. Parse works in two passes: a loop reads each argument
 * into a local, with the small helpers at the end checking single values, and then a run of checks
 * refuses combinations that make no sense. The second pass has to wait for the loop because
 * options may come in any order. Paths are handed on as text, without a look at whether they
 * exist. Usage is the help text, kept in step with the loop by hand.
 */
using System.Globalization;
using Busway.Content.Menu;
using Busway.Content.TestTrack;
using Busway.Content.Tutorial;
using Busway.Engine.Diagnostics;

namespace Busway.Desktop.CommandLine;

/// <summary>What the player or a tool asked for on the command line.</summary>
public sealed class LaunchOptions
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? DesktopEntryDir { get; init; }
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public string? Script { get; init; }
    public string? DumpState { get; init; }
    public string? Autoplay { get; init; }
    /// <summary>
    /// Counts from 0; null leaves the choice to the run, which for the test track is bus 1.
    /// </summary>
    public int? Bus { get; init; }
    /// <summary>
    /// Parse always assigns this, Width and Height from locals with the same defaults, so the
    /// initialisers count only for an object built without Parse. A new default has to be set in
    /// both places and in Usage.
    /// </summary>
    public int Seed { get; init; } = 1;

    /// <summary>`--driver keys`: a level's autoplay is driven by the keyboard driver instead of the autopilot.</summary>
    public bool KeysDriver { get; init; }

    /// <summary>`--mode route`: a level's autoplay drives it as a bus route, serving every stop.</summary>
    public bool RouteMode { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>`--record FILE`: with `--autoplay LEVEL`, the run's record is written there.</summary>
    public string? Record { get; init; }

    /// <summary>`--replay FILE`: plays a run record back and reports it as `--autoplay` does.</summary>
    public string? Replay { get; init; }
    /// <summary>
    /// Game seconds, not real ones; null when --at was not given, and the reader of the option then
    /// falls back to its own default delay.
    /// </summary>
    public float? At { get; init; }
    /// <summary>
    /// Three states: true and false force the network's apparent state, null means neither --online
    /// nor --offline was given.
    /// </summary>
    public bool? Online { get; init; }

    /// <summary>--ads: a settings file for the ads, or "off" for a game without them; null uses the data directory's or the shipped one.</summary>
    public string? Ads { get; init; }

    /// <summary>
    /// Only the exact lower-case word switches the ads off; "OFF" is taken as the name of a
    /// settings file.
    /// </summary>
    public bool AdsOff => string.Equals(Ads, "off", StringComparison.Ordinal);
    public bool Windowed { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>The web store the cross-promotion opens details pages on; null is the game's own offline page.</summary>
    public string? StoreHost { get; init; }

    /// <summary>--width or --height was given: it wins over the saved window size.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>--check-levels: check level files and exit; <see cref="LevelFolder"/> null means the shipped ones.</summary>
    public bool CheckLevels { get; init; }

    public string? LevelFolder { get; init; }

    /// <summary>
    /// Nothing ties this text to the code: a new option, limit or default in Parse must be written
    /// here too. The indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Busway, a bus-driving game.

        Usage: busway [options]

          --help               show this text and exit
          --version            print the game's version and exit
          --write-desktop-entry DIR
                               write a Linux desktop entry and the game's icon into DIR
          --data-dir DIR       keep saved data and the log in DIR
                               (default $XDG_DATA_HOME/busway, else ~/.local/share/busway)
          --headless           run without a window, sound or display
          --scene NAME         open one scene directly instead of the launch scene
          --script FILE        play a scripted session, one command a line: wait S,
                               wait-real S, click NAME, key KEY[+KEY...] S, hold KEY[+KEY...],
                               release KEY[+KEY...], screenshot FILE, quit (see README)
          --dump-state FILE    when the run ends, write a JSON picture of the game state
          --autoplay WHAT      let the autopilot play a level number, TestTrack or Tutorial
                               (in a window to watch unless --headless) and print one
                               JSON line with the outcome
          --bus INDEX          with --autoplay: the bus to drive
          --seed S             with --autoplay: the traffic seed (default 1)
          --driver WHO         with --autoplay LEVEL: autopilot (default) or keys, a driver
                               that plays by the keys and what the screen shows
          --mode MODE          with --autoplay LEVEL: racing (default) or route, the bus
                               route: the autopilot stops at every stop, opens and closes
                               the doors (E) and the line adds stars, punctuality, comfort
                               and passengers
          --record FILE        with --autoplay LEVEL: write the run's record to FILE
          --replay FILE        play a run record back (in a window to watch unless
                               --headless) and print the same JSON line as --autoplay;
                               exit 1 when the record cannot be read or no longer matches
          --screenshot FILE    save the window's picture to FILE and exit (with --autoplay:
                               save it and play on)
          --at SECONDS         with --screenshot: after this much game time (default 3)
          --offline            act as if the network were unreachable
          --online             act as if the network were reachable
          --ads FILE|off       the ads settings to use (default: ads.json in the data
                               directory if there is one, else the shipped one); off
                               plays without ads
          --windowed           start in a window even if full screen was chosen in the settings
          --width PIXELS       window width (default 1280)
          --height PIXELS      window height (default 720)
          --store-host URL     open promoted games' pages on this web store (https://host)
                               instead of the game's own offline store page
          --check-levels [DIR] check the shipped level files, or every *.json in DIR,
                               list each fault with its file and field, and exit
                               (0 no faults, 1 faults listed)

        Exit codes: 0 success, 1 a script step failed, an autoplay run did not clear its
        level or a level file has faults, 2 bad arguments, options that make no sense
        together, or no display.
        """;

    /// <summary>Reads the arguments; a bad or unknown one throws with a one-line reason.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        // The "given" flags exist because a value equal to its default looks the same as one left
        // out: --seed 1 without --autoplay must still be refused.
        bool help = false, version = false, headless = false, windowed = false, sizeGiven = false, seedGiven = false, checkLevels = false, keys = false;
        // The words are kept beside the flag made from them, so that --driver autopilot, which
        // leaves keys false, still counts as given in the checks below.
        string? driver = null;
        string? mode = null;
        bool? online = null;
        string? desktopEntry = null;
        string? dataDir = null, scene = null, script = null, dump = null, autoplay = null, screenshot = null, levelFolder = null, storeHost = null, ads = null;
        string? record = null, replay = null;
        int? bus = null;
        int seed = 1, width = 1280, height = 720;
        float? at = null;

        // An option given twice takes its last value, so --width 800 --width 900 gives 900; only
        // --online and --offline are compared with what came before.
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Takes the argument after the current option and moves the loop's own index past it,
            // so the loop does not read the value as an option. Call it once per value.
            string Value()
            {
                // Only a double dash marks the next option, so --seed -5 reads as minus five,
                // while --script --headless fails for want of a value instead of taking
                // "--headless" as a file.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"option {Printable.Of(a)} needs a value");
                return args[++i];
            }

            switch (a)
            {
                // Only sets a flag and reads on, so a later unknown option still throws even with
                // --help.
                case "--help" or "-h": help = true; break;
                case "--version": version = true; break;
                case "--write-desktop-entry": desktopEntry = Value(); break;
                case "--headless": headless = true; break;
                case "--windowed": windowed = true; break;
                case "--offline": online = Set(online, false, a); break;
                case "--online": online = Set(online, true, a); break;
                case "--data-dir": dataDir = NonEmptyDirectory(Value(), a); break;
                case "--ads": ads = Value(); break;
                case "--scene": scene = Value(); break;
                case "--script": script = Value(); break;
                case "--dump-state": dump = Value(); break;
                case "--autoplay": autoplay = Value(); break;
                case "--screenshot": screenshot = Value(); break;
                case "--record": record = Value(); break;
                case "--replay": replay = Value(); break;
                // A coarse limit for now; the real number of buses depends on the autoplay target,
                // which may come later on the line, so CheckBus settles it after the loop.
                case "--bus": bus = Int(Value(), a, 0, 1000); break;
                case "--seed": seed = Int(Value(), a, int.MinValue, int.MaxValue); seedGiven = true; break;
                case "--width": width = Int(Value(), a, 320, 16384); sizeGiven = true; break;
                case "--height": height = Int(Value(), a, 240, 16384); sizeGiven = true; break;
                case "--at": at = Seconds(Value(), a); break;
                case "--store-host": storeHost = WebStore(Value(), a); break;
                case "--check-levels":
                    checkLevels = true;
                    // The folder is optional: without one the shipped levels are checked.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) levelFolder = args[++i];
                    break;
                case "--driver":
                    driver = Value();
                    keys = driver switch
                    {
                        "keys" => true,
                        "autopilot" => false,
                        _ => throw new ArgumentException($"--driver is autopilot or keys, not \"{Printable.Of(driver)}\""),
                    };
                    break;
                case "--mode":
                    mode = Value();
                    if (mode is not ("racing" or "route")) throw new ArgumentException($"--mode is racing or route, not \"{Printable.Of(mode)}\"");
                    break;
                // Stray words without dashes end here as well, since no option takes more than one
                // value.
                default: throw new ArgumentException($"unknown option {Printable.Of(a)} (see --help)");
            }
        }

        if (at is not null && screenshot is null) throw new ArgumentException("--at needs --screenshot");
        // A record is made of numbered levels only, so --autoplay Tutorial and TestTrack are
        // refused along with a missing --autoplay.
        if (record is not null && (autoplay is null || !int.TryParse(autoplay, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
            throw new ArgumentException("--record needs --autoplay LEVEL");
        // Stands before the "needs --autoplay" checks, so that --replay with --bus is told of the
        // real conflict and not advised to add --autoplay. --mode is not in the chain but is
        // refused all the same: with --autoplay here, without it further down.
        if (replay is not null)
        {
            // Names the first conflict in this fixed order, whatever the order on the command
            // line; null means there is none.
            var other = autoplay is not null ? "--autoplay" : scene is not null ? "--scene" : script is not null ? "--script"
                : bus is not null ? "--bus" : seedGiven ? "--seed" : driver is not null ? "--driver" : null;
            if (other is not null) throw new ArgumentException($"--replay plays what its record holds; it cannot take {other} too");
        }
        if (bus is not null && autoplay is null) throw new ArgumentException("--bus needs --autoplay");
        if (driver is not null && autoplay is null) throw new ArgumentException("--driver needs --autoplay");
        if (seedGiven && autoplay is null) throw new ArgumentException("--seed needs --autoplay");
        if (mode is not null && autoplay is null) throw new ArgumentException("--mode needs --autoplay");
        if (mode == "route" && keys) throw new ArgumentException("--mode route is driven by the autopilot; leave out --driver keys");
        // Runs after the check that --bus comes with --autoplay, so a bus on its own has already
        // been refused.
        if (bus is { } chosen && autoplay is not null) CheckBus(chosen, autoplay);
        if (autoplay is not null && scene is not null) throw new ArgumentException("--autoplay and --scene cannot be used together");
        if (autoplay is not null && script is not null) throw new ArgumentException("--autoplay plays by itself; it cannot follow a --script too");
        if (headless && screenshot is not null) throw new ArgumentException("--screenshot needs the window; leave out --headless");
        if (headless && (windowed || sizeGiven)) throw new ArgumentException("--windowed, --width and --height need the window; leave out --headless");
        if (checkLevels)
        {
            // --bus, --seed, --driver, --mode and --record need no entry: each requires
            // --autoplay, which is caught here. --at is covered in the same way by --screenshot.
            var other = autoplay is not null ? "--autoplay" : scene is not null ? "--scene" : script is not null ? "--script"
                : screenshot is not null ? "--screenshot" : dump is not null ? "--dump-state" : replay is not null ? "--replay" : null;
            if (other is not null) throw new ArgumentException($"--check-levels runs on its own, not with {other}");
        }

        return new LaunchOptions
        {
            Help = help, Version = version, DesktopEntryDir = desktopEntry, DataDir = dataDir, Headless = headless, Scene = scene, Script = script, DumpState = dump,
            Autoplay = autoplay, Bus = bus, Seed = seed, KeysDriver = keys, RouteMode = mode == "route", Screenshot = screenshot, Record = record, Replay = replay, At = at, Online = online, Ads = ads,
            Windowed = windowed, Width = width, Height = height, SizeGiven = sizeGiven,
            CheckLevels = checkLevels, LevelFolder = levelFolder, StoreHost = storeHost,
        };
    }

    /// <summary>The bus must be one the autoplay target drives; a number past the list is refused, never wrapped or ignored.</summary>
    private static void CheckBus(int bus, string autoplay)
    {
        // Even --bus 0 is refused, as the number would have no effect.
        if (autoplay == TutorialScene.Name)
            throw new ArgumentException($"--bus does not apply to --autoplay {TutorialScene.Name}: the tutorial drives its own bus");
        // A target other than the test track is measured against the bus catalogue, even a
        // misspelt one, because target names are not checked in this class. With four buses, 3
        // passes and 4 is refused with "buses are 0 to 3". Negative numbers were stopped by Int.
        var count = autoplay == TestTrackScene.Name ? TestTrackScene.StandardBuses.Length : BusCatalog.Records.Count;
        if (bus >= count)
            throw new ArgumentException($"there is no bus {bus} for --autoplay {Printable.Of(autoplay)}; buses are 0 to {count - 1}");
    }

    /// <summary>
    /// Value lets an empty argument through, such as a quoted shell variable that is not set, so
    /// blank text is caught here. Other text is returned untrimmed.
    /// </summary>
    private static string NonEmptyDirectory(string text, string option) =>
        !string.IsNullOrWhiteSpace(text) ? text : throw new ArgumentException($"option {option} needs a directory, not an empty text");

    /// <summary>
    /// Repeating the same flag is harmless; --online after --offline, or the reverse, throws
    /// instead of letting the last one win.
    /// </summary>
    private static bool Set(bool? current, bool value, string option) =>
        current is null || current == value ? value : throw new ArgumentException($"{option} contradicts an earlier --online/--offline");

    /// <summary>
    /// Both limits are allowed values. Signs and surrounding spaces are accepted, decimals and
    /// digit separators are not, and a number too large for an int fails to parse and gets the same
    /// message as one out of range.
    /// </summary>
    private static int Int(string text, string option, int min, int max) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new ArgumentException($"option {option} needs a whole number from {min} to {max}, not \"{Printable.Of(text)}\"");

    private static string WebStore(string text, string option)
    {
        // AppStore holds the rules for an address, and its Host is what gets stored, not the text
        // as typed. Its ArgumentException is replaced by one that names the option.
        try
        {
            return new Busway.Game.Ads.AppStore(text).Host!;
        }
        catch (ArgumentException)
        {
            throw new ArgumentException($"option {option} needs an http or https address with a host and nothing after it, not \"{Printable.Of(text)}\"");
        }
    }

    /// <summary>
    /// The decimal sign is a point whatever the system's language, and 1e1 reads as 10. The finite
    /// check is needed because "Infinity" and numbers too large for a float, such as 1e99, parse
    /// successfully as infinity, a time that never comes.
    /// </summary>
    private static float Seconds(string text, string option) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0
            ? v
            : throw new ArgumentException($"option {option} needs a number of seconds, not \"{Printable.Of(text)}\"");
}
