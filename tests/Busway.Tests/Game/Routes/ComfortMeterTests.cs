/*
 * Feeds ComfortMeter made-up rides and checks the score it gives out of 100. Straight and Bend
 * each build a fresh meter, sample a velocity and heading every 0.02 s and return the meter for
 * its values to be read. Most limits are ranges, so the meter can be tuned a little without
 * breaking the tests, while gentle driving must keep the full 100.
 */
using System.Numerics;
using Busway.Game.Routes;

namespace Busway.Tests.Game.Routes;

public class ComfortMeterTests
{
    private const float Dt = 0.02f;

    /// <summary>Drives the meter along a straight with the acceleration the profile gives for each moment.</summary>
    private static ComfortMeter Straight(float startSpeed, float seconds, Func<float, float> acceleration)
    {
        // The meter is given speeds, not accelerations, so it has to work those out from one
        // sample to the next. The speed stops at zero: braking at 8 from 15 m/s halts the bus
        // after about 1.9 s, and it then stands instead of reversing.
        var meter = new ComfortMeter();
        var v = startSpeed;
        for (var t = 0f; t < seconds; t += Dt)
        {
            meter.Sample(new Vector3(0, 0, v), Vector3.UnitZ, Dt);
            v = MathF.Max(0f, v + acceleration(t) * Dt);
        }
        return meter;
    }

    /// <summary>Round a bend of <paramref name="radius"/> at a steady speed.</summary>
    private static ComfortMeter Bend(float speed, float radius, float seconds)
    {
        var meter = new ComfortMeter();
        // Turning at speed / radius radians per second with the velocity along the heading gives a
        // sideways acceleration of speed² / radius and none lengthways.
        var w = speed / radius;
        for (var t = 0f; t < seconds; t += Dt)
        {
            var heading = new Vector3(MathF.Sin(w * t), 0, MathF.Cos(w * t));
            meter.Sample(heading * speed, heading, Dt);
        }
        return meter;
    }

    /// <summary>
    /// The first string just names the case in the test output.
    /// </summary>
    [Theory]
    [InlineData("cruising", 0f, 100f, 100f)]
    [InlineData("pulling away gently", 1.2f, 100f, 100f)]
    [InlineData("service braking", -1.8f, 100f, 100f)]
    [InlineData("full throttle", 3f, 88f, 96f)]
    [InlineData("harsh braking", -5f, 55f, 80f)]
    [InlineData("emergency stop", -8f, 30f, 65f)]
    public void BrakingAndPullingAwayCostByHowHardTheyAre(string _, float acceleration, float atLeast, float atMost)
    {
        // 2 s of it from 15 m/s, then coasting on for a moment.
        var meter = Straight(15f, 2.5f, t => t < 2f ? acceleration : 0f);
        Assert.InRange(meter.Value, atLeast, atMost);
    }

    [Fact]
    public void ASuddenChangeCostsMoreThanTheSameChangeMadeSmoothly()
    {
        var sudden = Straight(12f, 3f, t => t < 1f ? 0f : -3.2f);
        // The braking builds up over 1.5 s, reaching half strength at 1.75 s and the same 3.2 at
        // 2.5 s, so the two rides differ in how it comes on.
        var smooth = Straight(12f, 3f, t => t < 1f ? 0f : -3.2f * MathF.Min(1f, (t - 1f) / 1.5f));
        Assert.True(sudden.Value < smooth.Value, $"sudden {sudden.Value:0.0}, smooth {smooth.Value:0.0}");
    }

    [Theory]
    [InlineData("a wide bend at town speed", 10f, 200f, 100f, 100f)]
    [InlineData("a tight bend taken fast", 15f, 50f, 40f, 85f)]
    [InlineData("a tight bend taken slowly", 6f, 50f, 100f, 100f)]
    public void BendsCostByTheirSidewaysAcceleration(string _, float speed, float radius, float atLeast, float atMost)
    {
        var meter = Bend(speed, radius, 4f);
        Assert.InRange(meter.Value, atLeast, atMost);
        // For 15 m/s round 50 m this is 4.5 m/s², against 0.5 and 0.72 in the two bends that cost
        // nothing. The sign depends on the way the bend turns, so the size alone is compared, to
        // one decimal.
        Assert.Equal(speed * speed / radius, MathF.Abs(meter.Across), 1);
    }

    [Fact]
    public void AKnockCostsAtOnceAndASmoothRideWinsItBackSlowly()
    {
        // A steady second first, so the knocks are taken from a full 100.
        var meter = Straight(10f, 1f, _ => 0f);
        meter.Knock();
        meter.Knock();
        Assert.Equal(100f - 2 * ComfortMeter.KnockCost, meter.Value, 3);
        // 100 samples of 0.02 s are 2 s of smooth riding, which win back twice the Recovery rate.
        for (var i = 0; i < 100; i++) meter.Sample(new Vector3(0, 0, 10), Vector3.UnitZ, Dt);
        Assert.Equal(100f - 2 * ComfortMeter.KnockCost + 2f * ComfortMeter.Recovery, meter.Value, 1);
        // The average takes in the calm start as well as the dip, so it stays high.
        Assert.InRange(meter.Average, 75f, 100f);
    }
}
