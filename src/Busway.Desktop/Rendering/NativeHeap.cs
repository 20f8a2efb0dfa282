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

    // glibc's mallopt parameter: the size from which a block gets its own mapping.
    private const int MmapThresholdOption = -3;

    /// <summary>Blocks from this size up get pages of their own, returned whole when freed.</summary>
    public const int OwnPagesFrom = 128 * 1024;

    /// <summary>
    /// Gives every block of <see cref="OwnPagesFrom"/> or more its own pages, for the whole run.
    /// The C library otherwise raises that bar to the largest block freed so far, and from then
    /// on a level's vertex buffers and pictures are cut from the shared heap, whose holes a later
    /// level cannot always fill: 10–20 MB stayed resident in the large levels. Called before the
    /// window opens, so the driver's first allocations follow it too. Returns whether it took.
    /// </summary>
    public static bool KeepLargeBlocksApart()
    {
        if (_unavailable) return false;
        try
        {
            return mallopt(MmapThresholdOption, OwnPagesFrom) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return false;
        }
    }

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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
