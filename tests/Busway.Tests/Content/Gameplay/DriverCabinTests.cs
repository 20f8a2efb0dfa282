/*
 * Starts level 1 with two different buses and checks which body is drawn as the camera changes:
 * the cabin from the driver's seat, the outer BusBody from anywhere else. Each switch is followed
 * by at least one frame before Seen reads the result, because the swap shows only once the game
 * has updated.
 */
using Busway.Content.Autoplay;
using Busway.Content.Gameplay;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Tests.Content.Gameplay;

public class DriverCabinTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void TheCabinShowsOnlyWhileTheDrivingCameraSitsInTheSeat(int busIndex)
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, 1);
        host.Prefs.SetInt(SavedKeys.SelectedBus, busIndex);
        host.Boot(SceneNames.StageSetter);
        Assert.True(host.RunUntil(() => GameplaySystem.Instance?.raceStarted == true, 15f));

        var bus = VehicleController.ActivePlayer!;
        var outside = bus.GameObject.Transform.Find("BusBody")!.GameObject.GetBehaviour<MeshRenderer>()!;
        var cabin = bus.GameObject.Transform.Find(PlayerBus.CabinName)!.GameObject;
        var camera = host.Find(VehicleCamera.ObjectName)!;
        (bool cabin, bool outside) Seen() => (cabin.ActiveInHierarchy, outside.Visible);

        // The two bodies are hidden by different means, so Seen reads the cabin's active state but
        // the outer mesh's Visible flag.
        Assert.Equal((false, true), Seen());
        bus.CameraMode = CameraMode.Driver;
        host.RunFrames(2);
        Assert.Equal((true, false), Seen());
        // The seat camera sits inside the cabin, ahead of the bus's middle and above the floor.
        var eye = bus.Transform.InverseTransformPoint(camera.Transform.Position);
        Assert.True(eye.Z > 0f && eye.Y > 0.5f && MathF.Abs(eye.X) < bus.Tuning.BodySize.X / 2f, $"seat camera at {eye}");

        bus.NextCameraMode();
        host.RunFrames(2);
        Assert.Equal((false, true), Seen());

        // Any other camera (the countdown's, the celebration's, the failure's) sees the outside.
        bus.CameraMode = CameraMode.Driver;
        host.RunFrames(2);
        // CameraMode is still Driver here; only the camera object is off. The cabin must therefore
        // depend on the driving camera being active as well as on the mode.
        camera.SetActive(false);
        host.RunFrames(1);
        Assert.Equal((false, true), Seen());
    }
}
