using Busway.Content.Levels;

namespace Busway.Tests.Content.Levels;

/// <summary>
/// The worker the window starts, once per process, to make and run what the first trip to a
/// level needs: it must run to its end (a renamed model, a broken path or a level that no longer
/// plays headless would fault it, and the first trip would quietly pay for everything again).
/// </summary>
public class LevelWarmUpTests
{
    [Fact]
    public async Task TheWarmUpRunsToItsEnd_OncePerProcess()
    {
        LevelWarmUp.Start();
        var running = LevelWarmUp.Running;
        Assert.NotNull(running);

        await running.WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(running.IsCompletedSuccessfully);
        LevelWarmUp.Start();
        Assert.Same(running, LevelWarmUp.Running);
    }
}
