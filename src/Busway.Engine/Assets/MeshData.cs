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
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        Bounds = Aabb.Of(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color32[] Colors { get; }
    public int[] Indices { get; }
    public Aabb Bounds { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Set by a renderer that has uploaded this mesh; the engine never reads it.</summary>
    public object? DeviceHandle { get; set; }
}
