namespace Busway.Content.Levels;

/// <summary>
/// Where a route is laid when it is not a level's: its first point and heading on the ground, how
/// often the centre line has a point, and where the drive starts and ends along it. A level leaves
/// this out: its route is placed so the bus starts at the world origin facing +Z.
/// </summary>
/// <param name="From">The route's first point, x, y, z in metres.</param>
/// <param name="Heading">Degrees from +Z, positive to the right (towards +X).</param>
/// <param name="Step">Metres between centre points.</param>
/// <param name="Start">Metres along the route where the bus starts.</param>
/// <param name="Finish">Metres along the route where the finish lies; none puts it where a level's lies, short of the end.</param>
public sealed record LinePlan(IReadOnlyList<float> From, float Heading = 0, float Step = RouteShape.Step, float Start = LevelLayout.StartDistance, float? Finish = null);

/// <summary>A paved area on the ground (a depot's or a training yard's), between two corners x, z.</summary>
/// <param name="Name">The yard's object in the scene.</param>
public sealed record YardPlan(string Name, IReadOnlyList<float> From, IReadOnlyList<float> To);

public enum WallKind
{
    /// <summary>Grey concrete.</summary>
    Concrete,

    /// <summary>Red and white blocks: a barrier across a gate, which the drive may take away.</summary>
    Barrier,
}

/// <summary>A solid wall standing on the ground, square to the world's axes.</summary>
/// <param name="Name">The wall's object in the scene; a barrier's is the name the drive finds it by.</param>
/// <param name="At">The middle of its foot, x, z.</param>
/// <param name="Size">Across x, high, along z, metres.</param>
public sealed record WallPlan(string Name, WallKind Kind, IReadOnlyList<float> At, IReadOnlyList<float> Size);

/// <summary>A marked point of the route the bus is shown to and put back at, in one lane.</summary>
/// <param name="At">Metres along the route.</param>
/// <param name="Lane">Lane index, 0 the rightmost.</param>
public sealed record WaypointPlan(string Name, float At, int Lane = 0);

/// <summary>
/// A zone across the road (or the yard) at a distance of the route that starts a step of the drive
/// when the bus enters it, with the waypoint that shows the way there.
/// </summary>
/// <param name="Depth">Metres along the road.</param>
public sealed record ZonePlan(string Name, float At, string Waypoint, float Depth = 3);

/// <summary>A stretch of a route between two distances, metres.</summary>
/// <param name="Lines">In an open stretch: whether the lane lines run on through it (the main road's do; a spur's end into a junction has none).</param>
public sealed record Stretch(float From, float To, bool Lines = true);

/// <summary>
/// Which parts of a route have a road drawn and where its edges stay open. Without it, all of the
/// route is road with kerbs on both sides.
/// </summary>
/// <param name="Drawn">The stretches drawn as road; none draws the whole route.</param>
/// <param name="Open">Stretches without kerbs, verges or edge lines, where another road joins.</param>
public sealed record PavingPlan(IReadOnlyList<Stretch>? Drawn = null, IReadOnlyList<Stretch>? Open = null)
{
    public IReadOnlyList<Stretch> Open { get; init; } = Open ?? Array.Empty<Stretch>();
}

/// <summary>Another road of the scene, laid from its own first point, that the traffic may drive: the main road a yard's spur joins.</summary>
public sealed record BranchPlan(string Name, LinePlan Line, IReadOnlyList<RouteSegment> Route, PavingPlan? Paving = null);
