/*
 * Exercises the ad service itself: which devices may request ads, how its one instance comes to be
 * and outlives scenes, the order of its preload, and what it draws behind banners. Most tests boot
 * an AdsRig, a small world with scenes "First" and "Second", and read the service's public state.
 * The rig's settings, device profile and second scene are varied to reach each case. Tests about
 * startup or creation stop at an earlier stage, since the preload would otherwise have run
 * already.
 */
using Busway.AdNetwork;
using Busway.Content.Ads;
using Busway.Engine.Core;
using Busway.Engine.Platform;
using Busway.Engine.Rendering;
using Busway.Game.Ads;

namespace Busway.Tests.Game.Ads;

public class AdServiceTests
{
    /// <summary>
    /// Shared by the rows below and by the settings given to the rig, so "listed" means the same in
    /// both.
    /// </summary>
    private static readonly string[] Listed = ["Quokka Q5", "Tessel T2 Mini"];

    /// <summary>
    /// The rows pin down a rule that applies at API level 27 alone: a device is excluded when its
    /// memory is under 600 MB or its model is listed, matched with letter case. So 599 is out and
    /// 600 is in, while levels 26 and 28 pass even with 100 MB and a listed model.
    /// </summary>
    public static TheoryData<string, int?, int, string, bool, bool> ExclusionCases => new()
    {
        // case, API level, memory MB, model, TestAD, excluded
        { "27 with 599 MB", 27, 599, "Other", false, true },
        { "27 with 600 MB, model not listed", 27, 600, "Other", false, false },
        { "27, listed model", 27, 4000, "Quokka Q5", false, true },
        { "27, the second listed model", 27, 4000, "Tessel T2 Mini", false, true },
        { "27, listed model in other letter case", 27, 4000, "quokka q5", false, false },
        { "26, listed model, little memory", 26, 100, "Quokka Q5", false, false },
        { "28, listed model, little memory", 28, 100, "Quokka Q5", false, false },
        { "TestAD: the level is not asked for, none stored", 27, 100, "Quokka Q5", true, false },
    };

    [Theory]
    [MemberData(nameof(ExclusionCases))]
    public void TheDeviceExclusionRule(string name, int? api, int memory, string model, bool testAd, bool excluded)
    {
        var settings = AdsRig.Settings();
        settings = settings with { Service = settings.Service with { ExculdeDevicesList = Listed, TestAD = testAd } };
        using var rig = new AdsRig(settings, device: new DeviceProfile(model, memory, api)).BootReady();
        var ads = rig.Ads;

        // The flag is true for a device that may have ads, hence the negation; the row's name
        // serves as the failure message.
        Assert.True(excluded == !ads.DeviceInculdeExculde_Flag, name);
        Assert.Equal(model, ads.DeviceModel);
        // With TestAD set the level stays null, and without a level the rule has nothing to
        // exclude, although the row's device matches it on both counts.
        Assert.Equal(testAd ? null : api.ToString(), ads._API_Level);
        // The network starts either way; an excluded device never asks it for an ad.
        Assert.True(ads.isAdsSdkInitialized);
        Assert.Equal(excluded, ads.bannerView is null);
        Assert.Equal(excluded, ads.rewardedAd is null);
        if (testAd)
        {
            // TestAD replaces all five unit ids. The banner and native banner share one, as do the
            // two interstitials, and the id on the live view shows that the request used it.
            Assert.Equal(["test-unit/banner", "test-unit/banner", "test-unit/interstitial", "test-unit/interstitial", "test-unit/rewarded"],
                new[] { ads.BannerID, ads.NativeBannerID, ads.Interstitial1ID, ads.Interstitial2ID, ads.RewardedVideoID });
            Assert.Equal("test-unit/banner", ads.bannerView!.UnitId);
        }
    }

    [Fact]
    public void ADeviceThatCannotTellItsApiLevel_KeepsItsFlag_AndNeverStartsTheNetwork()
    {
        using var rig = new AdsRig(device: new DeviceProfile("Desk", 8000, null)).BootReady();

        // The flag alone does not tell whether ads will come: here it allows them, yet the network
        // was never initialised.
        Assert.True(rig.Ads.DeviceInculdeExculde_Flag);
        Assert.Equal(0, rig.Sdk.InitialiseCalls);
        Assert.False(rig.Ads.isAdsSdkInitialized);
        // Without the network the native banner falls back to the cross-promotion objects.
        rig.Ads.ShowBannerNative();
        Assert.True(rig.Ads._CPNativeAd!.ActiveSelf);
    }

    [Fact]
    public void Instance_BeforeAnyScene_CreatesTheServiceFromItsTemplate_WhichSurvivesSceneChanges()
    {
        using var rig = new AdsRig();
        // No scene has booted, so the static Instance getter has to be told which world to create
        // the service in.
        AdsController.UseWorld(rig.World);

        var ads = AdsController.Instance;

        Assert.NotNull(ads);
        Assert.Equal(AdsController.TemplateName, ads.GameObject.Name);
        Assert.Same(ads, rig.World.GetService<Busway.Game.Platform.IMenuAds>());
        Assert.Equal("_LoadingScreen", ads._LoadingScreen!.Name);
        Assert.False(ads._CPBannerAd!.ActiveSelf);
        Assert.False(ads._CPNativeAd!.ActiveSelf);
        rig.Boot();
        rig.World.Scenes.LoadScene("Second");
        rig.Host.RunFrames(3);
        Assert.True(ads.IsAlive());
        Assert.Same(ads, AdsController.Instance);
        // Inactive objects are searched too, so a leftover duplicate that was merely switched off
        // would be found.
        Assert.Single(rig.World.FindBehaviours<AdsController>(includeInactive: true));
    }

    [Fact]
    public void ASecondServiceBroughtByAScene_DestroysItself_AndTheFirstKeepsItsState()
    {
        // The second scene brings a complete service of its own, built from the same template as
        // the first.
        using var rig = new AdsRig(second: (w, s) => s.Add(AdsTemplate.Build(AdsRig.Settings().Service))).BootReady();
        var first = rig.Ads;
        var banner = first.bannerView;

        rig.World.Scenes.LoadScene("Second");
        rig.Host.RunFrames(3);

        Assert.Same(first, AdsController.Instance);
        Assert.Single(rig.World.FindBehaviours<AdsController>(includeInactive: true));
        // The same banner handle and a single initialise call show that the newcomer removed
        // itself before it could request or start anything on the first one's behalf.
        Assert.Same(banner, first.bannerView);
        Assert.True(first.isAdsSdkInitialized);
        Assert.Equal(1, rig.Sdk.InitialiseCalls);
    }

    [Fact]
    public void AServiceFoundBeforeItsOwnCreationHook_KeepsItself_AndSurvivesSceneChanges()
    {
        AdsController? seen = null;
        // With the initializers off, no service exists before "Second" loads, so the scene's own
        // one is the first to be found.
        using var rig = new AdsRig(initializers: false, second: (w, s) =>
        {
            // The object that asks comes before the scene's own service.
            s.Create("asker").AddBehaviour(new CallsInstance(a => seen = a));
            s.Add(AdsTemplate.Build(AdsRig.Settings().Service));
        }).Boot();
        AdsController.UseWorld(rig.World);

        rig.World.Scenes.LoadScene("Second");
        rig.Host.RunFrames(2);

        var only = Assert.Single(rig.World.FindBehaviours<AdsController>(includeInactive: true));
        Assert.Same(only, seen);
        Assert.Same(only, AdsController.Instance);
        // Being moved to the persistent scene is what carries the service through the change to
        // "First" below.
        Assert.Same(rig.World.Scenes.Persistent, only.GameObject.Scene);
        rig.World.Scenes.LoadScene("First");
        rig.Host.RunFrames(2);
        Assert.True(only.IsAlive());
    }

    /// <summary>
    /// Asks for the instance from its own creation hook, which puts the lookup ahead of the hook of
    /// a service added after it in the scene.
    /// </summary>
    private sealed class CallsInstance(Action<AdsController?> seen) : Behaviour
    {
        protected override void OnCreate() => seen(AdsController.Instance);
    }

    [Fact]
    public void ThePreload_AsksForTheFiveFormats0_3GameSecondsApart_AndHaltsAtTimeScaleZero()
    {
        using var rig = new AdsRig().Boot();
        var ads = rig.Ads;
        Assert.True(rig.Host.RunUntil(() => ads.isAdsSdkInitialized, 2f));
        var start = rig.World.Time.GameTime;
        // The waits between requests count game time. Two seconds at scale zero must bring no
        // banner, and they leave the start time valid because game time stands still.
        rig.World.Time.TimeScale = 0f;
        rig.Host.RunSeconds(2f);
        Assert.Null(ads.bannerView);
        rig.World.Time.TimeScale = 1f;

        var firstSeen = new Dictionary<string, double>();
        // Keeps the first frame in which a handle exists; later frames do not move the time.
        void Note(string name, object? handle)
        {
            if (handle is not null && !firstSeen.ContainsKey(name)) firstSeen[name] = rig.World.Time.GameTime - start;
        }
        // Forty frames of 1/16 s make 2.5 s, well past the last request. Each wait starts from the
        // frame in which the previous one ended: 0.3 lands at 0.3125, then 0.6125 at 0.625, and so
        // on up to 1.55 at 1.5625. Counted from the start instead, the fifth would fall at 1.5.
        for (var i = 0; i < 40; i++)
        {
            rig.Host.Frame();
            Note("banner", ads.bannerView);
            Note("interstitial1", ads.interstitial1);
            Note("interstitial2", ads.interstitial2);
            Note("rewarded", ads.rewardedAd);
            Note("native", ads.bannerViewNative);
        }

        // 0.3 s steps seen on 1/16 s frames: each request lands in the frame that reaches its time.
        Assert.Equal([0.3125, 0.625, 0.9375, 1.25, 1.5625],
            new[] { "banner", "interstitial1", "interstitial2", "rewarded", "native" }.Select(n => Math.Round(firstSeen[n], 4)));
        // The native banner is hidden at once while it loads, and the banner is shown.
        Assert.False(ads.bannerViewNative!.IsVisible);
        Assert.True(ads.bannerView!.IsShowing);
        Assert.True(ads.showBannerAdBG);
    }

    /// <summary>
    /// The rectangle is the banner plus 30 in width and 15 in height, held against the screen edge.
    /// For Top at 1080 wide and a 960×150 banner, x = 540 - 480 - 15 = 45 and the size is 990×165;
    /// Bottom has the same x with y = 1920 - 165 = 1755. The centre and an undefined anchor value
    /// give null, meaning no background.
    /// </summary>
    public static TheoryData<AdPosition, int, int, float, float, ScreenRect?> BackgroundCases => new()
    {
        { AdPosition.Top, 1080, 1920, 960, 150, new ScreenRect(45, 0, 990, 165) },
        { AdPosition.Bottom, 1080, 1920, 960, 150, new ScreenRect(45, 1920 - 165, 990, 165) },
        { AdPosition.TopLeft, 1281, 720, 320, 50, new ScreenRect(0, 0, 350, 65) },
        { AdPosition.TopRight, 1281, 720, 320, 50, new ScreenRect(1281 - 350, 0, 350, 65) },
        { AdPosition.BottomLeft, 1280, 720, 300, 250, new ScreenRect(0, 720 - 265, 330, 265) },
        { AdPosition.BottomRight, 1280, 720, 300, 250, new ScreenRect(1280 - 330, 720 - 265, 330, 265) },
        // Half the width is a whole number first: 1281 / 2 = 640.
        { AdPosition.Top, 1281, 720, 321, 50, new ScreenRect(640 - 160.5f - 15, 0, 351, 65) },
        // Before the first load only the paddings are left.
        { AdPosition.Top, 1280, 720, 0, 0, new ScreenRect(625, 0, 30, 15) },
        { AdPosition.Center, 1280, 720, 300, 250, null },
        { (AdPosition)9, 1280, 720, 300, 250, null },
    };

    [Theory]
    [MemberData(nameof(BackgroundCases))]
    public void TheBackgroundRectangle(AdPosition anchor, int w, int h, float bw, float bh, ScreenRect? expected) =>
        Assert.Equal(expected, AdsController.BackgroundRect(anchor, w, h, bw, bh, 30, 15));

    [Fact]
    public void TheOverlayDrawsTheBackgroundBehindTheShownBanner_AndNothingForANativeBannerAtTheCentre()
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;
        // The native background is switched on but anchored at the centre, where it has no
        // rectangle, so the one picture counted must be the banner's.
        ads._NativeBannerPostions = AdPosition.Center;
        ads.showNativeAdBG = true;
        rig.Host.Frame();
        Assert.Equal(1, rig.World.Overlay.PicturesThisFrame);
        Assert.Same(ads.tex, rig.World.Overlay.LastPicture);

        ads.HideBanner();
        rig.Host.Frame();
        // The native flag is still set, so zero pictures shows that hiding the banner ended its
        // background and that the centre draws none.
        Assert.Equal(0, rig.World.Overlay.PicturesThisFrame);
    }

    [Fact]
    public void TheOverlayOperation_SetsTheLabel_AndAfterARewardedFlowTheLabelReadsAdvertismentLoading()
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;
        // The label is found by position, as the first child of the loading screen, so the
        // template has to keep it there.
        var label = ads._LoadingScreen!.Transform.Children[0].GameObject.GetBehaviour<Busway.Engine.Widgets.Label>()!;

        ads.ActiveUnActiveLoadingScreen(true);
        Assert.True(ads._LoadingScreen.ActiveSelf);
        Assert.Equal("Rewarded Video Loading Please Wait 3 Sec...", label.Text);
        // Closing also resets the text, so an overlay shown next for another kind of ad does not
        // still speak of a rewarded video.
        ads.ActiveUnActiveLoadingScreen(false);
        Assert.False(ads._LoadingScreen.ActiveSelf);
        Assert.Equal("Advertisment Loading ......", label.Text);
    }
}
