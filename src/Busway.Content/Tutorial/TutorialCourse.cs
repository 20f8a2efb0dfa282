using System.Numerics;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Tutorial;

/// <summary>
/// The practice drive's roads, in metres (+X east, +Z north). The bus starts in a walled yard
/// facing north and practises there: forward to a waypoint, brake, reverse to a waypoint behind
/// it. The barrier at the yard's gate then drops; past the start line a short road bends right
/// onto the main road, where the traffic runs east and west. The main road bends left into the
/// final stretch north to the finish arch, then turns right behind the houses where it ends.
/// </summary>
/// <remarks>
/// The bus's route runs from the back of the yard to the end of the main road; the traffic's
/// route is the main road alone, from far in the west (where cars come and go out of sight) to
/// the same end. Past the junction both follow the same centre line, so their lanes coincide.
/// Distances are along the bus's route unless named otherwise.
/// </remarks>
public static class TutorialCourse
{
    public const float Step = 2f;
    public const float RoadWidth = 10.5f;

    /// <summary>Bus lanes, right to left: the home lane, the overtaking lane, the oncoming lane.</summary>
    public static readonly Lane[] Lanes = { new(3.5f), new(0f), new(-3.5f, Forward: false) };

    public const int HomeLane = 0;
    public const float HomeOffset = 3.5f;

    // The yard.
    public const float YardBack = -30f;
    public const float YardFront = 42f;
    public const float YardHalfWidth = 9f;

    public const float BusStart = 30f;                 // the bus's centre, z = 0
    public const float ReverseZone = 15f;              // "Sequence3": behind the bus
    public const float BrakeZone = 56f;                // "Sequence2": ahead, well short of the gate
    public const float Gate = 72f;                     // the barrier, z = 42
    public const float StartLine = 79f;                // "Sequence4"

    private const float SpurLength = 142f;
    private const float JunctionRadius = 28f;
    private const float WestReach = 300f;

    /// <summary>Where the bus's route joins the main road, along the main road.</summary>
    public const float MainRoadJunction = WestReach;

    /// <summary>Where the bus's route meets the main road.</summary>
    public static readonly float Junction = SpurLength + JunctionRadius * MathF.PI / 2f;

    public static readonly float TrafficZone = Junction + 20f;           // "Sequence5"
    public static readonly float FinalBendEnd = Junction + 232f + 60f * MathF.PI / 2f;
    public static readonly float FinalStretchZone = FinalBendEnd + 18f;  // "Sequence6"
    public static readonly float Finish = FinalBendEnd + 170f;

    public static IReadOnlyList<Vector3> BusLine { get; } = BuildBusLine();
    public static IReadOnlyList<Vector3> MainRoadLine { get; } = BuildMainRoad();

    public static Route CreateBusRoute() => new(BusLine, Lanes);
    public static Route CreateTrafficRoute() => new(MainRoadLine, Lanes);

    private static List<Vector3> BuildBusLine()
    {
        var line = new Line(new Vector3(0f, 0f, YardBack), 0f);
        line.Run(SpurLength, 0f);
        line.Run(JunctionRadius * MathF.PI / 2f, JunctionRadius);
        AfterJunction(line);
        return line.Points;
    }

    private static List<Vector3> BuildMainRoad()
    {
        var line = new Line(new Vector3(JunctionRadius - WestReach, 0f, YardBack + SpurLength + JunctionRadius), MathF.PI / 2f);
        line.Run(WestReach, 0f);
        AfterJunction(line);
        return line.Points;
    }

    private static void AfterJunction(Line line)
    {
        line.Run(232f, 0f);                          // the traffic section, east
        line.Run(60f * MathF.PI / 2f, -60f);         // left, into the final stretch
        line.Run(220f, 0f);                          // north, past the finish
        line.Run(40f * MathF.PI / 2f, 40f);          // right, behind the houses
        line.Run(200f, 0f);
    }

    /// <summary>A centre line drawn as straights and arcs (positive radius turns right).</summary>
    private sealed class Line(Vector3 start, float heading)
    {
        private Vector3 _pos = start;
        private float _heading = heading;

        public List<Vector3> Points { get; } = new() { start };

        public void Run(float length, float radius)
        {
            var n = Math.Max(1, (int)MathF.Ceiling(length / Step));
            var ds = length / n;
            for (var i = 0; i < n; i++)
            {
                // Half the turn before the step and half after keeps the points on the arc.
                if (radius != 0f) _heading += ds / radius * 0.5f;
                _pos += new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading)) * ds;
                if (radius != 0f) _heading += ds / radius * 0.5f;
                Points.Add(_pos);
            }
        }
    }
}
