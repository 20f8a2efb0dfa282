/*
 * Exercises the simulated ad network from its settings file up to what the player sees: parsing,
 * fills and delays, banner geometry, and the closing of full-screen ads. The settings tests need
 * only AdsSettingsFile; the others build their own AdsRig, boot it, call the ads controller and
 * then run frames before looking at widgets or log lines. That order matters, because the checks
 * read what the frames have produced. No rig is shared, so the tests can run in any order.
 */
using System.Numerics;
using Busway.AdNetwork;
using Busway.Content.Ads;
using Busway.Engine.Input;
using Busway.Engine.Widgets;
using Busway.Tests.Game.Ads;

namespace Busway.Tests.AdNetwork;

public class AdNetworkTests
{
    [Fact]
    public void TheShippedSettings_TestUnitsAlwaysFill_ProductionUnitsMostly()
    {
        // Reads the settings that ship, not a test copy, so an edit to that file can fail this
        // test.
        var shipped = AdsSettingsFile.Load(AdsSettingsFile.ShippedPath);

        foreach (var unit in new[] { "test-unit/banner", "test-unit/interstitial", "test-unit/rewarded" })
        {
            Assert.Equal(1, shipped.Network.UnitFor(unit).FillRate);
            Assert.True(shipped.Network.UnitFor(unit).LatencyMax <= 0.5);
        }
        var service = shipped.Service;
        foreach (var id in new[] { service.BannerID, service.NativeBannerID, service.Interstitial1ID, service.Interstitial2ID, service.RewardedVideoID })
        {
            var fill = shipped.Network.UnitFor(id).FillRate;
            // Both bounds are inclusive, and 1 lies outside them: a production unit has to fail to
            // fill now and then.
            Assert.InRange(fill, 0.8, 0.99);
        }
        Assert.False(service.TestAD);
        // 30 is also the default for a missing level, so this passes whether the file states it or
        // leaves it out.
        Assert.Equal(30, shipped.ApiLevel);
    }

    /// <summary>
    /// A missing key and an explicit null must stay distinct: the first gives 30, the second stays
    /// null.
    /// </summary>
    [Theory]
    [InlineData("""{}""", 30)]
    [InlineData("""{ "device": { "model": "Desk" } }""", 30)]
    [InlineData("""{ "device": { "apiLevel": 27 } }""", 27)]
    [InlineData("""{ "device": { "apiLevel": null } }""", null)]
    public void TheDevicesApiLevel_DefaultsToOneWhereNoDeviceIsExcluded_NullMeansTheQueryFails(string json, int? level) =>
        Assert.Equal(level, AdsSettingsFile.Parse(json).ApiLevel);

    /// <summary>
    /// The second value must appear in the error message with the same casing. The cases cover a
    /// reversed range, wrong types, unknown keys, a negative level and a root that is not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("""{ "network": { "units": { "a": { "latency": [2, 1] } } } }""", "latency")]
    [InlineData("""{ "network": { "seed": "seven" } }""", "seed")]
    [InlineData("""{ "network": { "units": { "a": { "errors": [1] } } } }""", "errors")]
    [InlineData("""{ "service": { "heightPadding": "15" } }""", "heightPadding")]
    [InlineData("""{ "network": { "fillrate": 1 } }""", "fillrate")]
    [InlineData("""{ "service": { "_BannerPostions": 7 } }""", "_BannerPostions")]
    [InlineData("""{ "service": { "ExculdeDevicesList": "Quokka" } }""", "ExculdeDevicesList")]
    [InlineData("""{ "device": { "apiLevel": -1 } }""", "apiLevel")]
    [InlineData("""{ "adverts": {} }""", "adverts")]
    [InlineData("""[1, 2]""", "one JSON object")]
    public void BadSettings_AreRefusedNamingWhatIsWrong(string json, string named)
    {
        // Assert.Throws accepts exactly FormatException, so another exception type escaping from
        // the JSON reader would fail here.
        var e = Assert.Throws<FormatException>(() => AdsSettingsFile.Parse(json));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void TheRepeatableNetwork_GivesTheSameAnswersAtTheSameFramesEveryRun()
    {
        static List<string> Session()
        {
            // Half fills and a spread of latencies leave both the outcome and the delay open; a
            // fill rate of 1 with a fixed latency would leave little to repeat.
            var half = AdsRig.Fills with { FillRate = 0.5, LatencyMin = 0.1, LatencyMax = 0.9 };
            using var rig = new AdsRig(AdsRig.Settings((AdsRig.Banner, half), (AdsRig.Slot1, half), (AdsRig.Slot2, half), (AdsRig.Rewarded, half), (AdsRig.Native, half))).Boot();
            var lines = new List<string>();
            for (var i = 0; i < 120; i++)
            {
                // Asks at i = 0, 20, 40, 60, 80 and 100, six times in the 120 frames.
                if (i % 20 == 0) rig.Ads.ShowInterstitial1();
                rig.Host.Frame();
                // Pairs the frame number with the log length, so a line that comes a frame late
                // breaks the match even when the text is the same.
                lines.Add($"{rig.World.Time.FrameCount}:{rig.Host.Log.Lines.Count}");
            }
            lines.AddRange(rig.Host.Log.Lines);
            return lines;
        }

        Assert.Equal(Session(), Session());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void BannersAreDrawnInTheSizeTheyReport_TheTopBannerInTheTopCentreBand(int width, int height)
    {
        using var rig = new AdsRig();
        // Set before booting, so the boot and the frames after it run at this screen size.
        rig.World.Input.ScreenSize = new Vector2(width, height);
        rig.BootReady();
        var ads = rig.Ads;
        ads.ShowBannerNative();
        ads.bannerView!.Show();
        rig.Host.RunFrames(2);

        var widgets = rig.World.Widgets;
        foreach (var (view, name) in new[] { (ads.bannerView, "AdBanner1"), (ads.bannerViewNative!, "AdBanner2") })
        {
            var rect = widgets.RectOf(rig.Host.Find(name)!.GetBehaviour<Widget>()!);
            var size = widgets.ToScreen(new Vector2(rect.Width, rect.Height));
            Assert.Equal(view.GetWidthInPixels(), size.X, 1);
            Assert.Equal(view.GetHeightInPixels(), size.Y, 1);
        }
        // The 320 × 50 banner scales with a 1280 × 720 layout: at 1920 × 1080 it must report 480 ×
        // 75.
        Assert.Equal((320 * width / 1280f, 50 * height / 720f), (ads.bannerView.GetWidthInPixels(), ads.bannerView.GetHeightInPixels()));

        // With its background, the top banner stays in the band the HUD leaves free.
        var bg = AdsController_BackgroundOfBanner(ads, width, height);
        // At 1280 × 720 the background must lie between x = 448 and 832 and end by y = 86.4.
        Assert.True(bg.X >= width * 0.35f && bg.X + bg.Width <= width * 0.65f, $"{bg} leaves the middle 30 %");
        Assert.True(bg.Y + bg.Height <= height * 0.12f, $"{bg} is taller than the top 12 %");
        // The medium rectangle sits in its bottom-left corner.
        var native = widgets.RectOf(rig.Host.Find("AdBanner2")!.GetBehaviour<Widget>()!);
        var bottomLeft = widgets.ToScreen(new Vector2(native.X, native.Y + native.Height));
        Assert.Equal(0, bottomLeft.X, 1);
        Assert.Equal(height, bottomLeft.Y, 1);
    }

    private static Busway.Engine.Rendering.ScreenRect AdsController_BackgroundOfBanner(Busway.Game.Ads.AdsController ads, int w, int h)
    {
        // Changes the controller as well as measuring it: the native banner is hidden first, and
        // the size and padding are read afterwards.
        ads.HideBannerNative();
        return Busway.Game.Ads.AdsController.BackgroundRect(ads._BannerPostions, w, h, ads.width, ads.height, ads.widthPadding, ads.heightPadding)!.Value;
    }

    /// <summary>
    /// With neither key nor button, the row falls through to a mouse click.
    /// </summary>
    public static TheoryData<string, Key?, GamepadButton?> Closers => new()
    {
        { "Esc", Key.Escape, null },
        { "Enter", Key.Enter, null },
        { "gamepad", null, GamepadButton.East },
        { "mouse", null, null },
    };

    [Theory]
    [MemberData(nameof(Closers))]
    public void AFullScreenAdClosesOnlyOnceItsCloseControlShows(string how, Key? key, GamepadButton? pad)
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;
        ads.ShowInterstitial2();
        rig.Host.Frame();
        var creatives = rig.Creatives;

        void Try()
        {
            // Makes one closing attempt. The gamepad button is released again on a second tick, so
            // the later attempt is a new press; the mouse does nothing while the close button
            // cannot be clicked.
            if (key is { } k) rig.Host.PressKey(k);
            else if (pad is { } p)
            {
                rig.World.Input.BeginFrame();
                rig.World.Input.SetGamepadButton(p, true);
                rig.World.Tick(AdsRig.Frame);
                rig.World.Input.BeginFrame();
                rig.World.Input.SetGamepadButton(p, false);
                rig.World.Tick(AdsRig.Frame);
            }
            else if (rig.Host.CanClick(AdCreatives.CloseButtonName)) rig.Host.Click(AdCreatives.CloseButtonName);
        }

        Try();
        Assert.True(creatives.IsFullScreenOpen, how);
        Assert.False(creatives.CloseShown);
        rig.Host.RunSeconds(1f);
        Assert.True(creatives.CloseShown);
        Try();
        Assert.False(creatives.IsFullScreenOpen, how);
        rig.Host.RunFrames(2);
        // Exactly one line shows that the early attempt reported no close.
        Assert.Equal(1, rig.Count("Interstitial ad closed."));
    }

    [Fact]
    public void TheRewardedVideo_EarnsWhenItsCountdownEnds_ClosingEarlyEarnsNothing()
    {
        using var rig = new AdsRig().BootReady();
        var ads = rig.Ads;
        var countdown = rig.Host.Find("AdCountdown")!.GetBehaviour<Label>()!;

        ads.ShowRewaredVideo();
        rig.Host.Frame();
        Assert.Equal("Reward in 2", countdown.Text);
        rig.Host.RunSeconds(1.1f);
        // The count is rounded up: with about 0.9 s left it still reads 1.
        Assert.Equal("Reward in 1", countdown.Text);
        rig.Host.Click(AdCreatives.CloseButtonName);
        rig.Host.RunFrames(3);
        Assert.Equal(0, rig.Host.Log.Lines.Count(l => l.StartsWith("User earned", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Count("Reward ad closed."));

        rig.Host.RunSeconds(0.5f);
        ads.ShowRewaredVideo();
        rig.Host.RunSeconds(2.1f);
        Assert.Equal("Reward earned", countdown.Text);
        rig.Host.RunSeconds(3f);
        // Counts over both showings and three seconds past the end, so the reward is neither given
        // for the early close nor repeated. The ad also stays open, as nothing has closed it.
        Assert.Equal(1, rig.Count("User earned Reward ad reward: 1"));
        Assert.True(rig.Creatives.IsFullScreenOpen);
    }
}
