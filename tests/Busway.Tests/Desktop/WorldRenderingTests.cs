/*
 * Draws booted scenes in a real window and judges the result by counting coloured pixels in saved
 * pictures. Most tests describe a scene to Boot, which wires fonts, renderer and host together,
 * then call Shot to render a frame and load it back as a Picture. The window comes from the class
 * fixture and is shared, while fonts, renderer and host belong to one test and are released in
 * Dispose. PixelOf and CountAround turn a world position into a small patch of the picture to
 * check. The last test needs no scene and looks at font loading alone.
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
using Raylib_cs;
using Image = Busway.Engine.Widgets.Image;
using Material = Busway.Engine.Rendering.Material;

namespace Busway.Tests.Desktop;

/// <summary>The renderer drawing what a booted world holds, through the engine's frame.</summary>
[Collection(TestCollections.Window)]
public sealed class WorldRenderingTests(WindowFixture fixture) : IClassFixture<WindowFixture>, IDisposable
{
    private static readonly Material Red = new("red", new Color32(220, 40, 30));
    private static readonly Material Grass = new("grass", new Color32(80, 160, 60));
    private static readonly MeshData Cube = Meshes.Box("cube", new Vector3(2, 2, 2));
    private static readonly MeshData Field = Meshes.Grid("field", 60, 300);

    /// <summary>
    /// These three stay null until Boot runs, so Dispose also copes with a test that never boots a
    /// scene.
    /// </summary>
    private GameFonts? _fonts;
    private RaylibRenderer? _renderer;
    private GameHost? _host;

    public void Dispose()
    {
        // Released in the reverse of the order Boot creates them: the host's world uses the
        // renderer, and the renderer uses the fonts.
        _host?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
    }

    /// <summary>
    /// Must come before Shot, which uses the host made here. Call it once per test, since a second
    /// call would overwrite the fields and leave the first set undisposed.
    /// </summary>
    private GameHost Boot(Action<Scene> build)
    {
        _fonts = GameFonts.Load(fixture.Log.Add);
        _renderer = new RaylibRenderer(fixture.Window, _fonts, log: fixture.Log.Add);
        _host = new GameHost(new BuildList([TestScenes.Scene("View", (_, s) => build(s))]));
        // Set before Boot so the renderer is already in place when the scene starts.
        _host.World.Renderer = _renderer;
        _host.Boot();
        return _host;
    }

    private Picture Shot(string name)
    {
        var path = Path.Combine(fixture.Directory, name + ".png");
        // The request has to precede the frame, because it is that frame which writes the file
        // loaded on the next line.
        fixture.Window!.RequestScreenshot(path);
        _host!.Frame();
        return Picture.Load(path);
    }

    private static Camera AddCamera(Scene s, string name, Vector3 position, Vector3 euler, float depth = 0)
    {
        var o = s.Create(name);
        o.Transform.SetPositionAndRotation(position, EulerMath.FromEulerDegrees(euler));
        var c = o.AddBehaviour<Camera>();
        c.Depth = depth;
        return c;
    }

    private static MeshRenderer AddMesh(Scene s, string name, MeshData mesh, Material material, Vector3 position, bool isStatic)
    {
        var o = s.Create(name);
        o.Transform.LocalPosition = position;
        var r = o.AddBehaviour<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = isStatic;
        return r;
    }

    [DisplayFact]
    public void TheDeepestScreenCameraDrawsTheWorldAndTheWidgetsGoOnTop()
    {
        Boot(s =>
        {
            // Pitched up by 80 degrees with the lower depth. If it were the one drawn, the lower
            // part of the picture would show no ground.
            AddCamera(s, "Sky camera", new Vector3(0, 2, 0), new Vector3(-80, 0, 0), depth: -5);
            AddCamera(s, "Main Camera", new Vector3(0, 4, -12), new Vector3(12, 0, 0), depth: 2);
            s.Create("Light").AddBehaviour<SceneLighting>();
            AddMesh(s, "Ground", Field, Grass, Vector3.Zero, isStatic: true);
            AddMesh(s, "Cube", Cube, Red, new Vector3(4, 1, 4), isStatic: false);

            var canvas = s.Create("Canvas");
            canvas.AddBehaviour<Canvas>();
            var panel = canvas.AddChild("panel").AddBehaviour<Panel>();
            panel.Layout = RectLayout.At(Vector2.Zero, new Vector2(30, 30), new Vector2(600, 300));
            panel.Color = new Color32(200, 0, 200);
            panel.CornerRadius = 30;
            var label = panel.GameObject.AddChild("title").AddBehaviour<Label>();
            label.Text = "BUSWAY";
            label.FontSize = 120;
            label.Bold = true;
            label.Shadow = false;
            var gauge = canvas.AddChild("gauge").AddBehaviour<Image>();
            // Anchored to the top right corner, so the x offset is negative. At a third of the
            // size, the right edge lies 10 pixels inside the 640 pixel wide window, at 630.
            gauge.Layout = RectLayout.At(new Vector2(1, 0), new Vector2(-30, 30), new Vector2(300, 300));
            gauge.Color = new Color32(250, 220, 0);
            gauge.Fill = FillMethod.Radial360;
            gauge.FillAmount = 0.25f;
            s.Create("Stamp").AddBehaviour<Stamp>();
        });

        var pic = Shot("world");

        // The world: the main camera's view has ground below and the red cube on the right.
        int w = pic.Width, h = pic.Height;
        Assert.True(_renderer!.DrewCamera);
        // The region is the bottom quarter of the picture, so more than a fifth of all pixels
        // means over 80 percent of that region is ground.
        Assert.True(pic.Count(0, h * 3 / 4, w, h, c => c.G > c.R && c.G > c.B) > w * h / 5, "no ground: the wrong camera drew");
        Assert.True(pic.Count(w / 2, h / 3, w, h, Picture.Reddish) > 300, "the red cube is missing");

        // The widgets, at a third of the reference size: the panel at (10, 10)-(210, 110) with
        // white title text, the gauge at (530, 10)-(630, 110) filled over its first quarter turn.
        static bool Magenta(Color32 c) => c.R > 150 && c.B > 150 && c.G < 60;
        static bool White(Color32 c) => c.R > 200 && c.G > 200 && c.B > 200;
        static bool Yellow(Color32 c) => c.R > 200 && c.G > 180 && c.B < 80;
        // The region holds 190 x 90 = 17100 pixels; the threshold of 12000 leaves room for the
        // white title drawn over the panel.
        Assert.True(pic.Count(15, 15, 205, 105, Magenta) > 12000, "the panel is missing");
        Assert.True(pic.Count(15, 40, 205, 80, White) > 400, "the title is missing");
        Assert.Equal(0, pic.Count(0, 0, 4, 4, Magenta)); // rounded corner
        // The fill starts at the top and runs clockwise, so a quarter covers the upper right of
        // the centre at (580, 60). Regions stop 2 pixels short of the edges and centre lines, and
        // 5 percent may be lost to smoothing along the border.
        Assert.True(pic.Count(582, 12, 628, 58, Yellow) > 46 * 46 * 0.95, "the gauge's first quarter is not filled");
        Assert.Equal(0, pic.Count(532, 12, 578, 58, Yellow));
        Assert.Equal(0, pic.Count(532, 62, 628, 108, Yellow));

        // The overlay picture lands on top, in window pixels.
        Assert.Equal(30 * 30, pic.Count(5, 325, 35, 355, c => c is { R: < 10, G: > 245, B: < 10 }));
    }

    [DisplayFact]
    public void ARadialFillOfAPictureShowsThePictureNotASolidWedge()
    {
        // A frame: opaque white on the outer two pixels, clear inside (like the speed ring).
        var pixels = new Color32[16 * 16];
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                pixels[y * 16 + x] = x < 2 || y < 2 || x > 13 || y > 13 ? Color32.White : Color32.Clear;
        var frame = new TextureData("frame", 16, 16, pixels);
        Boot(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddBehaviour<Canvas>();
            var gauge = canvas.AddChild("gauge").AddBehaviour<Image>();
            gauge.Layout = RectLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 480));
            gauge.Picture = frame;
            gauge.Color = new Color32(250, 220, 0);
            gauge.Fill = FillMethod.Radial360;
            // A full turn, so a renderer that ignored the picture would paint the middle yellow as
            // well.
            gauge.FillAmount = 1f;
        });

        var pic = Shot("radial-picture");
        static bool Yellow(Color32 c) => c.R > 200 && c.G > 180 && c.B < 80;
        // The gauge covers (240, 100)-(400, 260); its middle must show through.
        Assert.Equal(0, pic.Count(280, 140, 360, 220, Yellow));
        // The strip is the top 12 pixels of the gauge, 160 x 12 = 1920 in all, and lies wholly
        // within the border.
        Assert.True(pic.Count(240, 100, 400, 112, Yellow) > 1000, "the picture's frame is missing");
    }

    /// <summary>Draws a green square in the bottom-left corner from its overlay hook.</summary>
    private sealed class Stamp : Behaviour
    {
        private static readonly TextureData Green = new("green", 4, 4, Enumerable.Repeat(new Color32(0, 255, 0), 16).ToArray());

        /// <summary>
        /// Placed in window pixels, not in the canvas's reference units: 320 + 40 reaches the
        /// bottom of a 360 pixel high window.
        /// </summary>
        protected override void OnOverlay() => World.Overlay.DrawPicture(Green, new ScreenRect(0, 320, 40, 40));
    }

    [DisplayFact]
    public void ACameraWithARenderTextureDrawsIntoItAndAFlippedOneShowsItMirrored()
    {
        var texture = new RenderTexture("mirror", 128, 64);
        Camera mirror = null!;
        Boot(s =>
        {
            AddCamera(s, "Main Camera", new Vector3(0, 30, 0), new Vector3(-60, 0, 0));
            // Looks straight ahead from x = 0, so the cube at x = 2.5, two units wide, lies wholly
            // to the right of the view's centre and one half of the picture must be free of red.
            mirror = AddCamera(s, "MirrorCamera", new Vector3(0, 1, -6), Vector3.Zero);
            mirror.TargetTexture = texture;
            AddMesh(s, "Cube", Cube, Red, new Vector3(2.5f, 1, 0), isStatic: false);
        });

        (int Left, int Right) RedHalves()
        {
            // A frame has to run first: it draws the camera into the texture, and the device
            // handle read next must be there by then.
            _host!.Frame();
            // Reads the render texture back, not the window. Only left and right halves are
            // compared over the full height, so it does not matter which way up the rows arrive.
            var image = Raylib.LoadImageFromTexture(((DeviceRenderTarget)texture.DeviceHandle!).Texture);
            var path = Path.Combine(fixture.Directory, "mirror.png");
            Raylib.ExportImage(image, path);
            // The image's pixels are native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
            var pic = Picture.Load(path);
            return (pic.Count(0, 0, pic.Width / 2, pic.Height, Picture.Reddish), pic.Count(pic.Width / 2, 0, pic.Width, pic.Height, Picture.Reddish));
        }

        var plain = RedHalves();
        // Changed between two frames of the same scene, so the flip is the only difference between
        // the two counts.
        mirror.FlipHorizontally = true;
        var flipped = RedHalves();

        Assert.True(plain.Right > 300 && plain.Left == 0, $"plain view: {plain}");
        Assert.True(flipped.Left > 300 && flipped.Right == 0, $"flipped view: {flipped}");
    }

    /// <summary>The window pixel a world point lands on for a camera with its own lens.</summary>
    private static (int X, int Y) PixelOf(Camera camera, Vector3 world, Picture pic)
    {
        // System.Numerics multiplies row vectors, so the view comes before the projection. This
        // ignores ProjectionOverride and FlipHorizontally, so use it for a camera with neither.
        var vp = ViewMath.View(camera.Transform.Position, camera.Transform.Rotation)
            * ViewMath.Perspective(camera.FieldOfView, (float)pic.Width / pic.Height, camera.NearClip, camera.FarClip);
        var c = Vector4.Transform(new Vector4(world, 1), vp);
        // Dividing by W gives -1 to 1 on both axes. X maps to 0 to width; Y is turned over because
        // pixel rows count downwards: in a 360 pixel high picture, 0.5 lands on row (0.5 - 0.25) *
        // 360 = 90. The point must be in front of the camera, or W is not positive.
        return ((int)((c.X / c.W * 0.5f + 0.5f) * pic.Width), (int)((0.5f - c.Y / c.W * 0.5f) * pic.Height));
    }

    /// <summary>
    /// The end coordinates are exclusive, hence the + 1. The default radius gives 17 x 17 = 289
    /// pixels, so the tests' threshold of 150 asks for just over half of the patch.
    /// </summary>
    private static int CountAround(Picture pic, (int X, int Y) at, Func<Color32, bool> match, int radius = 8) =>
        pic.Count(at.X - radius, at.Y - radius, at.X + radius + 1, at.Y + radius + 1, match);

    /// <summary>
    /// Green must be more than twice both other channels. The panel's (40, 200, 60) passes, while
    /// Grass at (80, 160, 60) does not, since 160 is not above 2 * 80.
    /// </summary>
    private static bool Greenish(Color32 c) => c.G > 90 && c.G > c.R * 2 && c.G > c.B * 2;

    [DisplayFact]
    public void AFloorMirrorShowsWhatStandsOverItMirrorImagedAndNothingOfWhatLiesUnderIt()
    {
        var black = new Color32(0, 0, 0);
        var reflection = new RenderTexture("floor reflection", 256, 256);
        // Unlit, so the floor shows the reflection's colours without the scene's lighting changing
        // them.
        var mirror = new Material("mirror", Color32.White) { RenderTexture = reflection, Unlit = true };
        Camera main = null!, mirrorCamera = null!;
        Boot(s =>
        {
            main = AddCamera(s, "Main Camera", new Vector3(0, 3, -10), new Vector3(10, 0, 0));
            main.ClearColor = black;
            AddMesh(s, "MirrorFloor", Meshes.Ground("floor", 20), mirror, Vector3.Zero, isStatic: true);
            AddMesh(s, "Box", Cube, Red, new Vector3(-2.5f, 1.5f, 0), isStatic: false);
            // Faces the floor, a little towards the camera: the main camera sees only its back,
            // the reflection its front.
            var panel = AddMesh(s, "Panel", Meshes.Quad("panel", 2), new Material("green", new Color32(40, 200, 60)) { Unlit = true }, new Vector3(2.5f, 1.5f, 0), isStatic: false);
            panel.Transform.LocalRotation = EulerMath.FromEulerDegrees(new Vector3(-84, 0, 0));
            // Under the floor, between it and the reflection's camera: the mirror's clip drops it.
            AddMesh(s, "Cellar", Meshes.Box("cellar", new Vector3(20, 0.5f, 18)), new Material("blue", new Color32(40, 70, 230)), new Vector3(0, -1, 1), isStatic: false);

            // The game's reflection camera: the main camera's pose reflected in the floor, its
            // picture flipped left to right, its near plane on the floor.
            var plane = PlanarReflection.MirrorPlane(Vector3.Zero, Vector3.UnitY, 0f);
            var from = main.Transform;
            // The plane is the floor at height 0, so the camera at (0, 3, -10) is reflected to (0,
            // -3, -10), looking up from below.
            mirrorCamera = AddCamera(s, "MirrorCamera", PlanarReflection.ReflectPoint(plane, from.Position), Vector3.Zero, depth: -1);
            // A reflection swaps handedness, which no rotation can express. The pose therefore
            // takes only the reflected forward and up, and the mirroring is set separately below.
            mirrorCamera.Transform.Rotation = EulerMath.LookRotation(
                PlanarReflection.ReflectDirection(plane, from.Forward), PlanarReflection.ReflectDirection(plane, from.Up));
            mirrorCamera.FlipHorizontally = true;
            mirrorCamera.ClearColor = black;
            mirrorCamera.TargetTexture = reflection;
            // The window's aspect, not that of the square 256 x 256 target, because the reflection
            // has to cover the same view as the main camera.
            var aspect = (float)fixture.Window!.RenderWidth / fixture.Window.RenderHeight;
            // Built after the pose is set: the clip plane is expressed in camera space through
            // ViewMatrix, so moving the camera later would leave the plane in the wrong place.
            mirrorCamera.ProjectionOverride = PlanarReflection.Oblique(
                PlanarReflection.Perspective(mirrorCamera.FieldOfView, aspect, mirrorCamera.NearClip, mirrorCamera.FarClip, mirrored: true),
                PlanarReflection.CameraSpacePlane(mirrorCamera.ViewMatrix, plane));
        });

        var pic = Shot("floor mirror");

        // Each thing's image lies straight under it, on its own side.
        Assert.True(CountAround(pic, PixelOf(main, new Vector3(-2.5f, -1.5f, 0), pic), Picture.Reddish) > 150, "the box's reflection is missing");
        Assert.True(CountAround(pic, PixelOf(main, new Vector3(2.5f, -1.5f, 0), pic), Greenish) > 150, "the panel's reflection is missing");
        Assert.True(CountAround(pic, PixelOf(main, new Vector3(-2.5f, 1.5f, 0), pic), Picture.Reddish) > 150, "the box itself is missing");
        // The panel turns its back to the main camera, so its own place must show no green. The
        // green found below it can then only come from the reflection.
        Assert.Equal(0, CountAround(pic, PixelOf(main, new Vector3(2.5f, 1.5f, 0), pic), Greenish));
        // Searches the whole picture: the floor hides the cellar from the main camera, and the
        // clip plane keeps it out of the reflection.
        Assert.Equal(0, pic.Count(0, 0, pic.Width, pic.Height, Picture.Bluish));
    }

    [DisplayFact]
    public void ASurfaceShowsAnotherCamerasPictureTheRightWayUp()
    {
        var picture = new RenderTexture("monitor", 128, 128);
        Camera main = null!;
        Boot(s =>
        {
            main = AddCamera(s, "Main Camera", new Vector3(0, 0, -5), Vector3.Zero);
            main.ClearColor = new Color32(0, 0, 0);
            AddMesh(s, "Screen", Meshes.Quad("screen", 4), new Material("screen", Color32.White) { RenderTexture = picture, Unlit = true }, Vector3.Zero, isStatic: false);

            // Far off to the side, a camera with a red box in the upper half of its picture.
            var camera = AddCamera(s, "Monitor camera", new Vector3(100, 0, 0), Vector3.Zero);
            camera.TargetTexture = picture;
            camera.ClearColor = new Color32(0, 0, 0);
            // The box is above the monitor camera's axis, and 100 units aside, away from the
            // screen that the main camera looks at.
            AddMesh(s, "Box", Cube, Red, new Vector3(100, 3, 10), isStatic: false);
        });

        var pic = Shot("monitor");

        // World height 1 is in the upper half of the 4 unit screen and -1 in the lower. A picture
        // shown upside down would swap the two and fail both checks.
        Assert.True(CountAround(pic, PixelOf(main, new Vector3(0, 1, 0), pic), Picture.Reddish) > 150, "the box is missing from the screen's upper half");
        Assert.Equal(0, CountAround(pic, PixelOf(main, new Vector3(0, -1, 0), pic), Picture.Reddish));
    }

    [DisplayFact]
    public void StaticSceneryIsMergedAgainWhenAPieceOfItIsSwitchedOff()
    {
        MeshRenderer wall = null!;
        Boot(s =>
        {
            AddCamera(s, "Main Camera", new Vector3(0, 2, -10), Vector3.Zero);
            AddMesh(s, "Ground", Field, Grass, Vector3.Zero, isStatic: true);
            wall = AddMesh(s, "Wall", Meshes.Box("wall", new Vector3(6, 4, 1)), Red, new Vector3(0, 2, 0), isStatic: true);
        });
        // Taken after Boot. The count must then hold through two unchanged frames, so the first
        // merge has to be finished by the time Boot returns.
        var builds = _renderer!.SceneryBuilds;

        var before = Shot("wall");
        _host!.Frame();
        Assert.Equal(builds, _renderer.SceneryBuilds); // nothing changed, nothing merged
        wall.GameObject.SetActive(false);
        var after = Shot("no wall");

        // One switched-off piece must cost exactly one new merge, and the next frame already has
        // to show the result.
        Assert.Equal(builds + 1, _renderer.SceneryBuilds);
        Assert.True(before.Count(0, 0, before.Width, before.Height, Picture.Reddish) > 5000);
        Assert.Equal(0, after.Count(0, 0, after.Width, after.Height, Picture.Reddish));
    }

    [DisplayFact]
    public void WithoutDejaVuTheBuiltInFontStandsInAtWholeMultiplesOfItsSize()
    {
        var empty = Directory.CreateDirectory(Path.Combine(fixture.Directory, "no fonts")).FullName;
        var log = new List<string>();

        // Searching only an empty folder forces the fallback, even on a machine that has the font
        // installed.
        using var fallback = GameFonts.Load(log.Add, [empty]);
        using var real = GameFonts.Load(log.Add);

        Assert.True(fallback.IsFallback);
        Assert.Contains(log, l => l.Contains("DejaVu Sans not found"));
        // The fallback rounds to the nearest multiple of 10 and never goes below 10: 34 becomes
        // 30, 36 becomes 40, and 3 is raised to 10.
        Assert.Equal([10f, 10f, 30f, 40f], new[] { 3f, 14f, 34f, 36f }.Select(fallback.DrawSize));
        Assert.True(fallback.Measure("Busway", 40).X > 0);
        // The real font is checked only where it is installed; elsewhere the test ends with the
        // fallback checks.
        if (File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"))
        {
            Assert.False(real.IsFallback);
            // A loaded font keeps the requested size, where the fallback would have drawn 34 at
            // 30.
            Assert.Equal(34f, real.DrawSize(34f));
            // Bold is wider than regular at the same size.
            Assert.True(real.Measure("Busway", 40, bold: true).X > real.Measure("Busway", 40).X);
        }
    }
}
