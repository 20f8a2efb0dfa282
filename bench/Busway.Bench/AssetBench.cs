using System.Diagnostics;
using Busway.Content.CrossPromotion;
using Busway.Content.Procedural;

namespace Busway.Bench;

/// <summary>
/// How long it takes to generate the game's own assets from nothing: each catalogue in turn
/// (one thread), every asset made fresh, then the radio tracks one by one and all together.
/// Run twice in one process the second numbers show the cost without the JIT.
/// </summary>
public static class AssetBench
{
    public static void Run(string[] args)
    {
        for (var round = 1; round <= 2; round++)
        {
            Console.WriteLine($"round {round}{(round == 1 ? " (includes JIT)" : "")}");
            var total = Stopwatch.StartNew();
            Time("buses", BusModels.Ids, id => BusModels.Catalogue.Create(id));
            Time("traffic", TrafficModels.Ids, id => TrafficModels.Catalogue.Create(id));
            Time("scenery", SceneryModels.Names, n => SceneryModels.Catalogue.Create(n));
            Time("textures", TextureLibrary.Names, n => TextureLibrary.Catalogue.Create(n));
            Time("pictures", Pictures.Names, n => Pictures.Catalogue.Create(n));
            Time("promotion pictures", PromotedGames.Pictures.Names, n => PromotedGames.Pictures.Create(n));
            Time("sounds", SoundLibrary.Names, n => SoundLibrary.Catalogue.Create(n));
            foreach (var track in MusicLibrary.Tracks) Time($"music: {track}", [track], n => MusicLibrary.Catalogue.Create(n));
            Console.WriteLine($"  everything, one thread: {total.ElapsedMilliseconds} ms");
            var parallel = Stopwatch.StartNew();
            Parallel.ForEach(MusicLibrary.Tracks, n => MusicLibrary.Catalogue.Create(n));
            Console.WriteLine($"  all music tracks on {Environment.ProcessorCount} cores: {parallel.ElapsedMilliseconds} ms");
        }
        ReadBack();
    }

    /// <summary>What a start-up with a warm on-disk cache pays instead: reading the cached files back.</summary>
    private static void ReadBack()
    {
        var dir = Path.Combine(Path.GetTempPath(), "busway-bench-cache");
        var cache = new ProceduralCache(dir, "bench");
        var sounds = cache.Clips("sounds");
        var music = cache.Clips("music");
        var textures = cache.Textures("textures");
        var pictures = cache.Textures("pictures");
        foreach (var n in SoundLibrary.Names) sounds.Save(n, SoundLibrary.Get(n));
        foreach (var n in MusicLibrary.Tracks) music.Save(n, MusicLibrary.Get(n));
        foreach (var n in TextureLibrary.Names) textures.Save(n, TextureLibrary.Get(n));
        foreach (var n in Pictures.Names) pictures.Save(n, Pictures.Get(n));
        var sw = Stopwatch.StartNew();
        foreach (var n in SoundLibrary.Names) sounds.TryLoad(n, out _);
        foreach (var n in MusicLibrary.Tracks) music.TryLoad(n, out _);
        foreach (var n in TextureLibrary.Names) textures.TryLoad(n, out _);
        foreach (var n in Pictures.Names) pictures.TryLoad(n, out _);
        Console.WriteLine($"reading sounds, music, textures and pictures back from the disk cache: {sw.ElapsedMilliseconds} ms");
        Directory.Delete(dir, recursive: true);
    }

    private static void Time(string label, IReadOnlyList<string> names, Func<string, object> make)
    {
        var sw = Stopwatch.StartNew();
        foreach (var name in names) make(name);
        Console.WriteLine($"  {label}: {names.Count} in {sw.Elapsed.TotalMilliseconds:N0} ms");
    }
}
