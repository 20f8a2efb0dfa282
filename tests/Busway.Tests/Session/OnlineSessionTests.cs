/*
 * Plays a new player's first session from the consent screen to the menu after level one, with ads
 * switched on, and checks which placement turns up at each step. One host runs the whole way, so
 * each stage starts from the state the last one left. The two helpers at the end do the waiting:
 * one runs frames until a button can be clicked, the other until a full-screen ad offers its close
 * control.
 */
using Busway.AdNetwork;
using Busway.Content;
using Busway.Content.Ads;
using Busway.Content.Autoplay;
using Busway.Content.Gameplay;
using Busway.Content.Tutorial;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Hosting;
using Busway.Engine.Widgets;
using Busway.Game.Ads;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Session;

/// <summary>A new player's first session online, with the network's test units: every placement on the way.</summary>
public sealed class OnlineSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-online-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void ConsentTutorialMenuInterstitialLevelWinInterstitialNativeBannerAndADoubledRewardSavedOnce()
    {
        // Cash has to start at zero, because the amounts asserted further down are absolute
        // totals.
        ScoreSystem.cash = 0;
        ScoreSystem.cashEarned = 0;
        var file = Path.Combine(_dir, "test-units.json");
        // Replace matches the exact text, spacing included. If the shipped settings wrote the
        // entry differently, the copy would come out unchanged and the test would run without test
        // units.
        File.WriteAllText(file, File.ReadAllText(AdsSettingsFile.ShippedPath).Replace("\"TestAD\": false", "\"TestAD\": true", StringComparison.Ordinal));
        using var host = new GameHost(GameBuild.CreateBuildList(), _dir, frameDelta: 1f / 30f);
        Launcher.Configure(host.World, LaunchOptions.Parse(["--online", "--ads", file]), _dir);
        host.Boot();
        var creatives = host.World.GetService<AdsSdk>()!.Creatives!;

        host.RunSeconds(0.5f);
        host.Click("policyButton");
        host.Click("termsButton");
        host.Click("AcceptButton");
        var tutorial = TutorialAutoplay.Run(host);
        Assert.True(tutorial.Cleared, tutorial.Reason);
        Assert.True(host.RunUntil(() => host.CanClick("OnMainMenuPlay"), 20f), "the main menu did not come up after the tutorial");

        // The main screen's play: the first slot behind the overlay, closed by the player.
        host.Click("OnMainMenuPlay");
        CloseAdWhenItShows(host, creatives);
        ClickWhenReady(host, "PlayGameButton");
        ClickWhenReady(host, "OnRacingModeSelect");
        ClickWhenReady(host, "Level1");
        ClickWhenReady(host, "PlayGame");
        CloseAdWhenItShows(host, creatives);
        Assert.True(host.RunUntil(() => host.World.Scenes.GetSceneByName(SceneNames.StageSetter) is not null, 20f));

        var level = LevelAutoplay.Run(host, 1);
        Assert.True(level.IsCleared, level.ToJson());
        var ads = AdsController.Instance!;
        // The level-win interstitial, then the panel's native banner and its offer.
        CloseAdWhenItShows(host, creatives, 25f);
        Assert.True(host.RunUntil(() => ads.bannerViewNative?.IsShowing == true, 5f), "no native banner on the cleared panel");
        ClickWhenReady(host, GameplayScenes.WatchVideoButtonName);
        Assert.True(host.RunUntil(() => creatives.OpenAd is RewardedAd, 5f));
        // The reward is awaited while the ad is still open; only after its log line appears is the
        // ad closed.
        Assert.True(host.RunUntil(() => host.Log.Lines.Any(l => l.StartsWith("User earned Reward ad reward: ", StringComparison.Ordinal)), 12f));
        CloseAdWhenItShows(host, creatives);
        host.RunFrames(5);
        // Level one pays 550, as the offline session shows, and the watched video doubles it: 2 ×
        // 550 = 1100. This reads the saved value before the panel is left.
        Assert.Equal(1100, host.Prefs.GetInt(SavedKeys.Cash));
        Assert.False(host.CanClick(GameplayScenes.WatchVideoButtonName));

        ClickWhenReady(host, "OnMainMenuButton", 30f);
        Assert.True(host.RunUntil(() => host.World.FindObject("OnMainMenuPlay") is not null && !host.World.Scenes.IsLoading, 20f));
        host.RunFrames(5);
        Assert.Equal("1100", host.Find("HeaderCashDisplay")!.GetBehaviour<Label>()!.Text.Trim());
        // Counted at the very end, so a second payment on the way back to the menu would show up
        // too.
        Assert.Equal(1, host.Log.Lines.Count(l => l.StartsWith("User earned Reward ad reward: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Waits for the close control rather than the ad itself, since clicking before CloseShown
    /// would find nothing to close. The two frames afterwards let the game react before the caller
    /// goes on.
    /// </summary>
    private static void CloseAdWhenItShows(GameHost host, AdCreatives creatives, float seconds = 8f)
    {
        Assert.True(host.RunUntil(() => creatives.CloseShown, seconds), "no full-screen ad with its close control came");
        host.Click(AdCreatives.CloseButtonName);
        host.RunFrames(2);
    }

    private static void ClickWhenReady(GameHost host, string name, float seconds = 10f)
    {
        // Arguments are evaluated left to right, so ClickProblem runs after the wait and describes
        // the button as it stood at the time-out.
        Assert.True(host.RunUntil(() => host.CanClick(name), seconds), $"'{name}' never became clickable: {ScriptRunner.ClickProblem(host.World, name, out _)}");
        host.Click(name);
    }
}
