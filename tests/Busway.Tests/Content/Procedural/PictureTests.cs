/*
 * Checks the game's icons pixel by pixel. Each must be solid art on a clear square with soft
 * edges, the set must hold the names listed as needed, and no two may have nearly the same
 * outline. A last test compares smaller renders with the full-size picture.
 */
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Procedural;

public class PictureTests
{
    public static TheoryData<string> Names => new(Pictures.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryPicture_IsOpaqueArtOnATransparentSquare_WithSoftEdges(string name)
    {
        var p = Pictures.Get(name);

        Assert.Equal((Pictures.DefaultSize, Pictures.DefaultSize), (p.Width, p.Height));
        Assert.False(p.Repeat);
        foreach (var (x, y) in new[] { (0, 0), (p.Width - 1, 0), (0, p.Height - 1), (p.Width - 1, p.Height - 1) })
            Assert.Equal(0, p[x, y].A);
        var border = Enumerable.Range(0, p.Width).SelectMany(i => new[] { p[i, 0], p[i, p.Height - 1], p[0, i], p[p.Width - 1, i] });
        // A little alpha, below 40 of 255, may spill onto the border; only the corners have to be
        // fully clear.
        Assert.All(border, c => Assert.True(c.A < 40, $"{name} touches its edge"));

        var opaque = p.Pixels.Count(c => c.A == 255);
        var partial = p.Pixels.Count(c => c.A is > 0 and < 255);
        Assert.True(opaque > p.Pixels.Length / 12, $"{name}: only {opaque} opaque pixels");
        Assert.True(partial > p.Width, $"{name}: edges are not anti-aliased");
        // Fully transparent pixels carry no stray colour.
        Assert.All(p.Pixels.Where(c => c.A == 0), c => Assert.Equal(Color32.Clear, c));
    }

    [Fact]
    public void Pictures_CoverEveryControlTheGameShows_AndDifferFromEachOther()
    {
        string[] needed =
        [
            "Coin", "Cash", "Lock", "Radio", "Horn", "Camera", "Pause", "Play", "SteeringWheel", "ArrowLeft", "ArrowRight", "ArrowUp",
            "ArrowDown", "Star", "StarEmpty", "Hand", "Gear", "Home", "Restart", "Next", "Close", "Check", "Accelerator", "Brake",
            "SoundOn", "SoundOff", "MusicNote",
        ];
        Assert.All(needed, n => Assert.Contains(n, Pictures.Names));

        // Only alpha is compared, so two pictures with one outline in different colours count as
        // alike.
        var alphas = Pictures.Names.Select(n => Pictures.Get(n).Pixels.Select(c => c.A).ToArray()).ToList();
        for (var i = 0; i < alphas.Count; i++)
        for (var j = i + 1; j < alphas.Count; j++)
        {
            // A pixel differs only if its alpha is more than 64 apart, which keeps slight edge
            // softness out of the count.
            var differing = alphas[i].Zip(alphas[j]).Count(pair => Math.Abs(pair.First - pair.Second) > 64);
            Assert.True(differing > 500, $"{Pictures.Names[i]} and {Pictures.Names[j]} look alike");
        }
    }

    [Theory]
    [InlineData("Star", 128)]
    [InlineData("SteeringWheel", 64)]
    public void SmallerRenders_KeepTheSameDrawing(string name, int size)
    {
        var big = Pictures.Get(name);
        var small = Pictures.Render(name, size);

        Assert.Equal(size, small.Width);
        // k is the number of large pixels per small one, so size should divide the large width
        // evenly. With k = 2, small pixel (3, 5) is compared with large pixel (7, 11), near the
        // middle of its block.
        var k = big.Width / size;
        var mismatched = 0;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var inside = big[x * k + k / 2, y * k + k / 2].A > 128;
            if (inside != small[x, y].A > 128) mismatched++;
        }
        // Pixels on the outline may fall either way: at size 64, fewer than 128 of 4096 may
        // disagree.
        Assert.True(mismatched < size * 2, $"{mismatched} pixels disagree");
        Assert.Throws<KeyNotFoundException>(() => Pictures.Render("NoSuchPicture", 64));
    }
}
