using Busway.Engine.Scenes;

namespace Busway.Content.Levels;

/// <summary>The eighteen level scenes, "Level1" to "Level18", in build order (level N at build index N).</summary>
public static class LevelScenes
{
    public static string NameOf(int level) => "Level" + level;

    /// <summary>One scene per shipped level file, in order; each builds from its data when loaded.</summary>
    public static IReadOnlyList<SceneDefinition> Definitions { get; } = Enumerable.Range(1, LevelFile.LevelCount)
        .Select(n => new SceneDefinition(NameOf(n), (world, scene) => LevelBuilder.Build(world, scene, LevelFile.Get(n))))
        .ToArray();
}
