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
/// The lower quality presets draw the 3D view at fewer pixels and stretch it over the window:
/// the picture must stay where it was (not upside down, not in a corner), only softer.
/// </summary>
[Collection(TestCollections.Window)]
public sealed class ResolutionScaleTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    [DisplayFact]
    public void EachPresetShowsTheSamePicture_AtItsOwnScale()
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add);
        var red = new Material("red", new Color32(230, 30, 30)) { Unlit = true };
        using var host = new GameHost(new BuildList([TestScenes.Scene("Box", (_, s) =>
        {
            s.Create("Main Camera").AddBehaviour(new Camera { ClearColor = new Color32(10, 10, 40) });
            // Up and to the right of the view's centre.
            var box = s.Create("box");
            box.Transform.Position = new Vector3(3f, 2f, 10f);
            box.AddBehaviour(new MeshRenderer { Mesh = Meshes.Box("box", new Vector3(2, 2, 2)), Material = red });
        })]));
        host.World.Renderer = renderer;
        host.Boot();

        foreach (var (quality, width, height) in new[] { (GraphicsQuality.High, 640, 360), (GraphicsQuality.Medium, 480, 270), (GraphicsQuality.Low, 320, 180) })
        {
            host.World.Graphics.Quality = quality;
            var shot = Path.Combine(fixture.Directory, $"scale-{quality}.png");
            fixture.Window!.RequestScreenshot(shot);
            host.Frame();
            var pic = Picture.Load(shot);

            Assert.Equal((width, height), (renderer.ViewWidth, renderer.ViewHeight));
            static bool Red(Color32 c) => c.R > 180 && c.G < 80 && c.B < 80;
            var upperRight = pic.Count(320, 0, 640, 180, Red);
            var elsewhere = pic.Count(0, 0, 320, 360, Red) + pic.Count(320, 180, 640, 360, Red);
            Assert.True(upperRight > 2000 && elsewhere == 0, $"{quality}: red upper right {upperRight}, elsewhere {elsewhere}");
        }
    }
}
