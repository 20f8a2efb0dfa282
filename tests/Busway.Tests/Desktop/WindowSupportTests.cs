/*
 * Checks four helpers of the desktop layer without opening a window: the display probe, the guess
 * at software rendering, screenshot numbering and the font search. Environment variables, the X
 * server's answer and the presence of a GPU device go in as delegates, so most cases don't depend
 * on the machine. The screenshot and font tests work on real files in a temporary folder that
 * belongs to the test instance.
 */
using Busway.Desktop.Rendering;
using Busway.Desktop.Window;

namespace Busway.Tests.Desktop;

public sealed class WindowSupportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test and every theory row, so none of them sees files
    /// left by another, and Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, null, true, false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "", true, false, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", true, false, "XWayland")]
    [InlineData(":99", null, false, false, "does not answer")]
    [InlineData(":0", "wayland-0", true, true, "X display :0")]
    public void TheProbeNeedsAnXServerThatAnswers(string? display, string? wayland, bool serverAnswers, bool available, string reason)
    {
        // On other systems the case returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var asked = new List<string>();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var status = DisplayProbe.Probe(k => env.GetValueOrDefault(k), d => { asked.Add(d); return serverAnswers; });

        Assert.Equal(available, status.Available);
        Assert.Contains(reason, status.Reason);
        // The server must be asked exactly once, with the display's own name, and not at all when
        // DISPLAY is null or empty, even if WAYLAND_DISPLAY is set.
        Assert.Equal(string.IsNullOrEmpty(display) ? [] : [display], asked);
    }

    [Fact]
    public void AServerThatIsNotThereIsReportedNotFatal()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A display number nobody listens on goes through the real libX11 call.
        var status = DisplayProbe.Probe(k => k == "DISPLAY" ? ":987" : null);
        Assert.False(status.Available);
    }

    /// <summary>
    /// The variables are weighed along with the device: "1" or "llvmpipe" means software even with
    /// a GPU present, while "0" and "iris" leave the answer to the device.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(null, null, false, true)]       // no GPU device: Mesa draws on the CPU
    [InlineData("1", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "iris", true, false)]
    public void MultisamplingIsOnlyAssumedCheapWithAGpu(string? alwaysSoftware, string? gallium, bool device, bool software)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = alwaysSoftware, ["GALLIUM_DRIVER"] = gallium };
        Assert.Equal(software, GlInfo.LikelySoftwareRendering(k => env.GetValueOrDefault(k), () => device));
    }

    [Fact]
    public void ScreenshotsAreNumberedAfterTheHighestAlreadyThere()
    {
        var shots = Path.Combine(_dir, "shots");
        // The folder does not exist yet, which must give number 1 and not an exception.
        Assert.Equal(Path.Combine(shots, "busway-0001.png"), GameWindow.NextNumberedPath(shots));

        Directory.CreateDirectory(shots);
        // Only busway-<number>.png counts. The highest is 12, written without padding, so the next
        // is 0013; the gap after 0001 is not filled, and counting the .jpg would have given 0051.
        foreach (var name in new[] { "busway-0001.png", "busway-0007.png", "busway-12.png", "busway-x.png", "other-0100.png", "busway-0050.jpg" })
            File.WriteAllText(Path.Combine(shots, name), "");

        Assert.Equal(Path.Combine(shots, "busway-0013.png"), GameWindow.NextNumberedPath(shots));
    }

    [Fact]
    public void FontsAreFoundInTheFirstFolderThatHasThemAndMissingOnesGiveNull()
    {
        var first = Directory.CreateDirectory(Path.Combine(_dir, "a")).FullName;
        var second = Directory.CreateDirectory(Path.Combine(_dir, "b")).FullName;
        File.WriteAllText(Path.Combine(second, "DejaVuSans.ttf"), "");
        File.WriteAllText(Path.Combine(second, "DejaVuSans-Bold.ttf"), "");

        // The search has to pass over a folder without the font and one that does not exist before
        // it reaches the match.
        Assert.Equal(Path.Combine(second, "DejaVuSans.ttf"), GameFonts.Find([first, Path.Combine(_dir, "missing"), second], ["DejaVuSans.ttf"]));
        Assert.Null(GameFonts.Find([first], ["DejaVuSans.ttf"]));
        Assert.Contains("/usr/share/fonts/truetype/dejavu", GameFonts.DefaultFolders());
    }
}
