using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// The interface pictures by name: square, transparent around the drawing, anti-aliased,
/// clamped. <see cref="Get"/> gives the shared 256-pixel picture; <see cref="Render"/> draws
/// any size from the same shapes. Control glyphs are white with a dark outline so a widget's
/// colour can tint them; coins, cash, stars, the lock, the gift and the heart carry their own colours.
/// </summary>
public static class Pictures
{
    public const int DefaultSize = 256;

    private static readonly (string Name, Func<PictureCanvas> Draw)[] Designs =
    [
        ("Coin", RewardIcons.Coin),
        ("Cash", RewardIcons.Cash),
        ("Lock", RewardIcons.Lock),
        ("Star", RewardIcons.Star),
        ("StarEmpty", RewardIcons.StarEmpty),
        ("Gift", RewardIcons.Gift),
        ("Heart", RewardIcons.Heart),
        ("Clock", RewardIcons.Clock),
        ("Bus", RewardIcons.Bus),
        ("Radio", AudioIcons.Radio),
        ("SoundOn", AudioIcons.SoundOn),
        ("SoundOff", AudioIcons.SoundOff),
        ("MusicNote", AudioIcons.MusicNote),
        ("MusicOff", AudioIcons.MusicOff),
        ("Horn", DrivingIcons.Horn),
        ("Camera", DrivingIcons.Camera),
        ("SteeringWheel", DrivingIcons.SteeringWheel),
        ("Accelerator", DrivingIcons.Accelerator),
        ("Brake", DrivingIcons.Brake),
        ("Hand", DrivingIcons.Hand),
        ("Pause", ControlIcons.Pause),
        ("Play", ControlIcons.Play),
        ("Next", ControlIcons.Next),
        ("Previous", ControlIcons.Previous),
        ("Restart", ControlIcons.Restart),
        ("Home", ControlIcons.Home),
        ("Gear", ControlIcons.Gear),
        ("Close", ControlIcons.Close),
        ("Check", ControlIcons.Check),
        ("ArrowRight", () => ControlIcons.Arrow(0)),
        ("ArrowUp", () => ControlIcons.Arrow(1)),
        ("ArrowLeft", () => ControlIcons.Arrow(2)),
        ("ArrowDown", () => ControlIcons.Arrow(3)),
    ];

    public static AssetCatalogue<TextureData> Catalogue { get; } = Register();

    public static IReadOnlyList<string> Names => Catalogue.Names;

    public static TextureData Get(string name) => Catalogue.Get(name);

    /// <summary>The named picture at <paramref name="size"/> pixels square, newly drawn.</summary>
    public static TextureData Render(string name, int size)
    {
        if (size < 8) throw new ArgumentOutOfRangeException(nameof(size), $"picture '{name}': {size} px is too small");
        foreach (var (n, draw) in Designs)
            if (n == name) return draw().Render(name, size);
        throw new KeyNotFoundException($"no picture named '{name}'");
    }

    private static AssetCatalogue<TextureData> Register()
    {
        var c = new AssetCatalogue<TextureData>("picture");
        foreach (var (name, draw) in Designs) c.Add(name, () => draw().Render(name, DefaultSize));
        return c;
    }
}
