/*
 * Checks how the game advertises its sister games, mostly by booting the menu in a headless
 * MenuRig and reading widgets, service calls and opened links. With the rig's own services CPAds
 * shows a picture itself and a tap opens a store page; with an ICrossPromotionAds that reports
 * internet, it leaves the picture hidden and asks that service for a native banner. The other
 * tests check the pictures and store page entries behind PromotedGames, and the layout and taps of
 * the two objects built by CrossPromotionObjects. A few frames run after each boot or activation
 * before anything is measured.
 */
using Busway.Content.CrossPromotion;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Platform.Links;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Menu;
using Busway.Game.Platform;
using Busway.Tests.Game.Menu;
using Busway.Tests.Support;

namespace Busway.Tests.Content.CrossPromotion;

public class CrossPromotionContentTests
{
    [Fact]
    public void OfflineTheMainMenuShowsOurGames_AndATapOpensTheShippedStorePageOfTheOneShown()
    {
        using var rig = new MenuRig().Boot();
        rig.Host.RunFrames(2);
        var ads = rig.Find(nameof(CPAds)).GetBehaviour<CPAds>()!;
        Assert.Same(rig.Ui.mainMenuPanel, ads.GameObject.Parent);
        Assert.Equal(PromotedGames.All.Count, ads.cpAdsInfo.Count);
        Assert.True(rig.Shown(nameof(CPAds.Adsimg)));
        // The shown game is looked up through currentAds only after the wait, so the picture and
        // the link are both compared with whichever game is up at the moment of the tap.
        rig.Host.RunSeconds(5.5f);
        var shown = PromotedGames.All[ads.currentAds];
        Assert.Same(PromotedGames.Card(shown), ads.Adsimg!.Picture);

        rig.Click(nameof(CPAds.Adsimg));

        var link = Assert.Single(rig.Links.Opened);
        Assert.Equal($"{AppStore.OwnDetailsPage}?id={shown.Id}", link);
        // Matching text is not enough: the link must also resolve against the shipped pages
        // folder, giving a target and no refusal reason.
        Assert.NotNull(LinkTarget.Resolve(link, LinkOpener.DefaultPagesDirectory, out var refusal));
        Assert.Null(refusal);
    }

    /// <summary>
    /// Reports internet as available, which sends CPAds down its online path, and logs the banner
    /// calls by name in order. HideBanner is logged too, so a stray call to it would break the
    /// exact sequences compared below.
    /// </summary>
    private sealed class OnlineAds : ICrossPromotionAds
    {
        public readonly List<string> Calls = new();
        public bool IsInternetAvailable() => true;
        public void ShowBannerNative() => Calls.Add(nameof(ShowBannerNative));
        public void HideBannerNative() => Calls.Add(nameof(HideBannerNative));
        public void HideBanner() => Calls.Add(nameof(HideBanner));
    }

    [Fact]
    public void OnlineTheMainMenuAsksForTheNativeBanner_AndTakesItDownWhenThePlayerMovesOn()
    {
        var service = new OnlineAds();
        using var rig = new MenuRig();
        // The service goes into the world before Boot, so it is already there when the menu first
        // looks for one.
        rig.World.SetService<ICrossPromotionAds>(service);
        rig.Boot();
        rig.Host.RunFrames(2);

        Assert.False(rig.Shown(nameof(CPAds.Adsimg)));
        // Two frames have run and the list holds a single entry, so the banner is requested once
        // and not on each frame.
        Assert.Equal(new[] { "ShowBannerNative" }, service.Calls);

        rig.Click(nameof(UIManager.OnMainMenuPlay));
        Assert.Equal(new[] { "ShowBannerNative", "HideBannerNative" }, service.Calls);
        // Leaving bus selection returns to the main menu, which must ask for the banner again;
        // comparing the whole list also rules out extra calls in between.
        rig.Click(nameof(UIManager.OnBusSelectExit));
        Assert.Equal(new[] { "ShowBannerNative", "HideBannerNative", "ShowBannerNative" }, service.Calls);
    }

    [Fact]
    public void EveryGameHasItsPictures_AndTheStorePageKnowsItsIdAndName()
    {
        var page = File.ReadAllText(Path.Combine(LinkOpener.DefaultPagesDirectory, AppStore.OwnDetailsPage));
        Assert.True(PromotedGames.All.Count >= 3);
        // The id alone picks the game on the store page, through "?id=", so two games sharing one
        // would open the same entry.
        Assert.Equal(PromotedGames.All.Count, PromotedGames.All.Select(g => g.Id).Distinct().Count());
        foreach (var game in PromotedGames.All)
        {
            // This is a literal text match, so even a change of spacing or quoting in the page's
            // table fails it.
            Assert.Contains($"\"{game.Id}\": [\"{game.Name}\", \"{game.Tagline}\"]", page);
            // The order matters: index 0 is the title, 1 the card and 2 to 4 the shots, which is
            // why Skip(2) below sizes the shots alone.
            var pictures = new[] { PromotedGames.Title(game), PromotedGames.Card(game), PromotedGames.Shot(game, 1), PromotedGames.Shot(game, 2), PromotedGames.Shot(game, 3) };
            Assert.Equal((PromotedGames.TitleWidth, PromotedGames.TitleHeight), (pictures[0].Width, pictures[0].Height));
            Assert.All(pictures.Skip(2), p => Assert.Equal((PromotedGames.ShotSize, PromotedGames.ShotSize), (p.Width, p.Height)));
            // A real picture: many colours, not one flat fill, and each one its own.
            Assert.All(pictures, p => Assert.True(p.Pixels.Distinct().Count() > 50, $"{p.Name} is nearly flat"));
            // Arrays compare by reference in Distinct, which would count identical pictures as
            // different. Turning the pixel bytes into strings compares their contents.
            Assert.Equal(pictures.Length, pictures.Select(p => Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(p.Pixels.AsSpan()))).Distinct().Count());
        }
    }

    [Fact]
    public void TheServicesStandInsAreNamedWiredAndSitAtTheBottom_ClearOfTheMainMenusControls()
    {
        using var rig = new MenuRig().Boot();
        rig.Host.RunFrames(2);
        var canvas = rig.World.CreateObject("AdCanvas");
        canvas.AddBehaviour(new Canvas { SortOrder = 50 });
        var native = CrossPromotionObjects.NativeAd();
        var banner = CrossPromotionObjects.BannerAd();
        // Both objects must arrive inactive, so they are switched on below only once they hang
        // under a canvas, and a frame runs before their rectangles are read.
        Assert.Equal(("_CPNativeAd", false, "_CPBannerAd", false), (native.Name, native.ActiveSelf, banner.Name, banner.ActiveSelf));
        native.Transform.SetParent(canvas.Transform);
        banner.Transform.SetParent(canvas.Transform);
        native.SetActive(true);
        banner.SetActive(true);
        rig.Host.RunFrames(1);

        var nativeCp = native.GetBehaviour<NativeCp>()!;
        var bannerCp = banner.GetBehaviour<BannerCp>()!;
        Assert.Equal(PromotedGames.All.Count, nativeCp.native.Count);
        Assert.Same(PromotedGames.Title(PromotedGames.All[0]), bannerCp.cptitle!.Picture);
        Assert.All(new[] { bannerCp.Image1, bannerCp.Image2, bannerCp.Image3 }, i => Assert.NotNull(i!.Picture));

        var widgets = rig.World.Widgets;
        var nativeRect = widgets.RectOf(native.GetBehaviour<Panel>()!);
        var bannerRect = widgets.RectOf(banner.GetBehaviour<Panel>()!);
        // Y grows downwards on a canvas 1080 units high, so a top edge beyond 900 puts the banner
        // within the lowest 180 units.
        Assert.True(nativeRect.Y + nativeRect.Height <= 1080 && bannerRect.Y + bannerRect.Height <= 1080, "on the screen");
        Assert.True(bannerRect.Y > 900, "along the bottom");
        Assert.False(Overlap(nativeRect, bannerRect));
        var controls = new[] { nameof(UIManager.OnMainMenuPlay), nameof(UIManager.OnDailyRewardButton), nameof(UIManager.OnSettings), nameof(UIManager.OnExitButton), nameof(UIManager.LinkPlay), nameof(CPAds.Adsimg) };
        foreach (var name in controls)
        {
            var rect = widgets.RectOf(rig.Find(name).GetBehaviour<Button>()!);
            Assert.False(Overlap(rect, nativeRect) || Overlap(rect, bannerRect), $"{name} is covered");
        }

        // A tap on either opens the store page of the game it shows.
        rig.Click(nameof(BannerCp.Image2));
        rig.Click(nameof(NativeCp.ads));
        // Splitting at "id=" leaves just the game's id. Both ads show the first game here, so the
        // two taps give the same id twice.
        Assert.Equal(new[] { PromotedGames.All[0].Id, PromotedGames.All[0].Id }, rig.Links.Opened.Select(l => l.Split("id=")[1]));
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at X 100 and one starting at X 100 give 100 &lt; 100, which is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
