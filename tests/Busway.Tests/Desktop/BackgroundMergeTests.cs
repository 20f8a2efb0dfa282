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
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add) { BackgroundMergeFrom = 10_000 };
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
        fixture.Window!.RequestScreenshot(shot);
        host.Frame();
        var during = Picture.Load(shot);
        Assert.True(during.Count(0, during.Height / 2, during.Width, during.Height, c => c.G > 120 && c.R < 120) > during.Width * during.Height / 8,
            "the field was not drawn while its merge ran");

        Assert.True(SpinUntil(() => { host.Frame(); return !renderer.MergingScenery; }), "the merge never finished");
        host.Frame();
        Assert.NotEmpty(renderer.Scene.Scenery.Chunks);
        Assert.True(renderer.Scene.Stats.ChunksDrawn > 0);
        Assert.Contains(fixture.Log, l => l.Contains("in the background"));
    }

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
