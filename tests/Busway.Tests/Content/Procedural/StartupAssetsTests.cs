/*
 * Tests the work done at startup: running a set of generation steps with progress and failure
 * reporting, and deciding whether the cache already holds what the first screens need. The runner
 * may work in the background, so tests call Start and then WaitFor before they read results.
 */
using Busway.Content.CrossPromotion;
using Busway.Content.Procedural;
using Busway.Engine.Assets;
using Busway.Tests.Engine.Storage;

namespace Busway.Tests.Content.Procedural;

public class StartupAssetsTests
{
    [Fact]
    public void EveryStepRunsOnce_AndTheProgressEndsFull_EvenWhenOneFails()
    {
        var runs = new int[12];
        var steps = Enumerable.Range(0, runs.Length).Select(i => (Action)(() =>
        {
            // Steps may run on several threads at once. Counting comes before the throw, so the
            // failing step is also recorded as run.
            Interlocked.Increment(ref runs[i]);
            if (i == 5) throw new InvalidOperationException("generator broke");
        })).ToArray();
        var assets = new StartupAssets(steps);
        Assert.Equal(0f, assets.Progress);

        assets.Start();
        // The second call must not run the steps again, or the counts below would reach 2.
        assets.Start();
        WaitFor(assets);

        Assert.All(runs, n => Assert.Equal(1, n));
        Assert.Equal(1f, assets.Progress);
        Assert.Equal("generator broke", assets.Failure?.Message);
    }

    [Fact]
    public void NothingToMake_IsFinishedAtOnce()
    {
        var assets = new StartupAssets([]);
        assets.Start();
        WaitFor(assets);
        Assert.Equal((1f, null), (assets.Progress, assets.Failure));
    }

    [Fact]
    public void TheCacheCountsAsReady_OnlyOnceTheLastOfTheFirstScreensAssetsIsIn()
    {
        using var dir = new TempDirectory();
        var cache = new ProceduralCache(dir.Path, "1.0");
        var clip = new AudioClip("x", new float[4]);
        var picture = new TextureData("x", 1, 1, [Color32.White]);
        Assert.False(StartupAssets.AllStored(cache));

        foreach (var name in MusicLibrary.Tracks) cache.Clips("music").Save(name, clip);
        foreach (var name in SoundLibrary.Names) cache.Clips("sounds").Save(name, clip);
        var pictures = PromotedGames.Pictures.Names;
        // Leaves out just the last picture, to show that a nearly full cache still counts as not
        // ready.
        foreach (var name in pictures.Take(pictures.Count - 1)) cache.Textures("promotion").Save(name, picture);
        Assert.False(StartupAssets.AllStored(cache));

        cache.Textures("promotion").Save(pictures[^1], picture);
        Assert.True(StartupAssets.AllStored(cache));
    }

    private static void WaitFor(StartupAssets assets)
    {
        // The deadline turns a runner that hangs into a failed test instead of a stuck test run.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!assets.IsFinished && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(assets.IsFinished);
    }
}
