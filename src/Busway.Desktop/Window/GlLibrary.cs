using System.Runtime.InteropServices;

namespace Busway.Desktop.Window;

/// <summary>
/// The system's OpenGL library, for the few calls raylib does not make for us (the driver's
/// name, texture swizzle, depth compare, 16-bit depth storage). Every call it hands out is
/// OpenGL 1.1 or a texture parameter, which the library exports by name on every system.
/// </summary>
public static class GlLibrary
{
    private static readonly IntPtr Handle = Load();

    /// <summary>The entry point <paramref name="name"/>, or zero where the library or the call is missing.</summary>
    public static IntPtr Export(string name) =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var entry) ? entry : IntPtr.Zero;

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library)) return library;
        return IntPtr.Zero;
    }
}
