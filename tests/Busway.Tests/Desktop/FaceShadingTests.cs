/*
 * Checks which mesh parts FaceShading.IsFlat calls flat: those where one normal and one colour
 * hold at every corner of a face. Each case pairs a mesh with the expected answer; the test splits
 * the mesh and asks about its first part.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;

namespace Busway.Tests.Desktop;

public sealed class FaceShadingTests
{
    private static MeshPart Part(MeshData m) => MeshSplitter.Split(m)[0];

    private static MeshData QuadWith(Func<int, Vector3> normal, Func<int, Color32> color)
    {
        // Positions, texture coordinates and indices stay those of a plain quad, so a case differs
        // only in the normal or colour given for corners 0 to 3.
        var quad = Meshes.Quad("quad", 2);
        return new MeshData("quad", quad.Positions, [.. Enumerable.Range(0, 4).Select(normal)], quad.Uvs, [.. Enumerable.Range(0, 4).Select(color)], quad.Indices);
    }

    /// <summary>
    /// The upload case tilts its normals by at most 3 × 0.00001 = 0.00003, while 0.0175 is about
    /// the tangent of one degree.
    /// </summary>
    public static TheoryData<string, MeshData, bool> Cases() => new()
    {
        { "a box", Meshes.Box("box", Vector3.One), true },
        { "a ball with smooth normals", Meshes.Ball("ball", 1, Color32.White), false },
        { "a face painted from one corner to another", QuadWith(_ => -Vector3.UnitZ, i => i == 2 ? new Color32(10, 200, 10) : Color32.White), false },
        // Closer than the ten bits a component the GPU gets: the same normal there.
        { "normals apart by less than the upload keeps", QuadWith(i => Vector3.Normalize(new Vector3(i * 1e-5f, 0, -1)), _ => Color32.White), true },
        { "one normal bent by a degree", QuadWith(i => i == 1 ? Vector3.Normalize(new Vector3(0.0175f, 0, -1)) : -Vector3.UnitZ, _ => Color32.White), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyFacesWithOneNormalAndOnePaintAtEveryCornerAreFlat(string name, MeshData mesh, bool flat)
    {
        Assert.True(FaceShading.IsFlat(Part(mesh)) == flat, $"{name}: expected {(flat ? "flat" : "not flat")}");
    }
}
