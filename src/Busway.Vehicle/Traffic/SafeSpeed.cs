namespace Busway.Vehicle.Traffic;

/// <summary>
/// The speeds a careful driver keeps on a route: slow enough for every bend ahead, and able to
/// stop in time behind what is ahead. The autopilot and the keyboard driver both drive by them,
/// each with figures of its own.
/// </summary>
public static class SafeSpeed
{
    /// <summary>
    /// The highest speed from which every bend within <paramref name="reach"/> metres ahead of
    /// <paramref name="distance"/> is taken at no more than <paramref name="curveAcceleration"/>
    /// sideways, braking at <paramref name="braking"/> on the way there.
    /// </summary>
    public static float ForBends(Route route, float distance, float reach, float curveAcceleration, float braking)
    {
        var limit = float.PositiveInfinity;
        var hint = -1;
        for (var d = 0f; d <= reach; d += 5f)
        {
            var k = route.CurvatureNear(distance + d + 4f, 12f, ref hint);
            if (k < 1e-4f) continue;
            var vCurve = MathF.Sqrt(curveAcceleration / k);
            limit = MathF.Min(limit, MathF.Sqrt(vCurve * vCurve + 2f * braking * d));
        }
        return limit;
    }

    /// <summary>
    /// The speed that still stops in time behind what is <paramref name="gap"/> metres ahead:
    /// <paramref name="standingGap"/> back from something standing (room to steer round it),
    /// <paramref name="movingGap"/> plus a time headway behind moving traffic.
    /// </summary>
    public static float Behind(float gap, float leaderSpeed, float speed,
        float standingGap, float movingGap, float headway, float braking)
    {
        if (float.IsPositiveInfinity(gap)) return float.PositiveInfinity;
        var standstill = leaderSpeed < 0.5f ? standingGap : movingGap;
        if (gap < standstill) return 0f;
        var room = gap - standstill - headway * MathF.Max(0f, speed - leaderSpeed);
        return MathF.Sqrt(MathF.Max(0f, leaderSpeed * leaderSpeed + 2f * braking * room));
    }
}
