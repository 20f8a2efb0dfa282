/*
 * Checks how gameplay scenes come together: the StageSetter scene loads first, then a behaviour in
 * it adds the scene of the saved level. Each test boots the build list from SceneFlowBuild, waits
 * for the launch scene, and asks the loader found there for the next scene. The saved level number
 * passes through the preferences into static fields on LoadAdditiveLevel and GameplayLevelManager.
 * The last two tests cover the single living level manager and scenes that add or activate others
 * by themselves.
 */
using Busway.Engine.Core;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Game.Scenes;

public class LevelSceneTests
{
    [Fact]
    public void TheHostAddsTheSelectedLevelsSceneAndRemembersItsNumber()
    {
        using var host = SceneFlowBuild.Boot();
        host.Prefs.SetInt(SavedKeys.SelectedLevel, 7);
        host.RunUntilLoaded(SceneFlowBuild.Launch);

        host.Loader().LoadLevelString(SceneNames.StageSetter);
        host.RunUntilLoaded(SceneNames.StageSetter);
        // The level is not there yet when StageSetter finishes loading; it takes one more frame,
        // so anything that needs level objects has to wait for it.
        Assert.Null(host.Find("Level7Marker"));
        host.RunFrames(1);

        Assert.Equal(new[] { SceneNames.StageSetter, "Level7" }, host.LoadedNames());
        // The launch scene holds index 0 in the build list, so a level's number equals its build
        // index. Inserting a scene before the levels would break this.
        Assert.Equal(7, host.World.Scenes.GetSceneByName("Level7")!.BuildIndex);
        Assert.True(host.Find("Level7Marker").IsAlive());
        Assert.Equal(7, LoadAdditiveLevel.currentLevel);
        Assert.Equal(7, GameplayLevelManager.currentLevel);
        Assert.Equal(SceneNames.StageSetter, host.World.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Without the clamp, 0 would name the launch scene and 19 the main menu, since the levels fill
    /// 1 to 18. A missing value counts as level 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(19, 18)]
    [InlineData(250, 18)]
    public void ASavedLevelThatNamesNoLevelPlaysTheNearestOneAndSaysSoOnce(int? saved, int played)
    {
        using var host = SceneFlowBuild.Boot();
        if (saved is { } s) host.Prefs.SetInt(SavedKeys.SelectedLevel, s);
        host.RunUntilLoaded(SceneFlowBuild.Launch);
        // Counted after the launch scene is up, so that only lines from loading the level are
        // compared; exactly one more is expected.
        var lines = host.Log.Lines.Count;
        host.Loader().LoadLevelString(SceneNames.StageSetter);
        host.RunUntilLoaded(SceneNames.StageSetter);
        host.RunFrames(1);

        Assert.Equal(new[] { SceneNames.StageSetter, SceneFlowBuild.LevelName(played) }, host.LoadedNames());
        // The corrected number is also written back to the preferences.
        Assert.Equal(played, host.Prefs.GetInt(SavedKeys.SelectedLevel));
        Assert.Equal(played, LoadAdditiveLevel.currentLevel);
        Assert.Equal(played, GameplayLevelManager.currentLevel);
        Assert.Equal(lines + 1, host.Log.Lines.Count);
    }

    [Fact]
    public void ASecondLevelManagerBesideTheFirstRemovesItselfAndTheNextGameplaySceneTakesOver()
    {
        using var host = SceneFlowBuild.Boot();
        host.Prefs.SetInt(SavedKeys.SelectedLevel, 2);
        host.RunUntilLoaded(SceneFlowBuild.Launch);
        host.Loader().LoadLevelString(SceneNames.StageSetter);
        host.RunUntilLoaded(SceneNames.StageSetter);
        var first = GameplayLevelManager.Instance;
        Assert.True(first.IsAlive());

        var second = host.World.CreateObject("SecondManager");
        second.AddBehaviour<GameplayLevelManager>();
        // No frame has run since the behaviour was added, so the duplicate must destroy its whole
        // object at once and leave Instance untouched.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameplayLevelManager.Instance);

        host.Loader().LoadLevelString(SceneNames.MainMenu);
        host.RunUntilLoaded(SceneNames.MainMenu);
        // The manager goes with its scene. A manager that outlived it would make the one in the
        // next StageSetter remove itself as a duplicate.
        Assert.False(GameplayLevelManager.Instance.IsAlive());

        host.Loader().LoadLevelString(SceneNames.StageSetter);
        host.RunUntilLoaded(SceneNames.StageSetter);
        Assert.True(GameplayLevelManager.Instance.IsAlive());
        Assert.NotSame(first, GameplayLevelManager.Instance);
        Assert.Equal(SceneNames.StageSetter, GameplayLevelManager.Instance.GameObject.Scene!.Name);
    }

    [Fact]
    public void ASceneCanAddAnotherAndThatOneCanMakeItselfActive()
    {
        // The extra callback runs for each scene that has a loader, so the name checks place one
        // behaviour in the main menu and the other in the tutorial.
        using var host = SceneFlowBuild.Boot(extra: (name, s) =>
        {
            if (name == SceneNames.MainMenu) s.Create("LoadAdditiveScene").AddBehaviour<LoadAdditiveScene>().scenename = SceneNames.Tutorial;
            if (name == SceneNames.Tutorial) s.Create("ActiveSceneHandler").AddBehaviour<ActiveSceneHandler>()._scenename = SceneNames.Tutorial;
        });
        host.RunUntilLoaded(SceneFlowBuild.Launch);
        host.Loader().LoadLevelString(SceneNames.MainMenu);
        host.RunUntilLoaded(SceneNames.Tutorial);
        // Gives the handler in the tutorial a frame before the active scene is read. Adding a
        // scene does not by itself make it active, as the first test shows with StageSetter.
        host.RunFrames(1);

        Assert.Equal(new[] { SceneNames.MainMenu, SceneNames.Tutorial }, host.LoadedNames());
        Assert.Equal(SceneNames.Tutorial, host.World.Scenes.ActiveScene.Name);
    }
}
