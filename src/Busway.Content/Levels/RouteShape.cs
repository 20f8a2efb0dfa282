using System.Numerics;

namespace Busway.Content.Levels;

/// <summary>
/// Turns a level's route segments into centre-line points: the route starts at the origin
/// heading along +Z, turns bend it right for positive angles, and slopes raise it.
/// </summary>
public static class RouteShape
{
    /// <summary>Spacing of centre points on straights and along arcs, metres.</summary>
    public const float Step = 2f;

    public static float SegmentLength(RouteSegment s) =>
        s.Kind == SegmentKind.Straight ? s.Length : MathF.Abs(s.Angle) * MathF.PI / 180f * s.Radius;

    public static float Length(IReadOnlyList<RouteSegment> route)
    {
        var total = 0f;
        foreach (var s in route) total += SegmentLength(s);
        return total;
    }

    public static List<Vector3> Points(IReadOnlyList<RouteSegment> route)
    {
        var points = new List<Vector3> { Vector3.Zero };
        var pos = Vector3.Zero;
        var heading = 0f; // radians: 0 is +Z, positive turns right
        foreach (var s in route)
        {
            var length = SegmentLength(s);
            var steps = Math.Max(1, (int)MathF.Ceiling(length / Step));
            var rise = s.Rise / steps;
            var dTurn = s.Kind == SegmentKind.Turn ? s.Angle * MathF.PI / 180f / steps : 0f;
            var stepLength = length / steps;
            for (var i = 0; i < steps; i++)
            {
                // Advance along the chord of each small arc step so the points lie on the circle.
                var mid = heading + dTurn * 0.5f;
                var dir = Direction(mid);
                var chord = s.Kind == SegmentKind.Turn && MathF.Abs(dTurn) > 1e-6f
                    ? 2f * (stepLength / MathF.Abs(dTurn)) * MathF.Sin(MathF.Abs(dTurn) * 0.5f)
                    : stepLength;
                pos += dir * chord + new Vector3(0, rise, 0);
                heading += dTurn;
                points.Add(pos);
            }
        }
        return points;
    }

    /// <summary>Unit direction for a heading: 0 is +Z; the world is left-handed, so a right turn swings towards +X.</summary>
    public static Vector3 Direction(float heading) => new(MathF.Sin(heading), 0, MathF.Cos(heading));
}
