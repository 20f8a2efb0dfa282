/*
 * Tests the three things RaylibRenderer reuses when nothing has changed: a camera's texture, the
 * shadow maps and the whole screen view. Each test builds a small scene, gives the host a
 * renderer, boots, and then steps single frames while reading the renderer's counters and flags.
 * Order matters throughout, because every host.Frame call, including the one inside Shot, either
 * draws something afresh or lets it be kept, and so changes what the next frame may do.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Tests.Support;
using Raylib_cs;
using Material = Busway.Engine.Rendering.Material;

namespace Busway.Tests.Desktop;

/// <summary>
/// A camera drawing into a texture (the showroom's mirror) keeps its picture while nothing it
/// is drawn from changes, and draws again as soon as anything does.
/// </summary>
[Collection(TestCollections.Window)]
public sealed class KeptPictureTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// Proves both halves of the rule for a texture camera: a still view costs no drawing, and each
    /// listed change causes exactly one redraw.
    /// </summary>
    [DisplayFact]
    public void APictureIsKeptWhileItsViewIsUnchanged_AndDrawnAgainOnAnyChange()
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add);
        var picture = new RenderTexture("mirror", 64, 64);
        // Unlit, so that the light does not shift the red that the pixel count below looks for.
        var red = new Material("red", new Color32(230, 30, 30)) { Unlit = true };
        var grass = new Material("grass", new Color32(80, 160, 60));
        // The scene callback fills these in, so they stay null until the host has booted and built
        // the scene.
        GameObject box = null!, screenCamera = null!;
        Camera pictureCamera = null!;
        SceneLighting lighting = null!;
        using var host = new GameHost(new BuildList([TestScenes.Scene("Kept", (_, s) =>
        {
            screenCamera = s.Create("Main Camera");
            screenCamera.AddBehaviour(new Camera());
            pictureCamera = s.Create("Mirror camera").AddBehaviour(new Camera { TargetTexture = picture, Depth = -1, ClearColor = new Color32(0, 0, 0) });
            lighting = s.Create("Light").AddBehaviour<SceneLighting>();
            box = s.Create("box");
            box.Transform.Position = new Vector3(0f, 0f, 6f);
            box.AddBehaviour(new MeshRenderer { Mesh = Meshes.Box("box", new Vector3(2, 2, 2)), Material = red });
            s.Create("Ground").AddBehaviour(new MeshRenderer { Mesh = Meshes.Grid("ground", 20, 20), Material = grass, IsStatic = true });
        })]));
        host.World.Renderer = renderer;
        host.Boot();

        // Steps one frame and returns how many texture views that frame drew: 1 when the mirror
        // camera's picture was redrawn, 0 when it was kept.
        int Drawn()
        {
            host.Frame();
            return renderer.TextureViewsDrawn;
        }

        // The first frame has no earlier picture to reuse, so its count is ignored; the second
        // must already keep it.
        Drawn();
        Assert.Equal(0, Drawn());
        // The kept picture still shows the box.
        var image = Raylib.LoadImageFromTexture(((DeviceRenderTarget)picture.DeviceHandle!).Texture);
        var path = Path.Combine(fixture.Directory, "kept.png");
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        // The texture has 64 × 64 = 4096 pixels, so more than 200 reddish ones means the box is
        // plainly there and the picture was not merely cleared.
        Assert.True(Picture.Load(path).Count(0, 0, 64, 64, Picture.Reddish) > 200, "the kept picture lost the box");

        // The changes add up and are not undone. Hiding the box comes last because the entries
        // that move and recolour it need it visible. Most steps are tiny, such as 0.01 units, so a
        // comparison that rounds too coarsely would fail here.
        var changes = new (string What, Action Change)[]
        {
            ("a moving thing moved", () => box.Transform.Position += new Vector3(0.01f, 0, 0)),
            ("its material's colour", () => red.Color = new Color32(200, 30, 30)),
            ("the camera turned", () => pictureCamera.Transform.Rotation = EulerMath.FromEulerDegrees(new Vector3(0, 1, 0))),
            ("the screen's camera moved (the shadows follow it)", () => screenCamera.Transform.Position += new Vector3(0, 0.5f, 0)),
            ("the light", () => lighting.FogDensity += 0.001f),
            ("the scenery's material", () => grass.MainTextureOffset += new Vector2(0.1f, 0f)),
            ("the graphics preset", () => host.World.Graphics.Quality = GraphicsQuality.Medium),
            ("a thing hidden", () => box.SetActive(false)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(Drawn() == 1, $"not drawn again when {what}");
            // This unchanged frame also sets the starting point for the next entry: without it, a
            // redraw left over from one change could pass for the effect of the next.
            Assert.True(Drawn() == 0, $"drawn again with nothing changed after {what}");
        }

        // The key sees everything, so however long it stays still it is not drawn again
        // (a redraw now and then would be the menu's one slow frame).
        var redraws = 0;
        for (var i = 0; i < 100; i++) redraws += Drawn();
        Assert.Equal(0, redraws);
    }

    /// <summary>
    /// Follows the shadow maps through a move, a still frame and another move, checking the picture
    /// as well as the flag so that a kept map must still cast its shadow.
    /// </summary>
    [DisplayFact]
    public void TheShadowMapsAreKeptWhileNothingMoves_AndTheShadowStays()
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add);
        GameObject box = null!;
        using var host = new GameHost(new BuildList([TestScenes.Scene("Shadow", (_, s) =>
        {
            var eye = s.Create("Main Camera");
            eye.Transform.SetPositionAndRotation(new Vector3(0, 8, -10), EulerMath.FromEulerDegrees(new Vector3(40, 0, 0)));
            eye.AddBehaviour(new Camera());
            // The light falls almost straight down, shifting a shadow by 0.2 units along z for
            // each unit of height. The box spans heights 1 to 3, so its shadow lands 0.2 to 0.6
            // further from the camera.
            s.Create("Light").AddBehaviour(new SceneLighting { SunDirection = new Vector3(0, -1, 0.2f) });
            s.Create("Ground").AddBehaviour(new MeshRenderer { Mesh = Meshes.Grid("ground", 30, 30), Material = new Material("grass", new Color32(200, 200, 200)), IsStatic = true });
            box = s.Create("box");
            box.Transform.Position = new Vector3(0f, 2f, 0f);
            box.AddBehaviour(new MeshRenderer { Mesh = Meshes.Box("box", new Vector3(2, 2, 2)), Material = new Material("red", new Color32(230, 30, 30)) });
        })]));
        host.World.Renderer = renderer;
        host.Boot();
        host.RunFrames(2);

        // Moving the box makes the next shot draw the maps afresh; the shot after it has nothing
        // changed and must reuse them.
        box.Transform.Position += new Vector3(0.5f, 0, 0);
        var drawn = Shot(host, "shadow-drawn");
        Assert.True(renderer.ShadowMapsDrawn);
        var kept = Shot(host, "shadow-kept");
        Assert.False(renderer.ShadowMapsDrawn, "the maps were drawn again with nothing changed");
        Assert.Equal(0, renderer.Scene.Stats.ShadowDrawCalls);
        // The shadow on the pale ground is a blue-grey (the sky's light still reaches it).
        static bool Dark(Color32 c) => c.R < 170 && c.B > c.R + 15;
        Assert.True(kept.Count(0, 0, kept.Width, kept.Height, Dark) > 300, "the box's shadow is gone");
        // Equal counts of shadow pixels show that the reused maps give the same shadow as the
        // freshly drawn ones.
        Assert.Equal(drawn.Count(0, 0, drawn.Width, drawn.Height, Dark), kept.Count(0, 0, kept.Width, kept.Height, Dark));

        box.Transform.Position += new Vector3(0.5f, 0, 0);
        host.Frame();
        Assert.True(renderer.ShadowMapsDrawn, "the maps were not drawn again when the box moved");
    }

    /// <summary>
    /// A still view goes through three stages: drawn after a change, drawn once more into a
    /// texture, then copied from that texture. The test steps through them one frame at a time, so
    /// an extra frame anywhere would shift the expected flags.
    /// </summary>
    [DisplayFact]
    public void AStillScreenViewIsCopiedFromTheFrameBefore_PixelForPixel_UntilSomethingMoves()
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add);
        GameObject box = null!;
        using var host = new GameHost(new BuildList([TestScenes.Scene("Still", (_, s) =>
        {
            var eye = s.Create("Main Camera");
            eye.Transform.SetPositionAndRotation(new Vector3(0, 6, -12), EulerMath.FromEulerDegrees(new Vector3(20, 0, 0)));
            eye.AddBehaviour(new Camera());
            s.Create("Light").AddBehaviour<SceneLighting>();
            s.Create("Ground").AddBehaviour(new MeshRenderer { Mesh = Meshes.Grid("ground", 20, 60), Material = new Material("grass", new Color32(80, 160, 60)), IsStatic = true });
            box = s.Create("box");
            box.Transform.Position = new Vector3(0f, 1f, 0f);
            box.AddBehaviour(new MeshRenderer { Mesh = Meshes.Box("box", new Vector3(2, 2, 2)), Material = new Material("red", new Color32(230, 30, 30)) });
        })]));
        host.World.Renderer = renderer;
        host.Boot();

        box.Transform.Position += new Vector3(0.5f, 0, 0);
        var drawn = Shot(host, "view-drawn");
        Assert.False(renderer.ScreenViewKept);
        host.Frame(); // still for a second frame: drawn into the texture it is then copied from
        Assert.False(renderer.ScreenViewKept);
        var kept = Shot(host, "view-kept");
        Assert.True(renderer.ScreenViewKept, "a still view was drawn again");
        // No triangles were drawn in this frame, so the matching pixels below can only come from
        // the copy.
        Assert.Equal(0L, renderer.Scene.Stats.Triangles);
        Assert.Equal(drawn.Pixels, kept.Pixels);

        // A move of 2 units, the full width of the box, makes the new picture differ clearly from
        // the old one.
        box.Transform.Position += new Vector3(2f, 0, 0);
        var moved = Shot(host, "view-moved");
        Assert.False(renderer.ScreenViewKept, "the view was kept though the box moved");
        Assert.NotEqual(drawn.Pixels, moved.Pixels);

        // A view that keeps changing gives the texture back after a while.
        Assert.True(renderer.HoldsViewTexture);
        // The box moves before every frame, so no frame can use the texture; after
        // ViewTextureIdleFrames of them the renderer must have let it go.
        for (var i = 0; i < RaylibRenderer.ViewTextureIdleFrames; i++)
        {
            box.Transform.Position += new Vector3(0.01f, 0, 0);
            host.Frame();
        }
        Assert.False(renderer.HoldsViewTexture, "the unused view texture is still held");
    }

    /// <summary>The window's picture after one more frame.</summary>
    private Picture Shot(GameHost host, string name)
    {
        // The request has to come before the frame that fulfils it, and the file must be complete
        // when Frame returns, since it is loaded at once. Each call costs one frame, which counts
        // in the kept-or-drawn sequence of the tests.
        var path = Path.Combine(fixture.Directory, name + ".png");
        fixture.Window!.RequestScreenshot(path);
        host.Frame();
        return Picture.Load(path);
    }
}
