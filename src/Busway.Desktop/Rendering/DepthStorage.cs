using Busway.Desktop.Window;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Gives a depth texture 16-bit storage. raylib only makes depth textures of the driver's
/// default precision (24 bits kept in 4 bytes a texel); a shadow map whose depth spans a few
/// hundred metres needs no more than 16 (a step of under a centimetre, far below its bias),
/// and a software GPU keeps every texel in the process's memory. The storage is read back so a
/// driver that kept its own precision is noticed.
/// </summary>
internal static unsafe class DepthStorage
{
    private const int Texture2D = 0x0DE1;
    private const int DepthComponent = 0x1902;
    private const int DepthComponent16 = 0x81A5;
    private const int UnsignedShort = 0x1403;
    private const int TextureDepthSize = 0x884A;

    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
    private static readonly delegate* unmanaged<int, int, int, int*, void> GetTexLevelParameteriv;

    static DepthStorage()
    {
        var image = GlLibrary.Export("glTexImage2D");
        var level = GlLibrary.Export("glGetTexLevelParameteriv");
        if (image == IntPtr.Zero || level == IntPtr.Zero) return;
        TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        GetTexLevelParameteriv = (delegate* unmanaged<int, int, int, int*, void>)level;
    }

    /// <summary>
    /// Replaces the storage of depth texture <paramref name="texture"/> with a 16-bit one of
    /// <paramref name="size"/>² texels; its filtering and wrapping stay. Returns the bits the
    /// driver now keeps a texel (0 when it cannot be asked).
    /// </summary>
    public static int MakeSixteenBit(uint texture, int size)
    {
        if (TexImage2D == null) return 0;
        Rlgl.EnableTexture(texture);
        TexImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        Rlgl.DisableTexture();
        return Bits(texture);
    }

    /// <summary>The depth bits the driver keeps a texel of <paramref name="texture"/>, 0 when it cannot be asked.</summary>
    public static int Bits(uint texture)
    {
        if (GetTexLevelParameteriv == null || texture == 0) return 0;
        var bits = 0;
        Rlgl.EnableTexture(texture);
        GetTexLevelParameteriv(Texture2D, 0, TextureDepthSize, &bits);
        Rlgl.DisableTexture();
        return bits;
    }
}
