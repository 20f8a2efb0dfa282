using Busway.Desktop.Window;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// Has a depth texture compare what it holds with a given depth and filter the outcome over
/// its 2×2 nearest texels in one read (OpenGL 3.3's compare mode, which raylib has no call
/// for). The setting is read back, so a driver that ignored it is noticed and the shadow maps
/// keep being read texel by texel.
/// </summary>
internal static unsafe class DepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int Nearest = 0x2600;
    private const int Linear = 0x2601;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int None = 0;
    private const int LessOrEqual = 0x0203;

    private static readonly IntPtr Set;
    private static readonly IntPtr Get;

    static DepthCompare()
    {
        var set = GlLibrary.Export("glTexParameteri");
        var get = GlLibrary.Export("glGetTexParameteriv");
        if (set == IntPtr.Zero || get == IntPtr.Zero) return;
        Set = set;
        Get = get;
    }

    /// <summary>Turns comparing on for <paramref name="texture"/>; false (and the texture as it was) where the driver will not.</summary>
    public static bool TryEnable(uint texture)
    {
        if (Set == IntPtr.Zero) return false;
        Rlgl.EnableTexture(texture);
        Parameter(TextureCompareMode, CompareRefToTexture);
        Parameter(TextureCompareFunc, LessOrEqual);
        Parameter(TextureMinFilter, Linear);
        Parameter(TextureMagFilter, Linear);
        var on = Read(TextureCompareMode) == CompareRefToTexture && Read(TextureCompareFunc) == LessOrEqual && Read(TextureMagFilter) == Linear;
        Rlgl.DisableTexture();
        if (!on) Disable(texture);
        return on;
    }

    /// <summary>Back to plain reads of the nearest texel.</summary>
    public static void Disable(uint texture)
    {
        if (Set == IntPtr.Zero) return;
        Rlgl.EnableTexture(texture);
        Parameter(TextureCompareMode, None);
        Parameter(TextureMinFilter, Nearest);
        Parameter(TextureMagFilter, Nearest);
        Rlgl.DisableTexture();
    }

    private static void Parameter(int name, int value)
    {
        if (OperatingSystem.IsWindows()) ((delegate* unmanaged[Stdcall]<int, int, int, void>)Set)(Texture2D, name, value);
        else ((delegate* unmanaged[Cdecl]<int, int, int, void>)Set)(Texture2D, name, value);
    }

    private static int Read(int name)
    {
        var value = -1;
        if (OperatingSystem.IsWindows()) ((delegate* unmanaged[Stdcall]<int, int, int*, void>)Get)(Texture2D, name, &value);
        else ((delegate* unmanaged[Cdecl]<int, int, int*, void>)Get)(Texture2D, name, &value);
        return value;
    }
}
