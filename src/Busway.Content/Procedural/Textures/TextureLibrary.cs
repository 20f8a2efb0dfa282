using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// The material textures by name. All repeat except "Sky". Meant pairings: "RoadDetail" on the
/// road ribbon (its vertex colours carry the asphalt and markings), "Grass" on white ground
/// tiles, "Water" on the waterfall and pool (scrolled in v), "Flare" on flare strips (scrolled
/// in u, unlit), "Chequer" for finish bands, "BuildingWindows" on plain blocks (one tile is two
/// windows by two floors, so a texture scale of 1/6.4 per metre fits 3.2 m floors).
/// </summary>
public static class TextureLibrary
{
    public const string Asphalt = "Asphalt";
    public const string RoadDetail = "RoadDetail";
    public const string Grass = "Grass";
    public const string Water = "Water";
    public const string Flare = "Flare";
    public const string BuildingWindows = "BuildingWindows";
    public const string Chequer = "Chequer";
    public const string Sky = "Sky";

    public static AssetCatalogue<TextureData> Catalogue { get; } = new AssetCatalogue<TextureData>("texture")
        .Add(Asphalt, () => SurfaceTextures.Asphalt(Asphalt))
        .Add(RoadDetail, () => SurfaceTextures.RoadDetail(RoadDetail))
        .Add(Grass, () => SurfaceTextures.Grass(Grass))
        .Add(Water, () => SurfaceTextures.Water(Water))
        .Add(Flare, () => SurfaceTextures.Flare(Flare))
        .Add(BuildingWindows, () => SurfaceTextures.BuildingWindows(BuildingWindows))
        .Add(Chequer, () => SurfaceTextures.Chequer(Chequer))
        .Add(Sky, () => SurfaceTextures.Sky(Sky));

    public static IReadOnlyList<string> Names => Catalogue.Names;

    public static TextureData Get(string name) => Catalogue.Get(name);
}
