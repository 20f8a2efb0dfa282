namespace Busway.Content.Procedural;

/// <summary>
/// The buses the player can drive, by id. Each is a <see cref="VehicleModel"/>: 10 to 18 metres
/// long, about 2.5 wide, 3 to 4.3 high, each with its own silhouette and paint.
/// </summary>
public static class BusModels
{
    public const string City = "CityBus";
    public const string Coach = "Coach";
    public const string DoubleDecker = "DoubleDecker";
    public const string School = "SchoolBus";
    public const string Articulated = "ArticulatedBus";
    public const string Electric = "ElectricBus";

    public static AssetCatalogue<VehicleModel> Catalogue { get; } = new AssetCatalogue<VehicleModel>("bus model")
        .Add(City, CityBus.Build)
        .Add(Coach, Procedural.Coach.Build)
        .Add(DoubleDecker, Procedural.DoubleDecker.Build)
        .Add(School, SchoolBus.Build)
        .Add(Articulated, ArticulatedBus.Build)
        .Add(Electric, ElectricBus.Build);

    public static IReadOnlyList<string> Ids => Catalogue.Names;

    /// <summary>The shared model with that id.</summary>
    public static VehicleModel Get(string id) => Catalogue.Get(id);
}
