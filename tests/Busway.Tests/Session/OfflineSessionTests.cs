using Busway.AdNetwork;
using Busway.Content;
using Busway.Content.Ads;
using Busway.Content.Autoplay;
using Busway.Content.CrossPromotion;
using Busway.Content.Gameplay;
using Busway.Content.Tutorial;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Session;

/// <summary>
/// A new player's first session without a network, with the shipped ads settings: our own games
/// are promoted where ads would be, and no step waits on an ad that cannot come.
/// </summary>
public sealed class OfflineSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-offline-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ConsentTutorialMenuAndLevelOne_WithCrossPromotionInPlaceOfAds_AndNothingWaitingOnAnAd()
    {
        ScoreSystem.cash = 0;
        ScoreSystem.cashEarned = 0;
        using var host = new GameHost(GameBuild.CreateBuildList(), _dir, frameDelta: 1f / 30f);
        Launcher.Configure(host.World, LaunchOptions.Parse(["--offline", "--ads", AdsSettingsFile.ShippedPath]), _dir);
        host.Boot();
        var creatives = host.World.GetService<AdsSdk>()!.Creatives!;

        host.RunSeconds(0.5f);
        host.Click("policyButton");
        host.Click("termsButton");
        host.Click("AcceptButton");
        var tutorial = TutorialAutoplay.Run(host);
        Assert.True(tutorial.Cleared, tutorial.Reason);
        Assert.True(host.RunUntil(() => host.CanClick("OnMainMenuPlay"), 20f), "the main menu did not come up after the tutorial");

        // The menu promotes one of our games on its own card.
        host.RunFrames(2);
        Assert.True(Shown(host, nameof(CPAds.Adsimg)), "no cross-promotion card on the main menu");
        var ads = AdsController.Instance!;
        Assert.False(ads.IsInternetAvailable());

        // Play leads straight on: no overlay, no full-screen ad.
        host.Click("OnMainMenuPlay");
        ClickWhenReady(host, "PlayGameButton", 2f);
        ClickWhenReady(host, "OnRacingModeSelect");
        ClickWhenReady(host, "Level1");
        ClickWhenReady(host, "PlayGame");
        Assert.True(host.RunUntil(() => host.World.Scenes.GetSceneByName(SceneNames.StageSetter) is not null, 20f));

        var level = LevelAutoplay.Run(host, 1);
        Assert.True(level.IsCleared, level.ToJson());

        // The cleared panel: buttons locked their 3 s, then the promotion card and strip where
        // the native banner would be; the watch-video offer stays closed without a network.
        Assert.True(host.RunUntil(() => host.CanClick("OnMainMenuButton"), 30f), "the cleared panel's buttons stayed locked");
        host.RunFrames(2);
        Assert.True(ads._CPNativeAd!.ActiveInHierarchy, "the cross-promotion card did not take the native banner's place");
        Assert.True(ads._CPBannerAd!.ActiveInHierarchy, "the cross-promotion strip did not come up");
        Assert.Null(ads.bannerViewNative);
        Assert.False(host.CanClick(GameplayScenes.WatchVideoButtonName));
        host.Click("OnMainMenuButton");

        Assert.True(host.RunUntil(() => host.World.FindObject("OnMainMenuPlay") is not null && !host.World.Scenes.IsLoading, 20f), "the main menu did not come back");
        host.RunFrames(5);
        Assert.False(ads._CPNativeAd.ActiveInHierarchy, "the cleared panel's promotion stayed over the menu");
        Assert.False(ads._CPBannerAd.ActiveInHierarchy);
        Assert.True(Shown(host, nameof(CPAds.Adsimg)));
        Assert.Equal("550", host.Find("HeaderCashDisplay")!.GetBehaviour<Label>()!.Text.Trim());
        Assert.Equal(550, host.Prefs.GetInt(SavedKeys.Cash));

        // Nothing was ever shown full screen or left the game waiting.
        Assert.Null(creatives.OpenAd);
        Assert.False(ads._LoadingScreen!.ActiveInHierarchy);
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("User earned Reward ad reward: ", StringComparison.Ordinal));
    }

    private static bool Shown(GameHost host, string name) => host.World.FindObject(name) is { ActiveInHierarchy: true };

    private static void ClickWhenReady(GameHost host, string name, float seconds = 10f)
    {
        Assert.True(host.RunUntil(() => host.CanClick(name), seconds), $"'{name}' never became clickable: {ScriptRunner.ClickProblem(host.World, name, out _)}");
        host.Click(name);
    }
}
