/*
 * Checks the consent step of the launch scene through MenuRig: what a first start must accept
 * before the tutorial loads, what a start with saved consent skips, and what rejecting leaves
 * behind. The saved PolicyAccepted value separates the two ways out of the scene, so Launch lets a
 * test seed the preferences. Two further facts cover the layout around the banner's band and the
 * wording of the shipped privacy page, the latter without a scene.
 */
using Busway.Content.Menu;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Game.Menu;

public class ConsentSplashTests
{
    /// <summary>
    /// The seed is handed over before Boot, so the splash already finds those values when it
    /// starts.
    /// </summary>
    private static MenuRig Launch(Action<Busway.Engine.Storage.PreferenceStore>? seed = null) => new MenuRig(seed).Boot(LaunchScene.Name);

    [Fact]
    public void FirstStart_AsksForBoth_ThenTheAcceptanceLeadsIntoTheTutorial()
    {
        using var rig = Launch();
        var splash = rig.World.FindBehaviour<SplashSceneStuff>()!;
        rig.Host.RunFrames(30);
        Assert.True(rig.Shown("PrivacyPanel"));
        Assert.False(rig.Host.CanClick("AcceptButton"));
        // Thirty frames have passed and nothing is loading: the splash waits for the player and
        // does not move on by itself.
        Assert.False(rig.World.Scenes.IsLoading);

        rig.Click("termsButton");
        var terms = rig.Widget<Button>("termsButton");
        Assert.True(splash.termsAccepted);
        Assert.Same(splash.acceptedSprite, terms.Picture);
        // Each consent button works once; after the click it shows the accepted sprite and takes
        // no more input.
        Assert.False(terms.Interactable);
        // One consent out of two is not enough to open the accept button.
        Assert.False(rig.Host.CanClick("AcceptButton"));

        rig.Click("policyButton");
        Assert.True(splash.policyAccepted);
        Assert.False(rig.Widget<Button>("policyButton").Interactable);
        // Both consents are held in the splash's own fields so far; the preference changes only
        // with AcceptButton.
        Assert.Equal(0, rig.Prefs.GetInt(SavedKeys.PolicyAccepted));

        rig.Click("AcceptButton");
        Assert.Equal(1, rig.Prefs.GetInt(SavedKeys.PolicyAccepted));
        // The button locks after the press, so it cannot be pressed again while the tutorial
        // loads.
        Assert.False(rig.Host.CanClick("AcceptButton"));
        Assert.True(rig.Host.RunUntil(() => rig.Loaded(SceneNames.Tutorial), 5f), "the tutorial did not load");
    }

    [Fact]
    public void TheTitleAndTheCardStandClearOfTheBannersBand()
    {
        using var rig = Launch();
        rig.Host.RunFrames(30);
        var widgets = new List<Widget>();
        rig.Find("SplashCanvas").GetBehavioursInChildren(widgets);
        var size = WidgetSystem.ReferenceSize;
        // The band is the middle 30% of the width and the first 12% of the height from y = 0. On a
        // 1000 by 500 canvas it would span x 350 to 650 and y 0 to 60.
        var band = new UiRect(size.X * 0.35f, 0, size.X * 0.3f, size.Y * 0.12f);
        // Collects the names of visible widgets that overlap the band. The comparisons are strict,
        // so a widget that only touches an edge counts as clear.
        var inBand = widgets
            .Where(w => w.IsActiveAndEnabled && w.EffectiveOpacity > 0f)
            .Select(w => (w.GameObject.Name, rect: rig.World.Widgets.RectOf(w)))
            // The background and the modal's dim fill the canvas and carry nothing to read.
            .Where(w => w.rect.Width < size.X)
            .Where(w => w.rect.X < band.X + band.Width && band.X < w.rect.X + w.rect.Width && w.rect.Y < band.Y + band.Height)
            .Select(w => w.Name)
            .ToList();
        // Without this check an empty or hidden canvas would pass, since it has nothing in the
        // band.
        Assert.Contains(widgets, w => w.GameObject.Name == "title" && w.IsActiveAndEnabled);
        Assert.True(inBand.Count == 0, "in the banner's band: " + string.Join(", ", inBand));
    }

    [Fact]
    public void LaterStarts_GoStraightToTheMenu()
    {
        using var rig = Launch(p => p.SetInt(SavedKeys.PolicyAccepted, 1));
        Assert.False(rig.Shown("PrivacyPanel"));
        Assert.True(rig.Host.RunUntil(() => rig.Loaded(SceneNames.MainMenu), 5f), "the menu did not load");
        Assert.False(rig.Loaded(SceneNames.Tutorial));
    }

    [Fact]
    public void RejectingQuitsAndSavesNothing_ThePolicyLinkOpensTheOwnPageAndChangesNoFlag()
    {
        using var rig = Launch();
        var splash = rig.World.FindBehaviour<SplashSceneStuff>()!;

        rig.Click("OnPolicyAccepted");
        // The control named OnPolicyAccepted opens the page; it gives no consent.
        Assert.Equal(new[] { LaunchScene.PrivacyPage }, rig.Links.Opened);
        Assert.False(splash.policyAccepted || splash.termsAccepted);

        rig.Click("OnPolicyReject");
        Assert.True(rig.World.QuitRequested);
        // HasKey tells a value that was never written from one saved as 0.
        Assert.False(rig.Prefs.HasKey(SavedKeys.PolicyAccepted));
    }

    [Fact]
    public void ThePrivacyPageShipsWithTheGameAndSaysWhatIsStoredAndThatAdsAreSimulated()
    {
        var page = Path.Combine(Busway.Engine.Platform.Links.LinkOpener.DefaultPagesDirectory, LaunchScene.PrivacyPage);
        Assert.True(File.Exists(page), page);
        var text = File.ReadAllText(page);
        // These phrases are matched letter for letter, so a rewording of the page must keep them
        // or change this list.
        foreach (var fact in new[] { "preferences.json", "~/.local/share/busway", "simulated", "nothing is sent anywhere" })
            Assert.Contains(fact, text);
        // The file being on disk is not enough: the link resolver must also accept the page's
        // name.
        Assert.NotNull(Busway.Engine.Platform.Links.LinkTarget.Resolve(LaunchScene.PrivacyPage, Busway.Engine.Platform.Links.LinkOpener.DefaultPagesDirectory, out _));
    }
}
