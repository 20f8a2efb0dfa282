namespace Busway.Desktop.Rendering;

/// <summary>
/// What this process has uploaded to the GPU for the game's meshes, pictures and render
/// textures, each with a weak hold on the data it came from. Data lives as long as something in
/// the game holds it (a scene's objects, a cache of shared models), so when a scene goes its
/// uploads can go too: <see cref="ReleaseOrphans"/> gives back every upload whose data nobody
/// holds any more, and keeps whatever the next scene (or a cache) still shares.
/// </summary>
public static class DeviceResources
{
    private static readonly List<(WeakReference Data, IDeviceResource Device)> Tracked = new();

    /// <summary>Uploads held for data that is still alive, or not yet found dead.</summary>
    public static int Count
    {
        get
        {
            lock (Tracked) return Tracked.Count;
        }
    }

    /// <summary>The data behind every upload still held (for the benchmarks' memory figures).</summary>
    public static List<object> HeldData()
    {
        var held = new List<object>();
        lock (Tracked)
        {
            foreach (var (data, device) in Tracked)
                if (!device.Disposed && data.Target is { } target) held.Add(target);
        }
        return held;
    }

    /// <summary>Notes an upload made for <paramref name="data"/>.</summary>
    internal static void Track(object data, IDeviceResource device)
    {
        lock (Tracked) Tracked.Add((new WeakReference(data), device));
    }

    /// <summary>
    /// Collects the managed heap (so data dropped with a scene is found) and disposes the
    /// uploads whose data is gone. Meant for scene changes, behind the loading screen: a full
    /// collection takes some milliseconds. Returns how many uploads were given back.
    /// The collection also compacts and hands the free heap back to the system: building a
    /// level or reading the asset cache leaves tens of megabytes of dead buffers, which the
    /// heap would otherwise keep resident for the rest of the run; the C heap, where the driver
    /// kept the uploads given back, is trimmed after them.
    /// </summary>
    public static int ReleaseOrphans(bool collect = true)
    {
        if (collect)
        {
            // One full, compacting collection finds the dead data and gives the memory back.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        var released = 0;
        lock (Tracked)
        {
            for (var i = Tracked.Count - 1; i >= 0; i--)
            {
                var (data, device) = Tracked[i];
                // Disposed by its owner already (a rebuilt scenery, a resized target): only the entry goes.
                if (device.Disposed)
                {
                    Tracked.RemoveAt(i);
                    continue;
                }
                if (data.IsAlive) continue;
                device.Dispose();
                Tracked.RemoveAt(i);
                released++;
            }
        }
        if (collect) NativeHeap.Trim();
        return released;
    }
}

/// <summary>An upload that can be given back.</summary>
public interface IDeviceResource : IDisposable
{
    bool Disposed { get; }
}
