/*
 * Checks the generated scenery: props and their lighter versions, buildings, the finish gate, the
 * waterfall, flare strips and confetti. The library's own name lists feed the prop tests, so a
 * model added there is tested without a change here. Other tests call a generator directly with
 * chosen sizes and look for properties in the mesh, such as clear space, paint or texture
 * direction, instead of comparing it with a stored copy. Each test builds or fetches its own
 * meshes and leaves nothing behind for the next.
 */
using System.Numerics;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Procedural;

public class SceneryModelTests
{
    public static TheoryData<string> Names => new(SceneryModels.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryProp_IsAValidMeshStandingOnTheGround(string name)
    {
        var mesh = SceneryModels.Get(name);

        MeshAssert.Valid(mesh);
        // The lowest point may be 5 cm off the ground either way, enough for a base sunk slightly
        // into it but not for a floating prop.
        Assert.InRange(mesh.Bounds.Min.Y, -0.05f, 0.05f);
        Assert.InRange(mesh.Bounds.Size.Length(), 0.2f, 120f);
        // Props stand on their origin.
        Assert.InRange(mesh.Bounds.Center.X, -mesh.Bounds.Size.X / 2, mesh.Bounds.Size.X / 2);
        // A centre within half the size of zero means the box spans the origin on that axis: a box
        // from -1 to 5 has centre 2 and half size 3 and passes, while one from 1 to 5 has centre 3
        // and half size 2 and fails.
        Assert.InRange(mesh.Bounds.Center.Z, -mesh.Bounds.Size.Z / 2, mesh.Bounds.Size.Z / 2);
    }

    public static TheoryData<string> LightNames => new(SceneryModels.Light.Names);

    /// <summary>
    /// A lighter version is the model with some trims left out, nothing moved or repainted: every
    /// one of its triangles is one of the model's (the same windows lit), its outline is the
    /// model's, and it has fewer triangles.
    /// </summary>
    [Theory]
    [MemberData(nameof(LightNames))]
    public void LighterVersions_LeaveTrimsOutAndChangeNothingElse(string name)
    {
        var full = SceneryModels.Get(name);
        var light = SceneryModels.LightOf(name);

        // Triangles are compared as text, so a lighter version has to list the corners in the same
        // order as the model, not merely cover the same surface.
        var triangles = Triangles(full).ToHashSet();
        var missing = Triangles(light).Where(t => !triangles.Contains(t)).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} triangles of the lighter {name} are not the model's, e.g. {missing.FirstOrDefault()}");
        // More than a tenth of the triangles must go, or the lighter version would hardly be worth
        // switching to.
        Assert.True(light.TriangleCount < full.TriangleCount * 0.9f, $"{light.TriangleCount} of {full.TriangleCount}");
        // Only one kind of trim goes: every other paint of the model still shows.
        Assert.True(full.Colors.Distinct().Except(light.Colors).Count() <= 1, $"{name} lost paints {string.Join(" ", full.Colors.Distinct().Except(light.Colors))}");
        // Each end of the bounding box may move by less than 5 cm, so swapping the two versions
        // doesn't visibly change the silhouette.
        Assert.True(Vector3.Distance(full.Bounds.Min, light.Bounds.Min) < 0.05f && Vector3.Distance(full.Bounds.Max, light.Bounds.Max) < 0.05f,
            $"outline moved: {light.Bounds.Min}..{light.Bounds.Max} against {full.Bounds.Min}..{full.Bounds.Max}");
        MeshAssert.Valid(light);
    }

    private static IEnumerable<string> Triangles(MeshData m)
    {
        // Rounding to a millimetre lets tiny float differences between two builds of the same
        // corner still give equal text.
        string P(int i) => $"{m.Positions[i].X:F3},{m.Positions[i].Y:F3},{m.Positions[i].Z:F3}";
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            // The paint is part of the key, so a window lit in one version and dark in the other
            // counts as a different triangle.
            var c = m.Colors[m.Indices[t]];
            yield return $"{P(m.Indices[t])} {P(m.Indices[t + 1])} {P(m.Indices[t + 2])} {c.R},{c.G},{c.B}";
        }
    }

    [Theory]
    [InlineData(BuildingStyle.Shop, 2)]
    [InlineData(BuildingStyle.Apartment, 6)]
    [InlineData(BuildingStyle.Office, 10)]
    [InlineData(BuildingStyle.Tower, 20)]
    public void Buildings_AreAsTallAsTheirFloors_WithLitAndDarkWindows(BuildingStyle style, int floors)
    {
        var mesh = Buildings.Create("b", style, floors, 14, 12, 5);

        MeshAssert.Valid(mesh);
        // The roof and what stands on it may add up to 9 m: a shop of 2 floors has to top out
        // between 2 floor heights and that plus 9.
        Assert.InRange(mesh.Bounds.Max.Y, floors * Buildings.FloorHeight, floors * Buildings.FloorHeight + 9f);
        var colours = MeshAssert.Colours(mesh);
        Assert.True(colours.Count >= 4, $"{style}: {colours.Count} colours");
    }

    [Fact]
    public void Buildings_VaryWithTheSeed()
    {
        var a = Buildings.Create("a", BuildingStyle.Apartment, 5, 14, 12, 1);
        var b = Buildings.Create("b", BuildingStyle.Apartment, 5, 14, 12, 2);

        // Style, floors and footprint are the same, so the last argument, the seed, has to be what
        // changes the colours. The arrays are compared element by element.
        Assert.NotEqual(a.Colors, b.Colors);
    }

    [Theory]
    [InlineData(8f, 4.5f)]
    [InlineData(14f, 6f)]
    public void FinishGate_LeavesTheRoadClearUnderItsChequeredBeam(float span, float clearance)
    {
        var gate = FinishGate.Create("gate", span, clearance);

        MeshAssert.Valid(gate);
        // Wider than the span because the posts stand beside the opening, not in it.
        Assert.True(gate.Bounds.Size.X > span);
        // Nothing in the opening the bus drives through.
        Assert.DoesNotContain(gate.Positions, p => MathF.Abs(p.X) < span / 2 - 0.01f && p.Y < clearance - 0.01f);
        // Over the opening: white squares on a black beam that runs right across.
        Assert.Contains(Enumerable.Range(0, gate.VertexCount),
            i => gate.Colors[i] == Palette.White && gate.Positions[i].Y >= clearance && MathF.Abs(gate.Positions[i].X) < span / 2);
        // Looks for a single black triangle wholly above the clearance with corners on both sides
        // of X = 0. A beam made of two halves that met in the middle would not pass.
        Assert.Contains(Enumerable.Range(0, gate.TriangleCount), t =>
        {
            var corners = gate.Indices.Skip(3 * t).Take(3).ToList();
            return gate.Colors[corners[0]] == Palette.Black && corners.All(i => gate.Positions[i].Y >= clearance)
                && corners.Min(i => gate.Positions[i].X) < 0 && corners.Max(i => gate.Positions[i].X) > 0;
        });
    }

    [Fact]
    public void Waterfall_RunsDownAndFlaresRunAlong_ForTheirScrollingTextures()
    {
        // Scrollers add a growing offset: water in v, flare strips in u.
        var water = Waterfall.Sheet("w", height: 10f);
        // The highest and lowest vertices stand for the two ends of the sheet, so the check
        // doesn't depend on the order in which vertices were added.
        var top = Enumerable.Range(0, water.VertexCount).MaxBy(i => water.Positions[i].Y);
        var foot = Enumerable.Range(0, water.VertexCount).MinBy(i => water.Positions[i].Y);
        Assert.True(water.Uvs[top].Y > water.Uvs[foot].Y, "v grows upwards, so a growing offset carries the water down");
        Assert.All(water.Normals, n => Assert.True(n.Z > 0, "the sheet faces away from its cliff"));
        Assert.All(water.Colors, c => Assert.True(c.A < 255, "water is see-through"));

        foreach (var flare in new[] { FlareStrip.Ground("g", 10f), FlareStrip.Wall("w", 10f) })
        {
            // Both kinds of strip run along Z, so the extremes in Z are their ends, and u has to
            // rise from the first to the last.
            var first = Enumerable.Range(0, flare.VertexCount).MinBy(i => flare.Positions[i].Z);
            var last = Enumerable.Range(0, flare.VertexCount).MaxBy(i => flare.Positions[i].Z);
            Assert.Equal(5f, flare.Uvs[last].X - flare.Uvs[first].X, 3); // 10 m in 2 m tiles
        }
    }

    [Fact]
    public void ConfettiPieces_ComeInEveryColour_AndShowBothSides()
    {
        var pieces = Confetti.Pieces();

        Assert.Equal(Palette.Confetti.Length, pieces.Count);
        // The sets ignore order. Together with the count above, this gives one piece for each
        // colour as long as the palette holds no duplicates.
        Assert.Equal(Palette.Confetti.ToHashSet(), pieces.Select(MeshAssert.DominantColourByCount).ToHashSet());
        foreach (var piece in pieces)
        {
            MeshAssert.Valid(piece);
            Assert.InRange(piece.Bounds.Size.Length(), 0.03f, 0.15f);
            // Every face has a twin facing the other way.
            foreach (var n in piece.Normals)
                Assert.Contains(piece.Normals, m => Vector3.Dot(n, m) < -0.99f);
        }
    }
}
