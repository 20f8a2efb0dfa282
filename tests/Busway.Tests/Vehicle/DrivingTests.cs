/*
 * Measures how the bus drives by setting its pedals and steering directly, with no player input
 * involved, and reading speed, gear, tilt and position back. Each drive gets its own DriveRig and
 * usually a first second to settle on its wheels. Time is counted in physics steps of 0.02 s, so
 * loops that wait for a speed carry a step limit and end even if the bus never gets there.
 */
using System.Numerics;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

/// <summary>The bus on flat ground: what the pedals, the engine and the body's hold do.</summary>
public class DrivingTests
{
    [Theory]
    [InlineData(90f, 4f)]
    [InlineData(110f, 5f)]
    [InlineData(130f, 6f)]
    [InlineData(150f, 8f)]
    public void FullThrottle_OnTheStraight_SettlesAtTheRatedTopSpeed(float topSpeed, float acceleration)
    {
        using var rig = new DriveRig(VehicleTuning.FromRatings(topSpeed, acceleration, 5f, 5f));
        rig.Seconds(1f);
        rig.Bus.FuelInput = 1f;
        // After 90 s the speed is noted, and 5 s later it may differ by at most 0.5 km/h. The
        // rating itself is met within 5 percent: for 90 km/h that is 85.5 to 94.5.
        rig.Seconds(90f);
        var speed = rig.Bus.SpeedKmh;
        rig.Seconds(5f);
        Assert.InRange(rig.Bus.SpeedKmh, topSpeed * 0.95f, topSpeed * 1.05f);
        Assert.InRange(rig.Bus.SpeedKmh - speed, -0.5f, 0.5f); // settled, not still climbing
        Assert.Equal(4, rig.Bus.GroundedWheels);
    }

    [Fact]
    public void HigherAccelerationRating_GetsToSixtyFirst()
    {
        float TimeToSixty(float rating)
        {
            using var rig = new DriveRig(VehicleTuning.FromRatings(120f, rating, 5f, 5f));
            rig.Seconds(1f);
            rig.Bus.FuelInput = 1f;
            var steps = 0;
            // A bus that never reaches 60 stops at 5000 steps and reports 100 s. If both did so
            // the comparison below would still fail, as 100 is not less than 75.
            while (rig.Bus.SpeedKmh < 60f && steps < 5000) { rig.Steps(1); steps++; }
            return steps * 0.02f;
        }
        Assert.True(TimeToSixty(9f) < TimeToSixty(2f) * 0.75f);
    }

    [Fact]
    public void KinematicBus_DoesNotMove_UnderFullThrottle()
    {
        using var rig = new DriveRig();
        rig.Seconds(1f);
        var before = rig.Bus.Transform.Position;
        // Set after the settling second, so the position noted before is one of rest and any
        // change comes from the throttle.
        rig.BusBody.IsKinematic = true;
        rig.Bus.FuelInput = 1f;
        rig.Seconds(3f);
        Assert.True(Vector3.Distance(before, rig.Bus.Transform.Position) < 0.01f);
        Assert.Equal(0f, rig.Bus.SpeedKmh, 0.01f);

        // Released, the same pedal moves it.
        rig.BusBody.IsKinematic = false;
        rig.Seconds(2f);
        Assert.True(rig.Bus.ForwardSpeed > 2f);
    }

    [Fact]
    public void StoppedEngine_ThrottleDoesNothing_ButTheBrakesStillHold()
    {
        using var rig = new DriveRig();
        rig.Seconds(1f);
        rig.Bus.FuelInput = 1f;
        rig.Seconds(6f);
        var rolling = rig.Bus.ForwardSpeed;
        Assert.True(rolling > 5f);

        rig.Bus.StopEngine();
        // Stopping the engine also releases the accelerator, which is why the test has to press it
        // again.
        Assert.Equal(0f, rig.Bus.FuelInput);
        Assert.False(rig.Bus.EngineRunning);
        rig.Bus.FuelInput = 1f; // the pedal pressed anyway
        rig.Seconds(2f);
        Assert.True(rig.Bus.ForwardSpeed < rolling, "a bus with its engine stopped only coasts");
        Assert.Equal(0f, rig.Bus.EnginePitch);

        rig.Bus.BrakeInput = 1f;
        rig.Seconds(4f);
        Assert.True(MathF.Abs(rig.Bus.ForwardSpeed) < 0.3f);
        // Standing with the engine off and the brake held, it does not set off backwards.
        rig.Seconds(3f);
        Assert.True(MathF.Abs(rig.Bus.ForwardSpeed) < 0.3f);
    }

    [Fact]
    public void BrakeHeldAtAStandstill_Reverses_AndTheAcceleratorTakesItForwardAgain()
    {
        using var rig = new DriveRig();
        rig.Seconds(1f);
        var start = rig.Bus.Transform.Position.Z;
        rig.Bus.BrakeInput = 1f;
        rig.Seconds(3f);
        Assert.True(rig.Bus.InReverse);
        Assert.Equal(-1, rig.Bus.Gear);
        Assert.True(rig.Bus.ForwardSpeed < -2f);
        Assert.True(rig.Bus.Transform.Position.Z < start - 2f);
        // Reverse is limited to 18 km/h here, with 5 percent allowed: 18.9.
        Assert.True(rig.Bus.SpeedKmh <= 18f * 1.05f, "reverse is slow");

        // While rolling back the accelerator brakes; at a standstill it selects drive.
        rig.Bus.BrakeInput = 0f;
        rig.Bus.FuelInput = 1f;
        // Four seconds have to cover both halves of the change: braking the backward roll to a
        // stop, then pulling away forwards.
        rig.Seconds(4f);
        Assert.False(rig.Bus.InReverse);
        Assert.True(rig.Bus.ForwardSpeed > 2f);
    }

    [Fact]
    public void BrakeAtSpeed_StopsTheBus_WithoutSelectingReverse()
    {
        using var rig = new DriveRig();
        rig.Seconds(1f);
        rig.Bus.FuelInput = 1f;
        rig.Seconds(10f);
        rig.Bus.FuelInput = 0f;
        rig.Bus.BrakeInput = 1f;
        var steps = 0;
        // Ends at 0.3 m/s, not at zero, because a brake still held at a standstill would select
        // reverse and spoil the check that follows.
        while (rig.Bus.ForwardSpeed > 0.3f && steps < 1000) { rig.Steps(1); steps++; }
        Assert.False(rig.Bus.InReverse);
        Assert.True(steps * 0.02f < 6f, $"took {steps * 0.02f} s to stop");
    }

    [Theory]
    [InlineData(40f, 1f)]
    [InlineData(80f, 1f)]
    [InlineData(130f, 1f)]
    [InlineData(130f, -0.4f)]
    public void FullLockAtSpeed_NeitherFlipsNorSpins(float kmh, float steer)
    {
        // The ground is a square of this length starting 100 m behind the bus. The default 6000 m
        // could run out: 200 s of run-up at 150 km/h is over 8 km. The rating of 150 leaves room
        // to reach the fastest row, 130.
        using var rig = new DriveRig(VehicleTuning.FromRatings(150f, 8f, 10f, 0f), groundLength: 20000f);
        rig.Seconds(1f);
        rig.Bus.FuelInput = 1f;
        // Caps the run-up at 10000 steps, 200 s.
        var guard = 0;
        while (rig.Bus.SpeedKmh < kmh && guard++ < 10000) rig.Steps(1);
        var maxTilt = 0f;
        var maxSlip = 0f;
        for (var i = 0; i < 400; i++)
        {
            // Full throttle below the target speed and none above it keeps the bus near that speed
            // while it turns.
            rig.Bus.FuelInput = rig.Bus.SpeedKmh < kmh ? 1f : 0f;
            rig.Bus.SteerInput = i < 200 ? steer : -steer; // and flick it the other way
            rig.Steps(1);
            var up = Vector3.Transform(Vector3.UnitY, rig.Bus.Transform.Rotation);
            // The y part of the bus's up direction is the cosine of its tilt. Rounding can push it
            // just past 1, where Acos gives NaN, hence the clamp.
            maxTilt = MathF.Max(maxTilt, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI);
            var v = rig.BusBody.Velocity;
            // At a crawl the direction of travel says little about sliding, and a zero velocity
            // cannot be normalised.
            if (v.Length() > 3f)
            {
                var along = Vector3.Dot(Vector3.Normalize(v), rig.Bus.Transform.Forward);
                maxSlip = MathF.Max(maxSlip, MathF.Acos(Math.Clamp(along, -1f, 1f)) * 180f / MathF.PI);
            }
        }
        Assert.True(maxTilt < 6f, $"leaned {maxTilt:F1}°");
        Assert.True(maxSlip < 25f, $"slid {maxSlip:F1}° off its heading");
        Assert.Equal(4, rig.Bus.GroundedWheels);
    }

    [Fact]
    public void SteeringLock_ShrinksWithSpeed()
    {
        var t = new VehicleTuning();
        Assert.True(Steering.LockDegrees(t, 0f) > 30f);
        Assert.True(Steering.LockDegrees(t, t.TopSpeed) < 8f);
        // The first two checks cover only the ends; this one shows the lock already shrinking
        // between 10 and 20.
        Assert.True(Steering.LockDegrees(t, 10f) > Steering.LockDegrees(t, 20f));
        // The wheels turn at a limited rate: one step does not reach full lock.
        Assert.True(Steering.Step(t, 0f, 1f, 0f, 0.02f) < Steering.LockDegrees(t, 0f) * 0.2f);
    }

    [Fact]
    public void SameInputs_GiveTheSameFinalState()
    {
        (Vector3, Quaternion, Vector3) Drive()
        {
            using var rig = new DriveRig();
            rig.Seconds(1f);
            // Covers different phases in 12 s: throttle for steps 0 to 399, coasting to 449, then
            // braking at 0.6, with the steering swinging from side to side throughout.
            for (var i = 0; i < 600; i++)
            {
                rig.Bus.FuelInput = i < 400 ? 1f : 0f;
                rig.Bus.BrakeInput = i >= 450 ? 0.6f : 0f;
                rig.Bus.SteerInput = MathF.Sin(i * 0.03f);
                rig.Steps(1);
            }
            return (rig.BusBody.Transform.Position, rig.BusBody.Transform.Rotation, rig.BusBody.Velocity);
        }
        // The tuples are compared without tolerance, so a difference in the last digit between the
        // two fresh rigs fails.
        Assert.Equal(Drive(), Drive());
    }
}
