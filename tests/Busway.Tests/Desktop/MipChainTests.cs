using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Engine.Assets;
using Busway.Tests.Support;
using Raylib_cs;

namespace Busway.Tests.Desktop;

/// <summary>
/// Pictures whose sides are powers of two (or three times them) get their mipmaps made on the processor, in a fraction
/// of the time the software GPU takes to draw them; the levels must be the very bytes it would
/// have drawn, or every minified picture in the game would change.
/// </summary>
[Collection(TestCollections.Window)]
public sealed unsafe class MipChainTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [Theory]
    [InlineData(96, 96, true)]
    [InlineData(480, 270, false)]
    [InlineData(200, 200, false)]
    [InlineData(40, 40, false)]
    [InlineData(256, 256, true)]
    [InlineData(64, 16, true)]
    [InlineData(1, 8, true)]
    [InlineData(1, 1, false)]
    public void PowersOfTwoOnly(int width, int height, bool covered) => Assert.Equal(covered, MipChain.Covers(width, height));

    public static TheoryData<string, int, int> Pictures => new()
    {
        { "noise", 256, 256 },
        { "noise", 64, 16 },
        { "noise", 1, 8 },
        { "noise", 96, 96 },
        { "noise", 96, 32 },
        { "noise", 12, 3 },
        // Every pair of values side by side, so each rounding the averages meet is met.
        { "pairs", 512, 256 },
    };

    [DisplayTheory]
    [MemberData(nameof(Pictures))]
    public void TheLevelsMadeHere_AreTheOnesTheSoftwareGpuDraws(string kind, int width, int height)
    {
        Assert.NotNull(fixture.Window);
        if (!GlInfo.Renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)) return; // the driver the game is measured on
        var rng = new Random(width * 31 + height);
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++)
        {
            var (a, b) = (i / 2 % 256, i / 512 % 256);
            pixels[i] = kind == "pairs"
                ? (i % 2 == 0 ? new Color32((byte)a, (byte)b, (byte)(255 - a), (byte)b) : new Color32((byte)b, (byte)a, (byte)a, (byte)(255 - b)))
                : new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256));
        }
        var picture = new TextureData("mips", width, height, pixels);
        var here = DeviceTexture.Upload(picture);
        var drawn = DeviceTexture.Upload(picture, gpuMipmaps: true);
        try
        {
            Assert.Equal(MipChain.Levels(width, height), here.Texture.Mipmaps);
            Assert.Equal(drawn.Texture.Mipmaps, here.Texture.Mipmaps);
            for (var level = 0; level < here.Texture.Mipmaps; level++)
                Assert.True(Level(here, level).AsSpan().SequenceEqual(Level(drawn, level)), $"level {level} differs");
        }
        finally
        {
            here.Dispose();
            drawn.Dispose();
        }
    }

    private static readonly delegate* unmanaged<int, int, int, int, void*, void> GetTexImage =
        (delegate* unmanaged<int, int, int, int, void*, void>)GlLibrary.Export("glGetTexImage");

    private static byte[] Level(DeviceTexture texture, int level)
    {
        var w = Math.Max(1, texture.Texture.Width >> level);
        var h = Math.Max(1, texture.Texture.Height >> level);
        var bytes = new byte[w * h * 4];
        Rlgl.EnableTexture(texture.Texture.Id);
        fixed (byte* b = bytes) GetTexImage(0x0DE1, level, 0x1908, 0x1401, b); // GL_TEXTURE_2D, RGBA, unsigned bytes
        Rlgl.DisableTexture();
        return bytes;
    }
}
