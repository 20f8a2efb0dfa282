using System.Numerics;
using Busway.Engine.Assets;

namespace Busway.Content.Procedural;

/// <summary>
/// Builds one low-poly, flat-shaded mesh out of parts (boxes, bevelled boxes, cylinders, cones,
/// prisms, spheres, quads), each in its own vertex colour, so a whole bus or a whole building is
/// one mesh and one draw.
///
/// The world is left-handed: +X right, +Y up, +Z forward, metres. A face is front-facing when its
/// corners run counter-clockwise as seen by someone looking at it, so its normal is
/// <c>normalize(cross(c - a, b - a))</c>. Every face gets its own vertices and the normal of its
/// plane, which gives the faceted look. Parts are placed through a transform stack
/// (<see cref="Push"/>); mirrored transforms keep faces pointing outwards.
///
/// UVs: explicit where a part is meant to be textured (roads, water); otherwise each face is
/// projected on its dominant plane in metres, upright on walls, so a façade or ground texture
/// tiles by the material's texture scale.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color32> _colors = new();
    private readonly List<int> _indices = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private bool _mirrored;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    /// <summary>The transform applied to every part added from now on (row vectors: v * M).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _mirrored = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>Places the following parts in a local frame until the returned scope is disposed.</summary>
    public TransformScope Push(Matrix4x4 local)
    {
        var previous = _transform;
        Transform = local * _transform;
        return new TransformScope(this, previous);
    }

    public TransformScope PushTranslation(Vector3 offset) => Push(Matrix4x4.CreateTranslation(offset));

    /// <summary>Restores the transform that was current when the scope was opened.</summary>
    public readonly struct TransformScope : IDisposable
    {
        private readonly MeshBuilder _owner;
        private readonly Matrix4x4 _previous;

        internal TransformScope(MeshBuilder owner, Matrix4x4 previous)
        {
            _owner = owner;
            _previous = previous;
        }

        public void Dispose() => _owner.Transform = _previous;
    }

    // ---- raw faces ----------------------------------------------------------------------

    /// <summary>A triangle, counter-clockwise seen from its front, with planar UVs.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        var (wa, wb, wc) = (Apply(a), Apply(b), Apply(c));
        if (_mirrored) (wb, wc) = (wc, wb);
        var n = FrontNormal(wa, wb, wc);
        if (n is not { } normal) return;
        Emit(wa, wb, wc, PlanarUv(wa, normal), PlanarUv(wb, normal), PlanarUv(wc, normal), normal, color);
    }

    /// <summary>A triangle with its own UVs.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color32 color)
    {
        var (wa, wb, wc) = (Apply(a), Apply(b), Apply(c));
        if (_mirrored)
        {
            (wb, wc) = (wc, wb);
            (uvB, uvC) = (uvC, uvB);
        }
        if (FrontNormal(wa, wb, wc) is { } normal) Emit(wa, wb, wc, uvA, uvB, uvC, normal, color);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from its front, with planar UVs.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        var (wa, wb, wc, wd) = (Apply(a), Apply(b), Apply(c), Apply(d));
        if (_mirrored) (wb, wd) = (wd, wb);
        var n = FrontNormal(wa, wb, wc) ?? FrontNormal(wa, wc, wd);
        if (n is not { } normal) return;
        EmitQuad(wa, wb, wc, wd, PlanarUv(wa, normal), PlanarUv(wb, normal), PlanarUv(wc, normal), PlanarUv(wd, normal), color);
    }

    /// <summary>A quad with its own UVs.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color32 color)
    {
        var (wa, wb, wc, wd) = (Apply(a), Apply(b), Apply(c), Apply(d));
        if (_mirrored)
        {
            (wb, wd) = (wd, wb);
            (uvB, uvD) = (uvD, uvB);
        }
        EmitQuad(wa, wb, wc, wd, uvA, uvB, uvC, uvD, color);
    }

    /// <summary>
    /// A quad with its own UVs whose front is turned towards <paramref name="facing"/>, whatever
    /// order its corners come in (road strips, terrain cells).
    /// </summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Vector3 facing, Color32 color)
    {
        var n = Vector3.Cross(c - a, b - a);
        if (Vector3.Dot(n, facing) < 0f) AddQuad(a, d, c, b, uvA, uvD, uvC, uvB, color);
        else AddQuad(a, b, c, d, uvA, uvB, uvC, uvD, color);
    }

    /// <summary>A quad with planar UVs whose front is turned towards <paramref name="facing"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color32 color)
    {
        var n = Vector3.Cross(c - a, b - a);
        if (Vector3.Dot(n, facing) < 0f) AddQuad(a, d, c, b, color);
        else AddQuad(a, b, c, d, color);
    }

    /// <summary>A quad seen from both sides (confetti, leaves, signs): two faces back to back.</summary>
    public void AddDoubleSidedQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 front, Color32 back)
    {
        AddQuad(a, b, c, d, front);
        AddQuad(a, d, c, b, back);
    }

    /// <summary>
    /// A flat polygon (convex or not, no holes) turned so its front faces <paramref name="outward"/>.
    /// The corner order does not matter; the polygon is triangulated in its own plane.
    /// </summary>
    public void AddFace(ReadOnlySpan<Vector3> ring, Vector3 outward, Color32 color)
    {
        if (ring.Length < 3) return;
        Span<Vector3> world = ring.Length <= 32 ? stackalloc Vector3[ring.Length] : new Vector3[ring.Length];
        for (var i = 0; i < ring.Length; i++) world[i] = Apply(ring[i]);
        // The hint goes through the plain linear part: its dot product with the transformed
        // normal keeps its sign under any invertible transform, mirrors included.
        var outwardWorld = Vector3.TransformNormal(outward, _transform);
        // Newell's normal follows the right-hand rule; the front of a left-handed CCW ring is its opposite.
        var newell = Newell(world);
        if (newell.LengthSquared() < 1e-12f) return;
        var front = -Vector3.Normalize(newell);
        if (Vector3.Dot(front, outwardWorld) < 0f)
        {
            world.Reverse();
            front = -front;
        }

        if (world.Length == 3)
        {
            EmitChecked(world[0], world[1], world[2], color);
            return;
        }
        if (world.Length == 4 && IsConvex(world, front))
        {
            EmitQuad(world[0], world[1], world[2], world[3],
                PlanarUv(world[0], front), PlanarUv(world[1], front), PlanarUv(world[2], front), PlanarUv(world[3], front), color);
            return;
        }
        foreach (var (i, j, k) in Triangulator.Triangulate(world, front))
            EmitChecked(world[i], world[j], world[k], color);
    }

    // ---- solids -------------------------------------------------------------------------

    /// <summary>An axis-aligned box by its centre and full size.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color32 color)
    {
        var h = size * 0.5f;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
            corners[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        AddHexahedron(corners, color);
    }

    /// <summary>A box between two corners.</summary>
    public void AddBoxBetween(Vector3 min, Vector3 max, Color32 color) => AddBox((min + max) * 0.5f, Vector3.Abs(max - min), color);

    /// <summary>
    /// Any six-sided solid from its eight corners, indexed by bits (x: 1, y: 2, z: 4; a set bit is
    /// the high side). Tapered cabins, slanted windscreens and wedges are all hexahedra; corners
    /// may coincide (a wedge), faces that collapse are left out. The solid must be convex.
    /// </summary>
    public void AddHexahedron(ReadOnlySpan<Vector3> corners, Color32 color)
    {
        if (corners.Length != 8) throw new ArgumentException("a hexahedron has eight corners", nameof(corners));
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= 8f;
        Span<Vector3> face = stackalloc Vector3[4];
        foreach (var f in HexFaces)
        {
            for (var i = 0; i < 4; i++) face[i] = corners[f[i]];
            AddConvexFace(face, centre, color);
        }
    }

    private static readonly int[][] HexFaces =
    [
        [0, 2, 6, 4], // -X
        [1, 5, 7, 3], // +X
        [0, 4, 5, 1], // -Y
        [2, 3, 7, 6], // +Y
        [0, 1, 3, 2], // -Z
        [4, 6, 7, 5], // +Z
    ];

    /// <summary>
    /// A frustum-shaped block standing on the ground plane of its own frame: the bottom rectangle
    /// (width along X, depth along Z) centred on <paramref name="bottomCenter"/>, the top one
    /// <paramref name="height"/> above, shifted by <paramref name="topShift"/> (x, z).
    /// </summary>
    public void AddTaperedBox(Vector3 bottomCenter, Vector2 bottomSize, Vector2 topSize, float height, Vector2 topShift, Color32 color)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var top = (i & 2) != 0;
            var size = top ? topSize : bottomSize;
            var shift = top ? topShift : Vector2.Zero;
            var x = ((i & 1) == 0 ? -0.5f : 0.5f) * size.X + shift.X;
            var z = ((i & 4) == 0 ? -0.5f : 0.5f) * size.Y + shift.Y;
            corners[i] = bottomCenter + new Vector3(x, top ? height : 0f, z);
        }
        AddHexahedron(corners, color);
    }

    /// <summary>A box with every edge cut at 45° by <paramref name="bevel"/> metres: rounded-looking bodies.</summary>
    public void AddBevelledBox(Vector3 center, Vector3 size, float bevel, Color32 color)
    {
        var h = size * 0.5f;
        bevel = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        if (bevel <= 1e-4f)
        {
            AddBox(center, size, color);
            return;
        }
        var inner = h - new Vector3(bevel);
        // For each corner (sx, sy, sz), the three points where its cut meets the X, Y and Z faces.
        Vector3 P(int sx, int sy, int sz, int axis) => center + axis switch
        {
            0 => new Vector3(sx * h.X, sy * inner.Y, sz * inner.Z),
            1 => new Vector3(sx * inner.X, sy * h.Y, sz * inner.Z),
            _ => new Vector3(sx * inner.X, sy * inner.Y, sz * h.Z),
        };
        Span<Vector3> quad = stackalloc Vector3[4];
        Span<Vector3> tri = stackalloc Vector3[3];
        int[] signs = [-1, 1];
        foreach (var s in signs)
        {
            // Main faces.
            quad[0] = P(s, -1, -1, 0); quad[1] = P(s, 1, -1, 0); quad[2] = P(s, 1, 1, 0); quad[3] = P(s, -1, 1, 0);
            AddConvexFace(quad, center, color);
            quad[0] = P(-1, s, -1, 1); quad[1] = P(1, s, -1, 1); quad[2] = P(1, s, 1, 1); quad[3] = P(-1, s, 1, 1);
            AddConvexFace(quad, center, color);
            quad[0] = P(-1, -1, s, 2); quad[1] = P(1, -1, s, 2); quad[2] = P(1, 1, s, 2); quad[3] = P(-1, 1, s, 2);
            AddConvexFace(quad, center, color);
        }
        foreach (var a in signs)
        foreach (var b in signs)
        {
            // Edges along Z (between the X and Y faces), along X (Y and Z), along Y (X and Z).
            quad[0] = P(a, b, -1, 0); quad[1] = P(a, b, 1, 0); quad[2] = P(a, b, 1, 1); quad[3] = P(a, b, -1, 1);
            AddConvexFace(quad, center, color);
            quad[0] = P(-1, a, b, 1); quad[1] = P(1, a, b, 1); quad[2] = P(1, a, b, 2); quad[3] = P(-1, a, b, 2);
            AddConvexFace(quad, center, color);
            quad[0] = P(a, -1, b, 0); quad[1] = P(a, 1, b, 0); quad[2] = P(a, 1, b, 2); quad[3] = P(a, -1, b, 2);
            AddConvexFace(quad, center, color);
            foreach (var c in signs)
            {
                tri[0] = P(a, b, c, 0); tri[1] = P(a, b, c, 1); tri[2] = P(a, b, c, 2);
                AddConvexFace(tri, center, color);
            }
        }
    }

    /// <summary>
    /// A cylinder (or a cone frustum when the radii differ, a cone when the top radius is 0) from
    /// <paramref name="a"/> to <paramref name="b"/>. Caps take <paramref name="capColor"/>.
    /// </summary>
    public void AddCylinder(Vector3 a, Vector3 b, float radiusA, float radiusB, int segments, Color32 sideColor, Color32? capColor = null,
        float startAngle = 0f)
    {
        segments = Math.Max(3, segments);
        var axis = b - a;
        if (axis.LengthSquared() < 1e-10f) return;
        var dir = Vector3.Normalize(axis);
        var (u, v) = Perpendiculars(dir);
        var cap = capColor ?? sideColor;
        var centre = (a + b) * 0.5f;
        Span<Vector3> ringA = segments <= 64 ? stackalloc Vector3[segments] : new Vector3[segments];
        Span<Vector3> ringB = segments <= 64 ? stackalloc Vector3[segments] : new Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            var t = startAngle + MathF.Tau * i / segments;
            var radial = u * MathF.Cos(t) + v * MathF.Sin(t);
            ringA[i] = a + radial * radiusA;
            ringB[i] = b + radial * radiusB;
        }
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            if (radiusB <= 1e-5f)
            {
                quad[0] = ringA[i]; quad[1] = ringA[j]; quad[2] = b;
                AddConvexFace(quad[..3], centre, sideColor);
            }
            else if (radiusA <= 1e-5f)
            {
                quad[0] = a; quad[1] = ringB[j]; quad[2] = ringB[i];
                AddConvexFace(quad[..3], centre, sideColor);
            }
            else
            {
                quad[0] = ringA[i]; quad[1] = ringA[j]; quad[2] = ringB[j]; quad[3] = ringB[i];
                AddConvexFace(quad, centre, sideColor);
            }
        }
        if (radiusA > 1e-5f) AddFace(ringA, -dir, cap);
        if (radiusB > 1e-5f) AddFace(ringB, dir, cap);
    }

    public void AddCylinder(Vector3 a, Vector3 b, float radius, int segments, Color32 sideColor, Color32? capColor = null) =>
        AddCylinder(a, b, radius, radius, segments, sideColor, capColor);

    /// <summary>A cone standing on its base centre.</summary>
    public void AddCone(Vector3 baseCenter, float radius, float height, int segments, Color32 color) =>
        AddCylinder(baseCenter, baseCenter + new Vector3(0, height, 0), radius, 0f, segments, color, color);

    /// <summary>
    /// A side profile (points in the Z-Y plane: x = z, y = y) extruded across X from
    /// <paramref name="x0"/> to <paramref name="x1"/>. Car bodies, wedge barriers and roofs are
    /// prisms; the profile may be concave but must not cross itself. <paramref name="edgeColor"/>
    /// paints the side strip from corner i to corner i + 1 (wheel arches, trim lines).
    /// </summary>
    public void AddPrism(ReadOnlySpan<Vector2> profile, float x0, float x1, Color32 color, Color32? capColor = null,
        Func<int, Color32>? edgeColor = null)
    {
        if (profile.Length < 3) return;
        var area = 0f;
        for (var i = 0; i < profile.Length; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % profile.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        var ccw = area > 0f;
        Span<Vector3> quad = stackalloc Vector3[4];
        for (var i = 0; i < profile.Length; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % profile.Length];
            var d = q - p;
            if (d.LengthSquared() < 1e-10f) continue;
            // Outward side of an edge of a counter-clockwise (math sense) ring is to its right.
            var outward2 = ccw ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X);
            quad[0] = new Vector3(x0, p.Y, p.X);
            quad[1] = new Vector3(x1, p.Y, p.X);
            quad[2] = new Vector3(x1, q.Y, q.X);
            quad[3] = new Vector3(x0, q.Y, q.X);
            AddFace(quad, new Vector3(0f, outward2.Y, outward2.X), edgeColor?.Invoke(i) ?? color);
        }
        Span<Vector3> cap = profile.Length <= 64 ? stackalloc Vector3[profile.Length] : new Vector3[profile.Length];
        var lo = MathF.Min(x0, x1);
        var hi = MathF.Max(x0, x1);
        for (var i = 0; i < profile.Length; i++) cap[i] = new Vector3(hi, profile[i].Y, profile[i].X);
        AddFace(cap, Vector3.UnitX, capColor ?? color);
        for (var i = 0; i < profile.Length; i++) cap[i] = new Vector3(lo, profile[i].Y, profile[i].X);
        AddFace(cap, -Vector3.UnitX, capColor ?? color);
    }

    /// <summary>
    /// A faceted ball (a subdivided icosahedron) whose corners are pushed in and out by up to
    /// <paramref name="roughness"/> of the radius, seeded: tree crowns, bushes, rocks.
    /// </summary>
    public void AddBlob(Vector3 center, Vector3 radii, int subdivisions, float roughness, ulong seed, Color32 color, Color32? color2 = null) =>
        AddBlob(new Blob(center, radii, roughness, seed), subdivisions, color, color2, ReadOnlySpan<Blob>.Empty);

    /// <summary>A ball of a cluster, by its centre, radii, roughness and seed.</summary>
    public readonly record struct Blob(Vector3 Center, Vector3 Radii, float Roughness, ulong Seed)
    {
        /// <summary>
        /// Whether the point lies well inside the ball: within the ellipsoid that every facet of the
        /// ball encloses, however its corners were pushed in.
        /// </summary>
        public bool Encloses(Vector3 p)
        {
            // Corners come in by at most the roughness; a flat facet between corners of a once
            // subdivided icosahedron sags to about 0.93 of their radius: 0.85 leaves room.
            var q = (p - Center) / (Radii * ((1f - Roughness) * 0.85f));
            return q.LengthSquared() < 1f;
        }
    }

    /// <summary>
    /// A ball of a cluster of balls (a tree's crown, a bush) that leaves out the facets lying
    /// wholly inside any of <paramref name="others"/>: nobody can see them, from anywhere, and
    /// the cluster keeps its outline and colours at a good deal fewer triangles.
    /// </summary>
    public void AddBlob(in Blob blob, int subdivisions, Color32 color, Color32? color2, ReadOnlySpan<Blob> others)
    {
        var (center, radii, roughness, seed) = blob;
        var (verts, tris) = Icosphere(Math.Clamp(subdivisions, 0, 3));
        var rng = new Rng(seed);
        var shaped = new Vector3[verts.Count];
        for (var i = 0; i < verts.Count; i++)
        {
            var k = 1f + roughness * rng.Signed();
            shaped[i] = center + verts[i] * radii * k;
        }
        Span<Vector3> tri = stackalloc Vector3[3];
        var shadeRng = new Rng(seed ^ 0xABCDEF);
        foreach (var (i, j, k) in tris)
        {
            tri[0] = shaped[i]; tri[1] = shaped[j]; tri[2] = shaped[k];
            // The shade is drawn for every facet, kept or not, so the kept ones look as before.
            var c = color2 is { } other ? Color32.Lerp(color, other, shadeRng.NextFloat()) : color;
            if (Hidden(tri, others)) continue;
            AddConvexFace(tri, center, c);
        }
    }

    private static bool Hidden(ReadOnlySpan<Vector3> tri, ReadOnlySpan<Blob> others)
    {
        // A ball is convex, so a facet whose three corners are inside one lies wholly inside it.
        foreach (var o in others)
            if (o.Encloses(tri[0]) && o.Encloses(tri[1]) && o.Encloses(tri[2])) return true;
        return false;
    }

    /// <summary>
    /// Copies another mesh in through the current transform, keeping its colours and UVs. Each
    /// triangle is flat in its first corner's paint, as if added on its own; corners the mesh
    /// shares between triangles that already are flat in one paint (the two halves of a quad)
    /// stay shared, so the copy has no more corners to shade than the original.
    /// </summary>
    public void Append(MeshData mesh)
    {
        var p = mesh.Positions;
        var nrm = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        // A level's dressing copies thousands of models: the working arrays are kept between copies.
        if (_appendPlaced.Length < p.Length)
        {
            var size = Math.Max(p.Length, _appendPlaced.Length * 2);
            _appendPlaced = new int[size];
            _appendWorld = new Vector3[size];
            _appendNormal = new Vector3[size];
        }
        var placed = _appendPlaced.AsSpan(0, p.Length);
        var world = _appendWorld.AsSpan(0, p.Length);
        var worldNormal = _appendNormal.AsSpan(0, p.Length);
        placed.Fill(-1);
        Matrix4x4.Invert(_transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var v = 0; v < p.Length; v++)
        {
            world[v] = Apply(p[v]);
            var n = Vector3.TransformNormal(nrm[v], normalMatrix);
            worldNormal[v] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
        }
        for (var t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var paint = col[a];
            if (_mirrored) (b, c) = (c, b);
            if (FrontNormal(world[a], world[b], world[c]) is not { } normal) continue;
            // The same test that lets a flat quad share its corners when it is built.
            if (col[b] == paint && col[c] == paint
                && Vector3.Dot(worldNormal[a], normal) > 0.99999f && Vector3.Dot(worldNormal[b], normal) > 0.99999f && Vector3.Dot(worldNormal[c], normal) > 0.99999f)
            {
                _indices.Add(Corner(a, uv, col));
                _indices.Add(Corner(b, uv, col));
                _indices.Add(Corner(c, uv, col));
                continue;
            }
            Emit(world[a], world[b], world[c], uv[a], uv[b], uv[c], normal, paint);
        }
    }

    private int[] _appendPlaced = Array.Empty<int>();
    private Vector3[] _appendWorld = Array.Empty<Vector3>();
    private Vector3[] _appendNormal = Array.Empty<Vector3>();

    /// <summary>The copied corner <paramref name="v"/> of the mesh being appended, added the first time a triangle uses it.</summary>
    private int Corner(int v, Vector2[] uv, Color32[] col)
    {
        if (_appendPlaced[v] >= 0) return _appendPlaced[v];
        _appendPlaced[v] = _positions.Count;
        _positions.Add(_appendWorld[v]);
        _normals.Add(_appendNormal[v]);
        _uvs.Add(uv[v]);
        _colors.Add(col[v]);
        return _appendPlaced[v];
    }

    /// <summary>Makes room for that many more corners and indices at once (a level's roadside copies thousands of models into one builder).</summary>
    public void Reserve(int corners, int indices)
    {
        _positions.EnsureCapacity(_positions.Count + corners);
        _normals.EnsureCapacity(_normals.Count + corners);
        _uvs.EnsureCapacity(_uvs.Count + corners);
        _colors.EnsureCapacity(_colors.Count + corners);
        _indices.EnsureCapacity(_indices.Count + indices);
    }

    public MeshData Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray(), _indices.ToArray());

    // ---- internals ----------------------------------------------------------------------

    /// <summary>A face of a convex solid: turned to face away from the solid's centre.</summary>
    private void AddConvexFace(ReadOnlySpan<Vector3> ring, Vector3 solidCentre, Color32 color)
    {
        var fc = Vector3.Zero;
        foreach (var p in ring) fc += p;
        fc /= ring.Length;
        var outward = fc - solidCentre;
        if (outward.LengthSquared() < 1e-12f) outward = -Newell(ring);
        AddFace(ring, outward, color);
    }

    private Vector3 Apply(Vector3 p) => Vector3.Transform(p, _transform);

    private static Vector3? FrontNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(c - a, b - a);
        var len = n.Length();
        // Slivers and collapsed faces carry no surface and no usable normal.
        if (len < 1e-7f) return null;
        return n / len;
    }

    private static Vector3 Newell(ReadOnlySpan<Vector3> ring)
    {
        var n = Vector3.Zero;
        for (var i = 0; i < ring.Length; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % ring.Length];
            n.X += (p.Y - q.Y) * (p.Z + q.Z);
            n.Y += (p.Z - q.Z) * (p.X + q.X);
            n.Z += (p.X - q.X) * (p.Y + q.Y);
        }
        return n;
    }

    private static bool IsConvex(ReadOnlySpan<Vector3> ring, Vector3 front)
    {
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            var c = ring[(i + 2) % ring.Length];
            if (Vector3.Dot(Vector3.Cross(c - b, a - b), front) < -1e-9f) return false;
        }
        return true;
    }

    /// <summary>Upright planar projection in metres: walls read left to right and top to bottom.</summary>
    private static Vector2 PlanarUv(Vector3 p, Vector3 n)
    {
        var ax = MathF.Abs(n.X);
        var ay = MathF.Abs(n.Y);
        var az = MathF.Abs(n.Z);
        if (ay >= ax && ay >= az) return new Vector2(p.X, n.Y > 0 ? -p.Z : p.Z);
        if (ax >= az) return new Vector2(n.X > 0 ? p.Z : -p.Z, -p.Y);
        return new Vector2(n.Z > 0 ? -p.X : p.X, -p.Y);
    }

    private void EmitChecked(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        if (FrontNormal(a, b, c) is { } n) Emit(a, b, c, PlanarUv(a, n), PlanarUv(b, n), PlanarUv(c, n), n, color);
    }

    private void Emit(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector3 normal, Color32 color)
    {
        var start = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _uvs.Add(uvA); _uvs.Add(uvB); _uvs.Add(uvC);
        for (var i = 0; i < 3; i++)
        {
            _normals.Add(normal);
            _colors.Add(color);
        }
        _indices.Add(start); _indices.Add(start + 1); _indices.Add(start + 2);
    }

    private void EmitQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color32 color)
    {
        var n1 = FrontNormal(a, b, c);
        var n2 = FrontNormal(a, c, d);
        if (n1 is { } x && n2 is { } y && Vector3.Dot(x, y) > 0.99999f)
        {
            // Flat quad: four shared corners.
            var start = _positions.Count;
            _positions.Add(a); _positions.Add(b); _positions.Add(c); _positions.Add(d);
            _uvs.Add(uvA); _uvs.Add(uvB); _uvs.Add(uvC); _uvs.Add(uvD);
            for (var i = 0; i < 4; i++)
            {
                _normals.Add(x);
                _colors.Add(color);
            }
            _indices.Add(start); _indices.Add(start + 1); _indices.Add(start + 2);
            _indices.Add(start); _indices.Add(start + 2); _indices.Add(start + 3);
            return;
        }
        // Bent quad: each half keeps the normal of its own plane.
        if (n1 is { } f1) Emit(a, b, c, uvA, uvB, uvC, f1, color);
        if (n2 is { } f2) Emit(a, c, d, uvA, uvC, uvD, f2, color);
    }

    private static (Vector3 U, Vector3 V) Perpendiculars(Vector3 dir)
    {
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, dir));
        var v = Vector3.Cross(dir, u);
        return (u, v);
    }

    private static readonly Dictionary<int, (List<Vector3>, List<(int, int, int)>)> SphereCache = new();

    private static (List<Vector3> Verts, List<(int, int, int)> Tris) Icosphere(int subdivisions)
    {
        lock (SphereCache)
        {
            if (SphereCache.TryGetValue(subdivisions, out var cached)) return cached;
            var t = (1f + MathF.Sqrt(5f)) / 2f;
            var verts = new List<Vector3>
            {
                new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
            };
            for (var i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
            var tris = new List<(int, int, int)>
            {
                (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
                (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
            };
            for (var s = 0; s < subdivisions; s++)
            {
                var mid = new Dictionary<(int, int), int>();
                int Mid(int a, int b)
                {
                    var key = a < b ? (a, b) : (b, a);
                    if (mid.TryGetValue(key, out var m)) return m;
                    verts.Add(Vector3.Normalize((verts[a] + verts[b]) * 0.5f));
                    mid[key] = verts.Count - 1;
                    return verts.Count - 1;
                }
                var next = new List<(int, int, int)>(tris.Count * 4);
                foreach (var (a, b, c) in tris)
                {
                    int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                    next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
                }
                tris = next;
            }
            var result = (verts, tris);
            SphereCache[subdivisions] = result;
            return result;
        }
    }
}
