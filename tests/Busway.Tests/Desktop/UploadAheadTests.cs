using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Tests.Support;
using Material = Busway.Engine.Rendering.Material;

namespace Busway.Tests.Desktop;

/// <summary>
/// What a scene keeps hidden is uploaded when the scene comes, so the frame that first shows it
/// uploads nothing (an upload mid-drive stalls a software GPU for a frame).
/// </summary>
[Collection(TestCollections.Window)]
public sealed class UploadAheadTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [DisplayFact]
    public void HiddenPicturesObjectsAndSceneryOutOfView_AreUploadedWithTheirScene_NotWhenShown()
    {
        var picture = new TextureData("hidden picture", 8, 8, Enumerable.Repeat(new Color32(200, 30, 30), 64).ToArray());
        var mesh = Meshes.Box("hidden box", Vector3.One);
        var merged = Meshes.Box("static box", Vector3.One);
        Busway.Engine.Core.GameObject? controls = null, marker = null;
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add);
        using var host = new GameHost(new BuildList([
            TestScenes.Scene("Drive", (_, s) =>
            {
                s.Create("Main Camera").AddBehaviour<Camera>();
                var canvas = s.Create("Canvas");
                canvas.AddBehaviour<Canvas>();
                controls = canvas.AddChild("controls", active: false);
                controls.AddBehaviour(new Image { Picture = picture, Layout = RectLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100)) });
                marker = s.Create("marker", active: false);
                marker.Transform.LocalPosition = new Vector3(0, 0, 5);
                marker.AddBehaviour(new MeshRenderer { Mesh = mesh, Material = new Material("grey") });
                // Behind the camera: not drawn yet, but its chunk is uploaded with the rest.
                var wall = s.Create("wall");
                wall.Transform.LocalPosition = new Vector3(0, 0, -300);
                wall.AddBehaviour(new MeshRenderer { Mesh = merged, Material = new Material("grey"), IsStatic = true });
            }),
        ]));
        host.World.Renderer = renderer;
        host.Boot("Drive");
        host.RunFrames(2);

        Assert.IsType<DeviceTexture>(picture.DeviceHandle);
        Assert.IsType<DeviceMesh>(mesh.DeviceHandle);
        // Static pieces are the merge's to upload, as chunks, all of them at once.
        Assert.Null(merged.DeviceHandle);
        Assert.NotEmpty(renderer.Scene.Scenery.Chunks);
        Assert.All(renderer.Scene.Scenery.Chunks, c => Assert.IsType<DeviceMesh>(c.Mesh.DeviceHandle));
        var uploads = DeviceResources.Count;
        controls!.SetActive(true);
        marker!.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(uploads, DeviceResources.Count);
    }
}
