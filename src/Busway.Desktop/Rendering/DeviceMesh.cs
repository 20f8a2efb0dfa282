using System.Numerics;
using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A <see cref="MeshData"/> uploaded to the GPU: one raylib mesh per part of at most 65,536
/// vertices. Uploaded once and kept in <see cref="MeshData.DeviceHandle"/>.
/// </summary>
public sealed unsafe class DeviceMesh : IDeviceResource
{
    private readonly Mesh[] _parts;
    private readonly int _generation;

    private DeviceMesh(Mesh[] parts, Aabb bounds, int triangles)
    {
        _parts = parts;
        Bounds = bounds;
        TriangleCount = triangles;
        _generation = GraphicsContext.Generation;
    }

    public ReadOnlySpan<Mesh> Parts => _parts;
    public Aabb Bounds { get; }
    public int TriangleCount { get; }
    public bool IsCurrent => !Disposed && _generation == GraphicsContext.Generation && GraphicsContext.IsOpen;
    public bool Disposed { get; private set; }

    /// <summary>The uploaded form of <paramref name="mesh"/>, uploading it on first use.</summary>
    public static DeviceMesh Of(MeshData mesh)
    {
        if (mesh.DeviceHandle is DeviceMesh { IsCurrent: true } ready) return ready;
        var uploaded = Upload(mesh);
        mesh.DeviceHandle = uploaded;
        DeviceResources.Track(mesh, uploaded);
        return uploaded;
    }

    public static DeviceMesh Upload(MeshData mesh)
    {
        GraphicsContext.RequireOpen($"uploading mesh '{mesh.Name}'");
        if (!mesh.HasArrays) throw new InvalidOperationException($"mesh '{mesh.Name}' was uploaded once and let its arrays go; it cannot be uploaded again");
        var split = MeshSplitter.Split(mesh);
        var parts = new Mesh[split.Count];
        for (var i = 0; i < split.Count; i++) parts[i] = UploadPart(split[i]);
        return new DeviceMesh(parts, mesh.Bounds, mesh.TriangleCount);
    }

    private static Mesh UploadPart(MeshPart part)
    {
        var n = part.Positions.Length;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = part.Indices.Length / 3,
            Vertices = Copy<Vector3, float>(part.Positions),
            Normals = Copy<Vector3, float>(part.Normals),
            TexCoords = Copy<Vector2, float>(part.Uvs),
            Colors = Copy<Color32, byte>(part.Colors),
            Indices = Copy<ushort, ushort>(part.Indices),
        };
        Raylib.UploadMesh(ref mesh, false);

        // The GPU holds the vertices now. The indices stay: raylib draws indexed only while it
        // still sees them.
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Colors = null;
        return mesh;
    }

    private static TOut* Copy<TIn, TOut>(TIn[] source) where TIn : unmanaged where TOut : unmanaged
    {
        var bytes = (uint)(source.Length * sizeof(TIn));
        var target = Raylib.MemAlloc(Math.Max(bytes, 1u));
        fixed (TIn* s = source) Buffer.MemoryCopy(s, target, bytes, bytes);
        return (TOut*)target;
    }

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        if (_generation != GraphicsContext.Generation || !GraphicsContext.IsOpen) return;
        foreach (var p in _parts) Raylib.UnloadMesh(p);
    }
}
