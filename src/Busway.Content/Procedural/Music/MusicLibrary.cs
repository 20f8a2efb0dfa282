using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// The radio's tracks, synthesised: each at least a minute long, in its own mood, levelled to
/// the same loudness and never clipping. Held as 16-bit PCM: four stereo minutes in floats would
/// keep about 46 MB in memory for as long as the game runs. <see cref="Tracks"/> is the radio order.
/// </summary>
public static class MusicLibrary
{
    public const string SunnyDrive = "Sunny Drive";
    public const string LazyAfternoon = "Lazy Afternoon";
    public const string OpenRoad = "Open Road";
    public const string NightCruise = "Night Cruise";

    private static readonly (string Name, Func<ulong, Score> Compose, MasterSettings Master)[] Songs =
    [
        (SunnyDrive, Procedural.SunnyDrive.Compose, Procedural.SunnyDrive.Master),
        (LazyAfternoon, Procedural.LazyAfternoon.Compose, Procedural.LazyAfternoon.Master),
        (OpenRoad, Procedural.OpenRoad.Compose, Procedural.OpenRoad.Master),
        (NightCruise, Procedural.NightCruise.Compose, Procedural.NightCruise.Master),
    ];

    public static AssetCatalogue<AudioClip> Catalogue { get; } = Register();

    /// <summary>Track names in radio order.</summary>
    public static IReadOnlyList<string> Tracks => Catalogue.Names;

    public static AudioClip Get(string name) => Catalogue.Get(name);

    /// <summary>Generates every track at once, one per core (each track on its own is single-threaded and repeatable).</summary>
    public static IReadOnlyList<AudioClip> All()
    {
        var clips = new AudioClip[Tracks.Count];
        Parallel.For(0, clips.Length, i => clips[i] = Get(Tracks[i]));
        return clips;
    }

    private static AssetCatalogue<AudioClip> Register()
    {
        var c = new AssetCatalogue<AudioClip>("music track");
        foreach (var (name, compose, master) in Songs)
            c.Add(name, () => Mixer.Render(name, compose(Rng.Seed(name)), master, Rng.Seed(name, 1)).ToPcm16());
        return c;
    }
}
