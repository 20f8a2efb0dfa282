namespace Busway.Desktop.Rendering;

/// <summary>
/// A scene's merged static scenery. Built on the CPU from the items (no window needed);
/// each chunk is uploaded the first time it is drawn.
/// </summary>
public sealed class StaticScenery : IDisposable
{
    public StaticScenery(IEnumerable<StaticItem> items, float cellSize = StaticBatcher.DefaultCellSize)
    {
        var list = items.ToList();
        ItemCount = list.Count;
        Chunks = StaticBatcher.Build(list, cellSize);
    }

    public IReadOnlyList<StaticChunk> Chunks { get; }

    /// <summary>How many items were merged into the chunks.</summary>
    public int ItemCount { get; }

    public static StaticScenery Empty { get; } = new([]);

    internal static DeviceMesh DeviceOf(StaticChunk chunk) => DeviceMesh.Of(chunk.Mesh);

    public void Dispose()
    {
        foreach (var c in Chunks)
        {
            if (c.Mesh.DeviceHandle is DeviceMesh d) d.Dispose();
            c.Mesh.DeviceHandle = null;
        }
    }
}
