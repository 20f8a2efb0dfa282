using Busway.Game.State;

namespace Busway.Game.Scenes;

/// <summary>
/// The scenes the game loads by name, and the rule for levels: level N is the scene at build
/// index N. Nothing depends on the build indices of the named scenes.
/// </summary>
public static class SceneNames
{
    public const string MainMenu = "MainMenu";
    public const string Tutorial = "Tutorial";

    /// <summary>The gameplay host: it adds the selected level's scene when it starts.</summary>
    public const string StageSetter = "StageSetter";

    /// <summary>The launch scene with the consent splash; the engine opens it, no code loads it.</summary>
    public const int LaunchBuildIndex = 0;

    public static int BuildIndexOfLevel(int level) => level;
}
