/*
 * Draws small scenes in a real 640 by 360 window and judges the saved screenshots by counting
 * pixels of a given colour in a region or by comparing two pictures. WindowFixture owns the
 * window, the scene renderer, the log and a temporary folder for one test class; Render is the
 * usual path from a list of moving objects to a loaded picture. The renderer's scenery, settings
 * and statistics are shared by the tests, so a test sets the scenery it needs, puts changed
 * settings back, and reads statistics before the next render resets them.
 */
using System.Numerics;
using Busway.Desktop.Rendering;
using Busway.Desktop.Window;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Rendering;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

/// <summary>One small real window for the rendering tests of a class.</summary>
public sealed class WindowFixture : IDisposable
{
    /// <summary>
    /// With no display both Window and Scene stay null. Otherwise the window is opened before the
    /// renderer is made. Log and Directory are set by their initialisers, which run before this
    /// body, so Log.Add is ready to hand to the window.
    /// </summary>
    public WindowFixture()
    {
        if (!DisplayProbe.IsAvailable) return;
        Window = GameWindow.Open(new WindowOptions { Width = 640, Height = 360, VSync = false, Msaa = false, Resizable = false }, Log.Add);
        Scene = new SceneRenderer();
    }

    public GameWindow? Window { get; }
    public SceneRenderer? Scene { get; }
    public List<string> Log { get; } = new();
    /// <summary>
    /// Made whether or not there is a display, which is why Dispose deletes it without a check.
    /// </summary>
    public string Directory { get; } = System.IO.Directory.CreateTempSubdirectory("busway-render-").FullName;

    public void Dispose()
    {
        // The renderer goes before the window it draws in, the reverse of the order they were
        // made; both are null when no display was found.
        Scene?.Dispose();
        Window?.Dispose();
        System.IO.Directory.Delete(Directory, recursive: true);
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps this class from rendering
/// while a test of another class in the collection runs.
/// </summary>
[Collection(TestCollections.Window)]
public sealed class WindowRenderingTests(WindowFixture fixture) : IClassFixture<WindowFixture>
{
    private static readonly Material Red = new("red", new Color32(220, 40, 30));
    private static readonly Material Blue = new("blue", new Color32(40, 70, 230));
    private static readonly Material Grass = new("grass", Color32.White, Meshes.Checker("grass", new Color32(90, 170, 70), new Color32(70, 140, 55))) { TextureScale = new Vector2(0.25f, 0.25f) };
    private static readonly MeshData Cube = Meshes.Box("cube", new Vector3(2, 2, 2));

    // 300 m across: cut into 64 m chunks, most of them behind or beside the camera.
    private static readonly MeshData Field = Meshes.Grid("field", 150, 300);

    private GameWindow Window => fixture.Window!;
    private SceneRenderer Scene => fixture.Scene!;

    /// <summary>A camera 4 m up, 12 m back from the origin, looking along +Z and a little down.</summary>
    private static ViewSetup Camera(bool mirrored = false) =>
        new(new Vector3(0, 4, -12), EulerMath.FromEulerDegrees(new Vector3(12, 0, 0)), Mirrored: mirrored);

    /// <summary>Pixels whose colours differ by more than a faint edge's worth (24 levels over the three channels).</summary>
    private static int Differing(Picture a, Picture b) =>
        a.Pixels.Zip(b.Pixels).Count(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) > 24);

    /// <summary>
    /// Draws one frame and returns it as read back from its PNG. Shadow maps are updated before the
    /// view that samples them, and the screenshot is taken before EndFrame. The statistics are
    /// cleared at the start of the drawing and not afterwards, so a caller can read the counts of
    /// this render from the renderer until the next call.
    /// </summary>
    private Picture Render(string name, ViewSetup view, Action<DrawList> dynamic, SceneLight? light = null, SceneRenderer? renderer = null)
    {
        var path = Path.Combine(fixture.Directory, name + ".png");
        var l = light ?? SceneLight.Default;
        var scene = renderer ?? Scene;
        scene.Dynamic.Clear();
        dynamic(scene.Dynamic);
        Window.BeginFrame();
        scene.ResetStats();
        scene.UpdateShadows(view, l);
        scene.RenderView(view, l, Window.RenderWidth, Window.RenderHeight);
        Assert.True(Window.SaveScreenshot(path), string.Join("\n", fixture.Log));
        Window.EndFrame();
        return Picture.Load(path);
    }

    /// <summary>
    /// The field is no shadow caster, so only the things on it darken it. The 64 m cells give
    /// several chunks, so a view can leave some of them out.
    /// </summary>
    private void UseField() => Scene.Scenery = new StaticScenery([new StaticItem(Field, Matrix4x4.Identity, Grass, CastShadows: false)], cellSize: 64);

    [DisplayFact]
    public void TheLitSceneIsARealPictureWithEachThingWhereTheCameraSeesIt()
    {
        Assert.True(Scene.ShaderReady);
        UseField();

        var pic = Render("scene", Camera(), d =>
        {
            d.Add(Cube, Matrix4x4.CreateTranslation(4, 1, 4), Red);   // to the camera's right
            d.Add(Cube, Matrix4x4.CreateTranslation(-4, 1, 4), Blue); // to its left
        });

        Assert.Equal((640, 360), (pic.Width, pic.Height));
        Assert.True(pic.DistinctColours() > 50, $"only {pic.DistinctColours()} colours: not a rendered picture");
        int w = pic.Width, h = pic.Height;
        Assert.True(pic.Count(w / 2, 0, w, h, Picture.Reddish) > 500, "the red cube is not on the right");
        Assert.Equal(0, pic.Count(0, 0, w / 2, h, Picture.Reddish));
        Assert.True(pic.Count(0, 0, w / 2, h, Picture.Bluish) > 500, "the blue cube is not on the left");
        // The ground faces up and is seen from above: culling kept it, its texture shows two greens.
        Assert.True(pic.Count(0, h * 3 / 4, w, h, c => c.G > c.R && c.G > c.B) > w * h / 5, "no ground under the camera");
        // Sky above the horizon.
        Assert.True(pic.Count(0, 0, w, 10, c => c.B > c.R && c.B > 150) > w * 9, "no sky at the top");
        // A 300 m field in 64 m cells needs at least 5 cells a side, 25 chunks or more, so both
        // counts can exceed 4 in one view.
        Assert.True(Scene.Stats.ChunksDrawn > 4 && Scene.Stats.ChunksCulled > 4, $"{Scene.Stats.ChunksDrawn} field chunks drawn, {Scene.Stats.ChunksCulled} culled");
    }

    /// <summary>
    /// Two blocks of scenery and two moving cubes with lighter versions painted differently, one
    /// of each near (about 30 m) and one far (about 90 m): in this 360-pixel view the lighter
    /// version takes over only for the far ones (12 cm is under a pixel beyond about 37 m); in a
    /// view four times as tall everything is drawn whole.
    /// </summary>
    [DisplayFact]
    public void ALighterVersionTakesOverOnlyWhereItsTrimsWouldSpanUnderAPixel()
    {
        var plain = new Material("plain");
        var red = new Color32(220, 40, 30);
        // The whole block carries a small trim, so its lighter version has fewer corners.
        var whole = StaticBatcher.Merge("whole block",
            [new StaticItem(Meshes.Box("block", new Vector3(6, 6, 6), red), Matrix4x4.Identity, plain), new StaticItem(Meshes.Box("trim", new Vector3(0.1f, 0.1f, 0.1f), red), Matrix4x4.CreateTranslation(0, 3, -3), plain)]);
        // Blue against the red of the whole block, so counting colours tells which version was
        // drawn.
        var lighter = Meshes.Box("lighter block", new Vector3(6, 6, 6), new Color32(40, 70, 230));
        // Seen from z = −12 the blocks stand 32 m and 92 m ahead, one on each side of the 37 m
        // limit. They are 60 m apart, more than a 32 m cell, so they fall into different chunks
        // and are decided separately.
        Scene.Scenery = new StaticScenery(
        [
            new StaticItem(whole, Matrix4x4.CreateTranslation(5, 3, 20), plain, CastShadows: false, FarMesh: lighter),
            new StaticItem(whole, Matrix4x4.CreateTranslation(-8, 3, 80), plain, CastShadows: false, FarMesh: lighter),
        ], cellSize: 32);
        var view = new ViewSetup(new Vector3(0, 4, -12), Quaternion.Identity);

        // Like Render, but with the view's height chosen by the caller and without a shadow
        // update, which this test does not look at.
        Picture RenderAt(string name, int height)
        {
            var path = Path.Combine(fixture.Directory, name + ".png");
            Scene.Dynamic.Clear();
            Scene.Dynamic.Add(whole, Matrix4x4.CreateTranslation(3, 3, 16), plain, farMesh: lighter);
            Scene.Dynamic.Add(whole, Matrix4x4.CreateTranslation(-3, 3, 75), plain, farMesh: lighter);
            Window.BeginFrame();
            Scene.ResetStats();
            // The width grows in step with the height to keep the shape of the picture: 640 × 1440
            // / 360 = 2560. Multiplying first keeps the integer division exact.
            Scene.RenderView(view, SceneLight.Default, Window.RenderWidth * height / Window.RenderHeight, height);
            Assert.True(Window.SaveScreenshot(path), string.Join("\n", fixture.Log));
            Window.EndFrame();
            return Picture.Load(path);
        }

        var small = RenderAt("lighter-small", Window.RenderHeight);
        // One chunk and one object, the far ones; the statistics are still those of the render
        // just made.
        Assert.Equal((1, 1), (Scene.Stats.ChunksLight, Scene.Stats.ObjectsLight));
        int w = small.Width, h = small.Height;
        Assert.True(small.Count(w / 2, 0, w, h, Picture.Reddish) > 200, "the near block and cube are not drawn whole");
        Assert.True(small.Count(0, 0, w / 2, h, Picture.Bluish) > 20, "the far block and cube are not drawn in their lighter version");
        Assert.Equal(0, small.Count(0, 0, w / 2, h, Picture.Reddish));

        // Four times the height brings the limit to about 4 × 37 = 148 m, beyond the far block at
        // 92 m, so no lighter version may appear.
        var tall = RenderAt("lighter-tall", Window.RenderHeight * 4);
        Assert.Equal((0, 0), (Scene.Stats.ChunksLight, Scene.Stats.ObjectsLight));
        Assert.Equal(0, tall.Count(0, 0, tall.Width, tall.Height, Picture.Bluish));
    }

    [DisplayFact]
    public void AMirroredViewSwapsLeftAndRightAndStillShowsTheFrontsOfThings()
    {
        UseField();

        // The same cube at x = 4 as in the plain scene, so only the mirroring can move it to the
        // left half.
        var pic = Render("mirror", Camera(mirrored: true), d => d.Add(Cube, Matrix4x4.CreateTranslation(4, 1, 4), Red));

        int w = pic.Width, h = pic.Height;
        Assert.True(pic.Count(0, 0, w / 2, h, Picture.Reddish) > 500, "the mirror should show the red cube on the left");
        Assert.Equal(0, pic.Count(w / 2, 0, w, h, Picture.Reddish));
        // Mirroring reverses the winding of triangles; if culling did not follow, the
        // upward-facing ground would vanish here.
        Assert.True(pic.Count(0, h * 3 / 4, w, h, c => c.G > c.R && c.G > c.B) > w * h / 5, "the mirror culled the ground");
    }

    [DisplayFact]
    public void ShadowsDarkenTheGroundOnTheFarSideOfACasterFromTheSun()
    {
        Assert.True(Scene.ShadowsAvailable);
        // Plain ground without the checker so brightness tells lit from shaded.
        var plain = new Material("plain", new Color32(160, 160, 160));
        Scene.Scenery = new StaticScenery([new StaticItem(Field, Matrix4x4.Identity, plain, CastShadows: false)]);
        // The sun comes down at 45 degrees, so the 8 m tower throws a shadow about 8 m long.
        var sunFromAbove = SceneLight.Default with { SunDirection = Vector3.Normalize(new Vector3(-1, -1, 0)) };
        var above = new ViewSetup(new Vector3(0, 30, -0.01f), EulerMath.FromEulerDegrees(new Vector3(90, 0, 0)));
        var tower = Meshes.Box("tower", new Vector3(2, 8, 2));
        void Tower(DrawList d) => d.Add(tower, Matrix4x4.CreateTranslation(0, 4, 0), plain);

        // The unshadowed picture is the yardstick: it shows how many dark pixels the tower's own
        // sides and the ground give without a shadow.
        var lit = Render("unshadowed", above, Tower, sunFromAbove with { Shadows = false });
        var shaded = Render("shadowed", above, Tower, sunFromAbove);

        // The sun travels towards −X, so the shadow lies left of the tower, none to its right.
        static int Dark(Picture p, int x0, int x1) => p.Count(x0, p.Height / 2 - 10, x1, p.Height / 2 + 10, c => c.R < 110);
        int w = lit.Width;
        // The 40 columns on either side of the middle are left out because the tower itself stands
        // there.
        Assert.Equal(0, Dark(lit, 0, w / 2 - 40));
        Assert.True(Dark(shaded, 0, w / 2 - 40) > 1000, "no shadow west of the tower");
        Assert.Equal(Dark(lit, w / 2 + 40, w), Dark(shaded, w / 2 + 40, w));
    }

    /// <summary>
    /// Both maps keep 16-bit depth, and a baked tower's and a moving tower's shadows under a low
    /// sun fall where the driver's default depth puts them: no speckles on the lit ground
    /// (acne) and none lost at the towers' feet (peter-panning).
    /// </summary>
    [DisplayFact]
    public void SixteenBitShadowMapsCastTheShadowsOfTheDriversDefaultDepth()
    {
        var plain = new Material("plain", new Color32(160, 160, 160));
        var tower = Meshes.Box("tower", new Vector3(2, 8, 2));
        StaticScenery Ground() => new([
            new StaticItem(Field, Matrix4x4.Identity, plain, CastShadows: false),
            new StaticItem(tower, Matrix4x4.CreateTranslation(0, 4, -6), plain),
        ]);
        void Moving(DrawList d) => d.Add(tower, Matrix4x4.CreateTranslation(0, 4, 6), plain);
        // A drop of 0.45 for each metre west makes the 8 m tower's shadow about 8 / 0.45 ≈ 18 m
        // long.
        var lowSun = SceneLight.Default with { SunDirection = Vector3.Normalize(new Vector3(-1, -0.45f, 0.1f)) };
        var above = new ViewSetup(new Vector3(0, 40, -0.01f), EulerMath.FromEulerDegrees(new Vector3(90, 0, 0)));
        // A second renderer, made for this test and disposed with it, supplies the reference
        // picture. It asks for 24 bits, but the check below only demands more than 16, so another
        // depth from the driver would do.
        using var deep = new SceneRenderer(new RenderSettings { ShadowDepthBits = 24 });

        Scene.Scenery = Ground();
        deep.Scenery = Ground();
        var sixteen = Render("16-bit shadows", above, Moving, lowSun);
        var reference = Render("default-depth shadows", above, Moving, lowSun, deep);

        Assert.Equal((16, 16), (Scene.Shadows!.StaticDepthBits, Scene.Shadows.DynamicDepthBits));
        Assert.True(deep.Shadows!.StaticDepthBits > 16, $"the reference map has {deep.Shadows.StaticDepthBits} bits");
        static bool Shaded(Color32 c) => c.R < 110;
        int w = sixteen.Width, h = sixteen.Height;
        // The sun travels towards −X: each tower's shadow runs west of it, east of them is lit.
        Assert.True(sixteen.Count(0, 0, w / 2 - 30, h / 2, Shaded) > 1500, "no shadow of the baked tower");
        Assert.True(sixteen.Count(0, h / 2, w / 2 - 30, h, Shaded) > 1500, "no shadow of the moving tower");
        Assert.Equal(0, sixteen.Count(w / 2 + 30, 0, w, h, Shaded));
        var differing = Differing(sixteen, reference);
        Assert.True(differing < 40, $"{differing} pixels differ between 16-bit shadows and the default depth's");
    }

    [DisplayFact]
    public void SurfacesSkipOnlyTheShadowMapsThatCannotShadeThem()
    {
        // Plain ground in 8 m chunks and a low sun from the east: the moving tower's shadow
        // falls 16 m west, on chunks the tower itself does not stand on. A block 230 m ahead
        // lies beyond the static map.
        var plain = new Material("plain", new Color32(160, 160, 160));
        Scene.Scenery = new StaticScenery(
        [
            new StaticItem(Field, Matrix4x4.Identity, plain, CastShadows: false),
            new StaticItem(Meshes.Box("far block", new Vector3(40, 30, 4)), Matrix4x4.CreateTranslation(0, 15, 230), Red),
        ], cellSize: 8);
        var lowSun = SceneLight.Default with { SunDirection = Vector3.Normalize(new Vector3(-2, -1, 0)) };
        var above = new ViewSetup(new Vector3(0, 30, -0.01f), EulerMath.FromEulerDegrees(new Vector3(90, 0, 0)));
        var tower = Meshes.Box("tower", new Vector3(2, 8, 2));
        void Tower(DrawList d) => d.Add(tower, Matrix4x4.CreateTranslation(0, 4, 0), plain);

        (Picture Skipping, Picture Reading, RenderStats Stats) Both(string name, ViewSetup view, Action<DrawList> moving)
        {
            var skipping = Render(name, view, moving, lowSun);
            var stats = Scene.Stats;
            // The second picture is drawn from the same inputs but with no surface excused from a
            // map, as the zero counts after it confirm. The switch is then turned on again because
            // other tests use the same renderer.
            Scene.Settings.MovingShadowReach = false;
            var reading = Render(name + "-every-map-read", view, moving, lowSun);
            Assert.Equal(0, Scene.Stats.DrawsOutOfMovingShadows + Scene.Stats.DrawsOutOfShadowMaps);
            Scene.Settings.MovingShadowReach = true;
            // Skipping a map is allowed only where it could not have changed a pixel, so the
            // pictures must match exactly, with no tolerance.
            Assert.Equal(0, skipping.Pixels.Zip(reading.Pixels).Count(p => p.First != p.Second));
            return (skipping, reading, stats);
        }

        var (fromAbove, _, aboveStats) = Both("shadow-from-above", above, Tower);
        Assert.True(aboveStats.DrawsOutOfMovingShadows > 0, "every surface read the moving things' map");
        int w = fromAbove.Width, h = fromAbove.Height;
        Assert.True(fromAbove.Count(w / 8, h / 2 - 10, w / 2 - 40, h / 2 + 10, c => c.R < 110) > 1000, "the far end of the shadow is missing");

        // There are no moving things here, and the block's front is 240 m from the camera at z =
        // −12, so only the static map's reach is in question.
        var (ahead, _, aheadStats) = Both("far-block", Camera(), _ => { });
        Assert.True(aheadStats.DrawsOutOfShadowMaps > 0, "the far block read the static map");
        Assert.True(ahead.Count(0, 0, ahead.Width, ahead.Height, c => c.R > c.G + 15 && c.R > c.B + 10) > 1000, "the far block is not in view");
    }

    [DisplayFact]
    public void FlatFacesLitOnceACornerLookAsIfLitPixelByPixel_SmoothOnesStayLitPixelByPixel()
    {
        UseField();
        var lamp = new Material("lamp", new Color32(90, 90, 120)) { Emission = 0.6f };
        var sign = new Material("sign", new Color32(200, 100, 50)) { Unlit = true };
        var glass = new Material("glass", new Color32(60, 120, 230, 140)) { Transparent = true };
        var ball = Meshes.Ball("ball", 1.6f, new Color32(230, 200, 60));
        // Lit, emissive, unlit and see-through faces, copies drawn in one call, shadows on the
        // textured ground, and a smooth ball catching the low sun on its side.
        void Things(DrawList d)
        {
            d.Add(Cube, Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(3, 1, 5), Red);
            d.Add(Cube, Matrix4x4.CreateTranslation(-4, 1, 4), lamp);
            d.Add(Cube, Matrix4x4.CreateTranslation(0, 4, 10), sign);
            d.Add(Cube, Matrix4x4.CreateTranslation(1.5f, 1.2f, 0), glass);
            for (var i = 0; i < 4; i++) d.Add(Cube, Matrix4x4.CreateRotationY(i * 0.5f) * Matrix4x4.CreateTranslation(i * 3 - 5, 1, 12), Blue);
            d.Add(ball, Matrix4x4.CreateTranslation(-1.5f, 1.6f, 3), Grass);
        }
        var lowSun = SceneLight.Default with { SunDirection = Vector3.Normalize(new Vector3(-1, -0.6f, 0.5f)) };

        var onceACorner = Render("lit-once-a-corner", Camera(), Things, lowSun);
        // FlatLight is on for the first picture and off for the second; everything else is alike.
        // It is switched on again afterwards for the other tests that share the renderer.
        Scene.Settings.FlatLight = false;
        var pixelByPixel = Render("lit-pixel-by-pixel", Camera(), Things, lowSun);
        Scene.Settings.FlatLight = true;

        Assert.True(((DeviceMesh)Cube.DeviceHandle!).FlatFaces);
        Assert.False(((DeviceMesh)ball.DeviceHandle!).FlatFaces);
        Assert.True(onceACorner.Count(0, 0, onceACorner.Width, onceACorner.Height, Picture.Bluish) > 1000, "the copies are not in view");
        // The same light, up to the last bit of a channel where a value lies on a rounding edge.
        var apart = onceACorner.Pixels.Zip(pixelByPixel.Pixels)
            .Select(p => Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Max(Math.Abs(p.First.G - p.Second.G), Math.Abs(p.First.B - p.Second.B))))
            .ToArray();
        // The difference of a pixel is the largest of its three channel differences. None may
        // exceed one level, and fewer than 1% of the pixels, 2,304 of 230,400, may differ at all.
        Assert.True(apart.Max() <= 1, $"{apart.Count(d => d > 1)} pixels differ by more than one level (up to {apart.Max()})");
        Assert.True(apart.Count(d => d > 0) < onceACorner.Pixels.Length / 100, $"{apart.Count(d => d > 0)} pixels differ");
    }

    [DisplayFact]
    public void InstancedCopiesLookTheSameAsSeparateDraws()
    {
        UseField();
        void Row(DrawList d)
        {
            // The copies turn by 0.4 radians and rise by 0.3 m from one to the next, so an
            // instance drawn with a neighbour's matrix would show in the comparison.
            for (var i = 0; i < 6; i++)
                d.Add(Cube, Matrix4x4.CreateRotationY(i * 0.4f) * Matrix4x4.CreateTranslation(i * 3 - 7.5f, 1 + i * 0.3f, 6), Blue);
        }

        Scene.Settings.Instancing = true;
        var instanced = Render("instanced", Camera(), Row);
        // Read now, since the separate render resets it.
        var batched = Scene.Stats.Instanced;
        Scene.Settings.Instancing = false;
        var separate = Render("separate", Camera(), Row);
        Scene.Settings.Instancing = true;

        // All six copies must have gone through instancing; otherwise the comparison below would
        // say nothing about it.
        Assert.Equal(6, batched);
        Assert.True(separate.Count(0, 0, separate.Width, separate.Height, Picture.Bluish) > 2000);
        var differing = Differing(instanced, separate);
        Assert.True(differing < 50, $"{differing} pixels differ between instanced and separate drawing");
    }

    [DisplayFact]
    public void SceneryPaintedByColoursAloneGoesUpWithoutTextureCoordinatesAndLooksTheSame()
    {
        var plain = new Material("plain ground", new Color32(120, 150, 90));
        Scene.Scenery = new StaticScenery([new StaticItem(Field, Matrix4x4.Identity, plain, CastShadows: false)], cellSize: 64);
        var merged = Render("plain merged", Camera(), d => d.Add(Cube, Matrix4x4.CreateTranslation(4, 1, 4), Red));
        // Kept in a local because the renderer's scenery is replaced twice before these chunks are
        // checked.
        var chunks = Scene.Scenery.Chunks;
        // With no scenery the same field can be drawn as one moving object, whole and with its
        // texture coordinates, as the picture to compare with.
        Scene.Scenery = StaticScenery.Empty;
        var whole = Render("plain whole", Camera(), d =>
        {
            d.Add(Field, Matrix4x4.Identity, plain);
            d.Add(Cube, Matrix4x4.CreateTranslation(4, 1, 4), Red);
        });
        UseField();
        Render("textured merged", Camera(), _ => { });

        // Chunks out of view may not have been uploaded, so only those with a handle are asked.
        // The next assertion makes sure there is at least one, or this check would hold for an
        // empty set.
        Assert.All(chunks.Where(c => c.Mesh.DeviceHandle is not null), c => Assert.False(((DeviceMesh)c.Mesh.DeviceHandle!).HasUvs));
        Assert.Contains(chunks, c => c.Mesh.DeviceHandle is not null);
        Assert.All(Scene.Scenery.Chunks.Where(c => c.Mesh.DeviceHandle is not null), c => Assert.True(((DeviceMesh)c.Mesh.DeviceHandle!).HasUvs));
        Assert.True(whole.Count(0, whole.Height / 2, whole.Width, whole.Height, c => c.G > c.R && c.G > c.B) > whole.Width * whole.Height / 5, "no ground drawn");
        var differing = Differing(merged, whole);
        Assert.True(differing < 50, $"{differing} pixels differ between the merged ground without texture coordinates and the whole one with them");
    }

    [DisplayFact]
    public void AMeshBeyondSixteenBitIndicesIsDrawnWhole()
    {
        // 301 × 301 shared corners in one 20 m square: one chunk, uploaded in two parts.
        var fine = Meshes.Grid("fine", 300, 20, new Color32(250, 250, 250));
        // 301 × 301 gives 90,601 corners, more than the 65,536 a 16-bit index can tell apart,
        // which is why the mesh needs two parts.
        Scene.Scenery = new StaticScenery([new StaticItem(fine, Matrix4x4.Identity, Red, CastShadows: false)]);
        var above = new ViewSetup(new Vector3(0, 8, -0.01f), EulerMath.FromEulerDegrees(new Vector3(90, 0, 0)));

        var pic = Render("fine", above, _ => { });

        Assert.True(Scene.Scenery.Chunks[0].Mesh.DeviceHandle is DeviceMesh { Parts.Length: 2 });
        // Seen from 8 m up the square fills the view: every pixel is red, no hole where a part is missing.
        Assert.Equal(pic.Width * pic.Height, pic.Count(0, 0, pic.Width, pic.Height, Picture.Reddish));
    }

    [DisplayFact]
    public void SurfacesShowUnlitColoursScrolledTexturesEmissionAndSeeThroughBlending()
    {
        Scene.Scenery = StaticScenery.Empty;
        // Without fog the colours do not depend on distance and can be compared with the
        // material's own.
        var clearAir = SceneLight.Default with { FogDensity = 0 };
        var look = new ViewSetup(Vector3.Zero, Quaternion.Identity, FieldOfView: 60);
        var wall = Meshes.Quad("wall", 8);
        // Renders a wall 2 m ahead in the given material and returns one pixel of the middle row;
        // x is a fraction of the width, so 0.25 reads column 160.
        Color32 Centre(Material m, float x = 0.5f) =>
            Render("surface " + m.Name, look, d => d.Add(wall, Matrix4x4.CreateTranslation(0, 0, 2), m), clearAir)[(int)(x * 640), 180];
        static int Sum(Color32 c) => c.R + c.G + c.B;

        // Unlit: the colour itself, whatever the sun does.
        var glow = Centre(new Material("unlit", new Color32(200, 100, 50)) { Unlit = true });
        Assert.True(Math.Abs(glow.R - 200) <= 3 && Math.Abs(glow.G - 100) <= 3 && Math.Abs(glow.B - 50) <= 3, $"unlit drew {glow}");

        // A white | black picture that tiles: half a turn of offset swaps the halves.
        var halves = new TextureData("halves", 4, 1, [Color32.White, Color32.White, Color32.Black, Color32.Black], repeat: true);
        var still = new Material("still", Color32.White, halves) { Unlit = true };
        var moved = new Material("moved", Color32.White, halves) { Unlit = true, MainTextureOffset = new Vector2(0.5f, 0) };
        // Sums run from 0 for black to 765 for white, so above 700 and below 60 leave no doubt
        // which half was read.
        Assert.True(Sum(Centre(still, 0.25f)) > 700 && Sum(Centre(still, 0.75f)) < 60, "the picture is not upright");
        Assert.True(Sum(Centre(moved, 0.25f)) < 60 && Sum(Centre(moved, 0.75f)) > 700, "the offset did not scroll the picture");

        // Emission adds the surface's own colour on top of the light it gets.
        var plain = Centre(new Material("grey", new Color32(100, 100, 100)));
        var lamp = Centre(new Material("lamp", new Color32(100, 100, 100)) { Emission = 1f });
        // Emission of 1 adds up to 100 to each channel, 300 in all; 200 leaves room for channels
        // that reach 255.
        Assert.True(Sum(lamp) - Sum(plain) > 200, $"emission: {plain} → {lamp}");

        // Half see-through blue in front of red shows both.
        var red = new Material("red wall", new Color32(255, 0, 0)) { Unlit = true };
        // Alpha 128 of 255 is about one half, so red and blue should each come out near 127. Had
        // the glass hidden the wall, or the wall been painted over the glass, one channel would be
        // near 0 and the other near 255, outside the range of 90 to 170.
        var glass = new Material("glass", new Color32(0, 0, 255, 128)) { Unlit = true, Transparent = true };
        var mixed = Render("glass", look, d =>
        {
            d.Add(wall, Matrix4x4.CreateTranslation(0, 0, 1.5f), glass); // nearer, added first: drawn last all the same
            d.Add(wall, Matrix4x4.CreateTranslation(0, 0, 3), red);
        }, clearAir)[320, 180];
        Assert.True(mixed.R is > 90 and < 170 && mixed.B is > 90 and < 170 && mixed.G < 20, $"blending drew {mixed}");
    }

    [DisplayFact]
    public void MeshesAndTexturesAreUploadedOnceAndScreenshotsMakeTheirFolders()
    {
        var mesh = Meshes.Box("once", Vector3.One);
        var first = DeviceMesh.Of(mesh);
        Assert.Same(first, DeviceMesh.Of(mesh));
        Assert.Same(first, mesh.DeviceHandle);
        Assert.Same(DeviceTexture.Of(Grass.Texture!), DeviceTexture.Of(Grass.Texture!));

        var nested = Path.Combine(fixture.Directory, "a", "b", "shot.png");
        // The request is carried out by a frame, so an empty one follows and the file is read
        // after EndFrame. The folders a and b are not made by the test itself.
        Window.RequestScreenshot(nested);
        Window.BeginFrame();
        Window.EndFrame();
        Assert.True(Picture.Load(nested).Width == 640);
    }
}
