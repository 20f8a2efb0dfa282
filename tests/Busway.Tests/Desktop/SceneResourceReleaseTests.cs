using System.Numerics;
using System.Runtime.CompilerServices;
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
/// A scene's uploads go with the scene: what only that scene held is given back once it has
/// been replaced, and what the next scene shares stays uploaded (menu ↔ level rounds in the
/// window must not grow).
/// </summary>
[Collection(TestCollections.Window)]
public sealed class SceneResourceReleaseTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    // Held by the test class, as a cache of shared models holds its meshes.
    private static readonly MeshData Shared = Meshes.Box("shared box", new Vector3(2, 2, 2));

    /// <param name="mergedInBackground">The next scene's scenery is merged on a worker thread, whose takeover gives the uploads back.</param>
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void UploadsOnlyTheOldSceneHeld_AreGivenBack_SharedOnesStay(bool mergedInBackground)
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add) { BackgroundMergeFrom = mergedInBackground ? 1 : int.MaxValue };
        using var host = new GameHost(new BuildList([
            TestScenes.Scene("Level", (_, s) => Build(s, own: true)),
            TestScenes.Scene("Menu", (_, s) => Build(s, own: false)),
        ]));
        host.World.Renderer = renderer;
        host.Boot("Level");
        host.RunFrames(2);
        var (mesh, texture, target) = UploadsOf(host.World);
        var shared = (DeviceMesh)Shared.DeviceHandle!;

        host.World.Scenes.LoadScene("Menu");
        host.RunFrames(4);
        for (var i = 0; i < 600 && renderer.MergingScenery; i++) host.Frame();
        Assert.False(renderer.MergingScenery);

        Assert.True(mesh.Disposed, "the level's own mesh is still on the GPU");
        Assert.True(texture.Disposed, "the level's own picture is still on the GPU");
        Assert.True(target.Disposed, "the level's mirror texture is still on the GPU");
        Assert.False(shared.Disposed);
        Assert.Same(shared, Shared.DeviceHandle);
        Assert.Contains(fixture.Log, l => l.Contains("given back"));
    }

    private static void Build(Scene s, bool own)
    {
        var eye = s.Create("Main Camera");
        eye.Transform.SetPositionAndRotation(new Vector3(0, 3, -10), EulerMath.FromEulerDegrees(new Vector3(10, 0, 0)));
        eye.AddBehaviour<Camera>();
        s.Create("shared").AddBehaviour(new MeshRenderer { Mesh = Shared, Material = new Material("grey", new Color32(128, 128, 128)) });
        s.Create("ground").AddBehaviour(new MeshRenderer { Mesh = Meshes.Grid("ground", 4, 40), Material = new Material("grass", new Color32(80, 160, 60)), IsStatic = true });
        if (!own) return;
        var picture = Meshes.Checker("own picture", new Color32(200, 40, 40), new Color32(40, 40, 200));
        var mirror = new RenderTexture("own mirror", 64, 64);
        var thing = s.Create("own");
        thing.Transform.LocalPosition = new Vector3(3, 0, 0);
        thing.AddBehaviour(new MeshRenderer { Mesh = Meshes.Box("own box", Vector3.One), Material = new Material("checker", Color32.White, picture) });
        var mirrorCam = s.Create("mirror camera");
        mirrorCam.AddBehaviour(new Camera { TargetTexture = mirror, Depth = -1 });
    }

    /// <summary>The scene's own uploads, without keeping its data alive from here.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (DeviceMesh, DeviceTexture, DeviceRenderTarget) UploadsOf(World world)
    {
        var own = world.FindObject("own")!.GetBehaviour<MeshRenderer>()!;
        var cam = world.FindObject("mirror camera")!.GetBehaviour<Camera>()!;
        return ((DeviceMesh)own.Mesh!.DeviceHandle!, (DeviceTexture)own.Material!.Texture!.DeviceHandle!, (DeviceRenderTarget)cam.TargetTexture!.DeviceHandle!);
    }
}
