/*
 * Drives a bus through simulated input and checks what arrives at its pedals, steering, cameras
 * and on-screen panel. Most tests start from PlayerRig, which makes the bus the active player and
 * hangs the control panel on a canvas. Keys and pad go through the host or the world's input, then
 * frames are stepped. Pointer tests run each frame by hand as BeginFrame, SetPointer, Tick,
 * because the host would clear a held press. The input mode is static, so tests that change it put
 * it back.
 */
using System.Numerics;
using Busway.Engine.Core;
using Busway.Engine.Input;
using Busway.Engine.Widgets;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

/// <summary>How the player reaches the bus: keys, pad, the on-screen controls, the cameras.</summary>
public class ControlsTests
{
    /// <summary>
    /// Without MakeActivePlayer the bus would ignore the input, as the test of an undriven bus
    /// shows. The panel is built first and then placed under the canvas, and two frames pass so
    /// that tests begin with the controls already updated. The caller disposes the rig.
    /// </summary>
    private static DriveRig PlayerRig(out DrivingControls controls)
    {
        var rig = new DriveRig();
        rig.Bus.MakeActivePlayer();
        var canvas = rig.World.CreateObject("Canvas");
        canvas.AddBehaviour<Canvas>();
        var panel = new GameObject("driveControlsPanel");
        controls = DrivingControls.Build(panel);
        panel.Transform.SetParent(canvas.Transform);
        rig.Steps(2);
        return rig;
    }

    [Theory]
    [InlineData(Key.W, 1f, 0f, 0f)]
    [InlineData(Key.Up, 1f, 0f, 0f)]
    [InlineData(Key.S, 0f, 1f, 0f)]
    [InlineData(Key.Down, 0f, 1f, 0f)]
    [InlineData(Key.A, 0f, 0f, -1f)]
    [InlineData(Key.Left, 0f, 0f, -1f)]
    [InlineData(Key.D, 0f, 0f, 1f)]
    [InlineData(Key.Right, 0f, 0f, 1f)]
    public void Keys_ReachThePlayersBus(Key key, float throttle, float brake, float steer)
    {
        using var rig = PlayerRig(out _);
        // The key is held for 0.5 s and only three frames of 0.02 s follow, so it is still down
        // when the inputs are read.
        rig.Host.HoldKey(key, 0.5f);
        rig.Steps(3);
        Assert.Equal(throttle, rig.Bus.FuelInput);
        Assert.Equal(brake, rig.Bus.BrakeInput);
        // The steering keys turn the wheel in progressively (KeySteeringTests): this way, and not yet all of it.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(rig.Bus.SteerInput));
        // Zero is inside the range because the pedal rows expect no steering; the sign check above
        // is what proves direction for the steering rows.
        Assert.InRange(MathF.Abs(rig.Bus.SteerInput), 0f, 0.2f);
    }

    [Fact]
    public void Space_IsTheHandbrake_AndTheGamepadDrivesToo()
    {
        using var rig = PlayerRig(out _);
        rig.Host.HoldKey(Key.Space, 0.5f);
        rig.Steps(2);
        Assert.True(rig.Bus.HandbrakeInput);

        var input = rig.World.Input;
        input.GamepadConnected = true;
        // Half a trigger must arrive as half throttle and a full left stick as full left steering:
        // unlike the steering keys, the stick is expected at its full value within two frames.
        input.SetAxis(GamepadAxis.RightTrigger, 0.5f);
        input.SetAxis(GamepadAxis.LeftX, -1f);
        rig.Steps(2);
        Assert.Equal(0.5f, rig.Bus.FuelInput, 3);
        Assert.Equal(-1f, rig.Bus.SteerInput, 3);
        // A trigger resting at -1 is not a pressed pedal.
        input.SetAxis(GamepadAxis.LeftTrigger, -1f);
        rig.Steps(1);
        Assert.Equal(0f, rig.Bus.BrakeInput);
    }

    [Fact]
    public void ABusNotDrivenByThePlayer_IgnoresTheKeys()
    {
        using var rig = new DriveRig();
        // A value set directly on the bus, as code other than the player's input would do. It has
        // to survive three frames with W held; if the keys reached this bus it would read 1.
        rig.Bus.FuelInput = 0.3f;
        rig.Host.HoldKey(Key.W, 0.5f);
        rig.Steps(3);
        Assert.Equal(0.3f, rig.Bus.FuelInput);
    }

    /// <summary>
    /// Puts the pointer on the widget's centre, converting from the widget layout's coordinates to
    /// screen coordinates. With held false the pointer stays over the widget but is released. Call
    /// it between BeginFrame and Tick, since BeginFrame clears presses.
    /// </summary>
    private static void Press(DriveRig rig, Widget w, bool held)
    {
        var at = rig.World.Widgets.ToScreen(rig.World.Widgets.RectOf(w).Center);
        rig.World.Input.SetPointer(at, held);
    }

    [Fact]
    public void HoldingTheOnScreenAccelerator_WithTheMouse_DrivesTheBus()
    {
        using var rig = PlayerRig(out var controls);
        // The host clears presses at each frame start; drive frames by hand so the pointer stays down.
        for (var i = 0; i < 100; i++)
        {
            rig.World.Input.BeginFrame();
            Press(rig, controls.Accelerator!, true);
            rig.World.Tick(0.02f);
        }
        // The loop ran 100 frames of 0.02 s, so the pedal was held for 2 s, long enough for the
        // bus to pass 1 m/s.
        Assert.Equal(1f, rig.Bus.FuelInput);
        Assert.True(rig.Bus.ForwardSpeed > 1f);

        rig.World.Input.BeginFrame();
        Press(rig, controls.Accelerator!, false);
        // Two ticks follow the release before the pedal is expected back at zero.
        rig.World.Tick(0.02f);
        rig.World.Tick(0.02f);
        Assert.Equal(0f, rig.Bus.FuelInput);
    }

    [Fact]
    public void TheOnScreenControls_StayOutOfSightUntilTheMouseReachesForThem_AndGoWhenKeysDrive()
    {
        using var rig = PlayerRig(out var controls);
        Assert.False(controls.Visible);

        // The first press on the hidden pedal already drives, and brings the controls into sight.
        rig.World.Input.BeginFrame();
        Press(rig, controls.Accelerator!, true);
        rig.World.Tick(0.02f);
        // The press is repeated for a second frame, so both the pedal value and the change of
        // visibility have had time to come through when they are checked.
        rig.World.Input.BeginFrame();
        Press(rig, controls.Accelerator!, true);
        rig.World.Tick(0.02f);
        Assert.True(controls.Visible);
        Assert.Equal(1f, rig.Bus.FuelInput);
        rig.World.Input.BeginFrame();
        Press(rig, controls.Accelerator!, false);
        rig.World.Tick(0.02f);

        // A single key press is enough to hide controls that the mouse brought up.
        rig.Host.PressKey(Key.W);
        Assert.False(controls.Visible);

        // Shown and Off override the automatic behaviour and are checked one frame after being
        // set.
        controls.SetVisibility(TouchControlsVisibility.Shown);
        rig.Steps(1);
        Assert.True(controls.Visible);
        controls.SetVisibility(TouchControlsVisibility.Off);
        rig.Steps(1);
        Assert.False(controls.Visible);
        // Off must also disable the pedal itself. In automatic mode a hidden pedal still takes a
        // press, so being out of sight is not enough.
        Assert.False(controls.Accelerator!.IsActiveAndEnabled);
    }

    /// <summary>
    /// Only 1 and 2 select a fixed choice; 0 and values outside the known range, on either side,
    /// give Automatic.
    /// </summary>
    [Theory]
    [InlineData(0, TouchControlsVisibility.Automatic)]
    [InlineData(1, TouchControlsVisibility.Shown)]
    [InlineData(2, TouchControlsVisibility.Off)]
    [InlineData(3, TouchControlsVisibility.Automatic)]
    [InlineData(-1, TouchControlsVisibility.Automatic)]
    public void TheSavedControlsChoice_ReadsBack_AndAnUnknownValueIsAutomatic(int saved, TouchControlsVisibility expected) =>
        Assert.Equal(expected, DrivingControls.VisibilityFrom(saved));

    /// <summary>
    /// Without the assist the result is steer times sensitivity, held to full lock: 1.5 × 0.5 =
    /// 0.75, while 1.5 × 1 = 1.5 becomes 1. A sensitivity of 9 gives the same 0.75 as 1.5 does, so
    /// 1.5 is the top of the range. With the assist, full left at 90 km/h comes down to -0.55 and
    /// keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 80f, 1f, 1f)]
    [InlineData(0.5f, false, 0f, 1f, 0.5f)]
    [InlineData(1.5f, false, 0f, 0.5f, 0.75f)]
    [InlineData(1.5f, false, 0f, 1f, 1f)]      // never past full lock
    [InlineData(1f, true, 20f, 1f, 1f)]        // the assist leaves low speeds alone
    [InlineData(1f, true, 90f, -1f, -0.55f)]
    [InlineData(9f, false, 0f, 0.5f, 0.75f)]   // a saved sensitivity out of range is held to the range
    public void SteeringSensitivityAndAssist_ShapeTheDevicesSteering(float sensitivity, bool assist, float kmh, float steer, float expected)
    {
        var shaped = DriverAids.Apply(new DriveInput(1f, 0f, steer, false), kmh, sensitivity, assist);
        Assert.Equal(expected, shaped.Steer, 3);
        // Shaping the steering must leave the throttle as it was.
        Assert.Equal(1f, shaped.Throttle);
    }

    [Fact]
    public void InputMode_ChoosesArrowsOrWheel()
    {
        // Remembered before anything is changed and restored in the finally block, so a failed
        // assertion does not leave another mode behind.
        var previous = VehicleController.InputMode;
        try
        {
            using var rig = PlayerRig(out var controls);
            VehicleController.InputMode = MobileInputMode.TouchButtons;
            rig.Steps(1);
            Assert.True(controls.Arrows!.ActiveInHierarchy);
            Assert.False(controls.WheelGroup!.ActiveInHierarchy);
            Assert.True(controls.Accelerator!.IsActiveAndEnabled);

            VehicleController.InputMode = MobileInputMode.SteeringWheel;
            rig.Steps(1);
            Assert.False(controls.Arrows.ActiveInHierarchy);
            Assert.True(controls.WheelGroup.ActiveInHierarchy);
            Assert.True(controls.Brake!.IsActiveAndEnabled, "the pedals show in both modes");
        }
        finally
        {
            VehicleController.InputMode = previous;
        }
    }

    [Fact]
    public void DraggingTheWheel_SteersByItsTurn_AndItSpringsBack()
    {
        var previous = VehicleController.InputMode;
        VehicleController.InputMode = MobileInputMode.SteeringWheel;
        try
        {
            using var rig = PlayerRig(out var controls);
            rig.Steps(1);
            var widgets = rig.World.Widgets;
            var rect = widgets.RectOf(controls.Wheel!);
            var centre = rect.Center;
            // Measured from the centre, 0.4 of the width is four fifths of the way to the edge, so
            // the pointer stays on the wheel all the way round.
            var radius = rect.Width * 0.4f;
            // Runs one frame with the pointer at an angle on a circle round the wheel's centre.
            // Zero is the top and angles grow clockwise, since y runs downwards in the layout: at
            // 0 the offset is (0, -radius), at 90 it is (radius, 0), the right-hand side.
            void PointAt(float degrees, bool held)
            {
                var a = degrees * MathF.PI / 180f;
                rig.World.Input.BeginFrame();
                rig.World.Input.SetPointer(widgets.ToScreen(centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius), held);
                rig.World.Tick(0.02f);
            }
            // Grab at the top and drag a quarter turn clockwise.
            for (var d = 0f; d <= 90f; d += 10f) PointAt(d, true);
            // Holds the pointer still for one more frame before the wheel and the bus are read.
            PointAt(90f, true);
            Assert.Equal(90f, controls.WheelAngle, 1);
            Assert.Equal(0.5f, rig.Bus.SteerInput, 2);

            // On past the stop, the wheel stays at its lock.
            for (var d = 100f; d <= 300f; d += 10f) PointAt(d, true);
            Assert.Equal(DrivingControls.WheelLock, controls.WheelAngle, 1);

            // Lets go where the drag ended, then gives the wheel 40 ticks, 0.8 s, to return. Both
            // readings must be exactly zero, so a small leftover angle would fail.
            PointAt(300f, false);
            for (var i = 0; i < 40; i++) rig.World.Tick(0.02f);
            Assert.Equal(0f, controls.WheelAngle);
            Assert.Equal(0f, rig.Bus.SteerInput);
        }
        finally
        {
            VehicleController.InputMode = previous;
        }
    }

    [Fact]
    public void CameraModes_CycleThroughAllFour_AndTheCameraFollowsTheActiveBus()
    {
        using var rig = PlayerRig(out _);
        var cameraObject = VehicleCamera.Create(rig.World.Scenes.ActiveScene);
        var seen = new List<CameraMode>();
        var positions = new List<Vector3>();
        // Four modes need five readings to show that the cycle wraps back to the first. Each pass
        // notes the mode, steps once so the camera takes its place, stores its offset from the
        // bus, and only then switches. The first switch uses the C key and the later ones call the
        // method, which covers both routes.
        for (var i = 0; i < 5; i++)
        {
            seen.Add(rig.Bus.CameraMode);
            rig.Steps(1);
            positions.Add(cameraObject.Transform.Position - rig.Bus.Transform.Position);
            if (i == 0) rig.Host.PressKey(Key.C);
            else rig.Bus.NextCameraMode();
        }
        Assert.Equal(new[] { CameraMode.Chase, CameraMode.Close, CameraMode.Driver, CameraMode.Top, CameraMode.Chase }, seen);
        // Offsets are compared at one decimal in height and depth, so modes that differed only by
        // tiny movements would count as the same view and fail.
        Assert.Equal(4, positions.Take(4).Select(p => (MathF.Round(p.Y, 1), MathF.Round(p.Z, 1))).Distinct().Count());
        Assert.True(positions[3].Y > 20f, "top view looks down from high up");
        Assert.Same(rig.Bus, VehicleController.ActivePlayer);
        Assert.NotNull(rig.World.FindObject(VehicleCamera.ObjectName));
    }

    [Fact]
    public void ActivePlayer_IsNoneOnceTheBusIsGone()
    {
        using var rig = PlayerRig(out _);
        Assert.Same(rig.Bus, VehicleController.ActivePlayer);
        Behaviour.Destroy(rig.Bus.GameObject);
        // No frame runs between the destroy and this check, so the bus must stop counting as the
        // active player at once.
        Assert.Null(VehicleController.ActivePlayer);
    }

    [Fact]
    public void EnginePitch_RisesWithSpeed_AndDropsAtEachUpshift()
    {
        using var rig = new DriveRig();
        // One second lets the bus settle on its wheels before the idle pitch is read.
        rig.Seconds(1f);
        var idle = rig.Bus.EnginePitch;
        rig.Bus.FuelInput = 1f;
        var gear = rig.Bus.Gear;
        var sawShiftDrop = false;
        var last = rig.Bus.EnginePitch;
        for (var i = 0; i < 1500; i++)
        {
            rig.Steps(1);
            // An upshift counts only if the pitch fell in the same step, so gear and last must be
            // updated after this comparison. The loop covers 1500 steps, 30 s of full throttle.
            if (rig.Bus.Gear > gear && rig.Bus.EnginePitch < last) sawShiftDrop = true;
            gear = rig.Bus.Gear;
            last = rig.Bus.EnginePitch;
            Assert.InRange(rig.Bus.EnginePitch, 0f, 1f);
        }
        Assert.True(idle < 0.1f);
        Assert.True(gear >= 4);
        Assert.True(sawShiftDrop);
    }
}
