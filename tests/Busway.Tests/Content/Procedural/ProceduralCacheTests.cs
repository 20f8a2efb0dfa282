/*
 * Exercises the on-disk cache of generated assets in temporary folders: clips and textures are
 * saved, read back whole or streamed, damaged, and cleaned up. Catalogues with a store attached
 * show how it is used: Get builds an asset only when the store can't supply it, and then saves it.
 * Several tests play a later run of the game by making a second catalogue or cache over the same
 * folder. The cleaning tests put old folders or leftovers in place before calling
 * RemoveOtherVersions or RemoveUnfinishedWrites.
 */
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Tests.Engine.Storage;
using Busway.Tests.Support;

namespace Busway.Tests.Content.Procedural;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other.
/// </summary>
[Collection(TestCollections.Process)]
public class ProceduralCacheTests
{
    [Fact]
    public void ACatalogueWithAStore_GeneratesOnce_ThenReadsTheSameAssetBack()
    {
        using var dir = new TempDirectory();
        var builds = 0;
        // Each call makes a catalogue with nothing in memory, as at a new start, so the second Get
        // below can only read the disk or build again; builds tells which.
        AssetCatalogue<AudioClip> Catalogue() => new AssetCatalogue<AudioClip>("sound")
            .Add("Beep", () =>
            {
                builds++;
                return SoundLibrary.Catalogue.Create(SoundLibrary.CountdownBeep);
            });
        var first = Catalogue();
        first.Store = new ProceduralCache(dir.Path, "1.0").Clips("sounds");
        var made = first.Get("Beep");

        var second = Catalogue();
        second.Store = new ProceduralCache(dir.Path, "1.0").Clips("sounds");
        var read = second.Get("Beep");

        Assert.Equal(1, builds);
        Assert.Equal(made.Samples, read.Samples);
        Assert.Equal((made.SampleRate, made.Channels, "Beep"), (read.SampleRate, read.Channels, read.Name));
    }

    [Fact]
    public void MusicReadBack_IsHeldAs16BitPcm_WithTheSameSound()
    {
        using var dir = new TempDirectory();
        var cache = new ProceduralCache(dir.Path, "1.0");
        // Rounded to 16 bits before saving, so the round trip loses nothing more and the samples
        // can be compared exactly.
        var made = SoundLibrary.Catalogue.Create(SoundLibrary.CountdownBeep).ToPcm16();
        cache.Clips("music", pcm16: true).Save("Song", made);

        Assert.True(cache.Clips("music", pcm16: true).TryLoad("Song", out var read));

        Assert.True(read.IsPcm16);
        Assert.Equal(made.Samples, read.Samples);
    }

    [Fact]
    public void A16BitStore_KeepsACueJustMadeAndOneReadBackAs16BitPcm_WithTheSameSound()
    {
        using var dir = new TempDirectory();
        var made = SoundLibrary.Catalogue.Create(SoundLibrary.CountdownBeep);
        AssetCatalogue<AudioClip> Catalogue() => new AssetCatalogue<AudioClip>("sound").Add("Beep", () => made);
        var first = Catalogue();
        first.Store = new ProceduralCache(dir.Path, "1.0").Clips("sounds", pcm16: true);
        // The clip is fresh from its maker here, not from an earlier run, yet it must already be
        // held as 16-bit.
        var kept = first.Get("Beep");
        var second = Catalogue();
        second.Store = new ProceduralCache(dir.Path, "1.0").Clips("sounds", pcm16: true);
        var read = second.Get("Beep");

        foreach (var clip in new[] { kept, read })
        {
            Assert.True(clip.IsPcm16);
            Assert.Equal((made.SampleRate, made.Channels, made.SampleCount), (clip.SampleRate, clip.Channels, clip.SampleCount));
            var samples = clip.Samples;
            // The source wasn't rounded first, so each sample may move by up to one 16-bit step,
            // 1/32767.
            for (var i = 0; i < samples.Length; i++) Assert.True(Math.Abs(samples[i] - made.Samples[i]) <= 1f / 32767f, $"sample {i}");
        }
    }

    [Fact]
    public void StreamedMusic_HoldsNoSamples_SoundsTheSame_AndATrackJustMadeIsKeptStreamed()
    {
        using var dir = new TempDirectory();
        var cache = new ProceduralCache(dir.Path, "1.0");
        var made = SoundLibrary.Catalogue.Create(SoundLibrary.CountdownBeep).ToPcm16();
        var catalogue = new AssetCatalogue<AudioClip>("music track").Add("Song", () => made);
        catalogue.Store = cache.Clips("music", pcm16: true, stream: true);

        // kept comes from the Get that had to build the track, read from a second store over the
        // same folder; both have to be streamed and sound like the source.
        var kept = catalogue.Get("Song");
        Assert.True(cache.Clips("music", pcm16: true, stream: true).TryLoad("Song", out var read));

        foreach (var clip in new[] { kept, read })
        {
            Assert.True(clip.IsStreamed);
            Assert.Equal((made.SampleCount, made.SampleRate, made.Channels), (clip.SampleCount, clip.SampleRate, clip.Channels));
            Assert.Equal(made.Samples, clip.Samples);
            // A player reads a window from the middle, as the radio's stream does.
            var window = new float[300];
            clip.CopySamples(1000, window);
            Assert.Equal(made.Samples.AsSpan(1000, 300).ToArray(), window);
        }
    }

    [Fact]
    public void AStreamedTrackWhoseFileIsCutShortWhilePlaying_PlaysSilenceForWhatIsGone()
    {
        using var dir = new TempDirectory();
        var cache = new ProceduralCache(dir.Path, "1.0");
        var made = SoundLibrary.Catalogue.Create(SoundLibrary.CountdownBeep);
        cache.Clips("music").Save("Song", made);
        Assert.True(cache.Clips("music", stream: true).TryLoad("Song", out var clip));
        var path = Directory.GetFiles(cache.Folder, "*.bin", SearchOption.AllDirectories).Single();

        // Leaves 12 bytes plus 400 four-byte samples, 1612 in all, so the clip loses everything
        // from sample 400 on. The wide sharing flags let the file be opened while the clip may
        // still hold it.
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete)) f.SetLength(12 + 400 * 4);
        // Filled with 0.5 so that the zeros checked below must have been written by CopySamples,
        // not left over from a new array.
        var window = Enumerable.Repeat(0.5f, 800).ToArray();
        clip.CopySamples(0, window);

        Assert.Equal(made.Samples.AsSpan(0, 400).ToArray(), window[..400]);
        Assert.All(window[400..], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Textures_RoundTripWithTheirRepeatFlag()
    {
        using var dir = new TempDirectory();
        var store = new ProceduralCache(dir.Path, "1.0").Textures("pictures");
        // The two differ in their Repeat flag, so a store that lost it and gave one fixed value
        // would fail for one of them.
        var star = Pictures.Get("Star");
        var grass = TextureLibrary.Get(TextureLibrary.Grass);

        store.Save("Star", star);
        store.Save("Grass", grass);

        Assert.True(store.TryLoad("Star", out var s));
        Assert.True(store.TryLoad("Grass", out var g));
        Assert.Equal(star.Pixels, s.Pixels);
        Assert.False(s.Repeat);
        Assert.True(g.Repeat);
        Assert.Equal((grass.Width, grass.Height), (g.Width, g.Height));
    }

    [Theory]
    [InlineData("truncated", false)]
    [InlineData("flipped byte", false)]
    [InlineData("empty", false)]
    [InlineData("truncated", true)]
    [InlineData("flipped byte", true)]
    [InlineData("empty", true)]
    public void ADamagedFile_IsDroppedAndTheAssetGeneratedAgain(string damage, bool streamed)
    {
        using var dir = new TempDirectory();
        var cache = new ProceduralCache(dir.Path, "1.0");
        var store = cache.Clips("sounds", stream: streamed);
        store.Save("Click", SoundLibrary.Get(Busway.Game.Audio.SoundCues.ButtonClick));
        var path = Directory.GetFiles(cache.Folder, "*.bin", SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            // Flipping one bit keeps the length right, so only a check of the contents can notice
            // it.
            case "flipped byte": bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            default: File.WriteAllBytes(path, []); break;
        }

        // A refused load also deletes the file, which clears the way for a new save.
        Assert.False(store.TryLoad("Click", out _));
        Assert.False(File.Exists(path));

        var catalogue = new AssetCatalogue<AudioClip>("sound").Add("Click", () => SoundLibrary.Catalogue.Create(Busway.Game.Audio.SoundCues.ButtonClick));
        catalogue.Store = store;
        // The store misses, so Get builds the click again and saves it; the load after this line
        // proves the save.
        Assert.Equal(SoundLibrary.Get(Busway.Game.Audio.SoundCues.ButtonClick).Samples, catalogue.Get("Click").Samples);
        Assert.True(store.TryLoad("Click", out _), "the regenerated asset is cached again");
    }

    [Fact]
    public void ANewVersion_StartsAFreshFolderAndClearsTheOldOnes()
    {
        using var dir = new TempDirectory();
        var old = new ProceduralCache(dir.Path, "1.0");
        old.Clips("music").Save("Song", SoundLibrary.Get(Busway.Game.Audio.SoundCues.CoinSfx));
        File.WriteAllText(dir.File("preferences.json"), "{}"); // the cache's folder is shared with other files

        var current = new ProceduralCache(dir.Path, "1.1");
        current.RemoveOtherVersions();

        Assert.False(current.Clips("music").TryLoad("Song", out _));
        Assert.False(Directory.Exists(old.Folder));
        Assert.True(File.Exists(dir.File("preferences.json")));
        // A blank version is refused when the cache is made.
        Assert.Throws<ArgumentException>(() => new ProceduralCache(dir.Path, " "));
    }

    [Fact]
    public void OnlyWhatTheCacheMadeIsRemoved_NeverAPlayersFolderOrFile()
    {
        using var dir = new TempDirectory();
        var old = new ProceduralCache(dir.Path, "1.0");
        old.Clips("music").Save("Song", SoundLibrary.Get(Busway.Game.Audio.SoundCues.CoinSfx));
        // This file lies inside a real cache folder, so cleaning may take Song.bin but must leave
        // this file, and with it the folder.
        var playersFile = Path.Combine(old.Folder, "music", "my-song.ogg");
        File.WriteAllText(playersFile, "mine");
        var playersFolder = Path.Combine(dir.Path, "procedural-photos");
        Directory.CreateDirectory(Path.Combine(playersFolder, "music"));
        // The folder's name begins like a cache folder's and the file has a fitting name, but
        // there is no marker and the contents are not the cache's, so nothing here may be touched.
        File.WriteAllText(Path.Combine(playersFolder, "music", "Song.bin"), "looks like ours, is not");
        // A link that leads from a cache-like name to a marked folder elsewhere is not followed.
        using var elsewhere = new TempDirectory();
        File.WriteAllText(Path.Combine(elsewhere.Path, ProceduralCache.MarkerName), "");
        File.WriteAllText(Path.Combine(elsewhere.Path, "keep.bin"), "");
        // The link's target carries the marker, so the marker alone must not be enough to get a
        // folder cleaned. On Windows, making a symbolic link can need extra rights.
        Directory.CreateSymbolicLink(Path.Combine(dir.Path, "procedural-linked"), elsewhere.Path);

        new ProceduralCache(dir.Path, "1.1").RemoveOtherVersions();

        Assert.False(File.Exists(Path.Combine(old.Folder, "music", "Song.bin")));
        Assert.Equal("mine", File.ReadAllText(playersFile));
        Assert.Equal("looks like ours, is not", File.ReadAllText(Path.Combine(playersFolder, "music", "Song.bin")));
        Assert.True(File.Exists(Path.Combine(elsewhere.Path, "keep.bin")));
    }

    [Fact]
    public void ACacheFromBeforeTheMarker_IsRemovedOnlyWhenEveryFileInItIsTheCachesOwn()
    {
        using var dir = new TempDirectory();
        var legacy = new ProceduralCache(dir.Path, "0.9");
        legacy.Clips("music").Save("Song", SoundLibrary.Get(Busway.Game.Audio.SoundCues.CoinSfx));
        // Without its marker the folder looks like one from a version that wrote none, and only
        // the contents can show whose it is.
        File.Delete(Path.Combine(legacy.Folder, ProceduralCache.MarkerName));
        var lookalike = new ProceduralCache(dir.Path, "0.8");
        lookalike.Clips("music").Save("Song", SoundLibrary.Get(Busway.Game.Audio.SoundCues.CoinSfx));
        File.Delete(Path.Combine(lookalike.Folder, ProceduralCache.MarkerName));
        // One file that isn't the cache's own spares the whole folder, even the genuine Song.bin
        // beside it.
        File.WriteAllText(Path.Combine(lookalike.Folder, "music", "Mix.bin"), "a player's file with our ending");

        new ProceduralCache(dir.Path, "1.1").RemoveOtherVersions();

        Assert.False(Directory.Exists(legacy.Folder));
        Assert.True(File.Exists(Path.Combine(lookalike.Folder, "music", "Song.bin")));
        Assert.True(File.Exists(Path.Combine(lookalike.Folder, "music", "Mix.bin")));
    }

    [Fact]
    public void TemporaryFilesOfAnUnfinishedWrite_AreRemovedAtTheNextStart()
    {
        using var dir = new TempDirectory();
        var cache = new ProceduralCache(dir.Path, "1.0");
        cache.Clips("sounds").Save("Beep", SoundLibrary.Get(Busway.Game.Audio.SoundCues.CoinSfx));
        // The name follows the pattern of a write in progress: the final name, a hexadecimal part,
        // then .tmp.
        var leftover = Path.Combine(cache.Folder, "sounds", "Horn.bin.0123456789abcdef.tmp");
        File.WriteAllText(leftover, "half a write");

        // Same version as before, so this cleans the folder still in use; finished files such as
        // Beep must survive.
        new ProceduralCache(dir.Path, "1.0").RemoveUnfinishedWrites();

        Assert.False(File.Exists(leftover));
        Assert.True(cache.Clips("sounds").TryLoad("Beep", out _));
    }
}
