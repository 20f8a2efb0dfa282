/*
 * Checks the bus shop in the menu: browsing, buying, the refusal when cash is short, and what
 * survives a restart. OpenShop boots a menu with seeded preferences and clicks through to the
 * shop, after which the tests press buttons by name and read labels, panels and saved keys.
 * Browsing saves the shown bus as the selected one even while it is locked, so it is the disabled
 * play button that keeps a locked bus from being driven. Ownership is saved as 1 under the bus's
 * record name.
 */
using Busway.Game.Menu;
using Busway.Content.Menu;
using Busway.Engine.Widgets;
using Busway.Game.Level;
using Busway.Game.State;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Game.Menu;

public class BusShopTests
{
    private static MenuRig OpenShop(Action<Busway.Engine.Storage.PreferenceStore>? seed = null, string? dataDir = null)
    {
        var rig = new MenuRig(seed, dataDir).Boot();
        rig.Click("OnMainMenuPlay");
        return rig;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void ABusIsBoughtWhenTheCashCoversItsPrice(int cashOverPrice, bool buys)
    {
        // The price comes from the catalogue, so the two rows stay at exactly enough and one short
        // when prices change.
        var price = BusCatalog.Listings[1].Price;
        using var rig = OpenShop(p => p.SetInt(SavedKeys.Cash, price + cashOverPrice));
        rig.Click("ChangeNext");
        Assert.Equal(1, rig.Prefs.GetInt(SavedKeys.SelectedBus));
        Assert.False(rig.Host.CanClick("PlayGameButton"));
        Assert.True(rig.Shown("lockedImage"));
        Assert.Equal(price.ToString(), rig.Widget<Label>("buyButtonAmountText").Text);
        // Drops the cue of the browsing click, so that the cues checked below belong to the
        // purchase.
        rig.TakeCues();

        rig.Click("buyButton");

        var key = BusCatalog.Listings[1].RecordName;
        if (buys)
        {
            Assert.Equal(0, rig.Prefs.GetInt(SavedKeys.Cash));
            Assert.Equal(1, rig.Prefs.GetInt(key));
            Assert.Equal("0", rig.Widget<Label>("HeaderCashDisplay").Text);
            // The sale is heard and seen: the purchase cue, the coins and a short confirmation.
            Assert.Equal(new[] { "OnPurchaseSuccess", "CoinSfx" }, rig.TakeCues());
            Assert.True(rig.Shown("purchaseNotice"));
            Assert.Equal(BusShopSystem.NoticeText(rig.Shop.busData[1].BusName), rig.Widget<Label>("purchaseNoticeText").Text);
            Assert.False(rig.Shown("buyButton"));
            Assert.False(rig.Shown("lockedImage"));
            // An owned bus is never charged for again.
            rig.Prefs.SetInt(SavedKeys.Cash, 5000);
            // The buy button is hidden by now, so the method is called directly. The cash was
            // raised first so that a second charge would be possible and would show.
            rig.Shop.UnlockBus();
            Assert.Equal(5000, rig.Prefs.GetInt(SavedKeys.Cash));
            // The extra 0.2 s puts the check clearly past the end of the notice and not on its
            // last frame.
            rig.Host.RunSeconds(BusShopSystem.NoticeSeconds + 0.2f);
            Assert.False(rig.Shown("purchaseNotice"));
            rig.Click("PlayGameButton");
            Assert.True(rig.Shown("modeSelectPanel"));
        }
        else
        {
            Assert.True(rig.Shown("buyPopup"));
            // A refusal takes no cash, writes no ownership key and plays no cue. Closing the popup
            // leaves the bus locked.
            Assert.Equal(price - 1, rig.Prefs.GetInt(SavedKeys.Cash));
            Assert.False(rig.Prefs.HasKey(key));
            Assert.Empty(rig.TakeCues());
            rig.Click("OnBuyPopupExit");
            Assert.False(rig.Shown("buyPopup"));
            Assert.False(rig.Host.CanClick("PlayGameButton"));
        }
    }

    [Fact]
    public void BrowsingWrapsAtBothEnds_AndSavesEveryBusShown()
    {
        var last = BusCatalog.Listings.Count - 1;
        using var rig = OpenShop(p => p.SetInt(SavedKeys.SelectedBus, last));
        Assert.True(rig.Shown(BusCatalog.Listings[last].RecordName));
        rig.TakeCues();

        rig.Click("ChangeNext");
        Assert.Equal(0, rig.Prefs.GetInt(SavedKeys.SelectedBus));
        rig.Click("ChangePrevious");
        Assert.Equal(last, rig.Prefs.GetInt(SavedKeys.SelectedBus));
        // Filtering the whole list by visibility proves that the last bus is shown and also that
        // no other model was left on.
        Assert.Equal(new[] { BusCatalog.Listings[last].RecordName }, BusCatalog.Listings.Select(s => s.RecordName).Where(rig.Shown));
        Assert.Equal(new[] { "Button Click", "Button Click" }, rig.TakeCues());

        // The bars are the shown bus's figures on their scales.
        var bus = BusCatalog.Records[last];
        // The full scales are 200, 10 and 550, the same upper limits that the catalogue test sets,
        // so a listed bus cannot overfill a bar.
        Assert.Equal(bus.topSpeed / 200f, rig.Widget<Slider>("topSpeed").Value, 4);
        Assert.Equal(bus.handling / 10f, rig.Widget<Slider>("Handling").Value, 4);
        Assert.Equal(bus.BusHealth / 550f, rig.Widget<Slider>("Health").Value, 4);
    }

    [Fact]
    public void ASavedBusThatNamesNoBusShowsTheFirst()
    {
        using var rig = OpenShop(p => p.SetInt(SavedKeys.SelectedBus, 42));
        Assert.Equal(0, rig.Shop.currentBusIndex);
        Assert.True(rig.Shown(BusCatalog.Listings[0].RecordName));
        // The first bus costs nothing and can be driven at once, so a bad saved index does not
        // leave the player at a locked bus.
        Assert.True(rig.Host.CanClick("PlayGameButton"));
    }

    [Fact]
    public void ABoughtBusIsStillOwnedAfterARestart()
    {
        using var dir = new TempDirectory();
        var price = BusCatalog.Listings[2].Price;
        // The inner block disposes the first menu before the second opens on the same directory,
        // so what the second one sees has been through storage.
        using (var rig = OpenShop(p => p.SetInt(SavedKeys.Cash, price + 100), dir.Path))
        {
            rig.Click("ChangeNext");
            // Two steps pass over bus 1 without buying it, which lets the check below show that
            // only bus 2 was unlocked.
            rig.Click("ChangeNext");
            rig.Click("buyButton");
            rig.Click("OnBusSelectExit");
        }

        using var again = OpenShop(dataDir: dir.Path);
        Assert.Equal(2, again.Shop.currentBusIndex);
        Assert.True(again.Shop.busData[2].isUnlocked);
        Assert.False(again.Shop.busData[1].isUnlocked);
        Assert.False(again.Shown("buyButton"));
        Assert.True(again.Host.CanClick("PlayGameButton"));
        Assert.Equal("100", again.Widget<Label>("HeaderCashDisplay").Text);
    }

    [Fact]
    public void TheBusListIsReachableByPlaying()
    {
        var listings = BusCatalog.Listings;
        // A new player has no cash, so the first bus has to be free.
        Assert.Equal(0, listings[0].Price);
        Assert.True(listings.Count >= 5);
        // The record name is the key that ownership is saved under. Two buses sharing a name would
        // be unlocked by one purchase.
        Assert.Equal(listings.Count, listings.Select(s => s.RecordName).Distinct().Count());
        Assert.All(listings, s =>
        {
            Assert.True(Busway.Content.Procedural.BusModels.Catalogue.Contains(s.ModelId), s.ModelId);
            Assert.InRange(s.TopSpeed, 40f, 200f);
            Assert.InRange(s.Acceleration, 0f, 10f);
            Assert.InRange(s.Handling, 0f, 10f);
            Assert.InRange(s.Grip, 0f, 10f);
            Assert.InRange(s.Health, 1f, 550f);
        });
        // Prices rise along the list, and the dearest bus is in reach once every level is cleared.
        Assert.Equal(listings.Select(s => s.Price).Order(), listings.Select(s => s.Price));
        // Adds up one clear of each level, without replays. With 18 levels that is 100 × 171 + 450
        // × 18 = 25200.
        var allLevels = Enumerable.Range(1, Levels.Count).Sum(ScoreSystem.RewardOf);
        Assert.True(listings[^1].Price <= allLevels);

        // Levels 1 to 6 pay 4800: the second and third bus together, not the fourth.
        var firstSix = Enumerable.Range(1, 6).Sum(ScoreSystem.RewardOf);
        Assert.Equal(4800, firstSix);
        Assert.True(listings[1].Price + listings[2].Price <= firstSix);
        Assert.True(listings[3].Price > firstSix);
    }
}
