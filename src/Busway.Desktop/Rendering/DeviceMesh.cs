using System.Runtime.InteropServices;
using Busway.Engine.Assets;
using Raylib_cs;

namespace Busway.Desktop.Rendering;

/// <summary>
/// A <see cref="MeshData"/> uploaded to the GPU: one raylib mesh per part of at most 65,536
/// vertices, each a vertex array over one interleaved buffer of <see cref="CompactVertex"/>es
/// and one of 16-bit indices. Uploaded once and kept in <see cref="MeshData.DeviceHandle"/>.
/// A software driver keeps every buffer in the C heap, so the vertex is kept small.
/// </summary>
public sealed unsafe class DeviceMesh : IDeviceResource
{
    private readonly Mesh[] _parts;
    private readonly int _generation;

    private DeviceMesh(Mesh[] parts, Aabb bounds, int triangles, bool uvs, bool flatFaces)
    {
        _parts = parts;
        HasUvs = uvs;
        FlatFaces = flatFaces;
        Bounds = bounds;
        TriangleCount = triangles;
        _generation = GraphicsContext.Generation;
    }

    public ReadOnlySpan<Mesh> Parts => _parts;
    public Aabb Bounds { get; }
    public int TriangleCount { get; }
    public bool IsCurrent => !Disposed && _generation == GraphicsContext.Generation && GraphicsContext.IsOpen;
    public bool Disposed { get; private set; }

    /// <summary>False for a mesh uploaded to be drawn only without a picture: its texture coordinates stayed behind.</summary>
    public bool HasUvs { get; }

    /// <summary>Every face has one normal and one colour at all its corners (see <see cref="FaceShading"/>): its light needs no interpolating.</summary>
    public bool FlatFaces { get; }

    /// <summary>
    /// The uploaded form of <paramref name="mesh"/>, uploading it on first use.
    /// <paramref name="uvs"/> false: only ever drawn without a picture, so its texture
    /// coordinates may stay behind. An upload without them asked for with them is made again
    /// while the mesh still has its arrays (once they are gone the one upload there is serves).
    /// </summary>
    public static DeviceMesh Of(MeshData mesh, bool uvs = true)
    {
        if (mesh.DeviceHandle is DeviceMesh { IsCurrent: true } ready && (ready.HasUvs || !uvs || !mesh.HasArrays))
        {
            // A shared model read since its upload (a level building its parked cars) lets its arrays go again.
            if (ready.HasUvs && mesh.HasArrays) mesh.ReleaseArraysIfRemakeable();
            return ready;
        }
        if (mesh.DeviceHandle is DeviceMesh { IsCurrent: true } without) without.Dispose();
        var uploaded = Upload(mesh, uvs);
        mesh.DeviceHandle = uploaded;
        DeviceResources.Track(mesh, uploaded);
        // The GPU has it whole; a shared model that can be built again lets its arrays go.
        if (uvs) mesh.ReleaseArraysIfRemakeable();
        return uploaded;
    }

    public static DeviceMesh Upload(MeshData mesh, bool uvs = true)
    {
        GraphicsContext.RequireOpen($"uploading mesh '{mesh.Name}'");
        if (!mesh.HasArrays && !mesh.CanBeMadeAgain) throw new InvalidOperationException($"mesh '{mesh.Name}' was uploaded once and let its arrays go; it cannot be uploaded again");
        var split = MeshSplitter.Split(mesh);
        var parts = new Mesh[split.Count];
        var flat = true;
        for (var i = 0; i < split.Count; i++)
        {
            parts[i] = UploadPart(split[i], uvs);
            flat &= FaceShading.IsFlat(split[i]);
        }
        return new DeviceMesh(parts, mesh.Bounds, mesh.TriangleCount, uvs, flat);
    }

    private static Mesh UploadPart(MeshPart part, bool uvs)
    {
        var n = part.Positions.Length;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = part.Indices.Length / 3,
            // raylib gives back every buffer named here when the mesh is unloaded.
            VboId = (uint*)Raylib.MemAlloc(BufferSlots * sizeof(uint)),
            // raylib draws indexed only while it sees an index array; the indices themselves
            // live on the GPU, so a two-byte stand-in is all the C heap keeps of them.
            Indices = (ushort*)Raylib.MemAlloc(sizeof(ushort)),
        };
        var stride = CompactVertex.Stride(uvs);
        var bytes = n * stride;
        var vertices = NativeMemory.Alloc((nuint)Math.Max(bytes, 1));
        try
        {
            CompactVertex.Write(part, new Span<byte>(vertices, bytes), uvs);
            mesh.VaoId = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(mesh.VaoId);
            mesh.VboId[0] = Rlgl.LoadVertexBuffer(vertices, bytes, false);
            foreach (var a in CompactVertex.Attributes(uvs))
            {
                Rlgl.SetVertexAttribute(a.Location, a.Components, a.Type, a.Normalized, stride, a.Offset);
                Rlgl.EnableVertexAttribute(a.Location);
            }
            fixed (ushort* indices = part.Indices)
                mesh.VboId[1] = Rlgl.LoadVertexBufferElement(indices, part.Indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
        }
        finally
        {
            NativeMemory.Free(vertices);
        }
        return mesh;
    }

    // raylib unloads this many buffer names of a mesh (more than it has slots for, so the
    // count never falls short of a newer raylib's; unused names are zero and skipped).
    private const int BufferSlots = 16;

    public void Dispose()
    {
        if (Disposed) return;
        Disposed = true;
        if (_generation != GraphicsContext.Generation || !GraphicsContext.IsOpen) return;
        foreach (var p in _parts) Raylib.UnloadMesh(p);
    }
}
