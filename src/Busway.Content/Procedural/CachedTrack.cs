using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// A clip read from its file in the asset cache as it plays, so a radio track costs no memory
/// until it sounds and little while it does (the operating system keeps the file's pages). The
/// file is checked whole when it is opened; the handle stays open for the run, so the file
/// being removed from the folder meanwhile changes nothing. A read the disk refuses plays as
/// silence.
/// </summary>
internal sealed class CachedTrack : ISampleSource
{
    private const int HeaderBytes = 4 + 8; // magic, rate, channels
    private const int ChecksumBytes = 32;

    private readonly SafeFileHandle _file;

    private CachedTrack(SafeFileHandle file) => _file = file;

    /// <summary>
    /// The clip in <paramref name="path"/>, streamed; false when it is missing, unreadable, or
    /// damaged (a damaged file is removed, as every damaged cache file is, so it is made again).
    /// </summary>
    public static bool TryOpen(string path, string name, out AudioClip clip)
    {
        clip = null!;
        SafeFileHandle? file = null;
        try
        {
            if (!File.Exists(path)) return false;
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            var length = RandomAccess.GetLength(file);
            Span<byte> header = stackalloc byte[HeaderBytes];
            var bodyBytes = length - 4 - ChecksumBytes;
            if (bodyBytes < 8 || (bodyBytes - 8) % 4 != 0 || bodyBytes - 8 > int.MaxValue * 4L
                || RandomAccess.Read(file, header, 0) != HeaderBytes
                || BitConverter.ToUInt32(header) != ProceduralCache.ClipFileMagic
                || !ChecksumHolds(file, bodyBytes))
            {
                file.Dispose();
                file = null;
                File.Delete(path);
                return false;
            }
            var rate = BitConverter.ToInt32(header[4..]);
            var channels = BitConverter.ToInt32(header[8..]);
            var samples = (int)((bodyBytes - 8) / 4);
            clip = AudioClip.Streamed(name, new CachedTrack(file), samples, rate, channels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            file?.Dispose();
            return false;
        }
    }

    /// <summary>The checksum of the body (after the magic) against the one stored at the end, read in pieces.</summary>
    private static bool ChecksumHolds(SafeFileHandle file, long bodyBytes)
    {
        var hash = new CacheChecksum();
        var buffer = new byte[1 << 16];
        for (long at = 0; at < bodyBytes;)
        {
            var n = RandomAccess.Read(file, buffer.AsSpan(0, (int)Math.Min(buffer.Length, bodyBytes - at)), 4 + at);
            if (n <= 0) return false;
            hash.Append(buffer.AsSpan(0, n));
            at += n;
        }
        Span<byte> stored = stackalloc byte[ChecksumBytes];
        if (RandomAccess.Read(file, stored, 4 + bodyBytes) != ChecksumBytes) return false;
        Span<byte> actual = stackalloc byte[ChecksumBytes];
        hash.Finish(actual);
        return actual.SequenceEqual(stored);
    }

    public void Read(int start, Span<float> into)
    {
        // The samples were written as this machine's floats; read straight into the caller's buffer.
        var bytes = MemoryMarshal.AsBytes(into);
        var got = 0;
        try
        {
            while (got < bytes.Length)
            {
                var n = RandomAccess.Read(_file, bytes[got..], HeaderBytes + start * 4L + got);
                if (n <= 0) break;
                got += n;
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
        bytes[got..].Clear();
    }
}
