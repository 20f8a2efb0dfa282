namespace Busway.Desktop.Rendering;

/// <summary>
/// A scene's merged static scenery. Built on the CPU from the items (no window needed);
/// each chunk is uploaded when it is first drawn or by <see cref="UploadAll"/>, and its arrays go then.
/// </summary>
public sealed class StaticScenery : IDisposable
{
    /// <summary>Chunks with fewer triangles than this are drawn as they are at any distance (roads, ground).</summary>
    public const int FarVersionFrom = 1500;

    /// <param name="farCellSize">Grid of the far versions of busy chunks (metres); 0 makes none.</param>
    public StaticScenery(IEnumerable<StaticItem> items, float cellSize = StaticBatcher.DefaultCellSize, float farCellSize = 0f)
    {
        var list = items.ToList();
        ItemCount = list.Count;
        Chunks = StaticBatcher.Build(list, cellSize);
        var materials = new List<Busway.Engine.Rendering.Material>();
        foreach (var chunk in Chunks)
            if (!materials.Contains(chunk.Material)) materials.Add(chunk.Material);
        Materials = materials;
        if (farCellSize <= 0f) return;
        foreach (var chunk in Chunks)
        {
            if (chunk.Material.Transparent || chunk.Mesh.TriangleCount < FarVersionFrom) continue;
            var far = MeshSimplifier.Cluster(chunk.Mesh, farCellSize, chunk.Mesh.Name + " far");
            // Worth a second upload only when it draws well under the full chunk.
            if (far.TriangleCount < chunk.Mesh.TriangleCount * 0.7f) chunk.FarMesh = far;
        }
    }

    public IReadOnlyList<StaticChunk> Chunks { get; }

    /// <summary>The chunks' materials, each once.</summary>
    public IReadOnlyList<Busway.Engine.Rendering.Material> Materials { get; }

    /// <summary>How many items were merged into the chunks.</summary>
    public int ItemCount { get; }

    public static StaticScenery Empty { get; } = new([]);

    internal static DeviceMesh DeviceOf(StaticChunk chunk) => Uploaded(chunk.Mesh, chunk.Material);

    internal static DeviceMesh FarDeviceOf(StaticChunk chunk) => Uploaded(chunk.FarMesh ?? chunk.Mesh, chunk.Material);

    internal static DeviceMesh LightDeviceOf(StaticChunk chunk) => Uploaded(chunk.LightMesh ?? chunk.Mesh, chunk.Material);

    /// <summary>
    /// Uploads every chunk and its far version now, so none of their arrays stays in memory for
    /// the rest of the scene (the renderer does this as the merge takes over).
    /// </summary>
    public void UploadAll()
    {
        foreach (var chunk in Chunks)
        {
            Uploaded(chunk.Mesh, chunk.Material);
            if (chunk.LightMesh is { } light) Uploaded(light, chunk.Material);
            if (chunk.FarMesh is { } far) Uploaded(far, chunk.Material);
        }
    }

    /// <summary>
    /// From its upload on only the GPU's copy of a chunk is used: the chunks are this scenery's
    /// own, so their arrays go at once. A chunk is one material's: one painted by its vertex
    /// colours alone leaves its texture coordinates out (most of the scenery).
    /// </summary>
    private static DeviceMesh Uploaded(Busway.Engine.Assets.MeshData mesh, Busway.Engine.Rendering.Material material)
    {
        var device = DeviceMesh.Of(mesh, uvs: material.Texture is not null || material.RenderTexture is not null);
        if (mesh.HasArrays) mesh.ReleaseArrays();
        return device;
    }

    public void Dispose()
    {
        foreach (var c in Chunks)
        {
            if (c.Mesh.DeviceHandle is DeviceMesh d) d.Dispose();
            c.Mesh.DeviceHandle = null;
            if (c.FarMesh?.DeviceHandle is DeviceMesh f) f.Dispose();
            if (c.FarMesh is not null) c.FarMesh.DeviceHandle = null;
            if (c.LightMesh?.DeviceHandle is DeviceMesh l) l.Dispose();
            if (c.LightMesh is not null) c.LightMesh.DeviceHandle = null;
        }
    }
}
