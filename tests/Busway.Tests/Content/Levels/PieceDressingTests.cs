/*
 * Holds a PieceDressing, which records parts and builds them later, against meshes made at once
 * with a MeshBuilder. Noted records a model and a hedge, Straight puts the same two into a
 * builder, and SameMesh compares the results array by array. A dressing's meshes are read only
 * after its Build has run, whether the test calls it, a parallel loop does, or RoadsideWork does
 * for a whole row of pieces.
 */
using System.Numerics;
using Busway.Content.Levels;
using Busway.Content.Procedural;
using Busway.Engine.Assets;

namespace Busway.Tests.Content.Levels;

/// <summary>
/// A piece of road's dressing is noted while the level places it and built later, on any thread:
/// it must come out exactly as the same models and parts put straight into a builder, with its
/// lighter version only where a model has one of its own.
/// </summary>
public class PieceDressingTests
{
    /// <summary>
    /// System.Numerics applies the left matrix first: the model turns about its own origin and is
    /// then moved. The other way round it would swing about the world's origin.
    /// </summary>
    private static readonly Matrix4x4 Standing = Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(30, -1, 12);
    private static readonly Matrix4x4 Beside = Matrix4x4.CreateScale(1.2f) * Matrix4x4.CreateTranslation(36, -1, 9);

    /// <summary>
    /// Append names a model, which may bring a lighter version of its own, while Both puts the same
    /// hedge into the full and the light version. Nothing is built until Build is called.
    /// </summary>
    private static PieceDressing Noted(string model)
    {
        var dressing = new PieceDressing(litWindows: false);
        dressing.Append(Standing, model);
        dressing.Both(Beside, b => LevelProps.Hedge(b, 6f));
        return dressing;
    }

    /// <summary>
    /// Parts go in with the same transforms and in the same order as in Noted, since SameMesh
    /// compares vertex by vertex. Only the model differs in the light version.
    /// </summary>
    private static MeshData Straight(string model, bool light)
    {
        var b = new MeshBuilder();
        using (b.Push(Standing)) b.Append(light ? SceneryModels.LightOf(model) : SceneryModels.Get(model));
        using (b.Push(Beside)) LevelProps.Hedge(b, 6f);
        return b.Build("straight");
    }

    [Theory]
    [InlineData("Tree.Conifer", false)]
    [InlineData("Building.House", true)]
    [InlineData("Building.Office", true)]
    public void ABuiltPiece_IsTheSameAsItsPartsPutStraightIn_WithALighterVersionOnlyWhereAModelHasOne(string model, bool hasLight)
    {
        var dressing = Noted(model);
        dressing.Build("piece", "glow");

        SameMesh(Straight(model, light: false), dressing.PropsMesh!);
        Assert.Null(dressing.GlowMesh);
        if (!hasLight)
        {
            // The hedge was noted for both versions, yet it does not bring about a light mesh by
            // itself; that takes a model with a lighter form.
            Assert.Null(dressing.LightMesh);
            return;
        }
        SameMesh(Straight(model, light: true), dressing.LightMesh!);
        Assert.True(dressing.LightMesh!.VertexCount < dressing.PropsMesh!.VertexCount);
    }

    [Fact]
    public void PiecesBuiltSideBySide_ComeOutAsOneBuiltAlone()
    {
        var alone = Noted("Building.Apartment");
        alone.Build("piece", "glow");
        // Even places hold apartments and odd ones trees, so different models are built at the
        // same time.
        var many = Enumerable.Range(0, 24).Select(i => Noted(i % 2 == 0 ? "Building.Apartment" : "Tree.Broadleaf")).ToArray();

        // Parallel.For returns once every piece is built, so the meshes can be read below without
        // further waiting.
        Parallel.For(0, many.Length, i => many[i].Build("piece", "glow"));

        // Steps by two to compare the apartments alone, the only pieces with the same model as the
        // reference.
        for (var i = 0; i < many.Length; i += 2)
        {
            SameMesh(alone.PropsMesh!, many[i].PropsMesh!);
            SameMesh(alone.LightMesh!, many[i].LightMesh!);
        }
    }

    [Fact]
    public void ALitPiece_PutsItsLampHeadsInItsGlow()
    {
        var dressing = new PieceDressing(litWindows: true);
        // The first action fills the full version and the second the light one. Props and Glow are
        // separate builders, so the transform has to be pushed on both.
        dressing.Add(x => { using (x.Props.Push(Standing)) using (x.Glow!.Push(Standing)) LevelProps.Lamp(x.Props, x.Glow); },
            x => { using (x.Light.Push(Standing)) LevelProps.Lamp(x.Light, x.SpareGlow); });
        dressing.Build("piece", "glow");

        Assert.NotNull(dressing.PropsMesh);
        Assert.Equal("glow", dressing.GlowMesh!.Name);
        // The lighter version would be the same lamp again: not kept.
        Assert.Null(dressing.LightMesh);
    }

    [Fact]
    public void TheRoadside_SharedBetweenThePoolAndTheLoadingThread_IsBuiltWhole_AndAPieceThatFailsFailsTheLevel()
    {
        var pieces = Enumerable.Range(0, 12).Select(_ => Noted("Building.Office")).ToArray();
        var work = new RoadsideWork(pieces, 7);
        work.Start();
        work.BuildWhatIsLeft();
        // BuildWhatIsLeft can return while the pool is still busy with a piece it took, so IsDone
        // is awaited before any mesh is read. SpinUntil gives false on a timeout, which fails the
        // test.
        Assert.True(SpinWait.SpinUntil(() => work.IsDone, TimeSpan.FromMinutes(1)));
        work.ThrowIfFailed();
        // The name carries the level number and the piece's place in the array, which shows that
        // each piece was built under its own index.
        Assert.All(pieces.Select((d, i) => (d, i)), x => Assert.Equal($"L7Scenery{x.i}", x.d.PropsMesh!.Name));
        Assert.All(pieces, d => SameMesh(pieces[0].PropsMesh!, d.PropsMesh!));

        var broken = Enumerable.Range(0, 6).Select(_ => Noted("Tree.Conifer")).ToArray();
        broken[3].Add(_ => throw new InvalidOperationException("a broken part"), _ => { });
        var failing = new RoadsideWork(broken, 7);
        failing.Start();
        failing.BuildWhatIsLeft();
        // Never a wait for ever: the failed piece counts as finished, and its failure comes out where the level takes the roadside.
        Assert.True(SpinWait.SpinUntil(() => failing.IsDone, TimeSpan.FromMinutes(1)));
        // Throws accepts the exact type only, so the piece's own exception must come out and not
        // an AggregateException around it.
        Assert.Equal("a broken part", Assert.Throws<InvalidOperationException>(failing.ThrowIfFailed).Message);
    }

    /// <summary>
    /// Order counts as well as content: the same triangles listed in another order would fail.
    /// </summary>
    private static void SameMesh(MeshData expected, MeshData actual)
    {
        Assert.Equal(expected.Positions, actual.Positions);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.Uvs, actual.Uvs);
        Assert.Equal(expected.Colors, actual.Colors);
        Assert.Equal(expected.Indices, actual.Indices);
    }
}
