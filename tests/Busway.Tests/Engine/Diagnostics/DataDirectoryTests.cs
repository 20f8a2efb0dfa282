/*
 * Tests which folder is picked for the game's data from an option, XDG_DATA_HOME and HOME, in that
 * order. The variables reach DataDirectory.Resolve through a lookup function, so the cases do not
 * depend on the environment of the machine running them. A table covers the order and the values
 * to be skipped, and a last test covers having none of the three.
 */
using Busway.Engine.Diagnostics;

namespace Busway.Tests.Engine.Diagnostics;

public class DataDirectoryTests
{
    /// <summary>
    /// Made absolute for the platform in use, since relative values are treated differently in the
    /// cases below.
    /// </summary>
    private static readonly string Root = Path.GetFullPath(Path.GetTempPath());

    private static string Under(params string[] parts) => Path.Combine([Root, .. parts]);

    public static TheoryData<string, string?, string?, string?, string> Cases => new()
    {
        // case, --data-dir, XDG_DATA_HOME, HOME, expected
        { "the option wins over everything", Under("mine"), Under("xdg"), Under("home"), Under("mine") },
        { "a relative option is taken from the current folder", "saves", Under("xdg"), Under("home"), Path.GetFullPath("saves") },
        { "XDG_DATA_HOME when set", null, Under("xdg"), Under("home"), Under("xdg", "busway") },
        { "a blank option counts as none", "  ", Under("xdg"), Under("home"), Under("xdg", "busway") },
        { "a relative XDG_DATA_HOME is ignored", null, "relative/xdg", Under("home"), Under("home", ".local", "share", "busway") },
        { "an empty XDG_DATA_HOME is ignored", null, "", Under("home"), Under("home", ".local", "share", "busway") },
        { "home when XDG is unset", null, null, Under("home"), Under("home", ".local", "share", "busway") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolve_PicksTheFirstPlaceThatIsGiven(string name, string? option, string? xdg, string? home, string expected)
    {
        // The text labels the case in the test results and plays no part in the check.
        _ = name;
        string? Env(string variable) => variable switch
        {
            "XDG_DATA_HOME" => xdg,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected, DataDirectory.Resolve(option, Env));
    }

    [Fact]
    public void Resolve_WithoutHome_StillGivesAFullPathEndingInBusway()
    {
        // With nothing given the folder depends on the platform, so just its form is checked.
        string resolved = DataDirectory.Resolve(null, _ => null);

        Assert.True(Path.IsPathFullyQualified(resolved));
        Assert.Equal("busway", Path.GetFileName(resolved));
    }
}
