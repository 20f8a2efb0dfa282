/*
 * Films a traffic car that meets road works in its lane, and compares a frame with its indicator
 * lit to one with it dark. The scene builder places the car and the obstacle, and ShotWhen steps
 * the host until the wanted lamp state comes, then moves the camera behind the car and takes a
 * picture. Amber pixels are counted separately in the left and right halves. The renderer, fonts
 * and host live in fields so that Dispose frees them even when an assertion fails.
 */
using System.Numerics;
using Busway.Content.Levels;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Tests.Support;
using Busway.Vehicle.Traffic;
using Material = Busway.Engine.Rendering.Material;

namespace Busway.Tests.Desktop;

/// <summary>A traffic car signalling in the picture: amber lamps blinking on the side it moves to, and only there.</summary>
[Collection(TestCollections.Window)]
public sealed class TrafficIndicatorRenderingTests(WindowFixture fixture) : IClassFixture<WindowFixture>, IDisposable
{
    private GameFonts? _fonts;
    private RaylibRenderer? _renderer;
    private GameHost? _host;

    /// <summary>
    /// Runs in reverse order of creation, as the host's world uses the renderer and the renderer
    /// uses the fonts. Each may still be null if the test stopped early.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
    }

    private static bool Amber(Color32 c) => c.R > 200 && c.G is > 110 and < 200 && c.B < 90;

    [DisplayFact]
    public void ACarPassingRoadWorksOnItsRightBlinksItsRightIndicators()
    {
        // Two lanes: lane 0 on the right at x = +1.75, the car in lane 1 at x = -1.75, road works ahead of it.
        var route = new Route(new[] { Vector3.Zero, new Vector3(0, 0, 500) }, new[] { new Lane(1.75f), new Lane(-1.75f) });
        // The scene builder fills in car and camera, so neither may be used until Boot has loaded
        // the scene.
        TrafficCar car = null!;
        Camera camera = null!;
        _fonts = GameFonts.Load(fixture.Log.Add);
        _renderer = new RaylibRenderer(fixture.Window, _fonts, log: fixture.Log.Add);
        _host = new GameHost(new Busway.Engine.Scenes.BuildList([TestScenes.Scene("Street", (_, s) =>
        {
            s.Create("Light").AddBehaviour<SceneLighting>();
            var ground = s.Create("Ground").AddBehaviour<MeshRenderer>();
            ground.Mesh = Meshes.Grid("asphalt", 40, 600);
            ground.Material = new Material("asphalt", new Color32(70, 72, 78));
            var traffic = s.Create("Traffic").AddBehaviour(new TrafficSystem { Route = route });
            var obj = TrafficCars.Make(0, new Random(2));
            s.Add(obj);
            car = obj.GetRequiredBehaviour<TrafficCar>();
            traffic.Add(car, lane: 1, distance: 100f, cruiseSpeed: 2f);
            var works = s.Create("Works");
            // The works stand 25 units ahead of the car on the same lane offset, which leaves lane
            // 0, to the right, as the way past.
            works.Transform.Position = route.PointAt(125f, -1.75f);
            works.AddBehaviour<RouteObstacle>();
            camera = s.Create("Camera").AddBehaviour<Camera>();
        })]));
        _host.World.Renderer = _renderer;
        _host.Boot();

        Picture ShotWhen(Func<bool> lit, string name)
        {
            // Gives up after 600 frames, so a car that never signals fails the assertion below
            // instead of hanging the test.
            for (var i = 0; i < 600 && !(car.Manoeuvre == TrafficManoeuvre.Signalling && lit()); i++) _host.Frame();
            Assert.Equal(TrafficManoeuvre.Signalling, car.Manoeuvre);
            // Behind the car and a little above, looking along the road.
            var at = car.Transform.Position;
            camera.Transform.SetPositionAndRotation(at + new Vector3(0, 1.6f, -6.5f), EulerMath.FromEulerDegrees(new Vector3(8, 0, 0)));
            var path = Path.Combine(fixture.Directory, name + ".png");
            fixture.Window!.RequestScreenshot(path);
            // Only one frame passes between the lamp check and the picture, which keeps the blink
            // from changing much in between.
            _host.Frame();
            // Setting the variable to an existing directory keeps a copy of each picture for
            // viewing.
            if (Environment.GetEnvironmentVariable("BUSWAY_SHOTS") is { Length: > 0 } keep) File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
            return Picture.Load(path);
        }

        var on = ShotWhen(() => car.IndicatorLit, "indicator-on");
        // Continues from the first shot with the same car, so it needs a dark phase while the car
        // is still signalling.
        var off = ShotWhen(() => !car.IndicatorLit, "indicator-off");
        int w = on.Width, h = on.Height;
        int Left(Picture p) => p.Count(0, 0, w / 2, h, Amber);
        int Right(Picture p) => p.Count(w / 2, 0, w, h, Amber);
        Assert.Equal(1, car.Indicator);
        // Subtracting the dark picture cancels amber that doesn't blink, leaving the lamps. The
        // left side gets a tolerance of 20 pixels because the car and camera have moved between
        // the shots.
        Assert.True(Right(on) - Right(off) > 40, $"no lamp lit on the right: {Right(on)} amber pixels lit, {Right(off)} dark");
        Assert.True(Math.Abs(Left(on) - Left(off)) < 20, $"the left side blinked too: {Left(on)} lit, {Left(off)} dark");
    }
}
