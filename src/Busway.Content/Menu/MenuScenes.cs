using Busway.Engine.Scenes;

namespace Busway.Content.Menu;

/// <summary>The menu scenes for the build list: the launch scene (build index 0) and "MainMenu".</summary>
public static class MenuScenes
{
    /// <summary>The consent splash; the scene the game opens with.</summary>
    public static SceneDefinition Launch { get; } = new(LaunchScene.Name, LaunchScene.Build);

    /// <summary>The main menu hub with the shop, the level grid, the settings and the daily rewards.</summary>
    public static SceneDefinition MainMenu { get; } = new(MainMenuScene.Name, MainMenuScene.Build);
}
