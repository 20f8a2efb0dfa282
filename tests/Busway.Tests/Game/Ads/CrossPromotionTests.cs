/*
 * Checks the promotion rotators CPAds, NativeCp and BannerCp, and the store addresses that
 * AppStore builds. The rotators are built inactive under one root object, given their pictures and
 * entries, and only then activated, because activation is what starts them. Game time moves only
 * through RunSeconds, so each test picks its sampling moments exactly. Results are read from the
 * pictures, the calls noted by the fake ad service, the recorded links and the log. A test that
 * never calls Service runs with no ad service in the world.
 */
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Platform.Links;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Platform;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Ads;

public sealed class CrossPromotionTests : IDisposable
{
    /// <summary>
    /// One white pixel is enough, since the tests tell pictures apart by name only.
    /// </summary>
    private static TextureData Pic(string name) => new(name, 1, 1, new[] { Color32.White });

    private static readonly TextureData A = Pic("A"), B = Pic("B"), C = Pic("C");

    /// <summary>The ad service as the rotators see it, writing down what they ask of it.</summary>
    private sealed class FakeAds : ICrossPromotionAds
    {
        public bool Online;
        /// <summary>
        /// Kept in call order, repeats included, because the tests compare the whole list and so
        /// also catch a call too many.
        /// </summary>
        public readonly List<string> Calls = new();
        public bool IsInternetAvailable() => Online;
        public void ShowBannerNative() => Calls.Add(nameof(ShowBannerNative));
        public void HideBannerNative() => Calls.Add(nameof(HideBannerNative));
        public void HideBanner() => Calls.Add(nameof(HideBanner));
    }

    private sealed class Links : ILinkOpener
    {
        public readonly List<string> Opened = new();
        /// <summary>
        /// Notes the link and reports success, so a tap can be checked without opening anything.
        /// </summary>
        public bool Open(string link)
        {
            Opened.Add(link);
            return true;
        }
    }

    private readonly GameHost _host;
    private readonly Links _links = new();
    private readonly GameObject _root;

    /// <summary>
    /// xUnit builds a new instance for each test case, so host, links and root are never shared
    /// between cases; Dispose ends the host afterwards.
    /// </summary>
    public CrossPromotionTests()
    {
        _host = TestScenes.Boot(TestScenes.Empty("Promo"));
        _host.World.SetService<ILinkOpener>(_links);
        _root = _host.World.CreateObject("PromoRoot");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Call it before activating a rotator: BannerCp, for one, asks for HideBanner during its
    /// activation.
    /// </summary>
    private FakeAds Service(bool online)
    {
        var ads = new FakeAds { Online = online };
        _host.World.SetService<ICrossPromotionAds>(ads);
        return ads;
    }

    /// <summary>
    /// Both objects start inactive so that the entries are in place before the rotator first runs;
    /// the caller activates it. Each link ends in its picture's name, and with no arguments the
    /// entry list is empty.
    /// </summary>
    private (CPAds ads, Image picture) CPAdsObject(params TextureData[] pictures)
    {
        var obj = _root.AddChild("CPAds", active: false);
        var picture = obj.AddChild("Adsimg", active: false).AddBehaviour<Image>();
        var ads = obj.AddBehaviour(new CPAds
        {
            Adsimg = picture,
            cpAdsInfo = pictures.Select(p => new CPAdInfo(p, "https://example.com/" + p.Name)).ToList(),
        });
        return (ads, picture);
    }

    /// <summary>
    /// Null means either that the image or one of its parents is inactive, or that it has no
    /// picture. The image's Enabled flag is not looked at.
    /// </summary>
    private string? Shown(Image image) => image.GameObject.ActiveInHierarchy ? image.Picture?.Name : null;

    [Fact]
    public void CPAdsOffline_ShowsTheSecondEntryFirst_ThenCyclesEveryFiveGameSeconds_AndHaltsWhilePaused()
    {
        Service(online: false);
        var (ads, picture) = CPAdsObject(A, B, C);
        ads.GameObject.SetActive(true);
        var seen = new List<string?> { Shown(picture) };
        for (var i = 0; i < 3; i++)
        {
            // The first 2.5 s only move the sampling point to the middle of a five-second turn.
            // Samples then fall at 0, 7.5, 12.5 and 17.5 s, well away from the changes at 5, 10
            // and 15 s, and read B, C, A, B.
            _host.RunSeconds(i == 0 ? 2.5f : 5f);
            if (i == 0) continue;
            seen.Add(Shown(picture));
        }
        _host.RunSeconds(5f);
        seen.Add(Shown(picture));
        Assert.Equal(new[] { "B", "C", "A", "B" }, seen);

        _host.World.Time.TimeScale = 0f;
        _host.RunSeconds(12f);
        Assert.Equal("B", Shown(picture));
        _host.World.Time.TimeScale = 1f;
        // The 12 paused seconds added nothing, so game time goes from 17.5 to 22.5 s and passes
        // the change at 20 s that brings C.
        _host.RunSeconds(5f);
        Assert.Equal("C", Shown(picture));
    }

    [Fact]
    public void CPAdsWithOneEntry_StaysOnIt_AndATapOpensTheCurrentLinkAsStored()
    {
        var (ads, picture) = CPAdsObject(A);
        // Replaced before activation with a link holding a query, to show that it reaches the
        // opener without being escaped again.
        ads.cpAdsInfo[0] = new CPAdInfo(A, "https://example.com/games?x=1&y=2");
        ads.GameObject.SetActive(true);
        // Eleven seconds cover two changes, and with a single entry each one wraps back to A.
        _host.RunSeconds(11f);
        Assert.Equal("A", Shown(picture));

        ads.ClickAds();
        Assert.Equal(new[] { "https://example.com/games?x=1&y=2" }, _links.Opened);
    }

    [Fact]
    public void CPAdsOnline_HidesItsPicture_AsksForTheNativeBanner_AndDeactivationHidesItAgain()
    {
        var service = Service(online: true);
        var (ads, picture) = CPAdsObject(A, B);
        // Switched on by hand first; otherwise the inactive picture below would prove nothing, as
        // CPAdsObject creates it inactive.
        picture.GameObject.SetActive(true);
        ads.GameObject.SetActive(true);
        _host.RunSeconds(6f);

        Assert.False(picture.GameObject.ActiveSelf);
        // Six seconds run past a five-second turn, so a single call also shows that the banner is
        // not asked for again at each turn.
        Assert.Equal(new[] { "ShowBannerNative" }, service.Calls);

        ads.GameObject.SetActive(false);
        Assert.Equal(new[] { "ShowBannerNative", "HideBannerNative" }, service.Calls);
    }

    [Fact]
    public void CPAdsWithoutAnAdService_CountsAsOffline_AndItsDeactivationAsksNothing()
    {
        var (ads, picture) = CPAdsObject(A, B);
        ads.GameObject.SetActive(true);
        Assert.Equal("B", Shown(picture));
        // The log length is taken after activation, so the comparison covers the deactivation
        // alone and would reveal a complaint about the missing service.
        var lines = _host.Log.Lines.Count;
        ads.GameObject.SetActive(false);
        Assert.Equal(lines, _host.Log.Lines.Count);
    }

    [Fact]
    public void CPAdsThatOnlyRotates_ContinuesAfterTheLastEntryOnItsNextActivation_EvenOnline()
    {
        var service = Service(online: true);
        var (ads, picture) = CPAdsObject(A, B, C);
        // With this flag set, the pictures rotate even though the service reports being online.
        ads.isEnablebool = true;
        picture.GameObject.SetActive(true);
        ads.GameObject.SetActive(true);
        _host.RunSeconds(6f);
        Assert.Equal("C", Shown(picture));

        ads.GameObject.SetActive(false);
        ads.GameObject.SetActive(true);
        // Each activation moves one entry on: the first showed B, the turn at 5 s brought C, and
        // the second wraps from C to A. This is also why a fresh rotator starts with its second
        // entry.
        Assert.Equal("A", Shown(picture));
        Assert.DoesNotContain("ShowBannerNative", service.Calls);
    }

    [Fact]
    public void NativeCpWithTwoEntries_ShowsEntryZeroAtOnce_ThenOneAndZero_InRealTimeEvenWhilePaused()
    {
        var obj = _root.AddChild("_CPNativeAd", active: false);
        var picture = obj.AddChild("ads").AddBehaviour<Image>();
        // The nested braces after native add to the list the rotator already holds; they do not
        // assign a new one.
        var native = obj.AddBehaviour(new NativeCp { ads = picture, native = { new NativeData("com.busway.one", A), new NativeData("com.busway.two", B) } });
        _host.World.Time.TimeScale = 0f;

        obj.SetActive(true);
        var seen = new List<string?> { picture.Picture?.Name };
        // This half step puts the samples at 0, 4.5 and 7.5 s, which fits a change every three
        // seconds. Game time stands still throughout, so only unscaled time can drive the changes.
        _host.RunSeconds(1.5f);
        _host.RunSeconds(3f);
        seen.Add(picture.Picture?.Name);
        _host.RunSeconds(3f);
        seen.Add(picture.Picture?.Name);
        Assert.Equal(new[] { "A", "B", "A" }, seen);

        // Deactivation keeps the index; the next activation starts from entry 0 again.
        _host.RunSeconds(3f);
        obj.SetActive(false);
        // At 10.5 s the rotator is on entry 1, and switching it off leaves the index there.
        Assert.Equal(1, native.cpcount);
        obj.SetActive(true);
        Assert.Equal(("A", 0), (picture.Picture?.Name, native.cpcount));
    }

    [Fact]
    public void BannerCp_HidesTheBannerComingUp_ShowsAllFourPictures_AndFourSecondsOnOpensEntryOnesStorePage()
    {
        var service = Service(online: true);
        var obj = _root.AddChild("_CPBannerAd", active: false);
        Image Element(string name) => obj.AddChild(name).AddBehaviour<Image>();
        var banner = obj.AddBehaviour(new BannerCp { cptitle = Element("cptitle"), Image1 = Element("Image1"), Image2 = Element("Image2"), Image3 = Element("Image3") });
        // The textures go to the title and the three images in that order, so entry 0 reads A, B,
        // C, A, and the title alone tells the entries apart: A for entry 0, C for entry 1.
        banner.banner.Add(new BannerData("com.busway.one", A, B, C, A));
        banner.banner.Add(new BannerData("com.busway.two", C, A, B, C));

        obj.SetActive(true);
        Assert.Equal(new[] { "HideBanner" }, service.Calls);
        Assert.Equal(new[] { "A", "B", "C", "A" }, new[] { banner.cptitle!, banner.Image1!, banner.Image2!, banner.Image3! }.Select(i => i.Picture?.Name));

        _host.RunSeconds(4f);
        Assert.Equal("C", banner.cptitle!.Picture?.Name);
        banner.GameOpenLink();
        // With no AppStore in the world the link is a relative path.
        Assert.Equal(new[] { "store/apps/details.html?id=com.busway.two" }, _links.Opened);

        // Added while the rotator is running: the next tap uses it for the same entry, so the
        // store is looked up at the tap and not kept from activation.
        _host.World.SetService(new AppStore("https://store.example.org"));
        banner.GameOpenLink();
        Assert.Equal("https://store.example.org/store/apps/details?id=com.busway.two", _links.Opened[^1]);
        obj.SetActive(false);
        // Unlike CPAds, switching this rotator off asks nothing of the service.
        Assert.Equal(new[] { "HideBanner" }, service.Calls);
    }

    [Fact]
    public void EmptyLists_ShowNothing_LogOneLineEach_AndTapsDoNothing()
    {
        var (cp, cpPicture) = CPAdsObject();
        var nativeObj = _root.AddChild("_CPNativeAd", active: false);
        var nativePicture = nativeObj.AddChild("ads").AddBehaviour<Image>();
        var native = nativeObj.AddBehaviour(new NativeCp { ads = nativePicture });
        var bannerObj = _root.AddChild("_CPBannerAd", active: false);
        var title = bannerObj.AddChild("cptitle").AddBehaviour<Image>();
        var banner = bannerObj.AddBehaviour(new BannerCp { cptitle = title });
        var before = _host.Log.Lines.Count;

        cp.GameObject.SetActive(true);
        nativeObj.SetActive(true);
        bannerObj.SetActive(true);
        _host.RunSeconds(7f);
        cp.ClickAds();
        native.GameOpenLink();
        banner.GameOpenLink();

        // One line for each rotator and none from the seven seconds or the three taps, so an empty
        // list is reported once and not at every turn.
        Assert.Equal(3, _host.Log.Lines.Count - before);
        Assert.All(_host.Log.Lines.Skip(before), l => Assert.Contains("has no entries", l));
        // CPAds is judged by whether the picture's object is active, the other two by the image's
        // Enabled flag.
        Assert.False(cpPicture.GameObject.ActiveSelf);
        Assert.False(nativePicture.Enabled);
        Assert.False(title.Enabled);
        Assert.Empty(_links.Opened);
    }

    /// <summary>
    /// Without a host the result is a relative path ending in .html; with one, that ending is
    /// dropped and a trailing slash on the host is not doubled. The id is escaped, so &amp; becomes
    /// %26, = becomes %3D and # becomes %23, and it cannot add a second key or a fragment.
    /// </summary>
    [Theory]
    [InlineData(null, "com.busway.drift", "store/apps/details.html?id=com.busway.drift")]
    [InlineData("https://store.example.org", "com.busway.drift", "https://store.example.org/store/apps/details?id=com.busway.drift")]
    [InlineData("http://localhost:8080/", "a_b.C9", "http://localhost:8080/store/apps/details?id=a_b.C9")]
    [InlineData("https://store.example.org", "x&id=evil#top", "https://store.example.org/store/apps/details?id=x%26id%3Devil%23top")]
    public void TheStoreAddressKeepsThePathAndTheIdKey(string? host, string id, string expected) =>
        Assert.Equal(expected, new AppStore(host).DetailsAddress(id));

    /// <summary>
    /// The constructor itself refuses, in turn, a scheme other than http or https, a missing
    /// scheme, a path and a user name.
    /// </summary>
    [Theory]
    [InlineData("ftp://store.example.org")]
    [InlineData("store.example.org")]
    [InlineData("https://store.example.org/shop")]
    [InlineData("https://user@store.example.org")]
    public void AStoreHostThatIsNotABareWebAddressIsRefused(string host) =>
        Assert.Throws<ArgumentException>(() => new AppStore(host));
}
