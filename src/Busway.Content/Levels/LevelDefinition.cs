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
    public LevelDefinition(int number, string name, LevelTheme theme, RoadPlan road, IReadOnlyList<RouteSegment> route, IReadOnlyList<TrafficPlan>? flows = null,
        IReadOnlyList<ObstaclePlan>? obstacles = null, SceneryPlan? scenery = null, int countdown = 3,
        string? scene = null, LinePlan? line = null, PavingPlan? paving = null, YardPlan? yard = null, IReadOnlyList<WallPlan>? walls = null,
        IReadOnlyList<WaypointPlan>? waypoints = null, IReadOnlyList<ZonePlan>? zones = null, IReadOnlyList<BranchPlan>? roads = null,
        IReadOnlyList<BusStopPlan>? stops = null)
    {
        Number = number;
        Name = name;
        Theme = theme;
        Road = road;
        Route = route;
        Flows = flows ?? Array.Empty<TrafficPlan>();
        Obstacles = obstacles ?? Array.Empty<ObstaclePlan>();
        Scenery = scenery ?? new SceneryPlan();
        Countdown = countdown;
        Stops = stops ?? Array.Empty<BusStopPlan>();
        Scene = scene;
        Line = line;
        Paving = paving;
        Yard = yard;
        Walls = walls ?? Array.Empty<WallPlan>();
        Waypoints = waypoints ?? Array.Empty<WaypointPlan>();
        Zones = zones ?? Array.Empty<ZonePlan>();
        Roads = roads ?? Array.Empty<BranchPlan>();
    }

    public required int Number { get; init; }
    public required string Name { get; init; }
    public required LevelTheme Theme { get; init; }
    public required RoadPlan Road { get; init; }
    public required IReadOnlyList<RouteSegment> Route { get; init; }

    /// <summary>
    /// What drives on the road, flow by flow: a level has one, a scene may deal several (each way,
    /// each stretch). The file's "traffic" holds one flow, or a list of them.
    /// </summary>
    [JsonPropertyName("traffic")]
    [JsonConverter(typeof(TrafficFlowsReader))]
    public IReadOnlyList<TrafficPlan> Flows { get; init; } = Array.Empty<TrafficPlan>();

    /// <summary>The first flow; <see cref="TrafficPlan.None"/> when the file has no traffic.</summary>
    [JsonIgnore]
    public TrafficPlan Traffic => Flows.Count > 0 ? Flows[0] : TrafficPlan.None;
    public IReadOnlyList<ObstaclePlan> Obstacles { get; init; } = Array.Empty<ObstaclePlan>();
    public SceneryPlan Scenery { get; init; } = new();

    /// <summary>Number of countdown steps; one camera each.</summary>
    public int Countdown { get; init; } = 3;

    /// <summary>The bus stops of the route mode, in order along the road; a level without them is driven in racing only.</summary>
    public IReadOnlyList<BusStopPlan> Stops { get; init; } = Array.Empty<BusStopPlan>();

    /// <summary>
    /// The named scene (not a numbered level) this file is the ground of, such as the test track or
    /// the tutorial's practice drive; such a file is number 0, its scene deals the file's traffic on
    /// the road it chooses, and the left half of its lanes carries the oncoming cars.
    /// </summary>
    public string? Scene { get; init; }

    /// <summary>Where the route is laid; none places it as a level's.</summary>
    public LinePlan? Line { get; init; }

    public PavingPlan? Paving { get; init; }
    public YardPlan? Yard { get; init; }
    public IReadOnlyList<WallPlan> Walls { get; init; } = Array.Empty<WallPlan>();
    public IReadOnlyList<WaypointPlan> Waypoints { get; init; } = Array.Empty<WaypointPlan>();
    public IReadOnlyList<ZonePlan> Zones { get; init; } = Array.Empty<ZonePlan>();

    /// <summary>Other roads, each laid from its own first point.</summary>
    public IReadOnlyList<BranchPlan> Roads { get; init; } = Array.Empty<BranchPlan>();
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
/// <param name="Middle">How far right of the route's line the road's middle lies (negative: left); a level's road is centred on it.</param>
/// <param name="Banks">Whether the raised banks and fields of a level line the road; without them the scene lays its own ground.</param>
public sealed record RoadPlan(float Width, int Lanes, float Middle = 0, bool Banks = true);

public enum SegmentKind
{
    Straight,
    Turn,
}

/// <summary>
/// A piece of the route: a straight of <see cref="Length"/> metres, or a turn of
/// <see cref="Angle"/> degrees (positive to the right) on <see cref="Radius"/> metres. Either may
/// climb by <see cref="Rise"/> metres over its length, evenly or, with <see cref="Ease"/>, gently at
/// both ends (a crest or a dip without a kink).
/// </summary>
public sealed record RouteSegment(SegmentKind Kind, float Length = 0, float Angle = 0, float Radius = 0, float Rise = 0, bool Ease = false);

/// <summary>One flow of traffic: how many cars, how fast, dealt by which seed, in which lanes and along which stretch.</summary>
/// <param name="Count">Cars on the road at once (they loop, so traffic never runs out).</param>
/// <param name="MinSpeedKmh">Slowest cruising speed.</param>
/// <param name="MaxSpeedKmh">Fastest cruising speed.</param>
/// <param name="Oncoming">Whether the left half of the road carries oncoming traffic.</param>
/// <param name="Lanes">The lanes the cars are dealt over (0 is the rightmost); none: a level's lanes without obstacles.</param>
/// <param name="Origin">Metres along the bus's route whose point, found on the road the flow drives (a scene's other road), <see cref="From"/> and <see cref="To"/> count from; none: that road's start.</param>
/// <param name="From">Where along the road the first car is dealt, metres (from <see cref="Origin"/>).</param>
/// <param name="To">Where the last one may be dealt, metres (from <see cref="Origin"/>).</param>
/// <param name="ToEnd">Instead of <see cref="To"/>: how far short of the road's end the last one may be dealt.</param>
public sealed record TrafficPlan(int Count, float MinSpeedKmh, float MaxSpeedKmh, int Seed, bool Oncoming = false,
    IReadOnlyList<int>? Lanes = null, float? Origin = null, float? From = null, float? To = null, float? ToEnd = null)
{
    /// <summary>What a file without a traffic section reads as: no cars. Only a scene's file may leave it out.</summary>
    public static TrafficPlan None { get; } = new(0, 1, 1, 0);
}

public enum ObstacleKind
{
    Cones,
    Barrier,
    ParkedCar,
    Roadworks,

    /// <summary>A van broken down in the middle of its lane.</summary>
    BrokenVan,
}

/// <param name="At">Metres along the route from the start.</param>
/// <param name="Lane">Lane index, 0 the rightmost. Traffic keeps to the lanes no obstacle stands in, so at least one lane stays free of them.</param>
public sealed record ObstaclePlan(ObstacleKind Kind, float At, int Lane);

/// <param name="Density">Buildings or trees per 100 m of roadside, each side.</param>
/// <param name="Waterfalls">Metres along the route where a waterfall stands beside the road.</param>
public sealed record SceneryPlan(float Density = 4, IReadOnlyList<float>? Waterfalls = null, bool FlareStrips = false, bool StreetLights = true);
