namespace Busway.Vehicle;

/// <summary>
/// Speed-sensitive steering: the lock shrinks as the bus goes faster, and the wheels turn
/// towards the asked angle at a limited rate (faster back to centre), so a tap of the key at
/// speed is a lane change, not a spin.
/// </summary>
public static class Steering
{
    /// <summary>
    /// Steering lock in degrees at this speed (m/s). Most of the lock goes in the first third of
    /// the speed range (parking needs it, lanes do not), and at speed it never turns the bus
    /// harder than <see cref="VehicleTuning.SteerLateralAcceleration"/>: full lock is then a firm
    /// turn the tyres hold, not a swerve into the bank.
    /// </summary>
    public static float LockDegrees(VehicleTuning t, float speed)
    {
        var x = Math.Clamp(MathF.Abs(speed) / t.TopSpeed, 0f, 1f);
        var fade = 1f - MathF.Pow(1f - x, 2.2f);
        var byRange = t.MaxSteerAngle + (t.HighSpeedSteerAngle - t.MaxSteerAngle) * fade;
        var v2 = MathF.Max(speed * speed, 1e-3f);
        // A wheel angle δ turns the bus on a circle of radius wheelbase / tan δ: a = v² tan δ / wheelbase.
        var byGrip = MathF.Atan(t.Wheelbase * t.SteerLateralAcceleration / v2) * 180f / MathF.PI;
        return MathF.Min(byRange, byGrip);
    }

    /// <summary>The wheel angle (degrees) after one step towards the asked input (-1..1).</summary>
    public static float Step(VehicleTuning t, float currentDegrees, float input, float speed, float dt)
    {
        var target = Math.Clamp(input, -1f, 1f) * LockDegrees(t, speed);
        var returning = MathF.Abs(target) < MathF.Abs(currentDegrees) || MathF.Sign(target) != MathF.Sign(currentDegrees);
        var rate = t.SteerRate * (returning ? 1.6f : 1f) * dt;
        var delta = Math.Clamp(target - currentDegrees, -rate, rate);
        return currentDegrees + delta;
    }
}
