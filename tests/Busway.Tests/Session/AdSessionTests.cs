/*
 * Runs the game headless with the ad service online and follows banners and interstitials through
 * the menu and a paused level. Start boots a host on a copy of the shipped ad settings switched to
 * test units; the last test boots on the shipped settings themselves. The tests press the game's
 * buttons by name, wait on conditions with a time limit, and read the state from
 * AdsController.Instance and the AdsSdk service. An open ad must block the screen behind it until
 * its close button is clicked.
 */
using Busway.AdNetwork;
using Busway.Content;
using Busway.Content.Ads;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Hosting;
using Busway.Game.Ads;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Session;

/// <summary>Headless sessions online with the network's test units, through the real game, script-style.</summary>
public sealed class AdSessionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test has its own folder for saves and
    /// settings.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-ads-").FullName;

    /// <summary>
    /// The hosts are disposed inside the tests, before this runs, so the folder is no longer in use
    /// by them.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns a booted host that the caller must dispose. Consent and ad options are set before
    /// Boot, so the game starts past the consent splash and with the test units.
    /// </summary>
    private GameHost Start()
    {
        var file = Path.Combine(_dir, "test-units.json");
        // The replacement needs this exact spelling and spacing in the shipped file. Without a
        // match the copy would keep the shipped units, and the unit id check in the menu test
        // would fail.
        File.WriteAllText(file, File.ReadAllText(AdsSettingsFile.ShippedPath).Replace("\"TestAD\": false", "\"TestAD\": true", StringComparison.Ordinal));
        var host = new GameHost(GameBuild.CreateBuildList(), _dir, frameDelta: 1f / 30f);
        host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        Launcher.Configure(host.World, LaunchOptions.Parse(["--online", "--ads", file]), _dir);
        host.Boot();
        return host;
    }

    [Fact]
    public void MenuPlay_OverlayFourSeconds_Slot1AfterTwo_ClosedByTheScript_ThenTheBusSelection()
    {
        using var host = Start();
        var sdk = host.World.GetService<Busway.AdNetwork.AdsSdk>()!;
        // Both conditions are needed: a press before slot 1 has loaded would have no ad to show.
        Assert.True(host.RunUntil(() => host.CanClick("OnMainMenuPlay") && AdsController.Instance?.interstitial1?.IsLoaded() == true, 20f));
        var ads = AdsController.Instance!;
        Assert.Equal("test-unit/interstitial", ads.interstitial1!.UnitId);
        Assert.True(ads.bannerView!.IsShowing);

        host.Click("OnMainMenuPlay");
        var pressed = host.World.Time.RealTime;
        Assert.True(ads._LoadingScreen!.ActiveSelf);
        Assert.True(host.RunUntil(() => sdk.Creatives!.OpenAd is not null, 3f));
        // Compared to one decimal, since the time moves in frames of 1/30 s and does not land
        // exactly on the two seconds.
        Assert.Equal(pressed + 2, host.World.Time.RealTime, 1);
        Assert.Same(ads.interstitial1, sdk.Creatives!.OpenAd);
        // The overlay goes away on its own schedule, four seconds after the press, while the ad is
        // still open.
        Assert.True(host.RunUntil(() => !ads._LoadingScreen.ActiveSelf, 3f));
        Assert.Equal(pressed + 4, host.World.Time.RealTime, 1);
        // The bus selection is there behind the ad, out of reach until the ad is closed.
        Assert.True(host.IsShown("busSelectPanel"));
        Assert.False(host.CanClick("PlayGameButton"));
        // Esc belongs to the ad while it covers the menu: the menu does not go back behind it.
        host.PressKey(Busway.Engine.Input.Key.Escape);
        Assert.True(host.IsShown("busSelectPanel"));
        Assert.NotNull(sdk.Creatives.OpenAd);

        // The close button is not there from the moment the ad opens, so the script has to wait
        // for it.
        Assert.True(host.RunUntil(() => sdk.Creatives.CloseShown, 3f));
        host.Click(AdCreatives.CloseButtonName);
        host.RunFrames(3);
        Assert.Null(sdk.Creatives.OpenAd);
        Assert.Contains("Interstitial ad closed.", host.Log.Lines);
        Assert.True(host.CanClick("PlayGameButton"));
    }

    [Fact]
    public void PauseInALevel_ShowsSlot2BehindTheOverlay_ThenThePausePanel()
    {
        using var host = Start();
        // Chooses the level before the stage scene is loaded directly, past the menu.
        host.Prefs.SetInt(SavedKeys.SelectedLevel, 1);
        Assert.True(host.RunUntil(() => AdsController.Instance?.interstitial2?.IsLoaded() == true, 20f));
        var ads = AdsController.Instance!;
        var sdk = host.World.GetService<Busway.AdNetwork.AdsSdk>()!;
        host.World.Scenes.LoadScene(SceneNames.StageSetter);
        Assert.True(host.RunUntil(() => host.CanClick("OnPauseButton"), 30f));

        host.Click("OnPauseButton");
        Assert.True(ads._LoadingScreen!.ActiveSelf);
        // The game stands still from here on, so the overlay, the ad and its close button have to
        // get by without game time.
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.True(host.RunUntil(() => sdk.Creatives!.OpenAd is not null, 3f));
        Assert.Same(ads.interstitial2, sdk.Creatives!.OpenAd);
        Assert.True(host.RunUntil(() => host.IsShown("pausePanel"), 3f));
        Assert.False(ads._LoadingScreen.ActiveSelf);

        Assert.False(host.CanClick("OnResumeButton"));
        Assert.True(host.RunUntil(() => sdk.Creatives.CloseShown, 3f));
        host.Click(AdCreatives.CloseButtonName);
        host.RunFrames(3);
        Assert.True(host.CanClick("OnResumeButton"));
        // Closing the ad must not resume the level; that is left to the resume button.
        Assert.Equal(0f, host.World.Time.TimeScale);
        // The slot is asked for again after its close; the pause panel's native banner stands in for the banner.
        Assert.True(host.RunUntil(() => ads.interstitial2!.IsLoaded(), 3f));
        Assert.True(ads.bannerViewNative!.IsShowing);
        Assert.False(ads.bannerView!.IsShowing);
        host.Click("OnResumeButton");
        Assert.False(ads.bannerViewNative.IsShowing);
        Assert.True(ads.bannerView.IsShowing);
    }

    [Fact]
    public void WithTheShippedSettings_EveryFormatHasLoadedWithinFiveSecondsOfTheStart()
    {
        var host = new GameHost(GameBuild.CreateBuildList(), _dir, frameDelta: 1f / 30f);
        using (host)
        {
            host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
            Launcher.Configure(host.World, LaunchOptions.Parse(["--online"]), _dir);
            host.Boot();
            // A fixed run instead of a wait on a condition, which makes five seconds the hard
            // limit for all five ads together.
            host.RunSeconds(5f);
            var ads = AdsController.Instance!;
            Assert.True(ads.bannerView!.IsLoaded);
            Assert.True(ads.bannerViewNative!.IsLoaded);
            Assert.True(ads.interstitial1!.IsLoaded());
            Assert.True(ads.interstitial2!.IsLoaded());
            Assert.True(ads.rewardedAd!.IsLoaded());
            // The shipped unit id, in contrast to the test ids that Start switches on.
            Assert.Equal("busway/banner", ads.bannerView.UnitId);
        }
    }
}
