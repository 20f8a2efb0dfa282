using Busway.Desktop;
using Busway.Desktop.CommandLine;

namespace Busway.Tests.Desktop;

public class LaunchOptionsTests
{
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
    public void BadArgumentsAreRefusedWithOneLineNamingThem(string args, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(args.Split(' ')));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void OptionsAreRead()
    {
        var o = LaunchOptions.Parse("--headless --data-dir /tmp/x --autoplay 3 --bus 2 --seed 7 --offline".Split(' '));
        Assert.True(o.Headless);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("3", o.Autoplay);
        Assert.Equal(2, o.Bus);
        Assert.Equal(7, o.Seed);
        Assert.False(o.Online);
        o = LaunchOptions.Parse("--autoplay 3 --screenshot a.png --at 2.5 --width 1920 --height 1080 --version".Split(' '));
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal(("a.png", 2.5f), (o.Screenshot, o.At));
        Assert.True(o.Version);
    }

    [Fact]
    public void TheVersionIsTheOneStampedIntoTheBuild()
    {
        Assert.StartsWith("0.9.0", BuildInfo.Version);
        Assert.Equal(ExitCodes.Success, Program.Main(new[] { "--version" }));
    }

    [Fact]
    public void TheExecutableExitsTwoOnABadOptionAndZeroOnHelp()
    {
        Assert.Equal(ExitCodes.BadArguments, Program.Main(new[] { "--nope" }));
        Assert.Equal(ExitCodes.Success, Program.Main(new[] { "--help" }));
    }
}
