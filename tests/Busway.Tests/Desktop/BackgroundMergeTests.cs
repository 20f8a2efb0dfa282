/*
 * Checks in a real window how the renderer merges static scenery into chunks, on a worker thread
 * or at once, and what it does with the mesh data afterwards. Each test builds a one-scene host
 * with a large green field, hands the renderer to its world before booting, and draws frames until
 * MergingScenery turns false. What is on screen is judged by counting pixels in a screenshot, and
 * what happened inside by the chunks, the statistics and the log.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Tests.Support;
using Material = Busway.Engine.Rendering.Material;

namespace Busway.Tests.Desktop;

/// <summary>
/// A level's scenery is merged on a worker thread: the frames meanwhile still show it (drawn
/// piece by piece), and the merged chunks take over once they are ready.
/// </summary>
[Collection(TestCollections.Window)]
public sealed class BackgroundMergeTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [DisplayFact]
    public void BusyScenery_IsShownWhileItMerges_AndTheChunksTakeOver()
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        // Static scenery from this many triangles upwards is merged on a worker; the field below
        // has 20,000, twice the threshold.
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add) { BackgroundMergeFrom = 10_000 };
        // Unlit keeps the field near its plain colour in the picture, so the pixel counts can
        // recognise it by a simple range.
        var grass = new Material("grass", new Color32(70, 170, 60)) { Unlit = true };
        using var host = new GameHost(new BuildList([TestScenes.Scene("Field", (_, s) =>
        {
            var eye = s.Create("Main Camera");
            eye.Transform.SetPositionAndRotation(new Vector3(0, 6, -20), EulerMath.FromEulerDegrees(new Vector3(25, 0, 0)));
            eye.AddBehaviour(new Camera { ClearColor = new Color32(10, 10, 40) });
            // 20,000 triangles: over the threshold set above.
            s.Create("field").AddBehaviour(new MeshRenderer { Mesh = Meshes.Grid("field", 100, 200), Material = grass, IsStatic = true });
        })]));
        host.World.Renderer = renderer;
        host.Boot();

        var shot = Path.Combine(fixture.Directory, "merging.png");
        // The request only takes effect with the next frame, so the order must stay: request, draw
        // one frame, then load the file.
        fixture.Window!.RequestScreenshot(shot);
        host.Frame();
        var during = Picture.Load(shot);
        // Looks at the lower half, where the tilted camera sees ground, and asks for an eighth of
        // the whole picture, a quarter of that half: 60,000 pixels at 800 by 600. The range admits
        // the grass colour and excludes the dark blue background.
        Assert.True(during.Count(0, during.Height / 2, during.Width, during.Height, c => c.G > 120 && c.R < 120) > during.Width * during.Height / 8,
            "the field was not drawn while its merge ran");

        // Frames must go on being drawn while waiting, which is why the condition itself draws one
        // before it looks at the flag.
        Assert.True(SpinUntil(() => { host.Frame(); return !renderer.MergingScenery; }), "the merge never finished");
        // A view that stays still is copied from the frame before; a step of the camera draws it.
        Busway.Engine.Rendering.Camera.Main(host.World)!.Transform.Position += new System.Numerics.Vector3(0.1f, 0, 0);
        host.Frame();
        Assert.NotEmpty(renderer.Scene.Scenery.Chunks);
        Assert.True(renderer.Scene.Stats.ChunksDrawn > 0);
        Assert.Contains(fixture.Log, l => l.Contains("in the background"));
    }

    [DisplayTheory]
    [InlineData(10_000)] // merged on a worker
    [InlineData(int.MaxValue)] // merged at once
    public void OnceMerged_ALevelsOwnPiecesAndTheChunksLetTheirArraysGo_AndTheSceneryStaysOnScreen(int backgroundFrom)
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add) { BackgroundMergeFrom = backgroundFrom };
        var grass = new Material("grass", new Color32(70, 170, 60)) { Unlit = true };
        var field = Meshes.Grid("field", 100, 200);
        // Marks the mesh as used by the renderer alone, which permits it to drop the vertex arrays
        // after merging. The box below lacks the mark and must keep its arrays, although it is
        // merged in the same way.
        field.RendererOnly = true;
        var shared = Meshes.Box("shared", new Vector3(2, 2, 2), new Color32(200, 40, 40)); // as a cache of models would hold it
        using var host = new GameHost(new BuildList([TestScenes.Scene("Field", (_, s) =>
        {
            var eye = s.Create("Main Camera");
            eye.Transform.SetPositionAndRotation(new Vector3(0, 6, -20), EulerMath.FromEulerDegrees(new Vector3(25, 0, 0)));
            eye.AddBehaviour(new Camera { ClearColor = new Color32(10, 10, 40) });
            s.Create("field").AddBehaviour(new MeshRenderer { Mesh = field, Material = grass, IsStatic = true });
            s.Create("shared").AddBehaviour(new MeshRenderer { Mesh = shared, Material = grass, IsStatic = true });
        })]));
        host.World.Renderer = renderer;
        host.Boot();
        Assert.True(SpinUntil(() => { host.Frame(); return !renderer.MergingScenery; }), "the merge never finished");

        var shot = Path.Combine(fixture.Directory, $"let-go-{backgroundFrom}.png");
        fixture.Window!.RequestScreenshot(shot);
        host.Frame();
        var picture = Picture.Load(shot);

        Assert.False(field.HasArrays);
        Assert.True(shared.HasArrays, "a mesh others may share kept its arrays");
        // A chunk may have no far mesh; comparing with true lets that null count as holding no
        // arrays.
        Assert.All(renderer.Scene.Scenery.Chunks, c => Assert.False(c.Mesh.HasArrays || c.FarMesh?.HasArrays == true, c.Mesh.Name));
        Assert.True(picture.Count(0, picture.Height / 2, picture.Width, picture.Height, c => c.G > 120 && c.R < 120) > picture.Width * picture.Height / 8,
            "the field is no longer drawn once its arrays went");

        // The static set changing afterwards (no scene of the game does) leaves the let-go piece out instead of failing the frame.
        host.World.FindObject("shared")!.SetActive(false);
        // Switching the box off changes the static set and sets off a new merge. The field's
        // arrays are gone by now, so it cannot be merged again, and the log line below must say
        // so.
        Assert.True(SpinUntil(() => { host.Frame(); return !renderer.MergingScenery; }));
        host.Frame();
        Assert.Contains(fixture.Log, l => l.Contains("merged before and let go"));
    }

    /// <summary>
    /// Tries up to 2000 times with 5 ms between tries, so it waits at least 10 s, plus the time of
    /// the frames drawn, before giving up. It returns false instead of throwing, so callers must
    /// assert the result.
    /// </summary>
    private static bool SpinUntil(Func<bool> done)
    {
        for (var i = 0; i < 2000; i++)
        {
            if (done()) return true;
            Thread.Sleep(5);
        }
        return false;
    }
}
