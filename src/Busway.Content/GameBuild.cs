using Busway.Content.Gameplay;
using Busway.Content.Levels;
using Busway.Content.Menu;
using Busway.Content.Showroom;
using Busway.Content.TestTrack;
using Busway.Content.Tutorial;
using Busway.Engine.Scenes;

namespace Busway.Content;

/// <summary>
/// The game as shipped: the build list (the launch scene at 0, levels 1–18 at 1–18, then the
/// named scenes).
/// </summary>
public static class GameBuild
{
    public static BuildList CreateBuildList()
    {
        var list = new BuildList();
        list.Add(MenuScenes.Launch);
        foreach (var level in LevelScenes.Definitions) list.Add(level);
        list.Add(MenuScenes.MainMenu);
        list.Add(TutorialScene.Definition);
        list.Add(GameplayScenes.StageSetter);
        list.Add(TestTrackScene.Definition);
        list.Add(ShowroomScene.Definition);
        return list;
    }
}
