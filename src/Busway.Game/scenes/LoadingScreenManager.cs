using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Engine.Sequences;
using Busway.Engine.Widgets;

namespace Busway.Game.Scenes;

/// <summary>
/// Changes scene behind a loading screen whose bar follows the load. Every scene change of the
/// game goes through <see cref="LoadLevelString"/>, which also puts the time scale back to 1.
/// </summary>
/// <remarks>
/// Each operation returns at once; its sequence waits one frame, then starts the load and shows
/// <see cref="loadingScreen"/>, and sets <see cref="slider"/> from the load's progress every frame
/// until the load is done. The sequence belongs to this object, so a single load ends it when the
/// old scene goes. The screen is never hidden again after a load that started; after an additive
/// load it stays up. Frame waits ignore the time scale, so a load asked for from the pause panel
/// proceeds. Requests are neither refused nor merged: two requests make two loads.
/// The bar has no time limit: it keeps following a slow load until the load is done.
/// A scene that is not in the build list loads nothing (the engine logs it); the loader then leaves
/// the screen as it was instead of covering it with a loading screen that would never go away.
/// </remarks>
public sealed class LoadingScreenManager : Behaviour
{
    /// <summary>Progress at which a load has finished its real work; the bar is full from here.</summary>
    public const float FullBarProgress = 0.9f;

    /// <summary>The loading-screen panel, hidden until a load starts.</summary>
    public GameObject? loadingScreen;

    /// <summary>The progress bar, 0 to 1.</summary>
    public Slider? slider;

    /// <summary>Bar value for a load's progress: full from 0.9 on.</summary>
    public static float BarValue(float progress) => Math.Clamp(progress / FullBarProgress, 0f, 1f);

    /// <summary>Replaces the loaded scenes with the scene at that build index.</summary>
    public void LoadLevel(int buildIndex) =>
        StartSequence(LoadSceneAsynch(buildIndex), nameof(LoadSceneAsynch));

    /// <summary>Replaces the loaded scenes with the named scene; the time scale is 1 again at once.</summary>
    public void LoadLevelString(string sceneName) =>
        StartSequence(LoadSceneAsynch(sceneName), nameof(LoadSceneAsynch));

    /// <summary>Adds the scene at that build index to those loaded.</summary>
    public void LoadLeveAdditive(int buildIndex) =>
        StartSequence(LoadSceneAsynchAdditive(buildIndex), nameof(LoadSceneAsynchAdditive));

    /// <summary>Adds the named scene to those loaded.</summary>
    public void LoadLevelAdditiveString(string sceneName) =>
        StartSequence(LoadSceneAsynchAdditive(sceneName), nameof(LoadSceneAsynchAdditive));

    private IEnumerator<Wait> LoadSceneAsynch(int buildIndex)
    {
        yield return Wait.NextFrame;
        var load = Scenes.LoadSceneAsync(buildIndex, LoadMode.Single);
        foreach (var wait in FollowLoad(load)) yield return wait;
    }

    private IEnumerator<Wait> LoadSceneAsynch(string sceneName)
    {
        Time.TimeScale = 1f;
        yield return Wait.NextFrame;
        var load = Scenes.LoadSceneAsync(sceneName, LoadMode.Single);
        foreach (var wait in FollowLoad(load)) yield return wait;
    }

    private IEnumerator<Wait> LoadSceneAsynchAdditive(int buildIndex)
    {
        yield return Wait.NextFrame;
        var load = Scenes.LoadSceneAsync(buildIndex, LoadMode.Additive);
        foreach (var wait in FollowLoad(load)) yield return wait;
    }

    private IEnumerator<Wait> LoadSceneAsynchAdditive(string sceneName)
    {
        yield return Wait.NextFrame;
        var load = Scenes.LoadSceneAsync(sceneName, LoadMode.Additive);
        foreach (var wait in FollowLoad(load)) yield return wait;
    }

    private IEnumerable<Wait> FollowLoad(SceneLoad load)
    {
        if (load.Failed) yield break;
        if (loadingScreen.IsAlive()) loadingScreen.SetActive(true);
        while (!load.IsDone)
        {
            if (slider.IsAlive()) slider.Value = BarValue(load.Progress);
            yield return Wait.NextFrame;
        }
    }
}
