namespace Busway.Vehicle;

/// <summary>
/// Speed-sensitive steering: the lock shrinks as the bus goes faster, and the wheels turn
/// towards the asked angle at a limited rate (faster back to centre), so a tap of the key at
/// speed is a lane change, not a spin.
/// </summary>
public static class Steering
{
    /// <summary>Steering lock in degrees at this speed (m/s).</summary>
    public static float LockDegrees(VehicleTuning t, float speed)
    {
        var x = Math.Clamp(MathF.Abs(speed) / t.TopSpeed, 0f, 1f);
        // Most of the lock goes in the first third of the speed range: parking needs it, lanes do not.
        var fade = 1f - MathF.Pow(1f - x, 2.2f);
        return t.MaxSteerAngle + (t.HighSpeedSteerAngle - t.MaxSteerAngle) * fade;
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
