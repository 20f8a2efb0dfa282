using Busway.Engine.Core;

namespace Busway.Game.Scenes;

/// <summary>
/// One per gameplay scene: keeps the number of the level being played. A second one created while
/// the first one's scene is still loaded removes its own object.
/// </summary>
public sealed class GameplayLevelManager : Behaviour
{
    /// <summary>The live instance, or none once its object is gone with its scene.</summary>
    public static GameplayLevelManager? Instance
    {
        get => RunInstance.Value;
        private set => RunInstance.Value = value;
    }

    private static readonly RunLocal<GameplayLevelManager?> RunInstance = new();

    public static int currentLevel
    {
        get => RunCurrentLevel.Value;
        set => RunCurrentLevel.Value = value;
    }

    private static readonly RunLocal<int> RunCurrentLevel = new();

    protected override void OnCreate()
    {
        // An instance left over from an earlier world in the same process does not count either.
        if (Instance.IsAlive() && Instance != this && Instance.GameObject.World == GameObject.World)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnStart() => currentLevel = SelectedLevel.Playable(Prefs, Log);
}
