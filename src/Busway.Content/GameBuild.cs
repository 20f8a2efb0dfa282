using Busway.Engine.Core;
using Busway.Engine.Scenes;

namespace Busway.Content;

/// <summary>
/// The game as shipped: the build list (the launch scene at 0, levels 1–18, then the named
/// scenes) and the stored templates every world needs.
/// </summary>
public static class GameBuild
{
    public const string LaunchScene = "Launch";

    public static BuildList CreateBuildList()
    {
        var list = new BuildList();
        list.Add(new SceneDefinition(LaunchScene, Scenes.LaunchSceneBuilder.Build));
        return list;
    }

    /// <summary>Registers the stored templates and services of the game with a new world.</summary>
    public static void Install(World world)
    {
        _ = world;
    }
}
