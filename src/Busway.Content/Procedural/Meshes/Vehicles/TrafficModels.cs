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

    public static AssetCatalogue<VehicleModel> Catalogue { get; } = Register(light: false);

    /// <summary>
    /// The same vehicles, by the same ids, as they are drawn far off (see <see cref="VehicleKit.Light"/>):
    /// the same shape and paint in about half the triangles.
    /// </summary>
    public static AssetCatalogue<VehicleModel> Light { get; } = Register(light: true);

    private static AssetCatalogue<VehicleModel> Register(bool light) => new AssetCatalogue<VehicleModel>(light ? "light traffic model" : "traffic model")
        .Add(Hatchback, () => Cars.Hatchback(light))
        .Add(Sedan, () => Cars.Sedan(light))
        .Add(Suv, () => Cars.Suv(light))
        .Add(Taxi, () => Cars.Taxi(light))
        .Add(Police, () => Cars.Police(light))
        .Add(Van, () => Procedural.Van.Build(light))
        .Add(Truck, () => BoxTruck.Build(light));

    public static IReadOnlyList<string> Ids => Catalogue.Names;

    public static VehicleModel Get(string id) => Catalogue.Get(id);
}
