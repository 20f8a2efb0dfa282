/*
 * Pins down the command line: what LaunchOptions.Parse refuses and with which words, what it reads
 * from valid arguments, and which exit codes Program.Main returns. Parse reports a bad argument by
 * throwing ArgumentException, while Main turns the same kind of mistake into an exit code. The
 * tests share no state and run in the test process.
 */
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

[Collection(TestCollections.Process)]
public class LaunchOptionsTests
{
    /// <summary>
    /// Each row gives a command line and a part of the expected message. Some rows break a single
    /// option, such as a missing value or a width of 10, which is a whole number but still refused;
    /// others combine options that are valid alone but contradict or depend on each other. In
    /// "--scene --headless" the second option must not be swallowed as the scene's name.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "unknown option --frobnicate")]
    [InlineData("--data-dir", "option --data-dir needs a value")]
    [InlineData("--scene --headless", "option --scene needs a value")]
    [InlineData("--width wide", "option --width needs a whole number")]
    [InlineData("--width 10", "option --width needs a whole number")]
    [InlineData("--at 3", "--at needs --screenshot")]
    [InlineData("--screenshot a.png --at -1", "option --at needs a number of seconds")]
    [InlineData("--offline --online", "contradicts")]
    [InlineData("--bus 2", "--bus needs --autoplay")]
    [InlineData("--autoplay 1 --scene MainMenu", "cannot be used together")]
    [InlineData("--autoplay 1 --script s.txt", "cannot follow a --script")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--headless --autoplay 1 --screenshot a.png --at 2", "--screenshot needs the window")]
    [InlineData("--headless --windowed", "need the window")]
    [InlineData("--headless --width 1920", "need the window")]
    [InlineData("--driver keys", "--driver needs --autoplay")]
    [InlineData("--autoplay 1 --driver bicycle", "--driver is autopilot or keys")]
    [InlineData("--mode route", "--mode needs --autoplay")]
    [InlineData("--autoplay 1 --mode rally", "--mode is racing or route")]
    [InlineData("--autoplay 1 --mode route --driver keys", "--mode route is driven by the autopilot")]
    [InlineData("--seed 2", "--seed needs --autoplay")]
    [InlineData("--record r.bwr", "--record needs --autoplay LEVEL")]
    [InlineData("--autoplay TestTrack --record r.bwr", "--record needs --autoplay LEVEL")]
    [InlineData("--replay r.bwr --autoplay 1", "it cannot take --autoplay too")]
    [InlineData("--replay r.bwr --seed 3", "it cannot take --seed too")]
    [InlineData("--check-levels --replay r.bwr", "not with --replay")]
    [InlineData("--data-dir|", "option --data-dir needs a directory")]
    [InlineData("--data-dir| ", "option --data-dir needs a directory")]
    [InlineData("--autoplay TestTrack --bus 4", "there is no bus 4 for --autoplay TestTrack; buses are 0 to 3")]
    [InlineData("--autoplay TestTrack --bus 99", "there is no bus 99")]
    [InlineData("--autoplay Tutorial --bus 99", "the tutorial drives its own bus")]
    [InlineData("--autoplay 3 --bus 99", "there is no bus 99 for --autoplay 3")]
    [InlineData("--\u001b]0;owned\u0007", "unknown option --\\u001B]0;owned\\u0007")]
    [InlineData("--width \u001b[2J", "not \"\\u001B[2J\"")]
    [InlineData("--store-host file:///etc", "option --store-host needs an http or https address")]
    [InlineData("--store-host https://shop.example.org/x?y", "option --store-host needs an http or https address")]
    [InlineData("--check-levels --autoplay 3", "--check-levels runs on its own, not with --autoplay")]
    [InlineData("--script s.txt --check-levels levels", "not with --script")]
    public void BadArgumentsAreRefusedWithOneLineNamingThem(string args, string reason)
    {
        // Arguments split at spaces unless the row contains a bar, which allows values a space
        // would break: "--data-dir|" passes an empty value and "--data-dir| " passes a single
        // space.
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args.Split(args.Contains('|') ? '|' : ' ')));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain('\u001b', e.Message);
    }

    [Fact]
    public void AHugeArgumentIsRepeatedOnlyInPart()
    {
        // Two dashes and 1,000,000 letters make the 1000002 characters the message must report,
        // while the message itself stays within 400.
        var huge = "--" + new string('x', 1_000_000);
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse([huge]));
        Assert.InRange(e.Message.Length, 20, 400);
        Assert.Contains("1000002 characters", e.Message);
    }

    [Fact]
    public void OptionsAreRead()
    {
        // The store address goes in with capitals and a trailing slash and must come out in lower
        // case without the slash, so that one host has one spelling.
        var o = LaunchOptions.Parse("--headless --data-dir /tmp/x --autoplay 3 --bus 2 --seed 7 --driver keys --offline --store-host HTTPS://Shop.Example.org/".Split(' '));
        Assert.True(o.Headless);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("3", o.Autoplay);
        Assert.Equal(2, o.Bus);
        Assert.Equal(7, o.Seed);
        Assert.True(o.KeysDriver);
        // With no --driver given the autopilot drives, so the keys driver has to be asked for by
        // name.
        Assert.False(LaunchOptions.Parse(new[] { "--autoplay", "3" }).KeysDriver);
        Assert.False(o.RouteMode);
        Assert.True(LaunchOptions.Parse("--autoplay 3 --mode route".Split(' ')).RouteMode);
        Assert.False(LaunchOptions.Parse("--autoplay 3 --mode racing".Split(' ')).RouteMode);
        Assert.False(o.Online);
        Assert.Equal("https://shop.example.org", o.StoreHost);
        // No --headless here, because a screenshot and a window size are refused without the
        // window.
        o = LaunchOptions.Parse("--autoplay 3 --screenshot a.png --at 2.5 --width 1920 --height 1080 --version".Split(' '));
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal(("a.png", 2.5f), (o.Screenshot, o.At));
        Assert.True(o.Version);

        // The folder after --check-levels is optional.
        var folder = LaunchOptions.Parse(new[] { "--check-levels", "mine", "--headless" });
        Assert.True(folder.CheckLevels);
        Assert.Equal("mine", folder.LevelFolder);
        // The word after --check-levels is an option this time, so it is not taken as the folder:
        // LevelFolder stays null and --headless keeps its own meaning.
        var shipped = LaunchOptions.Parse(new[] { "--check-levels", "--headless" });
        Assert.True(shipped.CheckLevels);
        Assert.Null(shipped.LevelFolder);
    }

    [Fact]
    public void TheVersionIsTheOneStampedIntoTheBuild()
    {
        // Only the start is compared, so a suffix after the version number is allowed.
        Assert.StartsWith("0.9.0", BuildInfo.Version);
        Assert.Equal(ExitCodes.Success, Program.Main(new[] { "--version" }));
    }

    /// <summary>
    /// Calls Main directly, so it checks the returned code without starting a process; the bad
    /// option must not escape as an exception.
    /// </summary>
    [Fact]
    public void TheExecutableExitsTwoOnABadOptionAndZeroOnHelp()
    {
        Assert.Equal(ExitCodes.BadArguments, Program.Main(new[] { "--nope" }));
        Assert.Equal(ExitCodes.Success, Program.Main(new[] { "--help" }));
    }
}
