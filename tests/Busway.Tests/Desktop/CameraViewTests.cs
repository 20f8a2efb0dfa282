using System.Numerics;
using Busway.Content.Autoplay;
using Busway.Desktop.Rendering;
using Busway.Engine.Assets;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;
using Busway.Tests.Support;

namespace Busway.Tests.Desktop;

/// <summary>Every driving camera's picture of a real level in the real window: a view of the road, not of a wall.</summary>
[Collection(TestCollections.Window)]
public sealed class CameraViewTests(WindowFixture fixture) : IClassFixture<WindowFixture>, IDisposable
{
    private GameFonts? _fonts;
    private RaylibRenderer? _renderer;
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        _renderer?.Dispose();
        _fonts?.Dispose();
    }

    /// <summary>Asphalt as the lit road shows it: a mid grey, neither black nor a lit wall.</summary>
    private static bool Asphalt(Color32 c) =>
        c.R is > 38 and < 150 && Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 18;

    [DisplayFact]
    public void EachCameraModeSeesTheRoadAheadAndNoViewIsOneFlatColour()
    {
        _fonts = GameFonts.Load(fixture.Log.Add);
        _renderer = new RaylibRenderer(fixture.Window, _fonts, log: fixture.Log.Add);
        _host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        _host.World.Renderer = _renderer;
        _host.Prefs.SetInt(SavedKeys.SelectedLevel, 1);
        _host.Boot(SceneNames.StageSetter);
        Assert.True(_host.RunUntil(() => GameplaySystem.Instance?.raceStarted == true, 15f));
        // The world alone: the HUD would hide part of what the camera shows.
        _host.Find("InGameCanvas")!.SetActive(false);

        var bus = VehicleController.ActivePlayer!;
        var camera = _host.Find(VehicleCamera.ObjectName)!.GetBehaviour<Camera>()!;
        var faults = new List<string>();
        for (var m = 0; m < CameraModes.Count; m++)
        {
            var mode = (CameraMode)m;
            bus.CameraMode = mode;
            _host.RunFrames(5);
            var pic = Shot(mode.ToString());

            var (colour, share) = pic.CommonestColour();
            if (share > 0.45f) faults.Add($"{mode}: {share:P0} of the picture is one colour {colour}");

            // The road 25 m ahead, in the bus's lane or the lanes either side (the close camera
            // looks past the bus's flanks), at the road's height.
            var seen = new List<string>();
            var roadShows = false;
            foreach (var side in new[] { 0f, -4f, 4f })
            {
                var ahead = bus.Transform.Position + bus.Transform.Forward * 25f + bus.Transform.Right * side;
                ahead.Y = 0.05f;
                var at = PixelOf(camera, ahead, pic);
                var road = pic.Count(at.X - 6, at.Y - 6, at.X + 7, at.Y + 7, Asphalt);
                roadShows |= road > 13 * 13 / 2;
                seen.Add($"{at}: {road}/169");
            }
            if (!roadShows) faults.Add($"{mode}: the road 25 m ahead does not show (asphalt pixels around {string.Join(", ", seen)})");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private Picture Shot(string name)
    {
        var path = Path.Combine(fixture.Directory, "camera-" + name + ".png");
        fixture.Window!.RequestScreenshot(path);
        _host!.Frame();
        return Picture.Load(path);
    }

    private static (int X, int Y) PixelOf(Camera camera, Vector3 world, Picture pic)
    {
        var vp = ViewMath.View(camera.Transform.Position, camera.Transform.Rotation)
            * ViewMath.Perspective(camera.FieldOfView, (float)pic.Width / pic.Height, camera.NearClip, camera.FarClip);
        var c = Vector4.Transform(new Vector4(world, 1), vp);
        return ((int)((c.X / c.W * 0.5f + 0.5f) * pic.Width), (int)((0.5f - c.Y / c.W * 0.5f) * pic.Height));
    }
}
