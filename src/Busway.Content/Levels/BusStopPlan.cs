namespace Busway.Content.Levels;

/// <summary>
/// One bus stop of a level's route, by how far along the way from the start line to the finish
/// line it stands (0 the start, 1 the finish), so a route made longer or shorter keeps its stops
/// in the same places along the way. The stop's box lies in the rightmost lane, by the kerb.
/// </summary>
/// <param name="Along">Share of the way from the start line to the finish line, at the middle of the stop's box.</param>
/// <param name="Name">What the timetable calls the stop; "Stop 1", "Stop 2" … when left out.</param>
public sealed record BusStopPlan(float Along, string? Name = null);

/// <summary>Where a level's bus stops lie on its road, for the builder, the rules and the autopilot alike.</summary>
public static class BusStops
{
    public const int MinStops = 3;
    public const int MaxStops = 6;

    /// <summary>The box a bus pulls into, along the lane; the articulated bus fits with room to spare.</summary>
    public const float BoxLength = 24f;

    /// <summary>A stop keeps this far from the start line, the finish line and the next stop, metres.</summary>
    public const float FromStartOrFinish = 60f;

    public const float Apart = 50f;

    /// <summary>A box keeps this far from an obstacle in any lane, so nothing stands in the bay or beside a bus waiting in it.</summary>
    public const float FromObstacle = 30f;

    /// <summary>Metres along the route to the middle of the stop's box, on a route of that length.</summary>
    public static float DistanceOf(BusStopPlan stop, float routeLength) =>
        LevelLayout.StartDistance + stop.Along * (routeLength - LevelLayout.FinishBeforeEnd - LevelLayout.StartDistance);

    public static string NameOf(BusStopPlan stop, int index) =>
        string.IsNullOrWhiteSpace(stop.Name) ? $"Stop {index + 1}" : stop.Name.Trim();
}
