using System.Runtime.InteropServices;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The C heap the GPU driver allocates from. A software driver keeps every uploaded mesh and
/// picture there, and the C library holds on to what a scene's uploads gave back (about 20 MB
/// after a level) unless asked to return it. Linux with glibc only; elsewhere nothing happens.
/// </summary>
public static partial class NativeHeap
{
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Hands the free memory at the top and inside the C heap back to the system (a few milliseconds).</summary>
    public static void Trim()
    {
        if (_unavailable) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no such call): nothing to hand back this way.
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
