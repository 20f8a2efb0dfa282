using System.Numerics;

namespace Busway.Engine.Assets;

/// <summary>
/// Triangle mesh in plain arrays, built once (procedurally or by merging) and shared by every
/// renderer that shows it. Per-vertex colours let one mesh carry several paint colours so a
/// whole bus is one draw. Counter-clockwise front faces, Y up, metres.
/// </summary>
public sealed class MeshData
{
    public MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color32[] colors, int[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException($"mesh '{name}': vertex arrays differ in length");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': index count {indices.Length} is not a multiple of 3");
        Name = name;
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _colors = colors;
        _indices = indices;
        VertexCount = positions.Length;
        TriangleCount = indices.Length / 3;
        Bounds = Aabb.Of(positions);
    }

    private Vector3[]? _positions;
    private Vector3[]? _normals;
    private Vector2[]? _uvs;
    private Color32[]? _colors;
    private int[]? _indices;
    private Func<MeshData>? _remake;

    public string Name { get; }

    // Each array is made again first if it was let go and the mesh can be made again.
    public Vector3[] Positions => _positions ?? Remade()._positions!;
    public Vector3[] Normals => _normals ?? Remade()._normals!;
    public Vector2[] Uvs => _uvs ?? Remade()._uvs!;
    public Color32[] Colors => _colors ?? Remade()._colors!;
    public int[] Indices => _indices ?? Remade()._indices!;
    public Aabb Bounds { get; }
    public int VertexCount { get; }
    public int TriangleCount { get; }

    /// <summary>
    /// Nothing but a renderer reads this mesh's arrays (a level's own scenery, which it merges
    /// and uploads): once it has what it needs from them it may let them go
    /// (<see cref="ReleaseArrays"/>). Meshes shared through caches stay whole, since another
    /// window or scene may need them again.
    /// </summary>
    public bool RendererOnly { get; set; }

    /// <summary>Whether the vertex and index arrays are still held.</summary>
    public bool HasArrays => _positions is not null;

    /// <summary>Whether the arrays, let go, come back when read (<see cref="CanBeRemade"/>).</summary>
    public bool CanBeMadeAgain => _remake is not null;

    /// <summary>
    /// How the mesh can be built again (a shared model's maker), which lets a renderer that has
    /// uploaded it let its arrays go (<see cref="ReleaseArraysIfRemakeable"/>).
    /// </summary>
    public void CanBeRemade(Func<MeshData> remake) => _remake = remake;

    /// <summary>Lets the arrays go if they can be made again; returns whether they went.</summary>
    public bool ReleaseArraysIfRemakeable()
    {
        if (_remake is null) return false;
        ReleaseArrays();
        return true;
    }

    /// <summary>
    /// Lets the arrays go (the GPU holds the mesh, or it was merged into one that does); the
    /// name, counts and bounds stay. Reading an array afterwards throws.
    /// </summary>
    public void ReleaseArrays()
    {
        _positions = null;
        _normals = null;
        _uvs = null;
        _colors = null;
        _indices = null;
    }

    private MeshData Remade()
    {
        if (_remake is null) throw Released();
        var made = _remake();
        if (made.VertexCount != VertexCount || made.TriangleCount != TriangleCount)
            throw new InvalidOperationException($"mesh '{Name}' was made again with {made.VertexCount} vertices and {made.TriangleCount} triangles, not {VertexCount} and {TriangleCount}");
        // The positions last: another thread that sees them held finds the rest held too.
        _normals = made.Normals;
        _uvs = made.Uvs;
        _colors = made.Colors;
        _indices = made.Indices;
        _positions = made.Positions;
        return made;
    }

    private InvalidOperationException Released() =>
        new($"mesh '{Name}' let its arrays go once the GPU had it; they cannot be read again");

    /// <summary>Set by a renderer that has uploaded this mesh; the engine never reads it.</summary>
    public object? DeviceHandle { get; set; }
}
