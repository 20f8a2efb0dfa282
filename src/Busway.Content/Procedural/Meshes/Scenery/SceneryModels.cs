using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// The props of the levels by name, as level files refer to them: buildings, trees, street
/// furniture, obstacles, the finish gate and the animated surfaces. Everything stands on its
/// origin at ground level. Vertex-coloured meshes want a plain white material; the waterfall,
/// pool and flare surfaces are white and take their look from the water and flare textures.
/// </summary>
public static class SceneryModels
{
    public static AssetCatalogue<MeshData> Catalogue { get; } = Register();

    public static IReadOnlyList<string> Names => Catalogue.Names;

    public static MeshData Get(string name) => Catalogue.Get(name);

    /// <summary>
    /// Lighter versions of some models for where they stand far off (the buildings without their
    /// thinnest trims), under the same names; they look the same beyond a few dozen metres.
    /// </summary>
    public static AssetCatalogue<MeshData> Light { get; } = RegisterLight();

    /// <summary>The model's lighter version, or the model itself where it has none.</summary>
    public static MeshData LightOf(string name) => Light.Contains(name) ? Light.Get(name) : Get(name);

    private static AssetCatalogue<MeshData> Register() => Register(light: false);

    private static AssetCatalogue<MeshData> RegisterLight() => Register(light: true);

    private static AssetCatalogue<MeshData> Register(bool light)
    {
        var c = new AssetCatalogue<MeshData>(light ? "light scenery model" : "scenery model");
        void Building(string name, BuildingStyle style, int floors, float width, float depth, ulong seed) =>
            c.Add(name, () => Buildings.Create(name, style, floors, width, depth, seed, light));

        Building("Building.House", BuildingStyle.House, 2, 9, 8, 11);
        Building("Building.House.2", BuildingStyle.House, 2, 8, 7, 12);
        Building("Building.Shop", BuildingStyle.Shop, 2, 10, 9, 21);
        Building("Building.Shop.2", BuildingStyle.Shop, 3, 12, 10, 22);
        Building("Building.Apartment", BuildingStyle.Apartment, 5, 16, 12, 31);
        Building("Building.Apartment.2", BuildingStyle.Apartment, 7, 14, 14, 32);
        Building("Building.Office", BuildingStyle.Office, 9, 18, 16, 41);
        Building("Building.Tower", BuildingStyle.Tower, 20, 16, 16, 51);
        Building("Building.Warehouse", BuildingStyle.Warehouse, 2, 24, 16, 61);
        if (light) return c;

        c.Add("Tree.Conifer", () => Trees.Conifer("Tree.Conifer", 8f, 101));
        c.Add("Tree.Conifer.Tall", () => Trees.Conifer("Tree.Conifer.Tall", 12f, 102));
        c.Add("Tree.Broadleaf", () => Trees.Broadleaf("Tree.Broadleaf", 7f, 111));
        c.Add("Tree.Broadleaf.Big", () => Trees.Broadleaf("Tree.Broadleaf.Big", 10f, 112));
        c.Add("Bush", () => Trees.Bush("Bush", 1.6f, 121));

        c.Add("LampPost", () => StreetFurniture.LampPost("LampPost"));
        c.Add("Bench", () => StreetFurniture.Bench("Bench"));
        c.Add("BusStop", () => StreetFurniture.BusStopShelter("BusStop"));
        c.Add("TrafficLight", () => StreetFurniture.TrafficLight("TrafficLight"));

        c.Add("Barrier.Concrete", () => RoadsideObstacles.ConcreteBarrier("Barrier.Concrete"));
        c.Add("Barrier.Striped", () => RoadsideObstacles.StripedBarrier("Barrier.Striped"));
        c.Add("GuardRail", () => RoadsideObstacles.GuardRail("GuardRail"));
        c.Add("TrafficCone", () => RoadsideObstacles.TrafficCone("TrafficCone"));
        c.Add("Barrel", () => RoadsideObstacles.Barrel("Barrel"));

        c.Add("FinishGate", () => FinishGate.Create("FinishGate"));
        c.Add("Confetti.Cloud", () => Confetti.Cloud("Confetti.Cloud", 300, 3f, 4f, 131));
        c.Add("Waterfall", () => Waterfall.Sheet("Waterfall"));
        c.Add("Waterfall.Pool", () => Waterfall.Pool("Waterfall.Pool"));
        c.Add("FlareStrip", () => FlareStrip.Ground("FlareStrip"));
        c.Add("FlareWall", () => FlareStrip.Wall("FlareWall"));
        c.Add("Ground", () => Terrain.Tile("Ground", new(64, 64), 16, Color32.White));
        return c;
    }
}
