/*
 * Pins down two promises of the cache checksum: feeding a body in pieces gives the same digest as
 * one pass over it, and small damage gives another digest. Bodies come from a fixed seed, so a
 * failure repeats.
 */
using Busway.Content.Procedural;

namespace Busway.Tests.Content.Procedural;

public sealed class CacheChecksumTests
{
    private static byte[] Body(int length)
    {
        var random = new Random(7);
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Length 0 never enters the append loop, so Finish alone must match the checksum of nothing.
    /// 1000 by 32 ends on a piece of 8 bytes, and 70,000 by 33 on one of 7.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(31, 5)]
    [InlineData(1000, 1)]      // byte by byte
    [InlineData(1000, 32)]     // whole stripes
    [InlineData(70_000, 65_536)] // as a streamed track is read
    [InlineData(70_000, 33)]
    public void FedInPiecesItIsTheChecksumOfTheWhole(int length, int piece)
    {
        var body = Body(length);
        var sum = new CacheChecksum();
        for (var at = 0; at < length; at += piece) sum.Append(body.AsSpan(at, Math.Min(piece, length - at)));
        var digest = new byte[CacheChecksum.Bytes];

        sum.Finish(digest);

        Assert.Equal(CacheChecksum.Of(body), digest);
    }

    [Fact]
    public void EveryKindOfDamageChangesIt()
    {
        var body = Body(200);
        var whole = CacheChecksum.Of(body);

        for (var bit = 0; bit < body.Length * 8; bit++)
        {
            var flipped = (byte[])body.Clone();
            // Bit 13, for example, is bit 5 of byte 1.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            Assert.NotEqual(whole, CacheChecksum.Of(flipped));
        }
        Assert.NotEqual(whole, CacheChecksum.Of(body.AsSpan(0, 199)));           // cut short
        Assert.NotEqual(whole, CacheChecksum.Of([.. body, 0]));                // a zero more
        Assert.NotEqual(CacheChecksum.Of(new byte[31]), CacheChecksum.Of(new byte[32])); // zeros of another length
        var swapped = (byte[])body.Clone();
        // Both copies read from the untouched body, so the first can't spoil the second.
        body.AsSpan(0, 32).CopyTo(swapped.AsSpan(32));
        body.AsSpan(32, 32).CopyTo(swapped);
        Assert.NotEqual(whole, CacheChecksum.Of(swapped));                       // two blocks in the wrong order
    }
}
