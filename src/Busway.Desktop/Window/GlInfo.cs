using System.Runtime.InteropServices;

namespace Busway.Desktop.Window;

/// <summary>What the OpenGL driver says about itself; read once the window's context is current.</summary>
public static unsafe class GlInfo
{
    private const uint GlVendor = 0x1F00;
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    public static string Vendor => Read(GlVendor);
    public static string Renderer => Read(GlRenderer);
    public static string Version => Read(GlVersion);

    /// <summary>Mesa's CPU rasterisers, where every sample of multisampling costs real time.</summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("software", StringComparison.OrdinalIgnoreCase) ||
        renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A guess made before any context exists: on Linux without a GPU device node (or with Mesa
    /// told to stay in software) OpenGL will be drawn by the CPU. Elsewhere a GPU is assumed.
    /// </summary>
    public static bool LikelySoftwareRendering(Func<string, string?> environment, Func<bool> hardwareDevicePresent)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } soft && soft != "0" && soft != "false") return true;
        if (environment("GALLIUM_DRIVER") is { } driver && IsSoftwareRenderer(driver)) return true;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        return !hardwareDevicePresent();
    }

    private static string Read(uint name)
    {
        var getString = GetString();
        if (getString is null) return "";
        var text = getString(name);
        return text is null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    private static delegate* unmanaged<uint, byte*> _getString;
    private static bool _looked;

    private static delegate* unmanaged<uint, byte*> GetString()
    {
        if (_looked) return _getString;
        _looked = true;
        _getString = (delegate* unmanaged<uint, byte*>)GlLibrary.Export("glGetString");
        return _getString;
    }
}
