using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Game.State;

namespace Busway.Game.Scenes;

/// <summary>
/// In the gameplay host: adds the selected level's scene when the host starts, with a plain
/// additive load (no loading screen); the level's objects start in the next frame.
/// </summary>
public sealed class LoadAdditiveLevel : Behaviour
{
    /// <summary>The level whose scene was added last; kept across scene changes (the in-game level label).</summary>
    public static int currentLevel
    {
        get => RunCurrentLevel.Value;
        set => RunCurrentLevel.Value = value;
    }

    private static readonly RunLocal<int> RunCurrentLevel = new();

    protected override void OnStart()
    {
        currentLevel = SelectedLevel.Playable(Prefs, Log);
        Scenes.LoadScene(SceneNames.BuildIndexOfLevel(currentLevel), LoadMode.Additive);
    }
}
