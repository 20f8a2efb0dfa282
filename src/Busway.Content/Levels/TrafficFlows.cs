using Busway.Vehicle.Traffic;

namespace Busway.Content.Levels;

/// <summary>Where and how fast a level file's flow of traffic is dealt onto a road.</summary>
public static class TrafficFlows
{
    /// <summary>
    /// The stretch of <paramref name="road"/> the flow's cars are dealt over. Its ends count from
    /// the flow's origin (a point of <paramref name="busRoute"/> found on the road) when it has one,
    /// else from the road's start; without them the defaults hold.
    /// </summary>
    public static (float From, float To) Stretch(TrafficPlan flow, Route road, Route? busRoute, float defaultFrom, float defaultTo)
    {
        var origin = flow.Origin is { } at && busRoute is not null ? road.Project(busRoute.PointAt(at, 0f)).Distance : 0f;
        var from = flow.From is { } f ? origin + f : defaultFrom;
        var to = flow.ToEnd is { } shortOfEnd ? road.Length - shortOfEnd : flow.To is { } t ? origin + t : defaultTo;
        return (from, to);
    }

    /// <summary>
    /// A scene's cruising speed in metres per second. The scenes' flows were set in metres per
    /// second, and their km/h figures (32.4 for 9 m/s) give those back exactly only in double
    /// precision; a level's traffic keeps the single-precision figure it was tuned with.
    /// </summary>
    public static float SceneSpeed(float kmh) => (float)(kmh / 3.6);
}
