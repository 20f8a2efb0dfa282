/*
 * Runs the launcher in-process with ads settings from different sources and reads the outcome from
 * its exit code, its error text, the state dump and the log. Run builds the command line around a
 * temporary directory that serves as the data directory too, so a test can plant an ads.json there
 * before calling it. Several runs within one test share that directory, and what an earlier run
 * saved stays for the next.
 */
using System.Text.Json;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

/// <summary>The ads through the command line: the shipped settings, a file of one's own, a broken one, and off.</summary>
[Collection(TestCollections.Process)]
public sealed class AdsLaunchTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets an empty directory of its
    /// own, and Dispose removes it with all that the runs left there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-adslaunch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Ads is null in two cases: the launch ended without a dump, as with refused arguments, or the
    /// dump has no ads section. Tests therefore check the exit code before drawing anything from a
    /// null.
    /// </summary>
    private (int Code, string Err, JsonElement? Ads) Run(params string[] extra)
    {
        var script = Path.Combine(_dir, "s.txt");
        File.WriteAllText(script, "wait 4\n");
        var dump = Path.Combine(_dir, "state.json");
        // Clears the dump of an earlier run in the same test; otherwise a launch that wrote
        // nothing would be judged by old state. Deleting a file that is not there does no harm.
        File.Delete(dump);
        var err = new StringWriter();
        var args = new[] { "--headless", "--data-dir", _dir, "--scene", "MainMenu", "--script", script, "--dump-state", dump, "--online" }.Concat(extra).ToArray();
        var code = Launcher.Run(LaunchOptions.Parse(args), TextWriter.Null, err);
        if (!File.Exists(dump)) return (code, err.ToString(), null);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The element is cloned because it would otherwise point into the document, which is
        // disposed on return.
        return (code, err.ToString(), doc.RootElement.TryGetProperty("ads", out var ads) ? ads.Clone() : null);
    }

    [Fact]
    public void TheDumpCarriesTheAdsSection_WithEveryFormatLoaded()
    {
        var (code, err, ads) = Run();

        Assert.True(code == ExitCodes.Success, err);
        var a = ads!.Value;
        Assert.True(a.GetProperty("initialised").GetBoolean());
        Assert.True(a.GetProperty("deviceAllowed").GetBoolean());
        Assert.True(a.GetProperty("online").GetBoolean());
        foreach (var format in new[] { "banner", "nativeBanner", "interstitial1", "interstitial2", "rewarded" })
        {
            var f = a.GetProperty("formats").GetProperty(format);
            Assert.True(f.GetProperty("exists").GetBoolean(), format);
            Assert.True(f.GetProperty("loaded").GetBoolean(), format);
        }
        Assert.True(a.GetProperty("formats").GetProperty("banner").GetProperty("showing").GetBoolean());
        Assert.False(a.GetProperty("formats").GetProperty("nativeBanner").GetProperty("showing").GetBoolean());
        Assert.False(a.GetProperty("overlay").GetProperty("active").GetBoolean());
    }

    [Fact]
    public void AdsOff_PlaysWithoutAds_AndABrokenFileIsRefusedWithItsReason()
    {
        var (code, err, ads) = Run("--ads", "off");
        Assert.True(code == ExitCodes.Success, err);
        Assert.Null(ads);

        var broken = Path.Combine(_dir, "broken.json");
        // Valid JSON with an impossible value: a fill rate of 3. The refusal must name the field,
        // so that the player can find it in the file.
        File.WriteAllText(broken, """{ "network": { "defaultUnit": { "fillRate": 3 } } }""");
        (code, err, _) = Run("--ads", broken);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("fillRate", err);

        (code, err, _) = Run("--ads", Path.Combine(_dir, "missing.json"));
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("missing.json", err);
    }

    [Fact]
    public void TheDataDirectorysOwnSettingsWin_ABrokenOneIsPassedOverWithALogLine()
    {
        // No --ads option is given here, so the file is picked up only because it lies in the data
        // directory. Its low API level and memory must turn deviceAllowed to false, which proves
        // that it was used.
        File.WriteAllText(Path.Combine(_dir, "ads.json"), """{ "device": { "apiLevel": 27, "memoryMegabytes": 512 } }""");
        var (code, err, ads) = Run();
        Assert.True(code == ExitCodes.Success, err);
        Assert.False(ads!.Value.GetProperty("deviceAllowed").GetBoolean());

        File.WriteAllText(Path.Combine(_dir, "ads.json"), "{ not json");
        (code, err, ads) = Run();
        Assert.True(code == ExitCodes.Success, err);
        // With the planted file unreadable, deviceAllowed is true again, as in a run with no file
        // at all. Unlike a broken file named by --ads, this one does not stop the launch.
        Assert.True(ads!.Value.GetProperty("deviceAllowed").GetBoolean());
        Assert.Contains(File.ReadAllLines(Path.Combine(_dir, "busway.log")), l => l.Contains("Z Ads settings in the data directory are not used", StringComparison.Ordinal)); // after the line's timestamp
    }
}
