/*
 * Checks when and where ads appear around the game's panels: after a level win, on pausing, beside
 * a native banner object and behind the rewarded offers. The simpler cases build a small "Second"
 * scene inside an AdsRig and drive single behaviours there. The others start the real level
 * through Level, with a temporary folder for its saves and settings. In both, time moves only when
 * the test runs frames or seconds on the host, so delays are asserted as exact moments in world
 * time. State that must exist at startup, such as preferences or an ads.json, is written before
 * the boot.
 */
using Busway.AdNetwork;
using Busway.Content;
using Busway.Content.Ads;
using Busway.Content.Gameplay;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Game.Ads;

public class AdPlacementTests
{
    /// <summary>A results panel in "Second" with two buttons, an absent entry, and the level-win behaviour.</summary>
    private sealed class WinPanel
    {
        /// <summary>
        /// These stay null until Build has run, so a test loads "Second" before it touches them.
        /// </summary>
        public GameObject Panel = null!;
        public Button A = null!, B = null!;
        public InterstitalAdsLevelWin Win = null!;
        /// <summary>
        /// Raised by the listeners that Build attaches, so a test can tell an event raised once
        /// from one raised twice or not at all.
        /// </summary>
        public int NativeLoads, Disabled;

        /// <summary>
        /// The panel is created inactive, which leaves the moment its sequence starts to the test's
        /// own SetActive call.
        /// </summary>
        public void Build(World w, Busway.Engine.Scenes.Scene s)
        {
            var canvas = s.Create("canvas");
            canvas.AddBehaviour(new Canvas());
            Panel = canvas.AddChild("clearPanel", active: false);
            Panel.AddBehaviour(new Panel());
            A = Panel.AddChild("a").AddBehaviour(new Button());
            B = Panel.AddChild("b").AddBehaviour(new Button());
            Win = Panel.AddBehaviour(new InterstitalAdsLevelWin());
            // The null entry stands between the two buttons on purpose: locking and unlocking must
            // step over it and still reach B.
            Win.btns.AddRange([A, null, B]);
            Win.nativeadsload = new AdEvent();
            Win.nativeadsload.AddListener(() => NativeLoads++);
            Win.disableEvent = new AdEvent();
            Win.disableEvent.AddListener(() => Disabled++);
        }
    }

    /// <summary>
    /// Offline the buttons unlock after 3 seconds with no overlay and no ad. Online the overlay
    /// comes at 3, the ad opens at 5, and both the overlay's end and the unlocking fall at 7.
    /// </summary>
    [Theory]
    [InlineData(false, 3.0, null, null)]
    [InlineData(true, 7.0, 3.0, 5.0)]
    public void TheLevelWinSequence_LocksTheButtons_AndOnlineShowsSlot2BehindTheOverlay(bool online, double unlockAt, double? overlayFrom, double? adAt)
    {
        var panel = new WinPanel();
        using var rig = new AdsRig(online: online, second: panel.Build).BootReady();
        rig.World.Scenes.LoadScene("Second");
        rig.Host.RunFrames(2);
        var overlay = rig.Ads._LoadingScreen!;

        panel.Panel.SetActive(true);
        var start = rig.World.Time.RealTime;
        double? unlocked = null, overlayOn = null, overlayOff = null, opened = null;
        // No frame has run since the activation, so the lock must be applied within SetActive
        // itself; a later lock would leave a moment in which a button could be pressed.
        Assert.False(panel.A.Interactable);
        // Nine seconds reach past the last expected event at 7. Each variable keeps only the first
        // time its condition holds, so later changes do not overwrite it.
        while (rig.World.Time.RealTime - start < 9)
        {
            rig.Host.Frame();
            var t = Math.Round(rig.World.Time.RealTime - start, 3);
            // Both buttons must be free before the time counts, which catches a loop that stops at
            // the null entry.
            if (unlocked is null && panel.A.Interactable && panel.B.Interactable) unlocked = t;
            if (overlayOn is null && overlay.ActiveSelf) overlayOn = t;
            if (overlayOn is not null && overlayOff is null && !overlay.ActiveSelf) overlayOff = t;
            if (opened is null && rig.Creatives.OpenAd is not null) opened = t;
        }

        // Compared at one decimal, which is tight enough to notice a slip of one 1/16 s frame:
        // 3.06 would round to 3.1 and fail against 3.0.
        Assert.Equal(unlockAt, unlocked!.Value, 1);
        Assert.Equal(1, panel.NativeLoads);
        // Null takes part in the comparison: in the offline row an overlay that appeared at any
        // time would fail against the expected null.
        Assert.Equal(overlayFrom, overlayOn is null ? null : Math.Round(overlayOn.Value, 1));
        if (online) Assert.Equal(7.0, overlayOff!.Value, 1);
        Assert.Equal(adAt, opened is null ? null : Math.Round(opened.Value, 1));
    }

    [Fact]
    public void ThePanelLeftAfterASecond_RaisesItsDisableEvent_KeepsTheButtonsLocked_UntilTheNextShowingEnds()
    {
        var panel = new WinPanel();
        using var rig = new AdsRig(online: false, second: panel.Build).BootReady();
        rig.World.Scenes.LoadScene("Second");
        rig.Host.RunFrames(2);

        panel.Panel.SetActive(true);
        rig.Host.RunSeconds(1f);
        panel.Panel.SetActive(false);
        // Four more seconds go past the point where the first showing would have unlocked at 3,
        // proving that leaving the panel stops the sequence instead of letting it finish out of
        // sight.
        rig.Host.RunSeconds(4f);
        Assert.Equal(1, panel.Disabled);
        Assert.False(panel.A.Interactable);
        Assert.Equal(0, panel.NativeLoads);

        panel.Panel.SetActive(true);
        // The second showing waits its full time again. At 2.9 seconds the buttons are still
        // locked and at 3.1 they are free; time left over from the first showing would free them
        // sooner.
        rig.Host.RunSeconds(2.9f);
        Assert.False(panel.A.Interactable);
        rig.Host.RunSeconds(0.2f);
        Assert.True(panel.A.Interactable && panel.B.Interactable);
        // Only the showing that ran to its end asked for the native ad.
        Assert.Equal(1, panel.NativeLoads);
    }

    [Fact]
    public void ANativeBannerObject_SetsItsCornerBeforeTheRequest_AndTakesTheNativeBannerDownWithIt()
    {
        GameObject? holder = null;
        using var rig = new AdsRig(online: false, second: (w, s) =>
        {
            // Created inactive, so that the banner's activation happens later, once the network is
            // up.
            holder = s.Create("holder", active: false);
            holder.AddBehaviour(new NativeBanner { bottomright = false });
        }).BootReady();
        rig.World.Scenes.LoadScene("Second");
        rig.Host.RunFrames(2);
        var ads = rig.Ads;
        // Offline at start nothing was preloaded; now online, the object's corner is the one the view is made at.
        rig.Network.Forced = true;
        Assert.Null(ads.bannerViewNative);
        // A corner that the object does not ask for, so BottomLeft below can only have come from
        // the object.
        ads._NativeBannerPostions = AdPosition.TopRight;

        holder!.SetActive(true);
        // Read without running a frame: the corner has to be set before the view is requested, or
        // the view would be made at TopRight.
        Assert.Equal(AdPosition.BottomLeft, ads._NativeBannerPostions);
        Assert.Equal(AdPosition.BottomLeft, ads.bannerViewNative!.Position);
        rig.Host.RunSeconds(0.5f);
        Assert.True(ads.bannerViewNative.IsShowing);

        holder.SetActive(false);
        // Deactivating the object hides the view but keeps it, which is what lets the next
        // activation move it instead of requesting a new one.
        Assert.False(ads.bannerViewNative.IsShowing);
        Assert.True(ads.bannerView!.IsVisible);

        // An existing view moves to the corner of the next object, where its background is drawn.
        holder.GetBehaviour<NativeBanner>()!.bottomright = true;
        holder.SetActive(true);
        Assert.Equal(AdPosition.BottomRight, ads.bannerViewNative.Position);
        Assert.Equal(AdPosition.BottomRight, ads._NativeBannerPostions);
    }

    [Fact]
    public void AWatchVideoWithoutAButton_UsesTheButtonOnItsOwnObject()
    {
        Button? button = null;
        var rewarded = 0;
        using var rig = new AdsRig(second: (w, s) =>
        {
            var canvas = s.Create("canvas");
            canvas.AddBehaviour(new Canvas());
            var o = canvas.AddChild("watch");
            // The layout gives the button an area on the canvas, which the click below needs in
            // order to land.
            button = o.AddBehaviour(new Button { Layout = RectLayout.Centered(200, 100) });
            var watch = o.AddBehaviour(new WatchVideo());
            watch.RewadFunction.AddListener(() => rewarded++);
        }).BootReady();
        rig.World.Scenes.LoadScene("Second");
        rig.Host.RunFrames(2);

        rig.Host.Click("watch");
        Assert.True(rig.Ads._LoadingScreen!.ActiveSelf);
        // The 5.3 seconds cover the overlay's wait and then the video up to its reward. The count
        // must be exactly one, so a listener attached twice would show here.
        rig.Host.RunSeconds(3.1f + 2.2f);
        Assert.Equal(1, rewarded);
    }

    /// <summary>
    /// Boots the real level with the policy accepted and level 1 selected. The caller owns the host
    /// and the folder, and must put any settings file of its own there before calling.
    /// </summary>
    private static GameHost Level(string dir, bool online)
    {
        var host = new GameHost(GameBuild.CreateBuildList(), dir, frameDelta: 1f / 30f);
        host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, 1);
        Launcher.Configure(host.World, LaunchOptions.Parse([online ? "--online" : "--offline"]), dir);
        host.Boot(SceneNames.StageSetter);
        return host;
    }

    [Fact]
    public void PausingOffline_ThePausePanelComesInTheSameFrame_WithTheCrossPromotionInPlaceOfTheNativeBanner()
    {
        var dir = Directory.CreateTempSubdirectory("busway-place-").FullName;
        // The host is declared inside the try block, so it is disposed before the finally block
        // deletes its folder.
        try
        {
            using var host = Level(dir, online: false);
            Assert.True(host.RunUntil(() => host.CanClick("OnPauseButton"), 30f));
            var ui = InGameUIManager.Instance!;

            ui.OnPauseButton();

            // No frame runs between the pause and this check, so the panel must open within the
            // call itself, without the overlay.
            Assert.True(ui.pausePanel!.ActiveSelf);
            var ads = AdsController.Instance!;
            Assert.False(ads._LoadingScreen!.ActiveSelf);
            Assert.True(ads._CPNativeAd!.ActiveSelf);
            ui.OnResumeButton();
            Assert.False(ads._CPNativeAd.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void PausingOnlineWithNoInterstitialReady_OverlayFourSeconds_NotReadyLoggedAfterTwo_OneNewSlot2Request()
    {
        var dir = Directory.CreateTempSubdirectory("busway-place-").FullName;
        try
        {
            // A fill rate of 0 leaves the level interstitial's requests unanswered with an ad.
            // Replace does nothing if the shipped text no longer matches, and the IsLoaded check
            // below is what would reveal that.
            File.WriteAllText(Path.Combine(dir, "ads.json"), File.ReadAllText(AdsSettingsFile.ShippedPath)
                .Replace("\"busway/interstitial-level\": { \"fillRate\": 0.9", "\"busway/interstitial-level\": { \"fillRate\": 0", StringComparison.Ordinal));
            using var host = Level(dir, online: true);
            Assert.True(host.RunUntil(() => host.CanClick("OnPauseButton") && AdsController.Instance?.interstitial2 is not null, 30f));
            // Gives the first request time to come back empty before the pause.
            host.RunSeconds(2f);
            var ads = AdsController.Instance!;
            var failed = ads.interstitial2!;
            Assert.False(failed.IsLoaded());
            var ui = InGameUIManager.Instance!;

            ui.OnPauseButton();
            var start = host.World.Time.RealTime;
            Assert.True(host.RunUntil(() => host.Log.Lines.Contains("Interstitial ad is not ready yet."), 3f));
            // The log line marks the moment the ad would have been shown, two seconds into the
            // overlay; the panel follows at four.
            Assert.Equal(start + 2, host.World.Time.RealTime, 1);
            host.RunFrames(2);
            var asked = ads.interstitial2;
            // A different handle means a new request was made after the failure. Finding the same
            // handle again at the end shows that there was just one.
            Assert.NotSame(failed, asked);
            Assert.True(host.RunUntil(() => ui.pausePanel!.ActiveSelf, 3f));
            Assert.Equal(start + 4, host.World.Time.RealTime, 1);
            Assert.False(ads._LoadingScreen!.ActiveSelf);
            Assert.Same(asked, ads.interstitial2);
            Assert.Equal(1, host.Log.Lines.Count(l => l == "Interstitial ad is not ready yet."));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheDoubleCashOffer_PaysTheLevelsRewardOnce_SavedAtOnce_EvenWhenThePanelIsLeftDuringTheAd()
    {
        var dir = Directory.CreateTempSubdirectory("busway-place-").FullName;
        try
        {
            using var host = Level(dir, online: true);
            Assert.True(host.RunUntil(() => AdsController.Instance?.rewardedAd?.IsLoaded() == true, 20f));
            host.Prefs.SetInt(SavedKeys.Cash, 1000);
            // The expected balance is 1000 + 550 = 1550; a second payment would give 2100.
            ScoreSystem.cashEarned = 550;
            var ui = InGameUIManager.Instance!;
            ui.AllPanelsOff();
            ui.clearPanel!.SetActive(true);
            var offer = host.Find(GameplayScenes.WatchVideoButtonName)!.GetBehaviour<DoubleCashReward>()!;
            // The offer stays locked while the level-win sequence is still running.
            Assert.False(host.CanClick(GameplayScenes.WatchVideoButtonName));
            // The level-win interstitial comes first; the player closes it.
            var creatives = host.World.GetService<AdsSdk>()!.Creatives!;
            Assert.True(host.RunUntil(() => creatives.CloseShown, 10f));
            host.Click(AdCreatives.CloseButtonName);
            Assert.True(host.RunUntil(() => host.CanClick(GameplayScenes.WatchVideoButtonName), 10f), "the offer never opened");

            host.Click(GameplayScenes.WatchVideoButtonName);
            Assert.True(host.RunUntil(() => host.World.GetService<AdsSdk>()!.Creatives!.OpenAd is not null, 5f));
            // The player leaves the panel while the video plays.
            ui.clearPanel.SetActive(false);
            // The panel is inactive by now, so the payment must not depend on it being shown.
            Assert.True(host.RunUntil(() => offer.Paid, 10f));
            host.RunSeconds(1f);

            Assert.Equal(1550, host.Prefs.GetInt(SavedKeys.Cash));
            // A fresh store reads the folder while the game is still running, so it sees only what
            // has already reached the disk, not a value waiting to be saved at exit.
            Assert.Equal(1550, new Busway.Engine.Storage.PreferenceStore(dir, new Busway.Engine.Diagnostics.PlatformLog()).GetInt(SavedKeys.Cash));
            ui.clearPanel.SetActive(true);
            host.RunSeconds(8f);
            // Once paid, the offer does not open again when the same panel is shown anew.
            Assert.False(host.CanClick(GameplayScenes.WatchVideoButtonName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheDoubleCashOffer_StaysClosedOnARunThatEarnedNothing()
    {
        var dir = Directory.CreateTempSubdirectory("busway-place-").FullName;
        try
        {
            using var host = Level(dir, online: true);
            Assert.True(host.RunUntil(() => AdsController.Instance?.rewardedAd?.IsLoaded() == true, 20f));
            // A route served so badly it paid nothing: an ad watched for it would double nothing.
            ScoreSystem.cashEarned = 0;
            var ui = InGameUIManager.Instance!;
            ui.AllPanelsOff();
            ui.clearPanel!.SetActive(true);
            var creatives = host.World.GetService<AdsSdk>()!.Creatives!;
            Assert.True(host.RunUntil(() => creatives.CloseShown, 10f));
            host.Click(AdCreatives.CloseButtonName);
            // The next button unlocking shows that the panel's sequence is over, so the lock on
            // the offer can no longer be put down to it.
            Assert.True(host.RunUntil(() => host.CanClick("nextButton"), 10f), "the panel's buttons never unlocked");
            host.RunSeconds(3f);
            // A rewarded ad is still ready, which leaves the empty earnings as the reason the
            // offer is closed.
            Assert.True(AdsController.Instance!.rewardedAd!.IsLoaded());
            Assert.False(host.CanClick(GameplayScenes.WatchVideoButtonName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
