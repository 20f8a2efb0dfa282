/*
 * Checks the packed vertex layout by writing vertices and reading the bytes back as the declared
 * attributes describe them. Normals are packed into one 32-bit value and lose a little precision,
 * so they are compared within a tolerance, while positions, texture coordinates and colours must
 * return exactly. The layout has two forms, with and without texture coordinates, and stride,
 * attributes and writing must all be asked for the same one.
 */
using System.Buffers.Binary;
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;

namespace Busway.Tests.Desktop;

public sealed class CompactVertexTests
{
    public static TheoryData<float, float, float> Normals => new()
    {
        { 0, 1, 0 },
        { 0, -1, 0 },
        { 1, 0, 0 },
        { 0, 0, -1 },
        { 0.577f, -0.577f, 0.577f },
        { 0.1f, 0.99f, -0.05f },   // a near-vertical face: its small components keep their sign
        { 3, 4, 0 },               // not unit length: only the direction counts
        { -2, 0, -2 },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void NormalKeepsItsDirectionThroughTheTenBitPacking(float x, float y, float z)
    {
        var normal = new Vector3(x, y, z);

        var back = CompactVertex.UnpackNormal(CompactVertex.PackNormal(normal));

        var expected = Vector3.Normalize(normal);
        // Ten bits over the range -1 to 1 give steps of about 0.002, so the tolerance is some two
        // steps. The input is normalised first: (3, 4, 0) must come back as about (0.6, 0.8, 0).
        Assert.True(Vector3.Distance(expected, back) < 0.004f, $"{expected} came back as {back}");
        // Tells a small component that flipped its sign from one merely rounded; a zero must come
        // back as exactly zero, since its sign is 0.
        Assert.Equal(MathF.Sign(expected.X), MathF.Sign(back.X));
        Assert.Equal(MathF.Sign(expected.Z), MathF.Sign(back.Z));
    }

    [Fact]
    public void ZeroAndBrokenNormalsPackAsZero()
    {
        // A zero vector has no direction, and dividing by its length would give NaN; such input,
        // like NaN or infinity, must pack to 0 and not to arbitrary bits.
        Assert.Equal(0u, CompactVertex.PackNormal(Vector3.Zero));
        Assert.Equal(0u, CompactVertex.PackNormal(new Vector3(float.NaN, 1, 0)));
        Assert.Equal(0u, CompactVertex.PackNormal(new Vector3(float.PositiveInfinity, 0, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachVertexLandsWhereTheAttributesSayTheGpuReadsIt(bool uvs)
    {
        // Two vertices are needed to test the stride, as an error in it shows only from the second
        // on. Their values include negative, fractional and large ones, and four different colour
        // channels.
        var part = new MeshPart(
            [new Vector3(1, 2, 3), new Vector3(-1500.25f, 0.5f, 2400.75f)],
            [Vector3.UnitY, -Vector3.UnitX],
            [new Vector2(0.25f, 0.75f), new Vector2(310.5f, -2f)],
            [new Color32(10, 20, 30, 40), new Color32(250, 0, 128, 255)],
            [0, 1, 0]);
        var stride = CompactVertex.Stride(uvs);
        var bytes = new byte[2 * stride];

        CompactVertex.Write(part, bytes, uvs);

        // Offsets come from the attribute list and not from constants, so the test follows a
        // changed layout as long as writer and declaration agree. Location 1, the texture
        // coordinates, must be missing when they are left out.
        var at = new Dictionary<uint, int>();
        foreach (var a in CompactVertex.Attributes(uvs)) at[a.Location] = a.Offset;
        Assert.Equal(uvs, at.ContainsKey(1));
        for (var i = 0; i < 2; i++)
        {
            var start = i * stride;
            float F(int offset) => BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(start + offset));
            Assert.Equal(part.Positions[i], new Vector3(F(at[0]), F(at[0] + 4), F(at[0] + 8)));
            if (uvs) Assert.Equal(part.Uvs[i], new Vector2(F(at[1]), F(at[1] + 4)));
            var normal = CompactVertex.UnpackNormal(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(start + at[2])));
            Assert.True(Vector3.Distance(part.Normals[i], normal) < 0.004f);
            var c = part.Colors[i];
            Assert.Equal([c.R, c.G, c.B, c.A], bytes.AsSpan(start + at[3], 4).ToArray());
        }
    }

    [Fact]
    public void TooSmallATargetIsRefusedBeforeAnythingIsWritten()
    {
        var part = new MeshPart([Vector3.Zero, Vector3.One], [Vector3.UnitY, Vector3.UnitY], [Vector2.Zero, Vector2.One], [default, default], [0, 1, 0]);

        // The target has only CompactVertex.Size bytes for a part of two vertices; the message
        // must state how many there were to write.
        var error = Assert.Throws<ArgumentException>(() => CompactVertex.Write(part, new byte[CompactVertex.Size]));

        Assert.Contains("2 to write", error.Message);
    }
}
