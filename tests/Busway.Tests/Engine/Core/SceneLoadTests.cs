/*
 * Covers loading scenes: single and additive loads, plain and asynchronous ones, failures, and
 * scenes built ahead of time. Scene builders are iterators that create objects and yield their
 * progress, which lets a load be spread over frames. A requested load takes effect when frames
 * run, so tests request it, run frames, then look at the loaded scenes, the journal or the log.
 * Build indices follow the order in which definitions are passed to Boot.
 */
using Busway.Engine.Core;
using Busway.Engine.Scenes;
using Busway.Tests.Support;

namespace Busway.Tests.Engine.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Gives the scene one object with the scene's own name, so journal entries tell which scene a
    /// hook ran for.
    /// </summary>
    private static SceneDefinition Probed(string name, List<string> journal) =>
        TestScenes.Scene(name, (_, s) => s.Create(name).AddBehaviour(new Probe { Journal = journal }));

    private static SceneDefinition Slow(string name, int chunks) => new(name, (w, s) => Build(s, name, chunks));

    private static IEnumerable<float> Build(Scene s, string name, int chunks)
    {
        for (var i = 0; i < chunks; i++)
        {
            s.Create($"{name}-{i}");
            // Reports the share of chunks finished: with four chunks the values are 0.25, 0.5,
            // 0.75 and 1. The code after a yield waits until the loader asks for the next value.
            yield return (i + 1f) / chunks;
        }
    }

    [Fact]
    public void ASingleLoadDeactivatesAndRemovesTheOldSceneWhileAnAdditiveLoadKeepsIt()
    {
        var journal = new List<string>();
        using var host = TestScenes.Boot(Probed("A", journal), Probed("B", journal), Probed("C", journal));
        journal.Clear();

        host.World.Scenes.LoadScene("B", LoadMode.Additive);
        host.RunFrames(1);
        Assert.Equal(new[] { "A", "B" }, host.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.DoesNotContain("deactivate A", journal);

        journal.Clear();
        host.World.Scenes.LoadScene("C");
        host.RunFrames(1);
        Assert.Equal(new[] { "C" }, host.World.Scenes.LoadedScenes.Select(s => s.Name));
        // The old scenes are deactivated before the new one is created, and the new scene still
        // gets its start, frame and late hooks within that same frame.
        Assert.Equal(new[] { "deactivate A", "deactivate B", "create C", "activate C", "start C", "frame C", "late C" }, journal);
        Assert.Null(host.World.FindObject("A", includeInactive: true));
        Assert.Equal("C", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void APlainLoadIsAppliedAtTheStartOfTheNextFrame()
    {
        using var host = TestScenes.Boot(TestScenes.Empty("A"), TestScenes.Scene("B", (_, s) => s.Create("b")));
        // Index 1 is "B", the second definition given to Boot.
        host.World.Scenes.LoadScene(1, LoadMode.Additive);
        Assert.Null(host.World.FindObject("b"));
        host.RunFrames(1);
        Assert.NotNull(host.World.FindObject("b"));
    }

    [Fact]
    public void AnAsynchronousLoadSpreadsItsWorkOverFramesWithHonestProgress()
    {
        using var host = TestScenes.Boot(TestScenes.Empty("A"), Slow("Big", 4));
        var load = host.World.Scenes.LoadSceneAsync("Big");
        var seen = new List<float>();
        while (!load.IsDone)
        {
            host.RunFrames(1);
            seen.Add(load.Progress);
        }
        // Building fills the first 0.9 of the bar, so one chunk of four shows as 0.25 * 0.9 =
        // 0.225. The last tenth comes with the fifth frame, when the load is done.
        Assert.Equal(new[] { 0.225f, 0.45f, 0.675f, 0.9f, 1f }, seen.Select(p => MathF.Round(p, 3)));
        Assert.Equal(4, host.World.Scenes.GetSceneByName("Big")!.RootObjects.Count);
        Assert.Null(host.World.Scenes.GetSceneByName("A"));
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveThem()
    {
        using var host = TestScenes.Boot(TestScenes.Scene("A", (_, s) => s.Create("keeper")), TestScenes.Empty("B"));
        // Takes the object out of the fate of its scene: "A" is unloaded below while the keeper
        // stays alive.
        host.World.KeepAcrossLoads(host.Find("keeper")!);
        host.World.Scenes.LoadScene("B");
        host.RunFrames(2);
        Assert.True(host.Find("keeper").IsAlive());
        Assert.Equal(new[] { "B" }, host.World.Scenes.LoadedScenes.Select(s => s.Name));
    }

    /// <summary>
    /// A null name selects the overload that takes a build index, so both ways of asking for a
    /// missing scene are covered.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 7)]
    public void AnUnknownSceneLogsOneLineNamingItAndLoadsNothing(string? name, int index)
    {
        using var host = TestScenes.Boot(TestScenes.Empty("A"));
        var before = host.Log.Lines.Count;
        var load = name is null ? host.World.Scenes.LoadSceneAsync(index) : host.World.Scenes.LoadSceneAsync(name);
        host.RunFrames(2);
        // A failed load also counts as done, so code that waits on IsDone does not wait without
        // end; Failed tells the two outcomes apart.
        Assert.True(load.IsDone);
        Assert.True(load.Failed);
        Assert.Equal(new[] { "A" }, host.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(before + 1, host.Log.Lines.Count);
        Assert.Contains(name ?? $"build index {index}", host.Log.Lines[^1]);
    }

    [Fact]
    public void ABuilderThatThrowsIsLoggedAndTheGameGoesOn()
    {
        using var host = TestScenes.Boot(TestScenes.Empty("A"), TestScenes.Scene("Broken", (_, _) => throw new InvalidDataException("bad level file")));
        var load = host.World.Scenes.LoadSceneAsync("Broken", LoadMode.Additive);
        host.RunFrames(2);
        // The exception stays inside the loader: the frames run on, the load finishes and the
        // message goes to the log.
        Assert.True(load.IsDone);
        Assert.Contains(host.Log.Lines, l => l.Contains("bad level file"));
    }

    [Fact]
    public void TheActiveSceneCanBeChosenAmongLoadedOnes()
    {
        using var host = TestScenes.Boot(TestScenes.Empty("Host"), TestScenes.Empty("Level"));
        host.World.Scenes.LoadScene("Level", LoadMode.Additive);
        host.RunFrames(1);
        // An additive load leaves the active scene as it was. The choice matters because
        // CreateObject puts new objects into the active scene.
        Assert.Equal("Host", host.World.Scenes.ActiveScene.Name);
        Assert.True(host.World.Scenes.SetActiveScene(host.World.Scenes.GetSceneByName("Level")));
        Assert.Equal("Level", host.World.CreateObject("x").Scene!.Name);
    }

    [Fact]
    public void AHostBuildsASceneAheadBehindItsBar_AndThePlainLoadTakesItWithoutBuildingAgain()
    {
        var builds = 0;
        var level = new SceneDefinition("Level", (w, s) => Counted(s));
        IEnumerable<float> Counted(Scene s)
        {
            // Sits inside the iterator body, so it counts builds that were really begun, not calls
            // that merely made the iterator.
            builds++;
            foreach (var p in Build(s, "Level", 5)) yield return p;
        }
        // The host builds its own object, then the level's pieces one chunk per frame.
        var host = new SceneDefinition("Host", (w, s) => HostBuild(w, s));
        static IEnumerable<float> HostBuild(World w, Scene s)
        {
            s.Create("host");
            yield return 0.2f;
            // Index 2 is "Level". The prepared scene's progress ends at 0.9, so dividing by 0.9
            // stretches it to 1, and the host's bar runs from 0.2 to 1 without a jump.
            var ahead = w.Scenes.Prepare(2)!;
            while (!w.Scenes.Advance(ahead)) yield return 0.2f + 0.8f * ahead.Progress / 0.9f;
            yield return 1f;
        }
        using var game = TestScenes.Boot(TestScenes.Empty("Start"), host, level, TestScenes.Empty("Menu"));

        var load = game.World.Scenes.LoadSceneAsync("Host");
        var frames = 0;
        var seen = new List<float>();
        // The limit of 50 frames turns a load that does not finish into a failed assertion instead
        // of a hang.
        while (!load.IsDone && frames++ < 50)
        {
            game.RunFrames(1);
            seen.Add(load.Progress);
        }
        Assert.True(frames >= 6, $"the host and the level's five pieces were built in {frames} frames");
        // Comparing with the sorted copy shows that the bar does not move backwards.
        Assert.Equal(seen.OrderBy(p => p), seen);
        // Objects of a scene built ahead cannot be found until a load takes that scene.
        Assert.Null(game.World.FindObject("Level-0"));

        game.World.Scenes.LoadScene(2, LoadMode.Additive);
        game.RunFrames(1);
        Assert.Equal(new[] { "Host", "Level" }, game.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.NotNull(game.World.FindObject("Level-4"));
        // One frame was enough to bring in all five pieces, and the count shows the prepared scene
        // was used.
        Assert.Equal(1, builds);

        // Built ahead and never taken: the next scene change drops it, and a later load builds afresh.
        game.World.Scenes.LoadScene("Menu");
        game.RunFrames(1);
        var stale = game.World.Scenes.Prepare(2)!;
        // Advancing in a tight loop finishes the build without running a frame.
        while (!game.World.Scenes.Advance(stale)) { }
        Assert.Equal(2, builds);
        // Both loads are requested before a frame runs and are applied in order. The single load
        // drops the prepared level first, so the additive one has to build it a third time.
        game.World.Scenes.LoadScene("Start");
        game.World.Scenes.LoadScene(2, LoadMode.Additive);
        game.RunFrames(1);
        Assert.Equal(3, builds);
        Assert.Equal(new[] { "Start", "Level" }, game.World.Scenes.LoadedScenes.Select(s => s.Name));
    }
}
