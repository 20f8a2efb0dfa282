/*
 * Checks the generated textures by statistics over their pixels: size, contrast, seams where they
 * wrap, and typical brightness or colour. The helpers below build on each other: Luma turns a
 * colour into brightness, Spread measures how much that varies, and Step gives the difference
 * between two pixels, which MeanStep and WrapStep average inside the texture and across its edges.
 */
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Procedural;

public class TextureTests
{
    public static TheoryData<string> Names => new(TextureLibrary.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryTexture_IsAPowerOfTwoAndNotFlat(string name)
    {
        var t = TextureLibrary.Get(name);

        Assert.True(IsPowerOfTwo(t.Width) && IsPowerOfTwo(t.Height), $"{name}: {t.Width}x{t.Height}");
        // The sky is the one texture that must not repeat.
        Assert.Equal(name != TextureLibrary.Sky, t.Repeat);
        Assert.True(Spread(t) > 3f, $"{name} is one flat colour");
    }

    [Theory]
    [InlineData(TextureLibrary.Asphalt, true)]
    [InlineData(TextureLibrary.RoadDetail, true)]
    [InlineData(TextureLibrary.Grass, true)]
    [InlineData(TextureLibrary.Water, true)]
    [InlineData(TextureLibrary.BuildingWindows, true)]
    [InlineData(TextureLibrary.Flare, false)]
    public void RepeatingTextures_HaveNoSeamWhereTheyWrap(string name, bool bothWays)
    {
        var t = TextureLibrary.Get(name);

        // Across the wrap the step between neighbours is no bigger than inside the texture.
        Assert.True(WrapStep(t, horizontal: true) <= 2f * MeanStep(t, horizontal: true) + 2f, $"{name}: seam at the left and right edges");
        // The flare is tested from left to right alone, because its flames fade from bottom to top
        // and those edges are meant to differ.
        if (bothWays)
            Assert.True(WrapStep(t, horizontal: false) <= 2f * MeanStep(t, horizontal: false) + 2f, $"{name}: seam at the top and bottom edges");
    }

    [Fact]
    public void Textures_HaveTheTonesTheirMaterialsExpect()
    {
        Assert.True(Luma(TextureLibrary.Get(TextureLibrary.Asphalt)) < 90, "asphalt is dark");
        Assert.True(Luma(TextureLibrary.Get(TextureLibrary.RoadDetail)) > 200, "road detail is light, so road markings stay bright");
        var grass = Mean(TextureLibrary.Get(TextureLibrary.Grass));
        Assert.True(grass.G > grass.R && grass.G > grass.B, "grass is green");
        var water = TextureLibrary.Get(TextureLibrary.Water);
        Assert.True(Mean(water).B > Mean(water).R && water.Pixels.All(p => p.A < 255), "water is blue and see-through");

        var flare = TextureLibrary.Get(TextureLibrary.Flare);
        // Row 0 is the top of the picture.
        Assert.True(RowAlpha(flare, 0) < 100 && RowAlpha(flare, flare.Height - 1) > 200, "flames fade out towards the top");

        var sky = TextureLibrary.Get(TextureLibrary.Sky);
        Assert.True(Luma(sky, 0) < Luma(sky, sky.Height * 3 / 4), "the sky lightens towards the horizon");

        var chequer = TextureLibrary.Get(TextureLibrary.Chequer);
        // The board is 4 by 4 cells and is sampled at the middle of each, away from softened
        // edges. The cell at (0, 0) must be light and its neighbour (1, 0) dark.
        var cell = chequer.Width / 4;
        for (var y = 0; y < 4; y++)
        for (var x = 0; x < 4; x++)
            Assert.Equal((x + y) % 2 == 0, chequer[x * cell + cell / 2, y * cell + cell / 2].R > 128);
    }

    /// <summary>
    /// Subtracting 1 flips the lowest set bit and those below it, so 8 &amp; 7 is 0 but 6 &amp; 5
    /// is 4. Zero would pass that test and is ruled out first.
    /// </summary>
    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    /// <summary>
    /// The weights add up to 1, so brightness stays on the 0 to 255 scale of the channels.
    /// </summary>
    private static float Luma(Color32 c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static float Luma(TextureData t) => t.Pixels.Average(Luma);

    private static float Luma(TextureData t, int row) => Enumerable.Range(0, t.Width).Average(x => Luma(t[x, row]));

    private static float RowAlpha(TextureData t, int row) => (float)Enumerable.Range(0, t.Width).Average(x => t[x, row].A);

    private static (double R, double G, double B) Mean(TextureData t) => (t.Pixels.Average(p => p.R), t.Pixels.Average(p => p.G), t.Pixels.Average(p => p.B));

    /// <summary>
    /// The standard deviation of brightness, which is 0 for a single flat colour.
    /// </summary>
    private static float Spread(TextureData t)
    {
        var mean = Luma(t);
        return MathF.Sqrt(t.Pixels.Average(p => (Luma(p) - mean) * (Luma(p) - mean)));
    }

    /// <summary>
    /// Alpha counts as much as each colour channel, so a seam in transparency alone is noticed too.
    /// </summary>
    private static float Step(Color32 a, Color32 b) => (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A)) / 4f;

    private static float MeanStep(TextureData t, bool horizontal)
    {
        float sum = 0;
        var n = 0;
        // Stops one short in the direction compared, so the neighbour exists and the wrapping pair
        // is left to WrapStep.
        for (var y = 0; y < t.Height - (horizontal ? 0 : 1); y++)
        for (var x = 0; x < t.Width - (horizontal ? 1 : 0); x++)
        {
            sum += Step(t[x, y], horizontal ? t[x + 1, y] : t[x, y + 1]);
            n++;
        }
        return sum / n;
    }

    /// <summary>
    /// Compares the last column or row with the first, which become neighbours when the texture
    /// repeats. The seam test allows twice MeanStep plus 2: a mean of 3 lets this reach 8, and the
    /// 2 keeps nearly smooth textures from failing over rounding.
    /// </summary>
    private static float WrapStep(TextureData t, bool horizontal) => horizontal
        ? Enumerable.Range(0, t.Height).Average(y => Step(t[t.Width - 1, y], t[0, y]))
        : Enumerable.Range(0, t.Width).Average(x => Step(t[x, t.Height - 1], t[x, 0]));
}
