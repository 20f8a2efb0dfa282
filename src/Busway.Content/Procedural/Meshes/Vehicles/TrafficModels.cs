namespace Busway.Content.Procedural;

/// <summary>
/// The cars, vans and trucks of the traffic, by id, built like the buses (one body mesh, one
/// wheel mesh and the wheel mounts). Use <see cref="VehicleModel.Repainted"/> for colour variety.
/// </summary>
public static class TrafficModels
{
    public const string Hatchback = "Hatchback";
    public const string Sedan = "Sedan";
    public const string Suv = "SUV";
    public const string Taxi = "Taxi";
    public const string Police = "Police";
    public const string Van = "Van";
    public const string Truck = "Truck";

    public static AssetCatalogue<VehicleModel> Catalogue { get; } = new AssetCatalogue<VehicleModel>("traffic model")
        .Add(Hatchback, Cars.Hatchback)
        .Add(Sedan, Cars.Sedan)
        .Add(Suv, Cars.Suv)
        .Add(Taxi, Cars.Taxi)
        .Add(Police, Cars.Police)
        .Add(Van, Procedural.Van.Build)
        .Add(Truck, BoxTruck.Build);

    public static IReadOnlyList<string> Ids => Catalogue.Names;

    public static VehicleModel Get(string id) => Catalogue.Get(id);
}
