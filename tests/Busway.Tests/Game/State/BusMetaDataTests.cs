/*
 * Tests who owns a bus and which bus is selected, both worked out from saved preferences. IsOwned
 * looks at the price and at a value saved under the record name, while BusList.Selected turns a
 * saved index into an entry of the list. Each case gets its own empty store, so no saved value
 * leaks into another.
 */
using Busway.Engine.Diagnostics;
using Busway.Engine.Storage;
using Busway.Game.State;

namespace Busway.Tests.Game.State;

public class BusMetaDataTests
{
    private static PreferenceStore Fresh() => new(null, new PlatformLog());

    /// <summary>
    /// Record name and display name differ for some buses, such as Articulated and Bendy, so tests
    /// have to compare the record name.
    /// </summary>
    private static BusMetaData[] Fleet() =>
    [
        new("CityHopper") { index = 0, BusName = "City Hopper", price = 0 },
        new("Coach") { index = 1, BusName = "Coach", price = 2000 },
        new("DoubleDecker") { index = 2, BusName = "Double Decker", price = 5000 },
        new("Articulated") { index = 3, BusName = "Bendy", price = 9000 },
    ];

    /// <summary>
    /// A price of 0 is owned with nothing saved. A priced bus needs the value 1 under its record
    /// name; a saved 0 does not count.
    /// </summary>
    [Theory]
    [InlineData(0, null, null, true)]
    [InlineData(2000, null, null, false)]
    [InlineData(2000, "Coach", 1, true)]
    [InlineData(2000, "Coach", 0, false)]
    [InlineData(2000, "Coach Deluxe", 1, false)] // bought under the display name: not this record's key
    public void ABusIsOwnedWhenFreeOrBoughtUnderItsRecordName(int price, string? savedKey, int? value, bool owned)
    {
        var prefs = Fresh();
        if (savedKey is not null) prefs.SetInt(savedKey, value!.Value);
        var bus = new BusMetaData("Coach") { BusName = "Coach Deluxe", price = price };
        Assert.Equal(owned, bus.IsOwned(prefs));
    }

    /// <summary>
    /// Four buses give the indexes 0 to 3. Anything outside falls back to the first bus, not to the
    /// nearest one.
    /// </summary>
    [Theory]
    [InlineData(null, "CityHopper")]
    [InlineData(3, "Articulated")]
    [InlineData(4, "CityHopper")] // a save from a build with more buses
    [InlineData(-1, "CityHopper")]
    public void TheSavedBusIndexPicksFromTheList(int? saved, string record)
    {
        var prefs = Fresh();
        if (saved is { } i) prefs.SetInt(SavedKeys.SelectedBus, i);
        Assert.Equal(record, BusList.Selected(Fleet(), prefs)!.RecordName);
    }

    [Fact]
    public void AnEmptyListHasNoSelectedBus() => Assert.Null(BusList.Selected([], Fresh()));
}
