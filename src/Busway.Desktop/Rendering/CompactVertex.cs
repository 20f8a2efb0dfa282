using System.Buffers.Binary;
using System.Numerics;

namespace Busway.Desktop.Rendering;

/// <summary>
/// The vertex as the GPU gets it, 28 bytes instead of raylib's 36: position and texture
/// coordinates as floats (the scenery's coordinates run to kilometres and its road textures
/// tile hundreds of times), the normal packed into ten bits a component (the shaders normalise
/// it again, so only its direction counts) and the colour as four bytes. A mesh only ever drawn
/// without a picture (most of the scenery: painted by its vertex colours) leaves the texture
/// coordinates out and takes 20 bytes; its shader then samples the plain white texture at one
/// point, which looks the same.
/// </summary>
public static class CompactVertex
{
    public const int Size = 28;
    public const int SizeWithoutUvs = 20;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int GlInt2101010Rev = 0x8D9F;

    /// <summary>One attribute of the layout, at the location raylib binds the shaders' standard names to.</summary>
    public readonly record struct Attribute(uint Location, int Components, int Type, bool Normalized, int Offset);

    private static readonly Attribute[] WithUvs =
    [
        new(0, 3, GlFloat, false, 0),            // vertexPosition
        new(2, 4, GlInt2101010Rev, true, 12),    // vertexNormal (w unused)
        new(3, 4, GlUnsignedByte, true, 16),     // vertexColor
        new(1, 2, GlFloat, false, 20),           // vertexTexCoord
    ];

    private static readonly Attribute[] WithoutUvs = WithUvs[..3];

    /// <summary>The attributes of a vertex with or without its texture coordinates.</summary>
    public static ReadOnlySpan<Attribute> Attributes(bool uvs) => uvs ? WithUvs : WithoutUvs;

    public static int Stride(bool uvs) => uvs ? Size : SizeWithoutUvs;

    /// <summary>Writes the part's vertices into <paramref name="target"/> (<see cref="Stride"/> bytes each).</summary>
    public static void Write(MeshPart part, Span<byte> target, bool uvs = true)
    {
        var n = part.Positions.Length;
        var stride = Stride(uvs);
        if (target.Length < n * stride) throw new ArgumentException($"room for {target.Length / stride} vertices, {n} to write", nameof(target));
        for (var i = 0; i < n; i++)
        {
            var v = target.Slice(i * stride, stride);
            var p = part.Positions[i];
            BinaryPrimitives.WriteSingleLittleEndian(v, p.X);
            BinaryPrimitives.WriteSingleLittleEndian(v[4..], p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(v[8..], p.Z);
            BinaryPrimitives.WriteUInt32LittleEndian(v[12..], PackNormal(part.Normals[i]));
            var c = part.Colors[i];
            v[16] = c.R;
            v[17] = c.G;
            v[18] = c.B;
            v[19] = c.A;
            if (!uvs) continue;
            var uv = part.Uvs[i];
            BinaryPrimitives.WriteSingleLittleEndian(v[20..], uv.X);
            BinaryPrimitives.WriteSingleLittleEndian(v[24..], uv.Y);
        }
    }

    /// <summary>The direction of <paramref name="normal"/> as three signed 10-bit components (x in the low bits).</summary>
    public static uint PackNormal(Vector3 normal)
    {
        var length = normal.Length();
        // A zero (or broken) normal stays zero, as it would have reached the shader.
        if (!(length > 1e-12f) || !float.IsFinite(length)) return 0;
        var d = normal / length;
        return Ten(d.X) | Ten(d.Y) << 10 | Ten(d.Z) << 20;
    }

    /// <summary>What the GPU reads back from <see cref="PackNormal"/>'s bits (for tests).</summary>
    public static Vector3 UnpackNormal(uint bits) => new(Unten(bits), Unten(bits >> 10), Unten(bits >> 20));

    private static uint Ten(float value) => (uint)(int)MathF.Round(Math.Clamp(value, -1f, 1f) * 511f) & 0x3FF;

    private static float Unten(uint bits)
    {
        var raw = (int)(bits & 0x3FF);
        if (raw >= 512) raw -= 1024;
        return Math.Max(raw / 511f, -1f);
    }
}
