using Busway.Engine.Core;
using Busway.Content.Procedural;
using Busway.Engine.Templates;
using Busway.Game.State;

namespace Busway.Content.Menu;

/// <summary>One bus as authored: its record name (the ownership key), shop figures and model.</summary>
/// <param name="RecordName">Unique and fixed across versions: the saved ownership key.</param>
/// <param name="TopSpeed">Top speed on the flat, km/h.</param>
/// <param name="Acceleration">0–10.</param>
/// <param name="Handling">0–10.</param>
/// <param name="Grip">0–10.</param>
/// <param name="Health">Health the bus starts a level with.</param>
/// <param name="ModelId">The bus's model in <see cref="BusModels"/>.</param>
public sealed record BusListing(
    string RecordName, string BusName, int Price,
    float TopSpeed, float Acceleration, float Handling, float Grip, float Health, string ModelId);

/// <summary>
/// The buses of the game, in shop order; "SelectedBus" indexes this list in the shop and in the
/// level run alike. The ratings are the figures the bus really drives by (the vehicle package
/// tunes each bus from them), so a faster bar is a faster bus.
/// </summary>
/// <remarks>
/// Prices follow what levels pay (100 × level + 450 for each cleared level): clearing levels
/// 1 to 6 once earns 4800, enough for the School Bus and the Double Decker together; the
/// Electric Bus comes within reach at level 7, the Coach near the end of the game.
/// </remarks>
public static class BusCatalog
{
    public static IReadOnlyList<BusListing> Listings { get; } = new BusListing[]
    {
        new("CityBus", "City Bus", 0, TopSpeed: 95f, Acceleration: 5f, Handling: 6f, Grip: 6f, Health: 250f, BusModels.City),
        new("SchoolBus", "School Bus", 1500, TopSpeed: 90f, Acceleration: 5.5f, Handling: 6.5f, Grip: 5.5f, Health: 300f, BusModels.School),
        new("DoubleDecker", "Double Decker", 3000, TopSpeed: 85f, Acceleration: 4.5f, Handling: 5f, Grip: 6.5f, Health: 400f, BusModels.DoubleDecker),
        new("ElectricBus", "Electric Bus", 5000, TopSpeed: 110f, Acceleration: 8.5f, Handling: 7f, Grip: 7f, Health: 300f, BusModels.Electric),
        new("ArticulatedBus", "Articulated Bus", 7500, TopSpeed: 100f, Acceleration: 5f, Handling: 4.5f, Grip: 8f, Health: 500f, BusModels.Articulated),
        new("Coach", "Coach", 9000, TopSpeed: 130f, Acceleration: 7f, Handling: 7.5f, Grip: 7.5f, Health: 450f, BusModels.Coach),
    };

    private static readonly RunLocal<IReadOnlyList<BusMetaData>> RunRecords = new(static () => CreateRecords());

    /// <summary>
    /// The records, made once per program run and shared by every scene (the shop and the level
    /// run must hold the very same list). <see cref="BusMetaData.BusObject"/> is empty until the
    /// level content attaches the driven buses with <see cref="AttachDriveTemplates"/>.
    /// </summary>
    public static IReadOnlyList<BusMetaData> Records => RunRecords.Value;

    /// <summary>Fresh records of every bus (tests, tools); <paramref name="driveTemplate"/> gives each its driven model.</summary>
    public static IReadOnlyList<BusMetaData> CreateRecords(Func<BusListing, Template?>? driveTemplate = null)
    {
        var list = new BusMetaData[Listings.Count];
        for (var i = 0; i < list.Length; i++)
        {
            var s = Listings[i];
            list[i] = new BusMetaData(s.RecordName)
            {
                index = i,
                BusName = s.BusName,
                price = s.Price,
                topSpeed = s.TopSpeed,
                acceleration = s.Acceleration,
                handling = s.Handling,
                grip = s.Grip,
                BusHealth = s.Health,
                BusObject = driveTemplate?.Invoke(s),
            };
        }
        return list;
    }

    /// <summary>Gives each shared record the template of the bus a level creates for the player.</summary>
    public static void AttachDriveTemplates(Func<BusListing, Template?> driveTemplate)
    {
        ArgumentNullException.ThrowIfNull(driveTemplate);
        var records = Records;
        for (var i = 0; i < records.Count; i++) records[i].BusObject = driveTemplate(Listings[i]);
    }

    /// <summary>The listing of a record, by its record name.</summary>
    public static BusListing? ListingOf(BusMetaData record)
    {
        foreach (var s in Listings)
            if (s.RecordName == record.RecordName) return s;
        return null;
    }
}
