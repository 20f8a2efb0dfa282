/*
 * Renders a scene with a red box, a mirror camera and a canvas holding a label, a cover and
 * another label, then checks whether the renderer skipped what the cover hides. Covers lists the
 * kinds of cover with the expected answer, and AddCover turns a kind into widgets. The evidence
 * comes from the renderer's counters and from a screenshot, both taken from the last frame. Kinds
 * are matched by their text, so the list and AddCover have to agree.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Engine.Scenes;
using Busway.Engine.Widgets;
using Busway.Tests.Support;
using Image = Busway.Engine.Widgets.Image;
using Material = Busway.Engine.Rendering.Material;

namespace Busway.Tests.Desktop;

/// <summary>
/// A solid widget over the whole window (the loading screen) hides the 3D view, so the renderer
/// draws no view, no mirror and none of the widgets under it; anything that lets a pixel through
/// leaves the view drawn.
/// </summary>
[Collection(TestCollections.Window)]
public sealed class SolidCoverTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    /// <summary>
    /// Strong in blue and weak in red, so it passes the blue pixel count at the end and can't be
    /// mistaken for the red box.
    /// </summary>
    private static readonly Color32 Slate = new(40, 60, 200);

    private static TextureData Picture(int width, int height, bool oneClearPixel)
    {
        var pixels = Enumerable.Repeat(Slate, width * height).ToArray();
        // Index 33 of 256 for the 32 by 8 picture: a single transparent pixel must be enough to
        // keep the view drawn.
        if (oneClearPixel) pixels[width + 1] = Slate.WithAlpha(0);
        return new TextureData("cover", width, height, pixels);
    }

    public static TheoryData<string, bool> Covers => new()
    {
        { "plain colour", true },
        { "opaque picture stretched", true },
        { "panel", true },
        { "wipe at its end", true },
        { "colour almost opaque", false },
        { "rounded corners", false },
        { "a pixel short of the edge", false },
        { "picture with one clear pixel", false },
        { "picture kept to its shape", false },
        { "faded parent", false },
        { "wipe half way", false },
    };

    private static void AddCover(GameObject canvas, string kind)
    {
        // The cover sits inside a clear parent so that "faded parent" can lower the parent's
        // opacity while the cover's own colour stays opaque.
        var holder = canvas.AddChild("holder").AddBehaviour(new Panel { Color = Color32.Clear });
        if (kind == "faded parent") holder.Opacity = 0.9f;
        var o = holder.GameObject.AddChild("cover");
        // "plain colour", "faded parent" and "a pixel short of the edge" all take the default arm;
        // the last two differ only through the lines around this switch. A misspelt kind would
        // also land there and be tested as a plain colour.
        Widget cover = kind switch
        {
            "opaque picture stretched" => new Image { Picture = Picture(32, 8, false), PreserveAspect = false },
            "picture with one clear pixel" => new Image { Picture = Picture(32, 8, true), PreserveAspect = false },
            "picture kept to its shape" => new Image { Picture = Picture(32, 8, false), PreserveAspect = true },
            "panel" => new Panel { Color = Slate },
            "rounded corners" => new Panel { Color = Slate, CornerRadius = 20 },
            "colour almost opaque" => new Image { Color = Slate.WithAlpha(250) },
            "wipe at its end" => new TransitionEffect { Color = Slate, EffectFactor = 1f },
            "wipe half way" => new TransitionEffect { Color = Slate, EffectFactor = 0.5f },
            _ => new Image { Color = Slate },
        };
        // The inset on the right leaves a strip of the window uncovered, though the widget itself
        // is fully opaque.
        if (kind == "a pixel short of the edge") cover.Layout = RectLayout.Stretch(Vector2.Zero, Vector2.One, right: 6f);
        o.AddBehaviour(cover);
    }

    [DisplayTheory]
    [MemberData(nameof(Covers))]
    public void OnlyASolidFullWindowWidgetHidesTheView(string kind, bool hides)
    {
        using var fonts = GameFonts.Load(fixture.Log.Add);
        using var renderer = new RaylibRenderer(fixture.Window, fonts, log: fixture.Log.Add);
        var mirrorPicture = new RenderTexture("mirror", 64, 64);
        using var host = new GameHost(new BuildList([TestScenes.Scene("Covered", (_, s) =>
        {
            s.Create("Main Camera").AddBehaviour(new Camera { ClearColor = new Color32(10, 10, 10) });
            s.Create("Mirror camera").AddBehaviour(new Camera { TargetTexture = mirrorPicture, Depth = -1 });
            var box = s.Create("box");
            box.Transform.Position = new Vector3(0f, 0f, 8f);
            box.AddBehaviour(new MeshRenderer { Mesh = Meshes.Box("box", new Vector3(2, 2, 2)), Material = new Material("red", new Color32(230, 30, 30)) });
            var canvas = s.Create("Canvas");
            canvas.AddBehaviour<Canvas>();
            // The order of the children matters: this label must lie under the cover and the later
            // one above it, or the count of two drawn widgets no longer holds.
            canvas.AddChild("under").AddBehaviour(new Label { Text = "UNDER", FontSize = 80, Color = Color32.White });
            AddCover(canvas, kind);
            canvas.AddChild("over").AddBehaviour(new Label { Text = "OVER", FontSize = 80, Color = Color32.White });
        })]));
        host.World.Renderer = renderer;
        host.Boot();
        host.Frame();
        var shot = Path.Combine(fixture.Directory, "cover.png");
        // This only asks for the picture; the frame that follows produces it, so the file can be
        // loaded only after that.
        fixture.Window!.RequestScreenshot(shot);
        host.Frame();
        var pic = Tests.Desktop.Picture.Load(shot);

        Assert.Equal(hides, renderer.ViewCovered);
        static bool Red(Color32 c) => c.R > 150 && c.G < 80 && c.B < 80;
        if (hides)
        {
            Assert.Equal(0L, renderer.Scene.Stats.Triangles);
            // A target that was never given a device handle counts as not drawn.
            Assert.False((mirrorPicture.DeviceHandle as DeviceRenderTarget)?.Drawn ?? false, "the mirror was drawn under the cover");
            // The label above the cover, the cover itself; nothing of what lies under it.
            Assert.Equal(2, renderer.Widgets.WidgetsDrawn);
            Assert.Equal(0, pic.Count(0, 0, pic.Width, pic.Height, Red));
            // The upper label covers some of the blue, hence nine tenths rather than the full
            // window; a 640 by 360 picture needs more than 207,360 of its 230,400 pixels.
            Assert.True(pic.Count(0, 0, pic.Width, pic.Height, c => c.B > 150 && c.R < 80) > pic.Width * pic.Height * 9 / 10, "the cover is not on screen");
        }
        else
        {
            // Counters decide here, not red pixels: a cover at alpha 250 lets the view be drawn
            // yet leaves almost none of its red visible.
            Assert.True(renderer.Scene.Stats.Triangles > 0, "the view was not drawn");
            // The two labels and the cover make three.
            Assert.True(renderer.Widgets.WidgetsDrawn >= 3, $"{renderer.Widgets.WidgetsDrawn} widgets drawn");
        }
    }
}
