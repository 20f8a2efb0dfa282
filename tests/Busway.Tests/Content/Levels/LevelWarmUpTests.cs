using Busway.Content;
using Busway.Content.Levels;
using Busway.Engine.Hosting;
using Busway.Game.Scenes;
using Busway.Game.State;

namespace Busway.Tests.Content.Levels;

/// <summary>
/// The main menu starts, once per process, the worker that makes what the first trip to a level
/// needs; it must run to its end (a renamed model or a broken path would fault it, and the first
/// trip would quietly pay for everything again).
/// </summary>
public class LevelWarmUpTests
{
    [Fact]
    public async Task TheMainMenuStartsTheWarmUp_WhichRunsToItsEnd()
    {
        using (var host = new GameHost(GameBuild.CreateBuildList(), frameDelta: 1f / 30f))
        {
            host.Prefs.SetInt(SavedKeys.PolicyAccepted, 1);
            host.Boot(SceneNames.MainMenu);
            Assert.NotNull(LevelWarmUp.Running);
        }

        await LevelWarmUp.Running!.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(LevelWarmUp.Running.IsCompletedSuccessfully);
        // Started once: a second menu leaves the finished one as it is.
        var first = LevelWarmUp.Running;
        LevelWarmUp.Start();
        Assert.Same(first, LevelWarmUp.Running);
    }
}
