using Busway.Vehicle.Traffic;

namespace Busway.Game.Scenes;

/// <summary>
/// The tags scenes put on their objects and the bus's contacts read: what the bus hit decides
/// what the hit costs.
/// </summary>
public static class SceneTags
{
    /// <summary>A car of the traffic (the traffic tags its own cars).</summary>
    public const string Traffic = TrafficCar.TrafficTag;

    /// <summary>An obstacle placed on the road: barriers, cones, broken-down vans.</summary>
    public const string Stage = "Stage";

    /// <summary>The ground beside the road: touching it is off-road.</summary>
    public const string Terrain = "Terrain";

    /// <summary>The finish zone of a drive.</summary>
    public const string LevelComplete = "LevelComplete";

    /// <summary>The player's bus.</summary>
    public const string Player = "Player";
}
