using System.Buffers.Binary;
using System.Numerics;

namespace Busway.Content.Procedural;

/// <summary>
/// The 32-byte checksum at the end of every asset-cache file: finds a file cut short, a
/// flipped bit or a block of another file, which is all the cache needs (its files are ours
/// to remake, not anyone's secret). Four multiply-and-rotate lanes over 32-byte stripes, each
/// lane mixed with all the others and the length at the end. A cryptographic hash would load
/// the system's crypto library (about 6 MB resident for the whole run) to check a cache.
/// Fed in pieces of any size (a streamed track is checked 64 KB at a time).
/// </summary>
public struct CacheChecksum
{
    public const int Bytes = 32;

    private const ulong Prime1 = 0x9E3779B185EBCA87UL;
    private const ulong Prime2 = 0xC2B2AE3D27D4EB4FUL;
    private const ulong Prime3 = 0x165667B19E3779F9UL;
    private const ulong Prime4 = 0x85EBCA77C2B2AE63UL;
    private const int Stripe = 32;

    private ulong _a, _b, _c, _d;
    private long _length;
    private StripeBuffer _pending;
    private int _pendingCount;
    private bool _started;

    [System.Runtime.CompilerServices.InlineArray(Stripe)]
    private struct StripeBuffer
    {
        private byte _first;
    }

    /// <summary>The checksum of <paramref name="data"/> in one call.</summary>
    public static byte[] Of(ReadOnlySpan<byte> data)
    {
        var sum = new CacheChecksum();
        sum.Append(data);
        var digest = new byte[Bytes];
        sum.Finish(digest);
        return digest;
    }

    public void Append(ReadOnlySpan<byte> data)
    {
        if (!_started) Start();
        _length += data.Length;
        if (_pendingCount > 0)
        {
            var take = Math.Min(Stripe - _pendingCount, data.Length);
            data[..take].CopyTo(((Span<byte>)_pending)[_pendingCount..]);
            _pendingCount += take;
            data = data[take..];
            if (_pendingCount < Stripe) return;
            Round(_pending);
            _pendingCount = 0;
        }
        while (data.Length >= Stripe)
        {
            Round(data[..Stripe]);
            data = data[Stripe..];
        }
        data.CopyTo(_pending);
        _pendingCount = data.Length;
    }

    /// <summary>Writes the checksum of everything appended into <paramref name="digest"/> (32 bytes).</summary>
    public void Finish(Span<byte> digest)
    {
        if (digest.Length < Bytes) throw new ArgumentException($"a checksum needs {Bytes} bytes", nameof(digest));
        if (!_started) Start();
        if (_pendingCount > 0)
        {
            // The last, short stripe is padded with zeros; the length mixed in below tells it
            // from a stripe that really ended in zeros.
            ((Span<byte>)_pending)[_pendingCount..].Clear();
            Round(_pending);
        }
        var all = BitOperations.RotateLeft(_a, 1) + BitOperations.RotateLeft(_b, 7) + BitOperations.RotateLeft(_c, 12) + BitOperations.RotateLeft(_d, 18);
        all ^= (ulong)_length * Prime3;
        BinaryPrimitives.WriteUInt64LittleEndian(digest, Avalanche(_a ^ all));
        BinaryPrimitives.WriteUInt64LittleEndian(digest[8..], Avalanche(_b + all * Prime4));
        BinaryPrimitives.WriteUInt64LittleEndian(digest[16..], Avalanche(_c ^ (all + Prime2)));
        BinaryPrimitives.WriteUInt64LittleEndian(digest[24..], Avalanche(_d + BitOperations.RotateLeft(all, 31)));
    }

    private void Start()
    {
        _started = true;
        _a = unchecked(Prime1 + Prime2);
        _b = Prime2;
        _c = 0;
        _d = unchecked(0UL - Prime1);
    }

    private void Round(ReadOnlySpan<byte> stripe)
    {
        _a = Lane(_a, BinaryPrimitives.ReadUInt64LittleEndian(stripe));
        _b = Lane(_b, BinaryPrimitives.ReadUInt64LittleEndian(stripe[8..]));
        _c = Lane(_c, BinaryPrimitives.ReadUInt64LittleEndian(stripe[16..]));
        _d = Lane(_d, BinaryPrimitives.ReadUInt64LittleEndian(stripe[24..]));
    }

    private static ulong Lane(ulong acc, ulong input) => BitOperations.RotateLeft(acc + input * Prime2, 31) * Prime1;

    private static ulong Avalanche(ulong h)
    {
        h ^= h >> 33;
        h *= Prime2;
        h ^= h >> 29;
        h *= Prime3;
        h ^= h >> 32;
        return h;
    }
}
