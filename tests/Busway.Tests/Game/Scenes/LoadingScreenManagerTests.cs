/*
 * Covers LoadingScreenManager from request to finished load: the bar's scale, the frame in which
 * the screen appears, the four ways to load, and a scene name that is not in the build. Tests boot
 * SceneFlowBuild's scenes, fetch the loader of the current scene and step the host frame by frame.
 * A single load destroys the loader together with its scene, so it has to be fetched again after
 * each change. An additive load leaves it alive with its screen still showing.
 */
using Busway.Engine.Core;
using Busway.Engine.Hosting;
using Busway.Game.Scenes;
using Busway.Tests.Support;

namespace Busway.Tests.Game.Scenes;

public class LoadingScreenManagerTests
{
    /// <summary>
    /// The bar shows progress divided by 0.9 and held at 1: 0.45 gives 0.5, and both 0.9 and 1 give
    /// a full bar.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void TheBarIsFullFromNinetyPercentOfTheLoad(float progress, float bar) =>
        Assert.Equal(bar, LoadingScreenManager.BarValue(progress), 4);

    [Fact]
    public void TheLoadingScreenAppearsWithTheLoadOneFrameAfterTheRequest()
    {
        using var host = SceneFlowBuild.Boot();
        host.RunUntilLoaded(SceneFlowBuild.Launch);
        var loader = host.Loader();
        var asked = false;
        // The request is made from inside a frame, as a button would make it, so the frame of the
        // request and the one after can be told apart. The flag keeps it to a single request.
        loader.GameObject.AddBehaviour(new Probe
        {
            OnFrameAction = _ =>
            {
                if (asked) return;
                asked = true;
                loader.LoadLevelString(SceneNames.MainMenu);
            },
        });

        host.RunFrames(1);
        Assert.True(asked);
        // In the frame of the request neither the screen nor the load has started; both must begin
        // together in the next one.
        Assert.False(loader.loadingScreen!.ActiveSelf);
        Assert.False(host.World.Scenes.IsLoading);

        host.RunFrames(1);
        Assert.True(loader.loadingScreen.ActiveSelf);
        Assert.True(host.World.Scenes.IsLoading);
    }

    /// <summary>
    /// Pairs each operation with the time scale expected after it, starting from a paused 0. Only
    /// LoadLevelString puts it back to 1.
    /// </summary>
    public static TheoryData<string, float> Operations => new()
    {
        { nameof(LoadingScreenManager.LoadLevelString), 1f },
        { nameof(LoadingScreenManager.LoadLevel), 0f },
        { nameof(LoadingScreenManager.LoadLeveAdditive), 0f },
        { nameof(LoadingScreenManager.LoadLevelAdditiveString), 0f },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void OnlyTheNamedSingleLoadResetsTheTimeScaleAndEveryLoadProceedsWhilePaused(string operation, float scaleAfterCall)
    {
        using var host = SceneFlowBuild.Boot();
        host.RunUntilLoaded(SceneFlowBuild.Launch);
        var loader = host.Loader();
        // Two of the operations take a build index instead of a name, so the index is looked up in
        // the build list rather than fixed here.
        var tutorialIndex = host.World.Scenes.BuildList.IndexOf(SceneNames.Tutorial);
        host.World.Time.TimeScale = 0f;

        switch (operation)
        {
            case nameof(LoadingScreenManager.LoadLevelString): loader.LoadLevelString(SceneNames.Tutorial); break;
            case nameof(LoadingScreenManager.LoadLevel): loader.LoadLevel(tutorialIndex); break;
            case nameof(LoadingScreenManager.LoadLeveAdditive): loader.LoadLeveAdditive(tutorialIndex); break;
            default: loader.LoadLevelAdditiveString(SceneNames.Tutorial); break;
        }

        Assert.Equal(scaleAfterCall, host.World.Time.TimeScale);
        // For three of the four operations the time scale is still 0 here, so a load that waited
        // on scaled time would never finish.
        host.RunUntilLoaded(SceneNames.Tutorial);
        Assert.Equal(scaleAfterCall, host.World.Time.TimeScale);
        // Both additive names contain this word, including LoadLeveAdditive, and neither single
        // one does. An additive load keeps the launch scene ahead of the tutorial in the list.
        var additive = operation.Contains("Additive");
        Assert.Equal(additive ? new[] { SceneFlowBuild.Launch, SceneNames.Tutorial } : new[] { SceneNames.Tutorial }, host.LoadedNames());
    }

    [Fact]
    public void AfterAnAdditiveLoadTheLoadingScreenStaysUpAndTheLoaderIsFinished()
    {
        using var host = SceneFlowBuild.Boot();
        host.RunUntilLoaded(SceneFlowBuild.Launch);
        var loader = host.Loader();
        loader.LoadLevelAdditiveString(SceneNames.Tutorial);
        host.RunUntilLoaded(SceneNames.Tutorial);
        // Lets the loader's sequence run to its end, so that the count of running sequences below
        // can be 0.
        host.RunFrames(2);

        Assert.True(loader.IsAlive());
        Assert.True(loader.loadingScreen!.ActiveSelf);
        Assert.Equal(1f, loader.slider!.Value);
        Assert.Equal(0, host.World.Sequences.Count);
    }

    [Fact]
    public void EverySceneChangeOfARoundTripFillsTheBarStepByStep()
    {
        using var host = SceneFlowBuild.Boot();
        // The key is written out here. If the stored name changed, level 3 would not be found in
        // the preferences and the check for its scene below would fail.
        host.Prefs.SetInt("selectedLevel", 3);
        host.RunUntilLoaded(SceneFlowBuild.Launch);

        Assert.Equal(Steps, LoadAndWatchBar(host, SceneNames.MainMenu));
        Assert.Equal(new[] { SceneNames.MainMenu }, host.LoadedNames());

        Assert.Equal(Steps, LoadAndWatchBar(host, SceneNames.StageSetter));
        // The bar belongs to the StageSetter load alone; the level is added in the frames after
        // it.
        host.RunFrames(2);
        Assert.Equal(new[] { SceneNames.StageSetter, SceneFlowBuild.LevelName(3) }, host.LoadedNames());

        Assert.Equal(Steps, LoadAndWatchBar(host, SceneNames.MainMenu));
        Assert.Equal(new[] { SceneNames.MainMenu }, host.LoadedNames());
    }

    // Four build steps at 0.225 each: the bar shows 0 as the load starts, then a quarter per frame.
    private static readonly float[] Steps = { 0f, 0.25f, 0.5f, 0.75f, 1f };

    /// <summary>The bar's value in each frame from the load's start until the loader's scene goes.</summary>
    private static float[] LoadAndWatchBar(GameHost host, string scene)
    {
        // Fetched on each call, because the loader of the previous scene was destroyed with it.
        var loader = host.Loader();
        loader.LoadLevelString(scene);
        var seen = new List<float>();
        // Ends when the loader dies with its scene; the cap of 60 frames turns a stuck load into a
        // failed assertion instead of an endless loop.
        for (var frame = 0; frame < 60 && loader.IsAlive(); frame++)
        {
            host.RunFrames(1);
            // The frame that swaps the scenes destroys the loader, so it is checked again before
            // the slider is read. Frames before the screen appears are left out.
            if (loader.IsAlive() && loader.loadingScreen!.ActiveSelf) seen.Add(MathF.Round(loader.slider!.Value, 3));
        }
        Assert.False(loader.IsAlive(), $"{scene} never replaced the loader's scene");
        return seen.ToArray();
    }

    [Fact]
    public void ASceneOutsideTheBuildLeavesTheScreenUsableAndTheLoaderReady()
    {
        using var host = SceneFlowBuild.Boot();
        host.RunUntilLoaded(SceneFlowBuild.Launch);
        var loader = host.Loader();
        var lines = host.Log.Lines.Count;

        loader.LoadLevelString("MainMenuu");
        host.RunFrames(3);

        // A wrong name costs one log line that quotes it. The screen must be hidden and the
        // sequence ended, or the player would be stuck behind it.
        Assert.Equal(lines + 1, host.Log.Lines.Count);
        Assert.Contains("MainMenuu", host.Log.Lines[^1]);
        Assert.False(loader.loadingScreen!.ActiveSelf);
        Assert.Equal(0, host.World.Sequences.Count);
        Assert.Equal(new[] { SceneFlowBuild.Launch }, host.LoadedNames());

        // The same loader must still work after the failed request.
        loader.LoadLevelString(SceneNames.MainMenu);
        host.RunUntilLoaded(SceneNames.MainMenu);
    }
}
