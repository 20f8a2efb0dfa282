using Busway.Content.Gameplay;
using Busway.Content.Menu;
using Busway.Content.Procedural;
using Busway.Game.State;

namespace Busway.Tests.Content.Gameplay;

/// <summary>A bus record drives by the figures the shop shows for it, on a body the size of its model.</summary>
public class BusTuningTests
{
    public static TheoryData<string> RecordNames()
    {
        var names = new TheoryData<string>();
        foreach (var listing in BusCatalog.Listings) names.Add(listing.RecordName);
        return names;
    }

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void EachRecordDrivesByItsShownRatingsOnItsModelsBody(string recordName)
    {
        var record = BusCatalog.Records.Single(r => r.RecordName == recordName);
        var model = BusModels.Get(BusCatalog.ListingOf(record)!.ModelId);
        var tuning = PlayerBus.TuningFor(record);

        Assert.Equal((record.topSpeed, record.acceleration, record.handling, record.grip),
            (tuning.TopSpeedKmh, tuning.Acceleration, tuning.Handling, tuning.Grip));
        Assert.Equal(model.Length, tuning.BodySize.Z);
        Assert.Equal(model.Width, tuning.BodySize.X);
        var (front, rear) = PlayerBus.SteeringAxles(model);
        Assert.Equal(front - rear, tuning.Wheelbase, 3);
        // The listing and its record are one bus: both ways give the same figures.
        Assert.Equal(tuning, PlayerBus.TuningFor(BusCatalog.ListingOf(record)!));
    }

    [Fact]
    public void ARecordOutsideTheCatalogueIsRefusedByName()
    {
        var stray = new BusMetaData("MoonBus") { topSpeed = 300f };
        var e = Assert.Throws<ArgumentException>(() => PlayerBus.TuningFor(stray));
        Assert.Contains("MoonBus", e.Message);
    }
}
