using System.Numerics;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Levels;

/// <summary>
/// Where everything of a level lies, worked out from its data: the centre line placed so the
/// bus starts at the world origin facing +Z in the rightmost lane, the lanes, the road's cross
/// section (asphalt, kerb, verge, then the raised bank that is the "Terrain"), the stations the
/// ribbons are sampled at, and how far the ground may reach on the inside of each bend before
/// it would fold over itself.
/// </summary>
/// <remarks>
/// Cross section, from the centre line outwards on each side: asphalt to <see cref="RoadHalfWidth"/>,
/// a striped kerb of <see cref="KerbWidth"/>, a verge of <see cref="VergeWidth"/> in its own
/// colour (both still drivable: the road's collider reaches to their outer edge), then the bank
/// face at <see cref="BankOffset"/>, <see cref="BankHeight"/> high. Touching that face is leaving
/// the road. Nothing tagged "Terrain" lies under the drivable part.
/// </remarks>
public sealed class LevelLayout
{
    /// <summary>Metres along the route where the bus starts; the road behind it is the depot's.</summary>
    public const float StartDistance = 30f;

    /// <summary>The finish line lies this far before the end of the route.</summary>
    public const float FinishBeforeEnd = 28f;

    /// <summary>Depth of the finish zone along the road.</summary>
    public const float FinishDepth = 6f;

    public const float KerbWidth = 0.35f;
    public const float KerbHeight = 0.14f;
    public const float VergeWidth = 1.15f;
    public const float BankHeight = 0.9f;
    public const float BankTopWidth = 3f;
    public const float BankSlopeWidth = 3f;

    /// <summary>The fields beyond the bank lie this far below the road.</summary>
    public const float FieldDrop = 0.25f;

    public const float FieldWidth = 90f;

    /// <summary>Station spacing on straights and in bends, metres.</summary>
    public const float StraightStep = 8f;
    public const float CurveStep = 2f;

    private readonly Vector3[] _points;
    private readonly Vector3[] _rights;
    private readonly float[] _limitRight;
    private readonly float[] _limitLeft;

    public LevelLayout(LevelDefinition level)
    {
        Level = level;
        var lanes = new Lane[level.Road.Lanes];
        var w = LaneWidth;
        // A scene's oncoming lanes are the left half, as a level's with oncoming traffic.
        var oncoming = level.Flows.Any(f => f.Oncoming) || level.Scene is not null;
        var oncomingFrom = oncoming ? (level.Road.Lanes + 1) / 2 : level.Road.Lanes;
        for (var i = 0; i < lanes.Length; i++)
            lanes[i] = new Lane(level.Road.Middle + level.Road.Width * 0.5f - w * (i + 0.5f), Forward: i < oncomingFrom);
        Lanes = lanes;
        Start = level.Line?.Start ?? StartDistance;

        if (level.Line is { } line)
        {
            // Laid where the file says, as drawn.
            var from = line.From is [var x, var y, var z] ? new Vector3(x, y, z) : Vector3.Zero;
            Route = new Route(RouteShape.Points(level.Route, from, line.Heading, line.Step), lanes, laneWidth: w);
        }
        else
        {
            // Place the route so the start of the rightmost lane is the origin and the bus faces +Z.
            var raw = RouteShape.Points(level.Route);
            var rawRoute = new Route(raw, lanes, laneWidth: w);
            var start = rawRoute.PointAt(StartDistance, lanes[0].Offset);
            var heading = rawRoute.Direction(StartDistance);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.Atan2(heading.X, heading.Z));
            var placed = raw.Select(p => Vector3.Transform(p - start, turn)).ToList();
            Route = new Route(Simplified(placed), lanes, laneWidth: w);
        }

        Stations = MakeStations(Route);
        _points = new Vector3[Stations.Count];
        _rights = new Vector3[Stations.Count];
        var signedCurvature = new float[Stations.Count];
        for (var i = 0; i < Stations.Count; i++)
        {
            var d = Stations[i];
            var dir = Route.Direction(d);
            _rights[i] = Route.RightOf(dir);
            // Cross sections are measured from the road's middle, which may lie beside the route's line.
            _points[i] = Level.Road.Middle == 0f ? Route.Sample(d).point : Route.Sample(d).point + _rights[i] * Level.Road.Middle;
            var k = Route.Curvature(d, 8f);
            var ahead = Route.Direction(d + 4f);
            var behind = Route.Direction(d - 4f);
            signedCurvature[i] = Vector3.Dot(ahead, Route.RightOf(behind)) >= 0f ? k : -k;
        }
        _limitRight = new float[Stations.Count];
        _limitLeft = new float[Stations.Count];
        for (var i = 0; i < Stations.Count; i++)
        {
            float right = float.PositiveInfinity, left = float.PositiveInfinity;
            for (var j = 0; j < Stations.Count; j++)
            {
                if (MathF.Abs(Stations[j] - Stations[i]) > 24f) continue;
                var k = signedCurvature[j];
                if (MathF.Abs(k) < 1e-4f) continue;
                var limit = 0.8f / MathF.Abs(k);
                if (k > 0) right = MathF.Min(right, limit);
                else left = MathF.Min(left, limit);
            }
            _limitRight[i] = right;
            _limitLeft[i] = left;
        }
    }

    public LevelDefinition Level { get; }

    /// <summary>The centre line and lanes as traffic, the autopilot and the guidance see them.</summary>
    public Route Route { get; }

    public IReadOnlyList<Lane> Lanes { get; }
    public float LaneWidth => Level.Road.Width / Level.Road.Lanes;
    public float RoadHalfWidth => Level.Road.Width * 0.5f;

    /// <summary>Metres along the route where the bus starts.</summary>
    public float Start { get; }

    /// <summary>The outer edge of the verge: where the bank, the "Terrain", begins.</summary>
    public float BankOffset => RoadHalfWidth + KerbWidth + VergeWidth;

    public float Length => Route.Length;
    public float FinishDistance => Level.Line?.Finish ?? Route.Length - FinishBeforeEnd;

    /// <summary>Where the autopilot brings the bus to a stop: past the finish line.</summary>
    public float GoalDistance => Route.Length - 10f;

    /// <summary>Distances along the route where the ribbons have a cross section.</summary>
    public IReadOnlyList<float> Stations { get; }

    public Vector3 PointAtStation(int i) => _points[i];
    public Vector3 RightAtStation(int i) => _rights[i];

    /// <summary>The point <paramref name="offset"/> metres right of the road's middle (negative: left) at a station, raised by <paramref name="y"/>.</summary>
    public Vector3 At(int station, float offset, float y = 0f) => _points[station] + _rights[station] * offset + new Vector3(0, y, 0);

    /// <summary>
    /// How far from the centre line the ground on one side (+1 right, -1 left) may reach at a
    /// station before it would cross the middle of the bend it lies inside; unlimited outside bends.
    /// </summary>
    public float GroundLimit(int station, int side) => side > 0 ? _limitRight[station] : _limitLeft[station];

    /// <summary>An offset to one side clamped to <see cref="GroundLimit"/>; signed like the side.</summary>
    public float Clamped(int station, int side, float distanceOut) => side * MathF.Min(distanceOut, GroundLimit(station, side));

    /// <summary>The first station at or past a distance along the route (the last one past the end).</summary>
    public int StationAt(float distance)
    {
        for (var i = 0; i < Stations.Count; i++)
            if (Stations[i] >= distance - 1e-3f) return i;
        return Stations.Count - 1;
    }

    /// <summary>Whether the road from station <paramref name="i"/> to the next lies in a stretch left open for a joining road.</summary>
    public bool OpenAt(int i) => OpenStretchAt(i) is not null;

    /// <summary>Whether lane lines run from station <paramref name="i"/> to the next.</summary>
    public bool LinesAt(int i) => OpenStretchAt(i) is not { Lines: false };

    private Stretch? OpenStretchAt(int i)
    {
        var middle = (Stations[i] + Stations[Math.Min(i + 1, Stations.Count - 1)]) * 0.5f;
        foreach (var s in Level.Paving?.Open ?? Array.Empty<Stretch>())
            if (middle >= s.From && middle <= s.To) return s;
        return null;
    }

    /// <summary>The yard's width across the route where the route at that distance lies in the yard, else null.</summary>
    public float? YardWidthAt(float distance)
    {
        if (Level.Yard is not { } yard) return null;
        var p = Route.PointAt(distance, Level.Road.Middle);
        if (!InYard(yard, p.X, p.Z)) return null;
        var dir = Route.Direction(distance);
        return MathF.Abs(dir.Z) >= MathF.Abs(dir.X) ? MathF.Abs(yard.To[0] - yard.From[0]) : MathF.Abs(yard.To[1] - yard.From[1]);
    }

    /// <summary>Whether a point on the ground (x, z) lies within a yard, up to <paramref name="margin"/> metres beyond its edges.</summary>
    public static bool InYard(YardPlan yard, float x, float z, float margin = 0f) =>
        x >= MathF.Min(yard.From[0], yard.To[0]) - margin && x <= MathF.Max(yard.From[0], yard.To[0]) + margin
        && z >= MathF.Min(yard.From[1], yard.To[1]) - margin && z <= MathF.Max(yard.From[1], yard.To[1]) + margin;

    public (Vector3 point, Quaternion rotation) PoseAt(float distance, float offset, float y = 0f)
    {
        var dir = Route.Direction(distance);
        var flat = Vector3.Normalize(new Vector3(dir.X, 0, dir.Z));
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flat.X, flat.Z));
        return (Route.PointAt(distance, offset) + new Vector3(0, y, 0), rot);
    }

    /// <summary>
    /// The centre line without the points in the middle of straight, even stretches: the same
    /// line, but traffic, the autopilot and the guidance search far fewer segments every step.
    /// </summary>
    internal static List<Vector3> Simplified(List<Vector3> points)
    {
        if (points.Count < 3) return points;
        var kept = new List<Vector3> { points[0] };
        for (var i = 1; i < points.Count - 1; i++)
        {
            var a = Vector3.Normalize(points[i] - kept[^1]);
            var b = Vector3.Normalize(points[i + 1] - points[i]);
            // Keep a point where the line turns or its slope changes; drop it where both go on alike.
            if (Vector3.Dot(a, b) < 0.999999f || Vector3.Distance(points[i], kept[^1]) > 50f) kept.Add(points[i]);
        }
        kept.Add(points[^1]);
        return kept;
    }

    private static List<float> MakeStations(Route route)
    {
        var list = new List<float> { 0f };
        var d = 0f;
        while (d < route.Length)
        {
            // Short steps wherever the road bends within the next straight step.
            var bends = route.MaxCurvature(d, d + StraightStep, 1f) > 1e-3f;
            d = MathF.Min(route.Length, d + (bends ? CurveStep : StraightStep));
            list.Add(d);
        }
        return list;
    }
}
