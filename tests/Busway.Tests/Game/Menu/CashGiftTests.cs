/*
 * Plays the bus shop's rewarded cash gift from end to end on a booted GameHost with a temporary
 * data directory. Both facts start from ShortOfABus, which seeds 100 cash, walks from the main
 * menu to a locked bus and presses buy until the popup is up. From there the online fact watches
 * ads and compares the cash in the running store, on disk and in the header, while the offline
 * fact checks that the gift button cannot be clicked. Waiting is done by running frames under a
 * time limit, so a control that never appears fails the test instead of hanging it.
 */
using Busway.AdNetwork;
using Busway.Content;
using Busway.Content.Ads;
using Busway.Content.Menu;
using Busway.Desktop;
using Busway.Desktop.CommandLine;
using Busway.Engine.Diagnostics;
using Busway.Engine.Hosting;
using Busway.Engine.Storage;
using Busway.Engine.Widgets;
using Busway.Game.Menu;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Game.Menu;

/// <summary>The bus shop's rewarded gift for a player short of a bus's price, in the real menu on the simulated network.</summary>
public sealed class CashGiftTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the facts share no preferences. The edited ads
    /// settings file lives here beside the saved data.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-gift-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Order matters: the preferences, the ad settings and the launch options must be in place
    /// before Boot, and the creatives are fetched from the ad service after it.
    /// </summary>
    private (GameHost Host, AdCreatives Creatives) ShortOfABus(bool online)
    {
        var file = Path.Combine(_dir, "test-units.json");
        // An exact text match: if the spacing in the shipped file changed, nothing would be
        // replaced and no error would show here.
        File.WriteAllText(file, File.ReadAllText(AdsSettingsFile.ShippedPath).Replace("\"TestAD\": false", "\"TestAD\": true", StringComparison.Ordinal));
        var host = new GameHost(GameBuild.CreateBuildList(), _dir, frameDelta: 1f / 30f);
        host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
        host.Prefs.SetInt(SavedKeys.Cash, 100);
        Launcher.Configure(host.World, LaunchOptions.Parse([online ? "--online" : "--offline", "--ads", file]), _dir);
        host.Boot(SceneNames.MainMenu);
        var creatives = host.World.GetService<AdsSdk>()!.Creatives!;
        Assert.True(host.RunUntil(() => host.CanClick(nameof(UIManager.OnMainMenuPlay)), 20f));
        host.RunSeconds(3f);
        host.Click(nameof(UIManager.OnMainMenuPlay));
        // Online, pressing Play brings a full-screen ad that covers the way to the shop; offline
        // none comes, and waiting for one would fail.
        if (online) Close(host, creatives);
        ClickWhenReady(host, nameof(BusShopSystem.ChangeNext));
        var shop = host.World.FindBehaviour<BusShopSystem>()!;
        // Preconditions on the shop's data: the next bus must be locked and cost more than the
        // seeded 100, or the buy button would not lead to the popup.
        Assert.False(shop.Shown!.isUnlocked);
        Assert.True(shop.Shown.price > 100);
        ClickWhenReady(host, nameof(BusShopSystem.buyButton));
        host.RunFrames(2);
        Assert.True(host.World.FindObject(nameof(UIManager.buyPopup)) is { ActiveInHierarchy: true }, "no popup for a player short of the price");
        return (host, creatives);
    }

    [Fact]
    public void OnlineEachWatchedAdGivesOneGift_SavedAtOnceAndShown_AndAnAdClosedEarlyGivesNothing()
    {
        var (host, creatives) = ShortOfABus(online: true);
        using var _ = host;
        var gift = host.World.FindBehaviour<CashGiftReward>()!;

        ClickWhenReady(host, MainMenuScene.CashGiftButtonName);
        // The reward is logged while the ad is still up, so the ad is closed only after this line:
        // 100 + 500 = 600.
        Assert.True(host.RunUntil(() => host.Log.Lines.Any(l => l.StartsWith("User earned Reward ad reward: ", StringComparison.Ordinal)), 15f));
        Close(host, creatives);
        host.RunFrames(3);
        Assert.Equal(600, host.Prefs.GetInt(SavedKeys.Cash));
        // A second store opened on the same directory reads only what has reached the disk.
        Assert.Equal(600, new PreferenceStore(_dir, new PlatformLog()).GetInt(SavedKeys.Cash));
        Assert.Equal("600", host.Find(nameof(UIManager.HeaderCashDisplay))!.GetBehaviour<Label>()!.Text.Trim());

        // The same reward reported again pays nothing more.
        Busway.Game.Ads.AdsController.Instance!.OnUserEarnedRewardEvent!.Invoke(host.World.Log);
        Assert.Equal(600, host.Prefs.GetInt(SavedKeys.Cash));

        // A second ad closed as soon as it can be: no reward, no gift.
        ClickWhenReady(host, MainMenuScene.CashGiftButtonName, 15f);
        Close(host, creatives);
        // Leaves time for a late reward to arrive before the cash is compared.
        host.RunSeconds(2f);
        Assert.Equal(600, host.Prefs.GetInt(SavedKeys.Cash));

        // A third, watched to the end: one more gift.
        ClickWhenReady(host, MainMenuScene.CashGiftButtonName, 15f);
        // The log still holds the first ad's line, so the count to wait for is two; the ad closed
        // early must have added none.
        Assert.True(host.RunUntil(() => host.Log.Lines.Count(l => l.StartsWith("User earned Reward ad reward: ", StringComparison.Ordinal)) == 2, 15f));
        Close(host, creatives);
        host.RunFrames(3);
        // Two gifts of 500 on top of the first 100.
        Assert.Equal(1100, host.Prefs.GetInt(SavedKeys.Cash));
        Assert.Equal(2, gift.Gifts);
    }

    [Fact]
    public void OfflineTheOfferStaysClosed_AndTheCashIsUntouched()
    {
        var (host, _) = ShortOfABus(online: false);
        using var _h = host;
        host.RunSeconds(2f);
        // Checked first, so that a missing button cannot pass for a closed offer.
        Assert.NotNull(host.Find(MainMenuScene.CashGiftButtonName));
        Assert.False(host.CanClick(MainMenuScene.CashGiftButtonName));
        Assert.Equal(100, host.Prefs.GetInt(SavedKeys.Cash));
        // The popup can still be left without taking the gift.
        ClickWhenReady(host, nameof(UIManager.OnBuyPopupExit));
    }

    private static void Close(GameHost host, AdCreatives creatives)
    {
        Assert.True(host.RunUntil(() => creatives.CloseShown, 12f), "no full-screen ad with its close control came");
        host.Click(AdCreatives.CloseButtonName);
        host.RunFrames(2);
    }

    private static void ClickWhenReady(GameHost host, string name, float seconds = 10f)
    {
        // The message is built after the wait has ended, so it describes what blocked the control
        // at that moment.
        Assert.True(host.RunUntil(() => host.CanClick(name), seconds), $"'{name}' never became clickable: {ScriptRunner.ClickProblem(host.World, name, out _)}");
        host.Click(name);
    }
}
