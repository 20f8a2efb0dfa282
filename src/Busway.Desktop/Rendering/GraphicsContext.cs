namespace Busway.Desktop.Rendering;

/// <summary>
/// Which OpenGL context is current. Meshes and textures remember the context they were uploaded
/// to, so content that outlives a window (cached procedural meshes, a second window in the same
/// test run) is uploaded again instead of pointing at buffers that are gone.
/// </summary>
public static class GraphicsContext
{
    /// <summary>Counts windows opened in this process; 0 before the first.</summary>
    public static int Generation { get; private set; }

    public static bool IsOpen { get; private set; }

    internal static void Opened()
    {
        Generation++;
        IsOpen = true;
    }

    internal static void Closed() => IsOpen = false;

    internal static void RequireOpen(string what)
    {
        if (!IsOpen) throw new InvalidOperationException($"{what} needs an open game window");
    }
}
