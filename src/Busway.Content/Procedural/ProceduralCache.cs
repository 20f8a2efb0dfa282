using System.Text;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// An optional on-disk cache of the generated sounds, music, textures and pictures, which take
/// most of the generation time (the music above all). Files live in
/// <c>DIRECTORY/procedural-VERSION-GENERATOR/</c>: a new game version or a change to the
/// generators (<see cref="GeneratorVersion"/>) starts a new folder and the old ones are removed.
/// The data directory is the player's too, so only what the cache made is ever removed: a folder
/// counts as an old cache only when it carries the cache's marker file (or, from a build before
/// the marker, holds nothing but the cache's own checksummed files), and then only the cache's
/// own files in it go. Every file carries a checksum; a damaged or unreadable one is deleted and
/// generated again; temporary files of a write that never finished are removed at the next start.
/// The cache is best effort: a disk that cannot be written simply means generating next time too.
/// Meshes are not cached: all of them together build in a few tens of milliseconds.
/// </summary>
public sealed class ProceduralCache
{
    /// <summary>Raise whenever a generator's output changes, so stale files are not read back.</summary>
    public const string GeneratorVersion = "1";

    private const string Prefix = "procedural-";

    /// <summary>First four bytes of a clip's file ("BAC1"): then rate, channels, the float samples and the checksum.</summary>
    internal const uint ClipFileMagic = 0x31434142;

    /// <summary>The file that marks a folder as made by this cache.</summary>
    public const string MarkerName = ".busway-asset-cache";

    private static readonly string[] Kinds = ["sounds", "music", "textures", "pictures"];

    private bool _marked;

    public ProceduralCache(string directory, string version)
    {
        if (string.IsNullOrWhiteSpace(version)) throw new ArgumentException("the cache needs a version", nameof(version));
        Folder = Path.GetFullPath(Path.Combine(directory, $"{Prefix}{Safe(version)}-{GeneratorVersion}"));
    }

    public string Folder { get; }

    /// <summary>
    /// Caches the sound, music, texture and picture catalogues in <paramref name="directory"/>
    /// from now on (call before they are first used), and removes caches of other versions.
    /// </summary>
    public static ProceduralCache Enable(string directory, string version)
    {
        var cache = new ProceduralCache(directory, version);
        cache.RemoveOtherVersions();
        cache.RemoveUnfinishedWrites();
        // The cues are played from raylib's own copy; the game's is kept at half the size.
        SoundLibrary.Catalogue.Store = cache.Clips("sounds", pcm16: true);
        MusicLibrary.Catalogue.Store = cache.Clips("music", pcm16: true, stream: true);
        TextureLibrary.Catalogue.Store = cache.Textures("textures");
        Pictures.Catalogue.Store = cache.Textures("pictures");
        CrossPromotion.PromotedGames.Pictures.Store = cache.Textures("promotion");
        return cache;
    }

    public static void Disable()
    {
        SoundLibrary.Catalogue.Store = null;
        MusicLibrary.Catalogue.Store = null;
        TextureLibrary.Catalogue.Store = null;
        Pictures.Catalogue.Store = null;
        CrossPromotion.PromotedGames.Pictures.Store = null;
    }

    /// <summary>
    /// Clips saved under a kind; <paramref name="pcm16"/> keeps what is read back (or just made
    /// and saved) as 16-bit PCM;
    /// <paramref name="stream"/> keeps nothing of it in memory: the clip reads its file as it
    /// plays (the radio's tracks, of which only one plays at a time), and a clip just made and
    /// saved is read back that way too.
    /// </summary>
    public IAssetStore<AudioClip> Clips(string kind, bool pcm16 = false, bool stream = false) => new ClipStore(this, kind, pcm16, stream);

    public IAssetStore<TextureData> Textures(string kind) => new TextureStore(this, kind);

    /// <summary>Removes the cache's own files from every cache folder in <paramref name="directory"/> (best effort; anything else stays).</summary>
    public static void RemoveAll(string directory)
    {
        try
        {
            if (!Directory.Exists(directory)) return;
            foreach (var dir in Directory.GetDirectories(directory, Prefix + "*"))
                if (IsCacheFolder(dir)) RemoveCacheFiles(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void RemoveOtherVersions()
    {
        try
        {
            var parent = Path.GetDirectoryName(Folder)!;
            if (!Directory.Exists(parent)) return;
            foreach (var dir in Directory.GetDirectories(parent, Prefix + "*"))
                if (!string.Equals(Path.GetFullPath(dir), Path.GetFullPath(Folder), StringComparison.Ordinal) && IsCacheFolder(dir))
                    RemoveCacheFiles(dir);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Deletes the temporary files of writes that a crash or a kill cut short.</summary>
    public void RemoveUnfinishedWrites()
    {
        if (!IsCacheFolder(Folder)) return;
        foreach (var kind in Kinds) DeleteFiles(Path.Combine(Folder, kind), "*.tmp");
    }

    /// <summary>
    /// A real folder (not a link to somewhere else) with the cache's marker in it, or one from a
    /// build before the marker in which every file is one of the cache's own, checksum and all.
    /// </summary>
    private static bool IsCacheFolder(string dir)
    {
        var info = new DirectoryInfo(dir);
        if (!info.Exists || info.LinkTarget is not null) return false;
        var marker = new FileInfo(Path.Combine(dir, MarkerName));
        if (marker.Exists) return marker.LinkTarget is null;
        return HoldsOnlyCacheFiles(info);
    }

    private static bool HoldsOnlyCacheFiles(DirectoryInfo dir)
    {
        foreach (var entry in dir.EnumerateFileSystemInfos())
        {
            if (entry is not DirectoryInfo kind || kind.LinkTarget is not null || !Kinds.Contains(kind.Name)) return false;
            foreach (var file in kind.EnumerateFileSystemInfos())
            {
                if (file is not FileInfo f || f.LinkTarget is not null) return false;
                if (f.Name.EndsWith(".tmp", StringComparison.Ordinal)) continue;
                if (!f.Name.EndsWith(".bin", StringComparison.Ordinal) || !IsWhole(f.FullName)) return false;
            }
        }
        return true;
    }

    /// <summary>A file as <see cref="Write"/> makes them: a known magic, a body and its checksum.</summary>
    private static bool IsWhole(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 4 + 32) return false;
        var magic = BitConverter.ToUInt32(bytes, 0);
        if (magic != ClipStore.Magic && magic != TextureStore.Magic) return false;
        var body = bytes.AsSpan(4, bytes.Length - 4 - 32);
        return CacheChecksum.Of(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - 32));
    }

    /// <summary>Removes the cache's files from an old folder, then the folders left empty; anything else stays.</summary>
    private static void RemoveCacheFiles(string dir)
    {
        foreach (var kind in Kinds)
        {
            var sub = Path.Combine(dir, kind);
            if (new DirectoryInfo(sub).LinkTarget is not null) continue;
            DeleteFiles(sub, "*.bin");
            DeleteFiles(sub, "*.tmp");
            TryRemoveEmpty(sub);
        }
        if (Directory.EnumerateFileSystemEntries(dir).All(e => Path.GetFileName(e) == MarkerName))
        {
            File.Delete(Path.Combine(dir, MarkerName));
            TryRemoveEmpty(dir);
        }
    }

    private static void DeleteFiles(string dir, string pattern)
    {
        try
        {
            if (!Directory.Exists(dir)) return;
            foreach (var file in Directory.GetFiles(dir, pattern)) File.Delete(file);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void TryRemoveEmpty(string dir)
    {
        try
        {
            if (Directory.Exists(dir) && !Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Whether a file for that asset is in the cache (not checked for damage: reading it does that).</summary>
    public bool Holds(string kind, string name) => File.Exists(PathOf(kind, name));

    internal string PathOf(string kind, string name) => Path.Combine(Folder, kind, Safe(name) + ".bin");

    /// <summary>Reads a file written by <see cref="Write"/>; null (and the file gone) when it is missing, damaged or of another kind.</summary>
    internal byte[]? Read(string path, uint magic)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length >= 4 + 32 && BitConverter.ToUInt32(bytes, 0) == magic)
            {
                var body = bytes.AsSpan(4, bytes.Length - 4 - 32);
                if (CacheChecksum.Of(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - 32))) return body.ToArray();
            }
            File.Delete(path);
            return null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes magic, body and checksum to a temporary file and moves it into place, so a reader never sees half a file.</summary>
    internal void Write(string path, uint magic, ReadOnlySpan<byte> body)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Mark();
            var temp = $"{path}.{Guid.NewGuid():N}.tmp";
            using (var stream = File.Create(temp))
            {
                stream.Write(BitConverter.GetBytes(magic));
                stream.Write(body);
                stream.Write(CacheChecksum.Of(body));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private void Mark()
    {
        if (_marked) return;
        var marker = Path.Combine(Folder, MarkerName);
        if (!File.Exists(marker)) File.WriteAllText(marker, "Generated sounds, music and pictures of Busway; the game makes them again when this folder is gone.\n");
        _marked = true;
    }

    private static string Safe(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name) sb.Append(char.IsLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        return sb.ToString();
    }

    private sealed class ClipStore(ProceduralCache cache, string kind, bool pcm16, bool stream) : IAssetStore<AudioClip>
    {
        public const uint Magic = ClipFileMagic;

        public bool TryLoad(string name, out AudioClip asset)
        {
            if (stream && CachedTrack.TryOpen(cache.PathOf(kind, name), name, out asset)) return true;
            asset = null!;
            var body = cache.Read(cache.PathOf(kind, name), Magic);
            if (body is null || body.Length < 8 || (body.Length - 8) % 4 != 0) return false;
            var rate = BitConverter.ToInt32(body, 0);
            var channels = BitConverter.ToInt32(body, 4);
            var samples = new float[(body.Length - 8) / 4];
            Buffer.BlockCopy(body, 8, samples, 0, samples.Length * 4);
            try
            {
                asset = new AudioClip(name, samples, rate, channels);
                if (pcm16) asset = asset.ToPcm16();
                return true;
            }
            catch (ArgumentException)
            {
                return false;
            }
        }

        public void Save(string name, AudioClip asset)
        {
            var samples = asset.Samples;
            var body = new byte[8 + samples.Length * 4];
            BitConverter.TryWriteBytes(body.AsSpan(0), asset.SampleRate);
            BitConverter.TryWriteBytes(body.AsSpan(4), asset.Channels);
            Buffer.BlockCopy(samples, 0, body, 8, samples.Length * 4);
            cache.Write(cache.PathOf(kind, name), Magic, body);
        }

        public AudioClip Kept(string name, AudioClip saved) =>
            stream && CachedTrack.TryOpen(cache.PathOf(kind, name), name, out var streamed) ? streamed
            : pcm16 ? saved.ToPcm16()
            : saved;
    }

    private sealed class TextureStore(ProceduralCache cache, string kind) : IAssetStore<TextureData>
    {
        public const uint Magic = 0x31585442; // "BTX1"

        public bool TryLoad(string name, out TextureData asset)
        {
            asset = null!;
            var body = cache.Read(cache.PathOf(kind, name), Magic);
            if (body is null || body.Length < 9) return false;
            var width = BitConverter.ToInt32(body, 0);
            var height = BitConverter.ToInt32(body, 4);
            var repeat = body[8] != 0;
            if (width <= 0 || height <= 0 || (long)width * height * 4 != body.Length - 9) return false;
            var pixels = new Color32[width * height];
            for (var i = 0; i < pixels.Length; i++)
            {
                var o = 9 + i * 4;
                pixels[i] = new Color32(body[o], body[o + 1], body[o + 2], body[o + 3]);
            }
            asset = new TextureData(name, width, height, pixels, repeat);
            return true;
        }

        public void Save(string name, TextureData asset)
        {
            var body = new byte[9 + asset.Pixels.Length * 4];
            BitConverter.TryWriteBytes(body.AsSpan(0), asset.Width);
            BitConverter.TryWriteBytes(body.AsSpan(4), asset.Height);
            body[8] = asset.Repeat ? (byte)1 : (byte)0;
            for (var i = 0; i < asset.Pixels.Length; i++)
            {
                var p = asset.Pixels[i];
                var o = 9 + i * 4;
                (body[o], body[o + 1], body[o + 2], body[o + 3]) = (p.R, p.G, p.B, p.A);
            }
            cache.Write(cache.PathOf(kind, name), Magic, body);
        }
    }
}
