/*
 * Ends a run in each of three ways and checks that the failure camera replaces the driving one and
 * frames the bus beside the failure card. The bus's position is projected into the picture by hand
 * from the camera's pose and field of view, then compared with the card's rectangle on the canvas.
 */
using System.Numerics;
using Busway.Content.Autoplay;
using Busway.Engine.Hosting;
using Busway.Engine.Rendering;
using Busway.Engine.Widgets;
using Busway.Game.Level;
using Busway.Game.Scenes;
using Busway.Game.State;
using Busway.Vehicle;

namespace Busway.Tests.Content.Gameplay;

public class FailureCameraTests
{
    public enum Ending { OffRoad, TimeUp, OutOfHealth }

    /// <summary>
    /// Each ending is paired with a different driving view, so the failure camera has to take over
    /// from the seat, chase and top views alike.
    /// </summary>
    [Theory]
    [InlineData(Ending.OffRoad, CameraMode.Driver)]
    [InlineData(Ending.TimeUp, CameraMode.Chase)]
    [InlineData(Ending.OutOfHealth, CameraMode.Top)]
    public void TheFailurePanelShowsTheBusWhereTheRunEndedBesideTheCard(Ending ending, CameraMode mode)
    {
        using var host = new GameHost(LevelAutoplay.CreateBuildList(), frameDelta: LevelAutoplay.FrameDelta);
        host.Prefs.SetInt(SavedKeys.SelectedLevel, 2);
        host.Boot(SceneNames.StageSetter);
        Assert.True(host.RunUntil(() => GameplaySystem.Instance?.raceStarted == true, 15f));
        var bus = VehicleController.ActivePlayer!;
        bus.CameraMode = mode;
        bus.FuelInput = 1f;
        host.RunSeconds(2f);
        Assert.False(host.Find("failCamera")!.ActiveSelf);

        var run = GameplaySystem.Instance!;
        // The test ends the run itself: it sets the failed flag first and then calls the handler
        // for that ending, without waiting for a real loss.
        run.levelFailed = true;
        switch (ending)
        {
            case Ending.OffRoad: run.OnOffRoadLoss(); break;
            case Ending.TimeUp: run.OnTimeLoss(); break;
            case Ending.OutOfHealth: run.OnHealthLose(); break;
        }
        host.RunSeconds(1f);
        Assert.True(host.IsShown("failPanel"));

        var camera = host.Find("failCamera")!;
        Assert.True(camera.ActiveInHierarchy, "the failure camera is not showing");
        Assert.False(host.Find(VehicleCamera.ObjectName)!.ActiveSelf, "the driving camera still draws");
        Assert.True(bus.GameObject.Transform.Find("BusBody")!.GameObject.GetBehaviour<MeshRenderer>()!.Visible, "the bus is seen from outside");

        // The bus stands in front of the camera, right of the middle and inside the picture, x and y from -1 to 1.
        var lens = camera.GetBehaviour<Camera>()!;
        // Undoing the camera's rotation turns the offset into camera space, where Z is the depth
        // ahead, X is to the right and Y is up.
        var local = Vector3.Transform(bus.Transform.Position - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        // Dividing by 360 halves the angle and converts degrees to radians together. A 60 degree
        // view gives tan 30° = 0.577, so a bus 10 m ahead and 2.05 m to the right lands at x =
        // 0.205 / 1.026, about 0.2.
        var halfHeight = MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        var x = local.X / local.Z / (halfHeight * 16f / 9f);
        var y = local.Y / local.Z / halfHeight;
        // Above the picture's lower corners, where an ad may show on this panel.
        Assert.True(local.Z > 5f && x is > 0.1f and < 0.8f && y is > -0.2f and < 0.7f, $"bus at ({x:0.00}, {y:0.00}) of the picture, {local.Z:0.0} m ahead");

        // And the card stands left of it.
        var card = host.Find("failPanel")!.Transform.Find("card")!.GameObject.GetBehaviour<Panel>()!;
        var rect = host.World.Widgets.RectOf(card);
        // Maps x from -1..1 to a share of the canvas width: x = 0.2 is 0.6 of the way across, and
        // the card's right edge must end before that.
        Assert.True(rect.X + rect.Width < WidgetSystem.ReferenceSize.X * (0.5f + x / 2f), $"the card {rect} covers the bus");
    }
}
