using System.Numerics;
using Busway.Engine.Assets;
using EngineMaterial = Busway.Engine.Rendering.Material;

namespace Busway.Desktop.Rendering;

/// <summary>One moving thing to draw this frame.</summary>
public readonly struct DrawItem
{
    public DrawItem(MeshData mesh, in Matrix4x4 world, EngineMaterial material, bool castShadows, MeshData? farMesh = null)
    {
        Mesh = mesh;
        FarMesh = farMesh;
        World = world;
        Material = material;
        CastShadows = castShadows;
        Bounds = mesh.Bounds.Transformed(world);
        Mirrored = world.GetDeterminant() < 0;
    }

    public MeshData Mesh { get; }

    /// <summary>A lighter version drawn where what it leaves out is under a pixel (see <see cref="Busway.Engine.Rendering.MeshRenderer.FarMesh"/>).</summary>
    public MeshData? FarMesh { get; }
    public Matrix4x4 World { get; }
    public EngineMaterial Material { get; }
    public bool CastShadows { get; }
    public Aabb Bounds { get; }

    /// <summary>A negative scale turns the triangles round, so the other side is culled.</summary>
    public bool Mirrored { get; }
}

/// <summary>The moving things of a frame, refilled every frame without allocating once warm.</summary>
public sealed class DrawList
{
    private readonly List<DrawItem> _items = new(256);

    public IReadOnlyList<DrawItem> Items => _items;
    public int Count => _items.Count;

    public void Add(MeshData mesh, in Matrix4x4 world, EngineMaterial material, bool castShadows = true, MeshData? farMesh = null)
    {
        if (mesh.TriangleCount == 0) return;
        _items.Add(new DrawItem(mesh, world, material, castShadows, farMesh is { TriangleCount: > 0 } ? farMesh : null));
    }

    public void Clear() => _items.Clear();

    internal DrawItem this[int i] => _items[i];
}
