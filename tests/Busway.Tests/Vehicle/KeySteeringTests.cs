using System.Numerics;
using Busway.Engine.Input;
using Busway.Vehicle;

namespace Busway.Tests.Vehicle;

/// <summary>
/// Steering by keys as a person does it: a tap is a small correction, holding turns more and
/// more, letting go centres the wheel, and at speed even full lock is a turn the bus holds.
/// </summary>
public class KeySteeringTests
{
    /// <summary>The City Bus's ratings on the rig, rolling straight at <paramref name="kmh"/> with the player's keys.</summary>
    private static DriveRig Rolling(float kmh)
    {
        var rig = new DriveRig(VehicleTuning.FromRatings(95f, 5f, 6f, 6f));
        rig.Bus.MakeActivePlayer();
        rig.Steps(5);
        rig.BusBody.Velocity = new Vector3(0, 0, kmh / 3.6f);
        return rig;
    }

    /// <summary>Holds a key for some seconds while holding the speed with the accelerator as a driver would.</summary>
    private static void Hold(DriveRig rig, Key key, float seconds, float kmh)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / 0.02f); i++)
        {
            if (key != Key.None) rig.Host.HoldKey(key, 0.015f);
            if (rig.Bus.SpeedKmh < kmh) rig.Host.HoldKey(Key.W, 0.015f);
            rig.Steps(1);
        }
    }

    private static float HeadingDegrees(DriveRig rig)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rig.BusBody.Transform.Rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.A, -1f)]
    public void ATapAtFiftyMovesTheBusAFractionOfALane(Key key, float side)
    {
        using var rig = Rolling(50f);
        Hold(rig, key, 0.3f, 50f);
        Hold(rig, Key.None, 1.2f, 50f);
        var x = rig.Bus.Transform.Position.X;
        // The lanes are 4.3 m wide; the tap once put the bus into the bank from a metre off it.
        Assert.True(side * x > 0.05f, $"the tap moved the bus {x:0.00} m");
        Assert.True(MathF.Abs(x) < 0.8f, $"a 0.3 s tap moved the bus {x:0.00} m sideways in 1.5 s");
        Assert.True(MathF.Abs(HeadingDegrees(rig)) < 3f, $"a tap turned the bus {HeadingDegrees(rig):0.0}°");
        Assert.Equal(0f, rig.Bus.SteerAngle, 2);
    }

    [Fact]
    public void HoldingTurnsProgressivelyAndLettingGoCentres()
    {
        using var rig = Rolling(40f);
        var angles = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            Hold(rig, Key.D, 0.2f, 40f);
            angles.Add(rig.Bus.SteerAngle);
        }
        for (var i = 1; i < angles.Count; i++) Assert.True(angles[i] > angles[i - 1] + 0.5f, $"wheel angles while held: {string.Join(", ", angles)}");
        Hold(rig, Key.D, 0.4f, 40f);
        var turned = HeadingDegrees(rig);
        Assert.True(turned > 8f, $"a second held turned the bus only {turned:0.0}°");

        Hold(rig, Key.None, 0.3f, 40f);
        Assert.Equal(0f, rig.Bus.SteerAngle, 2);
        var settled = HeadingDegrees(rig);
        Hold(rig, Key.None, 1f, 40f);
        Assert.True(MathF.Abs(HeadingDegrees(rig) - settled) < 1f, "with the key let go the bus runs straight");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(50f)]
    [InlineData(80f)]
    public void FullLockHeldAtSpeedIsATurnTheBusHolds(float kmh)
    {
        using var rig = Rolling(kmh);
        Hold(rig, Key.D, 3f, kmh);
        var v = rig.BusBody.Velocity;
        var yaw = rig.BusBody.AngularVelocity.Y;
        var lateral = MathF.Abs(yaw) * v.Length();
        Assert.True(lateral < 6f, $"{kmh} km/h: full lock pulls {lateral:0.0} m/s² sideways");
        Assert.True(lateral > 2.5f, $"{kmh} km/h: full lock turns only {lateral:0.0} m/s²");
        var up = Vector3.Transform(Vector3.UnitY, rig.BusBody.Transform.Rotation);
        Assert.True(up.Y > 0.97f, $"{kmh} km/h: the bus leans {MathF.Acos(up.Y) * 180f / MathF.PI:0}°");
    }

    [Fact]
    public void TheOtherKeyFirstUnwindsTheWheel()
    {
        var keys = new KeySteering();
        for (var i = 0; i < 50; i++) keys.Step(1, 0.02f);
        Assert.Equal(1f, keys.Value);
        keys.Step(-1, 0.02f);
        Assert.InRange(keys.Value, 0.8f, 0.95f);
        for (var i = 0; i < 15; i++) keys.Step(-1, 0.02f);
        Assert.True(keys.Value < 0f);
        for (var i = 0; i < 15; i++) keys.Step(0, 0.02f);
        Assert.Equal(0f, keys.Value);
    }
}
