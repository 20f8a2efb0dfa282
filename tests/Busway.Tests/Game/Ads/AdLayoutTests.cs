/*
 * Boots the game's own scenes in a GameHost and compares the screen rectangles of the visible
 * promotions with those of the controls near them. Each test writes its preferences and launch
 * options before Boot, then runs frames until the screen accepts clicks and, when online, the
 * native banner has loaded. AdRects gathers the promotion rectangles, Behaviours finds the panels
 * and buttons, and Overlap compares the two sets pair by pair. The tests also assert that the sets
 * are not too small, because an empty list would let the overlap loops pass without checking
 * anything.
 */
using System.Numerics;
using Busway.Content;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Level;
using Busway.Game.Menu;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Game.Ads;

/// <summary>
/// The ads and our own promotion beside the level's panels, in the real level at common window
/// shapes: the native banner (or the promotion card standing in for it) and the promotion strip
/// stay off each panel's card and its buttons.
/// </summary>
public sealed class AdLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each data row, so each row starts with its own
    /// empty save folder and no row sees preferences saved by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-adlayout-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its `using` host is already disposed, so the
    /// folder goes last.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The 1280×720 and 1920×1080 rows are 16:9 and get the strict check of the whole card;
    /// 1280×800 and 1024×768 are narrower and are held to the buttons alone.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1280, 800, false)]
    [InlineData(1280, 800, true)]
    [InlineData(1024, 768, false)]
    [InlineData(1024, 768, true)]
    public void TheBannersBesideThePause_FailureAndClearedPanels_CoverNoneOfTheirCards(int width, int height, bool online)
    {
        using var host = new GameHost(GameBuild.CreateBuildList(), _dir, frameDelta: 1f / 30f);
        host.World.Input.ScreenSize = new Vector2(width, height);
        host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, 1);
        Launcher.Configure(host.World, LaunchOptions.Parse([online ? "--online" : "--offline"]), _dir);
        host.Boot(SceneNames.StageSetter);
        var ads = AdsController.Instance!;
        // Offline there is no network banner to wait for, so the load condition applies to the
        // online rows only. A view that does not exist yet compares as not loaded.
        Assert.True(host.RunUntil(() => host.CanClick("OnPauseButton") && (!online || ads.bannerViewNative?.IsLoaded == true), 30f));
        var ui = InGameUIManager.Instance!;

        foreach (var panel in new[] { ui.pausePanel!, ui.failPanel!, ui.clearPanel! })
        {
            // The panels are shown one at a time, so the rectangles read below belong to a single
            // panel and the corner it asks for.
            ui.AllPanelsOff();
            panel.SetActive(true);
            // The cleared panel's banner comes when its buttons unlock; here it is brought up at once.
            foreach (var banner in Behaviours<NativeBanner>(panel, includeInactive: true)) banner.GameObject.SetActive(true);
            host.RunFrames(2);

            // At the shape the panels are drawn for, the whole card stays clear; at others its buttons.
            var wide = width * 9 == height * 16;
            // Integer products avoid rounding in the shape test: 1280 × 9 = 11520 = 720 × 16 is
            // wide, while 800 × 16 = 12800 is not. When it is not wide, the first query yields
            // nothing and only the buttons remain.
            var ownRects = Behaviours<Panel>(panel).Where(p => wide && p.GameObject.Name == "card").Select(host.World.Widgets.RectOf)
                .Concat(Behaviours<Button>(panel).Select(host.World.Widgets.RectOf)).ToList();
            Assert.NotEmpty(ownRects);
            var adRects = AdRects(host, ads, online).ToList();
            // The strip and the native banner, or the card in its place, must both be up;
            // otherwise the overlap checks would pass for want of an ad.
            Assert.True(adRects.Count >= 2, $"{panel.Name}: only {adRects.Count} banners up");
            // The ad, or our card in its place, in the corner the panel asks for.
            var right = Behaviours<NativeBanner>(panel).Single().bottomright;
            // Single also fails when the network's card and our own card are up together, as both
            // would claim the same corner.
            var native = adRects.Single(r => r.Item1 is "_CPNativeAd" or "AdBanner1").Item2;
            Assert.Equal(right, native.Center.X > host.World.Widgets.Canvas.Width / 2);
            foreach (var (name, rect) in adRects)
            {
                var canvas = host.World.Widgets.Canvas;
                // Half a canvas unit of slack absorbs rounding: a left edge at -0.4 passes, one at
                // -0.6 fails.
                Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.X + rect.Width <= canvas.Width + 0.5f && rect.Y + rect.Height <= canvas.Height + 0.5f, $"{name} leaves the screen on the {panel.Name}: {rect}");
                // A rectangle is kept from being compared with itself by its name, so this relies
                // on the promotions having different names.
                foreach (var (other, otherRect) in adRects)
                    Assert.False(other != name && Overlap(otherRect, rect), $"{name} and {other} overlap on the {panel.Name} at {width}×{height}");
                foreach (var own in ownRects)
                    Assert.False(Overlap(own, rect), $"{name} {rect} covers {own} of the {panel.Name} at {width}×{height}");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMainMenusPromotion_CoversNoneOfItsControls_AfterAPausePanelChoseTheLeftCorner(bool online)
    {
        using var host = new GameHost(GameBuild.CreateBuildList(), _dir, frameDelta: 1f / 30f);
        host.World.Input.ScreenSize = new Vector2(1280, 720);
        host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        Launcher.Configure(host.World, LaunchOptions.Parse([online ? "--online" : "--offline"]), _dir);
        host.Boot(SceneNames.MainMenu);
        var ads = AdsController.Instance!;
        Assert.True(host.RunUntil(() => host.CanClick("OnMainMenuPlay") && (!online || ads.bannerViewNative?.IsLoaded == true), 30f));
        // Puts in place the corner a pause panel would have left behind; the menu has to lay out
        // its promotion correctly whatever corner was used last.
        ads._NativeBannerPostions = Busway.AdNetwork.AdPosition.BottomLeft;
        // Back to the main screen, as from a level: the card comes up again.
        var card = host.World.FindObject(nameof(CPAds))!;
        // Switching the object off and on again makes it go through its activation a second time,
        // now with the left corner set.
        card.SetActive(false);
        card.SetActive(true);
        host.RunFrames(2);

        var adRects = AdRects(host, ads, online).ToList();
        if (host.World.FindObject(nameof(CPAds.Adsimg)) is { ActiveInHierarchy: true } picture)
            adRects.Add((picture.Name, host.World.Widgets.RectOf(picture.GetBehaviour<Image>()!)));
        // Online a network banner has to be up as well as our own promotion, hence two instead of
        // one.
        Assert.True(adRects.Count >= (online ? 2 : 1), $"only {adRects.Count} promotions up");
        // The promotion's own buttons are left out, since they lie inside the very rectangles
        // being tested and would count as covered.
        var controls = Behaviours<Button>(host.World.FindObject(nameof(UIManager.mainMenuPanel))!)
            .Where(b => !b.GameObject.Name.StartsWith(nameof(CPAds), StringComparison.Ordinal) && b.GameObject.Name != nameof(CPAds.Adsimg)).ToList();
        // Proves that the name filter still leaves real menu buttons to compare.
        Assert.Contains(controls, b => b.GameObject.Name == nameof(UIManager.LinkPlay));
        foreach (var (name, rect) in adRects)
        foreach (var control in controls)
            Assert.False(Overlap(host.World.Widgets.RectOf(control), rect), $"{name} {rect} covers {control.GameObject.Name}");
    }

    /// <summary>
    /// Yields a promotion only when it is active in the hierarchy and has the widget that gives it
    /// a size. Evaluation is lazy, so callers take a list at once to fix the state of that frame.
    /// </summary>
    private static IEnumerable<(string, UiRect)> AdRects(GameHost host, AdsController ads, bool online)
    {
        foreach (var cp in new[] { ads._CPBannerAd, ads._CPNativeAd })
            if (cp is { ActiveInHierarchy: true } && cp.GetBehaviour<Panel>() is { } frame)
                yield return (cp.Name, host.World.Widgets.RectOf(frame));
        if (!online) yield break;
        // The network's own banner cards.
        for (var i = 1; i <= 3; i++)
            if (host.World.FindObject("AdBanner" + i) is { ActiveInHierarchy: true } slot && slot.GetBehaviour<Button>() is { } card)
                yield return (slot.Name, host.World.Widgets.RectOf(card));
    }

    /// <summary>
    /// Searches the root and its descendants; inactive objects are skipped unless asked for, so
    /// hidden buttons do not count as covered.
    /// </summary>
    private static List<T> Behaviours<T>(GameObject root, bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        root.GetBehavioursInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// spanning 0 to 10 and one starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
