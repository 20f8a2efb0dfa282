using System.Numerics;
using Busway.Content.Levels;
using Busway.Game.Scenes;
using Busway.Vehicle.Traffic;

namespace Busway.Content.Tutorial;

/// <summary>
/// The practice drive's grounds as its file (tutorial.json) lays them, in metres (+X east, +Z
/// north): the yard the bus starts in, the barrier at its gate, the spur to the main road, the
/// main road the traffic runs on, and the step zones with their waypoints. Distances are along the
/// bus's route unless named otherwise.
/// </summary>
public static class TutorialCourse
{
    /// <summary>The practice drive's file, read and checked once.</summary>
    public static LevelDefinition Level => LevelFile.ForScene(SceneNames.Tutorial);

    private static readonly Lazy<LevelLayout> Laid = new(() => new LevelLayout(Level));

    public static float RoadWidth => Level.Road.Width;

    /// <summary>Bus lanes, right to left: the home lane, the overtaking lane, the oncoming lane.</summary>
    public static IReadOnlyList<Lane> Lanes => Laid.Value.Lanes;

    public const int HomeLane = 0;

    public static float HomeOffset => Lanes[HomeLane].Offset;

    public static YardPlan Yard => Level.Yard ?? throw new InvalidOperationException("the practice drive's file has no yard");

    /// <summary>Where the bus stands at the start.</summary>
    public static float BusStart => Laid.Value.Start;

    /// <summary>The barrier across the yard's gate, which the guide drops.</summary>
    public static WallPlan Barrier => Level.Walls.First(w => w.Kind == WallKind.Barrier);

    /// <summary>The yard side of the barrier.</summary>
    public static float Gate => Laid.Value.Route.Project(new Vector3(Barrier.At[0], 0f, Barrier.At[1])).Distance - Barrier.Size[2] * 0.5f;

    /// <summary>"Sequence2": ahead of the bus, well short of the gate.</summary>
    public static float BrakeZone => ZoneAt("Sequence2");

    /// <summary>"Sequence3": behind the bus.</summary>
    public static float ReverseZone => ZoneAt("Sequence3");

    /// <summary>"Sequence4": the start line past the gate.</summary>
    public static float StartLine => ZoneAt("Sequence4");

    /// <summary>"Sequence5": on the main road, past the junction.</summary>
    public static float TrafficZone => ZoneAt("Sequence5");

    /// <summary>"Sequence6": into the final stretch.</summary>
    public static float FinalStretchZone => ZoneAt("Sequence6");

    /// <summary>Where the bus's route meets the main road: the spur is drawn up to there.</summary>
    public static float Junction => Level.Paving?.Drawn is { Count: > 0 } drawn ? drawn[^1].To : 0f;

    public static float Finish => Laid.Value.FinishDistance;

    /// <summary>The bus's route, from the back of the yard to the end of the main road, laid afresh for each drive.</summary>
    public static LevelLayout BusLayout() => new(Level);

    /// <summary>The main road, from far in the west to the same end, laid afresh for each drive.</summary>
    public static LevelLayout MainRoadLayout() => LevelBuilder.BranchLayouts(Level)[0];

    public static Route CreateBusRoute() => BusLayout().Route;

    public static Route CreateTrafficRoute() => MainRoadLayout().Route;

    private static float ZoneAt(string name) => Level.Zones.First(z => z.Name == name).At;
}
