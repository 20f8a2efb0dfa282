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

    public static List<Vector3> Points(IReadOnlyList<RouteSegment> route) => Points(route, Vector3.Zero, 0f, Step);

    /// <summary>The centre points of a route laid from <paramref name="from"/>, heading <paramref name="headingDegrees"/>, a point every <paramref name="step"/> metres.</summary>
    public static List<Vector3> Points(IReadOnlyList<RouteSegment> route, Vector3 from, float headingDegrees, float step)
    {
        var points = new List<Vector3> { from };
        var pos = from;
        var heading = headingDegrees * MathF.PI / 180f; // radians: 0 is +Z, positive turns right
        foreach (var s in route)
        {
            var length = SegmentLength(s);
            var steps = Math.Max(1, (int)MathF.Ceiling(length / step));
            var rise = s.Rise / steps;
            var foot = pos.Y;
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
                pos += dir * chord;
                // An eased rise climbs by a smooth step: level at both ends, steepest midway.
                pos.Y = s.Ease ? foot + s.Rise * SmoothStep((i + 1f) / steps) : pos.Y + rise;
                heading += dTurn;
                points.Add(pos);
            }
        }
        return points;
    }

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);

    /// <summary>Unit direction for a heading: 0 is +Z; the world is left-handed, so a right turn swings towards +X.</summary>
    public static Vector3 Direction(float heading) => new(MathF.Sin(heading), 0, MathF.Cos(heading));
}
