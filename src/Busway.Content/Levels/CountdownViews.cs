using System.Numerics;

namespace Busway.Content.Levels;

/// <summary>
/// Where the countdown cameras stand around the bus at the start (the origin, facing +Z), one per
/// countdown step: front left, high right, behind, overhead, far ahead. A longer countdown starts
/// the round again. The level rules check that every one a level uses stands over its ground.
/// </summary>
public static class CountdownViews
{
    public static IReadOnlyList<(Vector3 At, Vector3 Look)> Poses { get; } = new (Vector3, Vector3)[]
    {
        (new(-5.5f, 2.2f, 13f), new(0, 1.4f, 0)),
        (new(8f, 6f, -5f), new(0, 1.5f, 3f)),
        (new(0, 4.5f, -19f), new(0, 1.5f, 14f)),
        (new(-6f, 14f, 8f), new(0, 0.5f, 2f)),
        (new(3.5f, 1.3f, 24f), new(0, 1.8f, 0)),
    };

    /// <summary>The camera of countdown step <paramref name="step"/> (0 the first).</summary>
    public static (Vector3 At, Vector3 Look) For(int step) => Poses[step % Poses.Count];
}
