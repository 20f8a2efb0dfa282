/*
 * Tests the mesh builder by building small shapes and measuring the result, often with MeshAssert.
 * Closed solids must face outward even under mirroring and rotation, hidden facets of overlapping
 * blobs may be dropped only if rays see no difference, prisms must cap concave outlines exactly,
 * and faces without area must vanish. The Append tests follow copied triangles through the current
 * transform, which Push and PushTranslation change until their result is disposed.
 */
using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Procedural;

public class MeshBuilderTests
{
    private static readonly Color32 Red = new(255, 0, 0);

    /// <summary>
    /// Each name is a case label in the switch below. A name without a case would leave the mesh
    /// empty, which MeshAssert.Valid rejects.
    /// </summary>
    public static TheoryData<string> Solids => new("box", "bevelled box", "cylinder", "cone", "blob", "tapered box", "mirrored box", "rotated cylinder");

    [Theory]
    [MemberData(nameof(Solids))]
    public void ConvexSolids_AreClosedWithEveryFaceOutward(string solid)
    {
        var b = new MeshBuilder();
        var centre = new Vector3(1, 2, 3);
        switch (solid)
        {
            case "box": b.AddBox(centre, new Vector3(1, 2, 3), Red); break;
            case "bevelled box": b.AddBevelledBox(centre, new Vector3(2, 1, 4), 0.2f, Red); break;
            case "cylinder": b.AddCylinder(centre - Vector3.UnitX, centre + Vector3.UnitX, 0.5f, 12, Red); break;
            case "cone": b.AddCylinder(centre - Vector3.UnitY, centre + Vector3.UnitY, 1f, 0f, 9, Red); break;
            case "blob": b.AddBlob(centre, new Vector3(1, 1.5f, 1), 2, 0.1f, 7, Red); break;
            case "tapered box": b.AddTaperedBox(centre - Vector3.UnitY, new Vector2(2, 2), new Vector2(1, 0.5f), 2, new Vector2(0.2f, 0), Red); break;
            case "mirrored box":
                // Scaling X by -1 turns every triangle's winding over, so the builder has to
                // reverse the corner order to keep the faces outward. The left matrix applies
                // first: the box is scaled about the origin, then moved to the centre.
                using (b.Push(Matrix4x4.CreateScale(-1, 1, 2) * Matrix4x4.CreateTranslation(centre))) b.AddBox(Vector3.Zero, Vector3.One, Red);
                break;
            case "rotated cylinder":
                using (b.Push(Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(centre))) b.AddCylinder(-Vector3.UnitY, Vector3.UnitY, 0.5f, 7, Red);
                break;
        }
        var mesh = b.Build(solid);

        MeshAssert.Valid(mesh);
        // Seen from a point inside a convex solid every face looks away, so a share below 1 means
        // a face is inside out.
        Assert.Equal(1f, MeshAssert.OutwardShare(mesh, mesh.Bounds.Center), 3);
        Assert.All(mesh.Colors, c => Assert.Equal(Red, c));
    }

    [Fact]
    public void BlobCluster_LeavesOutOnlyFacetsNoRayCanReach()
    {
        // Overlapping lumpy balls as a crown has them, one well inside, one barely touching.
        MeshBuilder.Blob[] crown =
        [
            new(new Vector3(0, 3, 0), new Vector3(2, 1.7f, 2), 0.12f, 1),
            new(new Vector3(1.2f, 2.8f, 0.3f), new Vector3(1.3f, 1.1f, 1.3f), 0.15f, 2),
            new(new Vector3(-1, 3.3f, -0.8f), new Vector3(1.2f, 1f, 1.2f), 0.15f, 3),
            new(new Vector3(0.2f, 3.1f, 0.1f), new Vector3(0.6f, 0.5f, 0.6f), 0.15f, 4),
            new(new Vector3(0, 3, 3.8f), new Vector3(1, 1, 1), 0.15f, 5),
        ];
        // The full mesh gets no neighbours and so keeps all its facets; the lean one is told of
        // the other lumps.
        var full = new MeshBuilder();
        var lean = new MeshBuilder();
        for (var i = 0; i < crown.Length; i++)
        {
            full.AddBlob(crown[i], 1, Red, new Color32(0, 90, 0), []);
            lean.AddBlob(crown[i], 1, Red, new Color32(0, 90, 0), crown.Where((_, j) => j != i).ToArray());
        }
        var fullMesh = full.Build("full");
        var leanMesh = lean.Build("lean");

        // Without this the ray check below would pass for a builder that drops nothing. More than
        // a fifth of the triangles must go.
        Assert.True(leanMesh.TriangleCount < fullMesh.TriangleCount * 0.8f, $"{leanMesh.TriangleCount} of {fullMesh.TriangleCount}");
        var from = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 1, 1)), Vector3.Normalize(new Vector3(-1, 0.5f, 2)) };
        foreach (var dir in from)
        {
            // u and v span the plane across the ray. The helper axis changes to X when the ray is
            // nearly vertical, because crossing two parallel vectors gives zero and normalising
            // that gives NaN.
            var (u, v) = (Vector3.Normalize(Vector3.Cross(dir, MathF.Abs(dir.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY)), default(Vector3));
            v = Vector3.Cross(dir, u);
            for (var a = -6f; a <= 6f; a += 0.15f)
            for (var c = -6f; c <= 6f; c += 0.15f)
            {
                // Rays start 20 units out, well clear of the lumps, on a grid of about 81 by 81
                // that covers the whole crown.
                var origin = new Vector3(0, 3, 1) + dir * 20f + u * a + v * c;
                // Equality is exact: facets kept in both meshes have the same corners, so distance
                // and colour must come out identical, and a hole shows as a farther hit or none.
                Assert.Equal(FirstHit(fullMesh, origin, -dir), FirstHit(leanMesh, origin, -dir));
            }
        }
    }

    /// <summary>Distance and colour of the nearest front face a ray meets, or none.</summary>
    private static (float, Color32)? FirstHit(MeshData mesh, Vector3 origin, Vector3 dir)
    {
        (float, Color32)? best = null;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var i = mesh.Indices[3 * t];
            var (a, b, c) = (mesh.Positions[i], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]]);
            // Back faces are skipped, so a ray that slips through a missing facet passes on
            // instead of stopping at the inner side of the far wall.
            if (Vector3.Dot(mesh.Normals[i], dir) >= 0f) continue;
            var e1 = b - a;
            var e2 = c - a;
            var p = Vector3.Cross(dir, e2);
            var det = Vector3.Dot(e1, p);
            // The determinant is near 0 when the ray runs along the triangle's plane; dividing by
            // it would give wild values.
            if (MathF.Abs(det) < 1e-9f) continue;
            var s = origin - a;
            var bu = Vector3.Dot(s, p) / det;
            var q = Vector3.Cross(s, e1);
            var bv = Vector3.Dot(dir, q) / det;
            var d = Vector3.Dot(e2, q) / det;
            // bu and bv are the weights of the second and third corner. The hit is inside the
            // triangle when neither is negative and they sum to at most 1: 0.2 and 0.3 hit, 0.7
            // and 0.6 miss. A distance d below 0 lies behind the start.
            if (bu < 0f || bv < 0f || bu + bv > 1f || d <= 0f) continue;
            if (best is not { } h || d < h.Item1) best = (d, mesh.Colors[i]);
        }
        return best;
    }

    [Fact]
    public void Box_HasSixFlatFacesAndMetreUvs()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(2, 4, 6), Red);
        var mesh = b.Build("box");

        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(6, mesh.Normals.Distinct().Count());
        Assert.Equal(new Aabb(new Vector3(-1, -2, -3), new Vector3(1, 2, 3)), mesh.Bounds);
        // The +X wall (4 m high, 6 m deep) spans 6 x 4 UV units, upright.
        var wall = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Normals[i] == Vector3.UnitX).Select(i => mesh.Uvs[i]).ToList();
        Assert.Equal(6f, wall.Max(u => u.X) - wall.Min(u => u.X), 4);
        Assert.Equal(4f, wall.Max(u => u.Y) - wall.Min(u => u.Y), 4);
    }

    public static TheoryData<Vector2[]> LShapes => new()
    {
        // An L of area 3, which a fan from one corner would get wrong...
        new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) },
        // ...the same L turned the other way, with a repeated corner and corners on straight runs.
        new Vector2[] { new(0, 2), new(1, 2), new(1, 1.5f), new(1, 1), new(1, 1), new(2, 1), new(2, 0), new(1, 0), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(LShapes))]
    public void ConcavePrism_CapsCoverExactlyTheProfile(Vector2[] profile)
    {
        var b = new MeshBuilder();
        b.AddPrism(profile, -0.5f, 0.5f, Red);
        var mesh = b.Build("L");

        MeshAssert.Valid(mesh);
        // The L is a 2 by 1 bar plus a 1 by 1 square, 3 in all. Overlapping cap triangles would
        // give more, gaps less.
        Assert.Equal(3f, CapArea(mesh, Vector3.UnitX), 3);
        Assert.Equal(3f, CapArea(mesh, -Vector3.UnitX), 3);
        Assert.Equal(1f, MeshAssert.OutwardShare(mesh, new Vector3(0, 0.9f, 0.9f)), 3); // star-shaped about a point by the inner corner
    }

    [Fact]
    public void PrismEdgeColours_PaintTheirOwnStrip()
    {
        Vector2[] square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var b = new MeshBuilder();
        b.AddPrism(square, 0, 1, Red, null, edge => edge == 0 ? Color32.Black : Red);
        var mesh = b.Build("square");

        // Edge 0 runs along the bottom (y = 0): the only black faces look down.
        var black = Enumerable.Range(0, mesh.VertexCount).Where(i => mesh.Colors[i] == Color32.Black).ToList();
        // Assert.All passes on an empty list, so this has to be checked as well.
        Assert.NotEmpty(black);
        Assert.All(black, i => Assert.Equal(-Vector3.UnitY, mesh.Normals[i]));
    }

    [Fact]
    public void DegenerateFaces_AreLeftOut()
    {
        var b = new MeshBuilder();
        b.AddTriangle(Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, Red);
        b.AddQuad(Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero, Red);
        b.AddBox(Vector3.Zero, new Vector3(1, 0, 1), Red); // flat: only its two big faces remain

        var mesh = b.Build("flat");

        // Two faces of two triangles each. The triangle with its corners in a line, the quad with
        // one point for all corners and the box's four walls of no height add nothing.
        Assert.Equal(4, mesh.TriangleCount);
        MeshAssert.Valid(mesh);
    }

    [Fact]
    public void Append_CopiesThroughTheCurrentTransform()
    {
        var part = new MeshBuilder();
        part.AddBox(Vector3.Zero, Vector3.One, Red);
        var box = part.Build("part");
        var b = new MeshBuilder();
        using (b.PushTranslation(new Vector3(10, 0, 0))) b.Append(box);
        b.Append(box);

        var mesh = b.Build("two");

        Assert.Equal(2 * box.TriangleCount, mesh.TriangleCount);
        Assert.Equal(10.5f, mesh.Bounds.Max.X, 4);
        // Disposing the push has put the old transform back; the second Append relied on that to
        // land at the origin.
        Assert.Equal(Matrix4x4.Identity, b.Transform);
    }

    public static TheoryData<string> AppendFrames => new("turned and scaled", "mirrored");

    /// <summary>
    /// A box (flat quads sharing corners), two triangles smoothed over a shared edge, and a
    /// triangle painted differently at each corner: in the copy every triangle is still flat in
    /// its first corner's paint where the transform puts it, and only the box keeps shared corners.
    /// </summary>
    [Theory]
    [MemberData(nameof(AppendFrames))]
    public void Append_KeepsTrianglesFlatAndSharesOnlyFlatCorners(string frame)
    {
        var part = new MeshBuilder();
        part.AddBox(Vector3.Zero, Vector3.One, Red);
        var box = part.Build("box");
        // The first two triangles lean the other way: their front normal is along (0, -1, 1), at a
        // right angle to this one. A copy that kept the stored normals would fail the flatness
        // check below.
        var up = Vector3.Normalize(new Vector3(0, 1, 1));
        var smooth = new MeshData("smooth",
            [new(0, 0, 0), new(1, 0, 0), new(1, 1, 1), new(0, 1, 1), new(0, 2, 0)],
            [up, up, up, up, up],
            new Vector2[5],
            [Red, Red, Red, Red, new(0, 255, 0)],
            [0, 2, 1, 0, 3, 2, 3, 4, 2]);
        var transform = frame == "mirrored"
            ? Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0)
            : Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 1, -2);
        var b = new MeshBuilder();
        using (b.Push(transform))
        {
            b.Append(box);
            b.Append(smooth);
        }
        var mesh = b.Build("copy");

        Assert.Equal(box.TriangleCount + smooth.TriangleCount, mesh.TriangleCount);
        // The box's corners stay shared as they were, while the other part's 5 vertices become 9,
        // three for each of its 3 triangles.
        Assert.Equal(box.VertexCount + 3 * smooth.TriangleCount, mesh.VertexCount);
        // t runs on through both parts, so the check relies on Append keeping triangles in the
        // order they were added.
        var t = 0;
        foreach (var source in new[] { box, smooth })
        for (var s = 0; s < source.Indices.Length; s += 3, t += 3)
        {
            int sa = source.Indices[s], sb = source.Indices[s + 1], sc = source.Indices[s + 2];
            // Mirroring swaps the last two corners and leaves the first in place, so its colour
            // still paints the triangle.
            if (frame == "mirrored") (sb, sc) = (sc, sb);
            var corners = new[] { sa, sb, sc };
            var (pa, pb, pc) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var face = Vector3.Normalize(Vector3.Cross(pc - pa, pb - pa));
            for (var k = 0; k < 3; k++)
            {
                var v = mesh.Indices[t + k];
                Assert.True(Vector3.Distance(Vector3.Transform(source.Positions[corners[k]], transform), mesh.Positions[v]) < 1e-4f);
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0.9999f, $"triangle {t / 3} corner {k} is not flat");
                Assert.Equal(source.Colors[sa], mesh.Colors[v]);
            }
        }
        MeshAssert.Valid(mesh);
    }

    private static float CapArea(MeshData mesh, Vector3 normal)
    {
        var area = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            if (Vector3.Dot(mesh.Normals[mesh.Indices[t]], normal) < 0.999f) continue;
            var (a, b, c) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            area += Vector3.Cross(b - a, c - a).Length() / 2;
        }
        return area;
    }
}
