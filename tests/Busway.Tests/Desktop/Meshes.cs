using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Tests.Desktop;

/// <summary>
/// Small meshes for rendering tests, wound like the game's: counter-clockwise seen from the
/// front, so (c − a) × (b − a) points outwards.
/// </summary>
internal static class Meshes
{
    public static MeshData Box(string name, Vector3 size, Color32? color = null)
    {
        var h = size * 0.5f;
        var c = color ?? Color32.White;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners centre ± u ± v with u × v = n, listed clockwise by the right-hand rule,
            // which is counter-clockwise seen from outside in the left-handed world.
            var centre = n * MathF.Abs(Vector3.Dot(n, h));
            var b = positions.Count;
            positions.AddRange([centre - u - v, centre + u - v, centre + u + v, centre - u + v]);
            for (var i = 0; i < 4; i++) normals.Add(n);
            uvs.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
            indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        Face(Vector3.UnitX, Vector3.UnitY * h.Y, Vector3.UnitZ * h.Z);
        Face(-Vector3.UnitX, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y);
        Face(Vector3.UnitY, Vector3.UnitZ * h.Z, Vector3.UnitX * h.X);
        Face(-Vector3.UnitY, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z);
        Face(Vector3.UnitZ, Vector3.UnitX * h.X, Vector3.UnitY * h.Y);
        Face(-Vector3.UnitZ, Vector3.UnitY * h.Y, Vector3.UnitX * h.X);
        var colors = Enumerable.Repeat(c, positions.Count).ToArray();
        return new MeshData(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), colors, indices.ToArray());
    }

    /// <summary>A ball of one paint with smooth normals (each corner's points away from the centre), as a far version's merged corners have.</summary>
    public static MeshData Ball(string name, float radius, Color32 color, int rings = 10, int segments = 16)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (var i = 0; i <= rings; i++)
        {
            for (var j = 0; j <= segments; j++)
            {
                var (theta, phi) = (MathF.PI * i / rings, MathF.Tau * j / segments);
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                positions.Add(n * radius);
                normals.Add(n);
            }
        }
        var indices = new List<int>();
        void Triangle(int a, int b, int c)
        {
            var (pa, pb, pc) = (positions[a], positions[b], positions[c]);
            if (Vector3.Cross(pc - pa, pb - pa).LengthSquared() < 1e-12f) return;
            // Outwards by the game's winding, whichever way round the corners came.
            if (Vector3.Dot(Vector3.Cross(pc - pa, pb - pa), pa + pb + pc) < 0) (b, c) = (c, b);
            indices.AddRange([a, b, c]);
        }
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                int a = i * (segments + 1) + j, b = a + 1, c = a + segments + 1, d = c + 1;
                Triangle(a, b, d);
                Triangle(a, d, c);
            }
        }
        var uvs = new Vector2[positions.Count];
        var colors = Enumerable.Repeat(color, positions.Count).ToArray();
        return new MeshData(name, positions.ToArray(), normals.ToArray(), uvs, colors, indices.ToArray());
    }

    /// <summary>
    /// A square standing at z = 0 facing −Z (towards a camera that looks along +Z), its picture
    /// upright: u runs along +X, v downwards.
    /// </summary>
    public static MeshData Quad(string name, float size, Color32? color = null)
    {
        var h = size * 0.5f;
        var c = color ?? Color32.White;
        Vector3[] p = [new(-h, h, 0), new(h, h, 0), new(h, -h, 0), new(-h, -h, 0)];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var n = -Vector3.UnitZ;
        return new MeshData(name, p, [n, n, n, n], uv, [c, c, c, c], [0, 2, 1, 0, 3, 2]);
    }

    /// <summary>A flat square on y = 0 facing up, with UVs that repeat once per metre.</summary>
    public static MeshData Ground(string name, float size, Color32? color = null)
    {
        var h = size * 0.5f;
        var c = color ?? Color32.White;
        Vector3[] p = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)];
        Vector2[] uv = [new(0, 0), new(size, 0), new(size, size), new(0, size)];
        // (c − a) × (b − a) = +Y for a → b → c order.
        return new MeshData(name, p, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], uv, [c, c, c, c], [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A strip of <paramref name="quads"/> separate quads, four vertices each.</summary>
    public static MeshData Strip(string name, int quads)
    {
        var n = quads * 4;
        var p = new Vector3[n];
        var uv = new Vector2[n];
        var colors = new Color32[n];
        var indices = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            for (var k = 0; k < 4; k++)
            {
                p[q * 4 + k] = new Vector3(q + (k is 1 or 2 ? 1 : 0), 0, k >= 2 ? 1 : 0);
                uv[q * 4 + k] = new Vector2(q, k);
                colors[q * 4 + k] = new Color32((byte)(q % 256), (byte)(q / 256 % 256), (byte)k);
            }
            int[] quad = [q * 4, q * 4 + 1, q * 4 + 2, q * 4, q * 4 + 2, q * 4 + 3];
            quad.CopyTo(indices, q * 6);
        }
        return new MeshData(name, p, Enumerable.Repeat(Vector3.UnitY, n).ToArray(), uv, colors, indices);
    }

    /// <summary>
    /// A flat grid of <paramref name="cells"/>² quads on y = 0 with shared corners, so a fine
    /// one holds more vertices than 16-bit indices reach.
    /// </summary>
    public static MeshData Grid(string name, int cells, float size, Color32? color = null)
    {
        var c = color ?? Color32.White;
        var side = cells + 1;
        var p = new Vector3[side * side];
        var uv = new Vector2[p.Length];
        for (var z = 0; z < side; z++)
            for (var x = 0; x < side; x++)
            {
                p[z * side + x] = new Vector3((x / (float)cells - 0.5f) * size, 0, (z / (float)cells - 0.5f) * size);
                uv[z * side + x] = new Vector2(x / (float)cells * size, z / (float)cells * size);
            }
        var indices = new int[cells * cells * 6];
        var i = 0;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                int a = z * side + x, b = a + 1, d = a + side, e = d + 1;
                // a → b → e and a → e → d: (c − a) × (b − a) points up.
                indices[i++] = a; indices[i++] = b; indices[i++] = e;
                indices[i++] = a; indices[i++] = e; indices[i++] = d;
            }
        return new MeshData(name, p, Enumerable.Repeat(Vector3.UnitY, p.Length).ToArray(), uv, Enumerable.Repeat(c, p.Length).ToArray(), indices);
    }

    /// <summary>A checkerboard of two colours, tiling.</summary>
    public static TextureData Checker(string name, Color32 a, Color32 b, int size = 32, int square = 8)
    {
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                pixels[y * size + x] = (x / square + y / square) % 2 == 0 ? a : b;
        return new TextureData(name, size, size, pixels, repeat: true);
    }
}
