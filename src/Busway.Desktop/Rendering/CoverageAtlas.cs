using Busway.Desktop.Window;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A text face whose atlas holds one byte a pixel, the glyphs' coverage, read by the GPU as
/// white with that coverage as alpha. raylib's own atlas stores a grey channel beside the
/// alpha that is white everywhere: twice the memory for the same picture (two faces rasterised
/// large, with their mipmaps, are about 11 MB that way). Text is drawn exactly as before.
/// Where the GPU cannot be told to read the one channel as alpha, <see cref="TryLoad"/> says
/// no and the face is loaded raylib's way.
/// </summary>
internal static unsafe class CoverageAtlas
{
    // raylib's own spacing between glyphs in its atlases.
    private const int Padding = 4;

    public static bool TryLoad(string path, int size, int[] codepoints, out Font font)
    {
        font = default;
        if (!AlphaSwizzle.Available) return false;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, wanted, codepoints.Length, FontType.Default);
        if (glyphs == null) return false;
        var count = codepoints.Length;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        // Text is drawn from the atlas alone; the glyphs' own pictures are not kept.
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image.Data = null;
        }
        var texture = default(Texture2D);
        if (atlas.Data != null && atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var pixels = atlas.Width * atlas.Height;
            var coverage = (byte*)Raylib.MemAlloc((uint)Math.Max(pixels, 1));
            var greyAlpha = (byte*)atlas.Data;
            for (var i = 0; i < pixels; i++) coverage[i] = greyAlpha[2 * i + 1];
            var single = new Image { Data = coverage, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            texture = Raylib.LoadTextureFromImage(single);
            Raylib.UnloadImage(single);
        }
        Raylib.UnloadImage(atlas);
        if (texture.Id == 0 || !AlphaSwizzle.CoverageAsAlpha(texture.Id))
        {
            if (texture.Id != 0) Raylib.UnloadTexture(texture);
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
            return false;
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        return true;
    }

    /// <summary>
    /// Tells the GPU to read a one-channel texture as white with that channel as alpha (the
    /// texture swizzle of OpenGL 3.3, which raylib has no call for), and reads the setting back
    /// so a driver that ignored it is noticed.
    /// </summary>
    private static class AlphaSwizzle
    {
        private const int Texture2D = 0x0DE1;
        private const int TextureSwizzleRgba = 0x8E46;
        private const int One = 1;
        private const int Red = 0x1903;

        private static readonly IntPtr Set;
        private static readonly IntPtr Get;

        static AlphaSwizzle()
        {
            var set = GlLibrary.Export("glTexParameteriv");
            var get = GlLibrary.Export("glGetTexParameteriv");
            if (set == IntPtr.Zero || get == IntPtr.Zero) return;
            Set = set;
            Get = get;
        }

        public static bool Available => Set != IntPtr.Zero;

        public static bool CoverageAsAlpha(uint texture)
        {
            var wanted = stackalloc int[] { One, One, One, Red };
            var read = stackalloc int[4];
            Rlgl.EnableTexture(texture);
            if (OperatingSystem.IsWindows())
            {
                ((delegate* unmanaged[Stdcall]<int, int, int*, void>)Set)(Texture2D, TextureSwizzleRgba, wanted);
                ((delegate* unmanaged[Stdcall]<int, int, int*, void>)Get)(Texture2D, TextureSwizzleRgba, read);
            }
            else
            {
                ((delegate* unmanaged[Cdecl]<int, int, int*, void>)Set)(Texture2D, TextureSwizzleRgba, wanted);
                ((delegate* unmanaged[Cdecl]<int, int, int*, void>)Get)(Texture2D, TextureSwizzleRgba, read);
            }
            Rlgl.DisableTexture();
            return read[0] == One && read[1] == One && read[2] == One && read[3] == Red;
        }
    }
}
