using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Busway.Content.Levels;

/// <summary>
/// One level as its data file describes it: where the road goes, how wide it is, what drives on
/// it, what stands in the way and what it looks like. Immutable; the level builder turns it into
/// a scene.
/// </summary>
public sealed record LevelDefinition
{
    public LevelDefinition()
    {
    }

    /// <summary>
    /// What the level files are read through: a file may leave out what has a default (the
    /// generated reader would otherwise put zeros and nulls in place of the defaults below).
    /// </summary>
    [JsonConstructor]
    [SetsRequiredMembers]
    public LevelDefinition(int number, string name, LevelTheme theme, RoadPlan road, IReadOnlyList<RouteSegment> route, TrafficPlan traffic,
        IReadOnlyList<ObstaclePlan>? obstacles = null, SceneryPlan? scenery = null, int countdown = 3, IReadOnlyList<BusStopPlan>? stops = null)
    {
        Number = number;
        Name = name;
        Theme = theme;
        Road = road;
        Route = route;
        Traffic = traffic;
        Obstacles = obstacles ?? Array.Empty<ObstaclePlan>();
        Scenery = scenery ?? new SceneryPlan();
        Countdown = countdown;
        Stops = stops ?? Array.Empty<BusStopPlan>();
    }

    public required int Number { get; init; }
    public required string Name { get; init; }
    public required LevelTheme Theme { get; init; }
    public required RoadPlan Road { get; init; }
    public required IReadOnlyList<RouteSegment> Route { get; init; }
    public required TrafficPlan Traffic { get; init; }
    public IReadOnlyList<ObstaclePlan> Obstacles { get; init; } = Array.Empty<ObstaclePlan>();
    public SceneryPlan Scenery { get; init; } = new();

    /// <summary>Number of countdown steps; one camera each.</summary>
    public int Countdown { get; init; } = 3;

    /// <summary>The bus stops of the route mode, in order along the road; a level without them is driven in racing only.</summary>
    public IReadOnlyList<BusStopPlan> Stops { get; init; } = Array.Empty<BusStopPlan>();
}

public enum LevelTheme
{
    City,
    Suburb,
    Countryside,
    Night,
}

/// <param name="Width">Asphalt width in metres, kerb to kerb.</param>
/// <param name="Lanes">Lanes across the road; the bus starts in the rightmost.</param>
public sealed record RoadPlan(float Width, int Lanes);

public enum SegmentKind
{
    Straight,
    Turn,
}

/// <summary>
/// A piece of the route: a straight of <see cref="Length"/> metres, or a turn of
/// <see cref="Angle"/> degrees (positive to the right) on <see cref="Radius"/> metres. Either may
/// climb by <see cref="Rise"/> metres over its length.
/// </summary>
public sealed record RouteSegment(SegmentKind Kind, float Length = 0, float Angle = 0, float Radius = 0, float Rise = 0);

/// <param name="Count">Cars on the road at once (they loop, so traffic never runs out).</param>
/// <param name="MinSpeedKmh">Slowest cruising speed.</param>
/// <param name="MaxSpeedKmh">Fastest cruising speed.</param>
/// <param name="Oncoming">Whether the left half of the road carries oncoming traffic.</param>
public sealed record TrafficPlan(int Count, float MinSpeedKmh, float MaxSpeedKmh, int Seed, bool Oncoming = false);

public enum ObstacleKind
{
    Cones,
    Barrier,
    ParkedCar,
    Roadworks,
}

/// <param name="At">Metres along the route from the start.</param>
/// <param name="Lane">Lane index, 0 the rightmost. Traffic keeps to the lanes no obstacle stands in, so at least one lane stays free of them.</param>
public sealed record ObstaclePlan(ObstacleKind Kind, float At, int Lane);

/// <param name="Density">Buildings or trees per 100 m of roadside, each side.</param>
/// <param name="Waterfalls">Metres along the route where a waterfall stands beside the road.</param>
public sealed record SceneryPlan(float Density = 4, IReadOnlyList<float>? Waterfalls = null, bool FlareStrips = false, bool StreetLights = true);
